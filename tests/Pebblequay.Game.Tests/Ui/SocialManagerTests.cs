/*
 * Covers the ways the game reaches outside itself: escaped links, feedback mail, the rating page
 * and reported design events. The link tests are pure string checks, while the others load a scene
 * into a GameRuntime, act on the player, a bridge or the SocialManager, and step frames until the
 * effect is due. Opened links and events are read back from the runtime's platform object, so no
 * browser or mail program is involved. The last test starts the game twice as a separate process
 * on one data directory to show that a rating outlives its run.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Pebblequay.Game.Scenes.Demos;
using Pebblequay.Game.Tests.Smoke;

namespace Pebblequay.Game.Tests.Ui;

/// <summary>Links out of the game: link escaping, the feedback mail, the rating flow and the moments it comes at.</summary>
public class SocialManagerTests
{
    /// <summary>
    /// Each row is a link and its expected form. The address up to the first "?" and the separators
    /// stay readable, and the values are escaped: to=a/b becomes to=a%2fb.
    /// </summary>
    public static TheoryData<string, string> Links => new()
    {
        { "https://pebblequay.example/news", "https://pebblequay.example/news" },
        { "https://x.example/p?a=1&b=2", "https://x.example/p?a=1&b=2" },
        { "https://x.example/p?q=hello world", "https://x.example/p?q=hello%20world" },
        { "https://x.example/p?to=a/b&tag=#1", "https://x.example/p?to=a%2fb&tag=%231" },
        // A pair without "=" or with two is dropped; the "&" after the pair before it stays.
        { "https://x.example/p?a=1&b", "https://x.example/p?a=1&" },
        { "https://x.example/p?a=1&b=2=3", "https://x.example/p?a=1&" },
        // Everything after a second "?" is dropped.
        { "https://x.example/p?a=1?b=2", "https://x.example/p?a=1" },
        // Why the mail's body is not escaped this way: a typed "=" takes the whole body with it.
        { "mailto:f@x.example?subject=FromPebblequay&body=1+1=2", "mailto:f@x.example?subject=FromPebblequay&" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void LinksAreEscapedPairByPair(string url, string escaped) => Assert.Equal(escaped, SocialManager.SmartEscapeURL(url));

    /// <summary>
    /// Here the whole text is one value, so "=", "&amp;" and "?" are escaped too. A space becomes
    /// %20 and a typed plus %2b, which keeps the two apart; other scripts go byte by byte in UTF-8,
    /// two bytes per Cyrillic letter and three per Chinese character.
    /// </summary>
    public static TheoryData<string, string> Typed => new()
    {
        { "hello world", "hello%20world" },
        { "a=b", "a%3db" },
        { "milk & honey", "milk%20%26%20honey" },
        { "why? because", "why%3f%20because" },
        { "1+1=2 & 2*2=4?", "1%2b1%3d2%20%26%202*2%3d4%3f" },
        { "Привет", "%d0%9f%d1%80%d0%b8%d0%b2%d0%b5%d1%82" },
        { "你好", "%e4%bd%a0%e5%a5%bd" },
        { "", "" },
    };

    /// <summary>
    /// An empty text still yields a complete link that ends in "body=".
    /// </summary>
    [Theory]
    [MemberData(nameof(Typed))]
    public void TheTypedTextReachesTheMailBodyWholeAndTheSubjectStays(string typed, string body)
        => Assert.Equal("mailto:feedback@pebblequay.example?subject=FromPebblequay&body=" + body,
            SocialManager.MailLink("feedback@pebblequay.example", typed));

    /// <summary>
    /// Loads the scene that shows the invitation by itself. Registering must come before loading by
    /// name, and the two frames let the scene start. The caller owns the returned runtime and has
    /// to dispose it.
    /// </summary>
    private static (GameRuntime g, SocialManager social) RateScene()
    {
        var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(EnvironmentLookScenes.RateInvitationName);
        g.Frames(2);
        return (g, Object.FindObjectOfType<SocialManager>()!);
    }

    /// <summary>
    /// Finds the opened links in the platform's log, oldest first. The 9 is the length of "open url
    /// ", so the slice starts at the link itself.
    /// </summary>
    private static List<string> Opened(GameRuntime g)
        => g.platform.logLines.Where(l => l.Contains("open url ")).Select(l => l[(l.IndexOf("open url ") + 9)..]).ToList();

    [Fact]
    public void SendMailOpensTheComposedLinkWithTheFieldsText()
    {
        var (g, social) = RateScene();
        using var _ = g;
        var field = g.Build(() => UiFactory.InputField(UI.instance.transform, "FeedbackField", ""));
        field.text = "Pens & bridges = fun?";
        social.SendMail(field);
        Assert.Equal([SocialManager.MailLink(PlayerRig.FeedbackAddress, "Pens & bridges = fun?")], Opened(g));
        // The comparison above uses MailLink on both sides; this one spells the escaped body out,
        // so a mistake in MailLink itself would still show.
        Assert.EndsWith("body=Pens%20%26%20bridges%20%3d%20fun%3f", Opened(g)[0]);
    }

    [Fact]
    public void ThreeStarsChangeNothingFourAreRememberedOpenTheRatingPageAndTheInvitationNeverShowsAgain()
    {
        var (g, social) = RateScene();
        using var _ = g;
        var ui = UI.instance;
        Assert.True(ui.ratePanel.activeSelf);
        Assert.Equal(1, social.invitationsShown);
        social.Rate(3);
        // Three stars leave the flag at 0, which is why TryRate may show the panel again below.
        Assert.Equal(0, Prefs.GetInt("Rated"));
        Assert.Empty(Opened(g));
        ui.ratePanel.SetActive(false);
        social.TryRate();
        Assert.True(ui.ratePanel.activeSelf, "not rated yet: the invitation shows again");
        social.Rate(4);
        Assert.Equal(1, Prefs.GetInt("Rated"));
        Assert.Equal([PlayerRig.RatingPage], Opened(g));
        ui.ratePanel.SetActive(false);
        social.TryRate();
        social.OfferRating();
        // An offered invitation comes after a delay, so looking right after the call would prove
        // nothing.
        g.Frames(200);
        Assert.False(ui.ratePanel.activeSelf);
        // One invitation came from the scene and one from the first TryRate; the two attempts
        // after the four-star rating add none.
        Assert.Equal(2, social.invitationsShown);
    }

    /// <summary>
    /// Both ratings close the panel, but only the five-star row sets the stored flag.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(5, 1)]
    public void AStarOnTheHudRatesAndClosesTheInvitation(int star, int rated)
    {
        var (g, _) = RateScene();
        using var __ = g;
        // Sorting by name is what puts the buttons in star order; star counts from 1 and the list
        // from 0, so star 2 is stars[1].
        var stars = Object.FindObjectsOfType<Button>().Where(b => b.name.StartsWith("RateStar")).OrderBy(b => b.name).ToList();
        Assert.Equal(5, stars.Count);
        stars[star - 1].onClick.Invoke();
        g.Frames(1);
        Assert.False(UI.instance.ratePanel.activeSelf);
        Assert.Equal(rated, Prefs.GetInt("Rated"));
    }

    /// <summary>
    /// Never ends by itself, so a test decides with StopSequence exactly when the pour is over.
    /// </summary>
    private static IEnumerator<Wait> PourForever()
    {
        while (true) yield return Wait.NextFrame;
    }

    [Fact]
    public void BuyingTheSecondPenOffersTheRatingOnceNoPourRunsAndReportsThePurchase()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(GameScenes.Map1);
        g.Frames(5);
        var player = Object.FindObjectOfType<PlayerController>()!;
        var pen2 = Object.FindObjectsOfType<Ferm>().Single(f => f.fermId == 2);
        // A pour at the first pen is under way as the second pen is bought from its stand.
        player.slimeOutSequence = player.StartSequence(PourForever());
        Assert.True(player.pouring);
        player.money = 500f;
        // PurchaseFerm acts on the pen held in fermController, so this has to be set first, as
        // standing at the stand would do.
        player.fermController = pen2;
        player.PurchaseFerm();
        Assert.True(pen2.purchased);
        Assert.Contains(("design", "Pen:Bought:2"), g.platform.events);
        // Long enough for an invitation to appear if the pour did not hold it back.
        g.Frames(300);
        Assert.False(UI.instance.ratePanel.activeSelf, "the invitation came in the middle of a pour");
        player.StopSequence(player.slimeOutSequence!.Value);
        // The delay is given in full after the stop, since the invitation may only come once no
        // pour runs.
        g.Frames(SocialManagerDelayFrames);
        Assert.True(UI.instance.ratePanel.activeSelf, "the pour is over: the invitation should show");
    }

    [Fact]
    public void BuildingABridgeOffersTheRatingAndIsADesignEvent()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(GameScenes.Map1);
        g.Frames(3);
        // Ordering by id picks the same bridge whatever order the search returns.
        var bridge = Object.FindObjectsOfType<Bridge>().OrderBy(b => b.id).First();
        // The last crystal delivered: the bridge is built for the first time.
        bridge.currentCountCrystals = (int)bridge.countCrystals;
        // The count was set to the full requirement by hand, so this update finds the bridge
        // finished without a crystal being delivered.
        bridge.UpdateBridge();
        Assert.Contains(("design", "Bridge:Crafted:" + bridge.id), g.platform.events);
        g.Frames(SocialManagerDelayFrames);
        Assert.True(UI.instance.ratePanel.activeSelf);
    }

    /// <summary>
    /// Frames of 0.02 s that cover the invitation's delay, plus 2 for the fraction lost in the cast
    /// and the frame that shows the panel; a delay of 1 s would give 52.
    /// </summary>
    private const int SocialManagerDelayFrames = (int)(SocialManager.InvitationDelay / 0.02f) + 2;

    [Fact]
    public void UpgradesAndCompletingTheMapAreReportedAsDesignEvents()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(GameScenes.Map1);
        g.Frames(3);
        var player = Object.FindObjectOfType<PlayerController>()!;
        player.money = 10000f;
        player.ModernizeGun();
        player.ModernizeBottle();
        player.fermController = Object.FindObjectsOfType<Ferm>().Single(f => f.fermId == 1);
        player.ModernizeFermCleaner();
        Object.FindObjectOfType<LevelManager>()!.CompleteLevel();
        // Other kinds of event are left out, and the comparison then fixes the order, the names
        // and the numbers of the four that remain.
        var design = g.platform.events.Where(e => e.kind == "design").Select(e => e.text).ToList();
        Assert.Equal(["Upgrade:Gun:2", "Upgrade:Bottle:3", "Upgrade:Cleaner:1", "Map:Completed:1"], design);
    }

    [Fact]
    public void PumpingTheGuardAwayFinishesTheBigSlimeHint()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(GameScenes.Map1);
        g.Frames(3);
        var player = Object.FindObjectOfType<PlayerController>()!;
        var guard = Object.FindObjectOfType<SlimeDoor>()!.slimeParent;
        player.navigator!.gameObject.SetActive(true); // as a pump of level 3 shows it
        Assert.Equal(0, Prefs.GetInt("TutorBigSlime"));
        // Removes every part but one, so the flag can be seen still unset just before the guard is
        // gone.
        for (int i = 0; i < guard.slimeParts.Length - 1; i++) guard.Removed();
        Assert.Equal(0, Prefs.GetInt("TutorBigSlime"));
        guard.Removed(); // the last part: the guard is collected
        Assert.Equal(1, Prefs.GetInt("TutorBigSlime"));
        Assert.False(player.navigator.gameObject.activeSelf);
    }

    // The rating page must not open a browser here.
    private static readonly Dictionary<string, string> NoBrowser = new() { ["PEBBLEQUAY_URL_OPENER"] = "true" };

    /// <summary>
    /// Plays one scene for two seconds in a separate headless process and returns its JSON report.
    /// What carries over between calls is whatever the game saved in dataDir.
    /// </summary>
    private static JsonObject Run(string dataDir, string scene)
        => GameProcess.ReportIn(NoBrowser, dataDir, scene, TimeSpan.FromMinutes(2), "--headless", "--scene", scene, "--seconds", "2");

    [Fact]
    public void FiveStarsGivenInOneRunMeanNoInvitationInTheNext()
    {
        // A fresh directory name keeps a rating saved by another test run from deciding the
        // result.
        var dir = Path.Combine(Path.GetTempPath(), "pebblequay-rate-runs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var first = Run(dir, EnvironmentLookScenes.RateGivenName);
            Assert.Equal((0, 1, 1), ((int)first["exceptions"]!, (int)first["rateInvitations"]!, (int)first["rated"]!));
            // The store is closed again before the second process opens the same directory.
            using (var store = SqlitePreferenceStore.Open(dir, new PlatformServices()))
                Assert.Equal(1, store.GetInt("Rated"));
            var second = Run(dir, EnvironmentLookScenes.RateInvitationName);
            // The same scene invites once when nothing is stored, so 0 invitations here come from
            // the saved rating.
            Assert.Equal((0, 0, 1), ((int)second["exceptions"]!, (int)second["rateInvitations"]!, (int)second["rated"]!));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
