/*
 * Plays small comics built in code through ComicsManager and checks their timing, skipping,
 * caption placement, fades and the handling of unusable ones. Comic builds the canvas and wires up
 * the manager, and CaptionPlatform supplies the caption file from memory. The tests then run
 * frames with Until, which returns the time at which a condition first held, and compare those
 * times. A comic is over when the "Start" scene is active, and by then the save key has been set
 * to 1.
 */
namespace Pebblequay.Game.Tests.Ui;

/// <summary>
/// The comic player on a small comic of its own: pages of chosen times and caption sides, a caption file given in
/// memory, the caption authored 120 above the bottom edge, and an empty "Start" scene to end in. Frames are 0.02 s.
/// </summary>
public class ComicsManagerTests
{
    /// <summary>
    /// Answers for a single path and returns null for any other, so the comic gets its captions
    /// only if it asks for the file of the chosen language.
    /// </summary>
    private sealed class CaptionPlatform : PlatformServices
    {
        public string captions = "";
        public override string? LoadTextAsset(string relativePath) => relativePath == "lang/test-comic-en.txt" ? captions : null;
    }

    /// <summary>
    /// The pages come in as pairs of caption side and seconds, and the caption file has one line
    /// per page.
    /// </summary>
    private sealed class Comic : TestRuntime
    {
        public ComicsManager comics = null!;
        public RectTransform caption = null!;

        public Comic(string captions, bool startFade, params (ComicsTextSide side, float seconds)[] pages)
            : base(platform: new CaptionPlatform { captions = captions })
        {
            rt.MakeCurrent();
            // Language 1 selects the second entry of languageAssets below, the only one whose file
            // exists here; the two must be kept in step.
            Prefs.SetInt("Language", 1);
            rt.RegisterScene("Start", 1, () => { });
            rt.Construct(() =>
            {
                new GameObject("LanguageManager").AddComponent<LanguageManager>();
                var canvas = Canvas.Create("Comic", new Vector2(1280f, 720f));
                comics = canvas.gameObject.AddComponent<ComicsManager>();
                comics.saveKey = "TestComicShowed";
                comics.conflictScene = "Start";
                comics.startFade = startFade;
                caption = RectTransform.Create("Caption", canvas.transform);
                caption.anchorMin = new Vector2(0.1f, 0f);
                caption.anchorMax = new Vector2(0.9f, 0f);
                caption.anchoredPosition = new Vector2(0f, 120f);
                var text = RectTransform.Create("CaptionText", caption).gameObject.AddComponent<Text>();
                text.gameObject.tag = "TextToTranslate";
                text.text = "authored";
                comics.comicsTextGO = caption.gameObject;
                comics.comicsText = text.gameObject.AddComponent<HeavyText>();
                comics.comicsText.languageAssets = [new TextAsset("none"), new TextAsset("lang/test-comic-en.txt"), new TextAsset("none")];
                comics.comicsPicture = RectTransform.Create("Picture", canvas.transform).gameObject.AddComponent<Image>();
                comics.fadePicture = RectTransform.Create("Fade", canvas.transform).gameObject.AddComponent<Image>();
                // The alpha of 0.3 is the level a page fade starts from, and the timing of the
                // page swap below depends on it.
                comics.fadePicture.color = new Color(0f, 0f, 0f, 0.3f);
                comics.fadePicture.gameObject.SetActive(false);
                comics.pageProgress = RectTransform.Create("Progress", canvas.transform).gameObject.AddComponent<Slider>();
                comics.pages = [.. pages.Select(p => new ComicsPage { textSide = p.side, timer = p.seconds })];
                return 0;
            });
        }

        public CaptionPlatform platform => (CaptionPlatform)rt.platform;
        public bool ended => rt.activeSceneName == "Start";
        /// <summary>
        /// Goes by the picture being active, not by its alpha, which stays at 0.3 even when no fade
        /// runs.
        /// </summary>
        public bool fading => comics.fadePicture.gameObject.activeSelf;
        public string captionText => comics.comicsText.GetText();

        /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="seconds"/> of game time) and returns the time it held.</summary>
        public double Until(Func<bool> done) => Until(done, 30);
    }

    /// <summary>
    /// The times add up to 5 + 4 + 6 = 15 s from the first page. The fades between pages run inside
    /// the next page's time and so add nothing.
    /// </summary>
    [Fact]
    public void PagesOfFiveFourAndSixSecondsChangeOnTimeAndTheComicEndsFifteenSecondsAfterItsFirstPage()
    {
        using var c = new Comic("a\nb\nc\n", false, (ComicsTextSide.DOWN, 5f), (ComicsTextSide.DOWN, 4f), (ComicsTextSide.DOWN, 6f));
        double shown = c.Until(() => c.comics.inited);
        Assert.Equal(0.5, shown, 2);
        Assert.Equal("a", c.captionText);
        Assert.Equal(5f, c.comics.pageProgress.maxValue);

        double firstFade = c.Until(() => c.fading);
        Assert.InRange(firstFade - shown, 4.98, 5.06);
        // The page number and the bar's new range change as the fade starts; the caption follows
        // only once the screen is covered.
        Assert.Equal(1, c.comics.currentPage);
        Assert.Equal(4f, c.comics.pageProgress.maxValue);
        // The page swaps under full cover: the fade rises 1 a second from the authored 0.3; the bar runs down meanwhile.
        c.Until(() => c.captionText == "b");
        // From 0.3 to 1 at 1 a second takes 0.7 s; the range allows a few frames either way.
        Assert.InRange(c.now - firstFade, 0.66, 0.76);
        Assert.True(c.comics.pageProgress.value < 4f);

        // The start scene is there the frame the last page's time runs out (give or take a frame or two).
        double end = c.Until(() => c.ended);
        Assert.InRange(end - shown, 14.98, 15.1);
        Assert.Equal(1, Prefs.GetInt("TestComicShowed"));
    }

    [Fact]
    public void SkippingDoesNothingInTheFirstHalfSecondAndOnTheLastPageEndsAtOnceWithoutAFade()
    {
        using var c = new Comic("a\nb\n", false, (ComicsTextSide.DOWN, 5f), (ComicsTextSide.DOWN, 5f));
        // Ten frames are 0.2 s, well inside the half second before the comic accepts a skip.
        c.Frames(10);
        c.comics.SkipPage();
        Assert.Equal(0, c.comics.currentPage);
        Assert.False(c.fading);
        c.Until(() => c.comics.inited);
        Assert.Equal(0, c.comics.currentPage);
        Assert.Equal("a", c.captionText);

        c.comics.SkipPage();
        Assert.True(c.fading);
        c.Until(() => !c.fading);
        Assert.Equal("b", c.captionText);
        // The key is written only when the comic ends, so turning a page must not set it.
        Assert.False(Prefs.HasKey("TestComicShowed"));
        // On the last page the key is saved within the call itself, while the scene changes on the
        // next frame.
        c.comics.SkipPage();
        Assert.Equal(1, Prefs.GetInt("TestComicShowed"));
        Assert.False(c.fading);
        c.Frames(1);
        Assert.True(c.ended);
    }

    /// <summary>
    /// Captions are picked by page number, and a page without a caption still uses up its line:
    /// "one" is never shown, and the third page gets "two".
    /// </summary>
    [Fact]
    public void APageWithoutCaptionHidesItAndKeepsItsTextAndTheCaptionMovesBetweenTheEdges()
    {
        using var c = new Comic("zero\none\ntwo\n", false, (ComicsTextSide.UP, 3f), (ComicsTextSide.NONE, 3f), (ComicsTextSide.DOWN, 3f));
        c.Until(() => c.comics.inited);
        Assert.Equal(120f, c.comics.startComicsTextY);
        // An upper caption sits as far below the top edge as it was authored above the bottom one.
        Assert.Equal((1f, 1f, -120f), (c.caption.anchorMin.Y, c.caption.anchorMax.Y, c.caption.anchoredPosition.Y));
        Assert.Equal((0.1f, 0.9f), (c.caption.anchorMin.X, c.caption.anchorMax.X));
        Assert.Equal("zero", c.captionText);

        c.Until(() => !c.caption.gameObject.activeSelf);
        Assert.Equal(1, c.comics.currentPage);
        Assert.Equal("zero", c.captionText);

        c.Until(() => c.caption.gameObject.activeSelf);
        Assert.Equal(2, c.comics.currentPage);
        Assert.Equal("two", c.captionText);
        Assert.Equal((0f, 0f, 120f), (c.caption.anchorMin.Y, c.caption.anchorMax.Y, c.caption.anchoredPosition.Y));
    }

    [Fact]
    public void TheFadePictureStaysAsAuthoredWithoutTheOpeningFadeAndGoesWithIt()
    {
        using (var c = new Comic("a\nb\n", false, (ComicsTextSide.DOWN, 3f), (ComicsTextSide.DOWN, 3f)))
        {
            c.Until(() => c.comics.inited);
            // One second, which ends well before the first page's 3 s are over, so no page fade
            // can interfere.
            c.Frames(50);
            Assert.False(c.fading);
            Assert.Equal(0.3f, c.comics.fadePicture.color.a);
        }
        // The opening fade starts from nearly full cover and is gone after 2 s. The first page
        // lasts 5 s here, so the fade that is seen to end cannot be a page change.
        using (var c = new Comic("a\nb\n", true, (ComicsTextSide.DOWN, 5f), (ComicsTextSide.DOWN, 3f)))
        {
            c.Frames(1);
            Assert.True(c.fading);
            Assert.True(c.comics.fadePicture.color.a > 0.95f);
            double gone = c.Until(() => !c.fading);
            Assert.Equal(2.0, gone, 1);
        }
    }

    /// <summary>
    /// The first comic has captions but no pages. The second has three captioned pages and only two
    /// lines, so its last page has nothing to show.
    /// </summary>
    public static TheoryData<string, (ComicsTextSide, float)[]> BrokenComics => new()
    {
        { "a\nb\nc\n", [] },
        { "a\nb\n", [(ComicsTextSide.DOWN, 3f), (ComicsTextSide.DOWN, 3f), (ComicsTextSide.UP, 3f)] },
    };

    [Theory, MemberData(nameof(BrokenComics))]
    public void AComicThatCannotBeShownIsSkippedToTheStartSceneWithALogLine(string captions, (ComicsTextSide, float)[] pages)
    {
        using var c = new Comic(captions, true, pages);
        // The fault can be read before any frame has run.
        Assert.NotNull(c.comics.AuthoringFault());
        c.Until(() => c.ended, 2);
        // A skipped comic is saved as shown, just like one that was played to its end.
        Assert.Equal(1, Prefs.GetInt("TestComicShowed"));
        Assert.Contains(c.platform.logLines, l => l.Contains("cannot be shown", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two lines for three pages, as in the broken case above, but here the page without a line has
    /// the side NONE and needs none.
    /// </summary>
    [Fact]
    public void ACaptionFileShortOnlyByAPageWithoutCaptionIsFine()
    {
        using var c = new Comic("a\nb\n", false, (ComicsTextSide.DOWN, 3f), (ComicsTextSide.UP, 3f), (ComicsTextSide.NONE, 3f));
        c.Until(() => c.comics.inited);
        Assert.Null(c.comics.AuthoringFault());
    }
}
