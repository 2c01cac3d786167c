using Pebblequay.Game;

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
}
