
/*
 * Covers the end of the tutorial slime: removing its last part shows the next tip and stores
 * completion in Prefs. The first test wires a SlimeTutorial by hand, while the second plays it on
 * the real map and then loads that map again. The stored key is what links the two loads, so
 * nothing may clear Prefs in between.
 */
namespace Pebblequay.Game.Tests.Slimes;

public class SlimeTutorialTests
{
    [Fact]
    public void PumpingTheTutorialSlimeAwayShowsTheNextTipAndRemembersIt()
    {
        using var w = new SlimeWorld();
        var s = w.Slime(Vector3.Zero);
        var tip = w.Build(() =>
        {
            var t = new GameObject("NextTip");
            // Starts hidden, so that its being active later can be put down to the tutorial.
            t.SetActive(false);
            var go = new GameObject("Tutorial");
            var tut = go.AddComponent<SlimeTutorial>();
            tut.slimeParent = s;
            tut.nextTip = t;
            return t;
        });
        w.Frames(1);
        Assert.False(Prefs.HasKey("TutorialCompleted"));
        for (int i = 0; i < s.slimeParts.Length; i++) s.Removed();
        Assert.True(tip.activeSelf);
        Assert.Equal(1, Prefs.GetInt("TutorialCompleted"));
    }

    [Fact]
    public void AFinishedTutorialStaysFinishedOnTheNextStartOfTheMap()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(GameScenes.Map1);
        g.Frames(3);
        var slime = Object.FindObjectOfType<SlimeTutorial>()!.slimeParent;
        Assert.True(slime.gameObject.activeInHierarchy, "a new game starts with the tutorial slime");
        for (int i = 0; i < slime.slimeParts.Length; i++) slime.Removed();
        g.Frames(2);
        Assert.Equal(1, Prefs.GetInt(SlimeTutorial.CompletedKey));
        // The arrow over the first pen shows the way there, and goes with the first pour.
        var tip = Object.FindObjectOfType<PourTip>()!;
        Assert.True(tip.gameObject.activeInHierarchy);
        var player = Object.FindObjectOfType<PlayerController>()!;
        // A running sequence in slimeOutSequence is what a pour looks like to the tip. Pouring
        // never ends, so it is stopped and cleared by hand before the map is loaded again.
        player.slimeOutSequence = player.StartSequence(Pouring());
        g.Frames(2);
        Assert.False(tip.gameObject.activeInHierarchy);
        player.StopAllSequences();
        player.slimeOutSequence = null;

        // The next start on the same store: the tutorial slime is not there to be pumped again, and stays away.
        g.rt.LoadSceneNow(GameScenes.Map1);
        g.Frames(120);
        // The search must include inactive objects, because the tutorial may be switched off by
        // now. NotSame then proves that this slime comes from the second load.
        var again = Object.FindObjectOfType<SlimeTutorial>(includeInactive: true)!.slimeParent;
        Assert.NotSame(slime, again);
        Assert.False(again.gameObject.activeInHierarchy);
        Assert.DoesNotContain(again, Object.FindObjectsOfType<Slime>());
    }

    /// <summary>A pour that never ends by itself.</summary>
    private static IEnumerator<Wait> Pouring()
    {
        while (true) yield return Wait.NextFrame;
    }
}
