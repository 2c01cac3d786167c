namespace Pebblequay.Game.Tests.Journey;

/// <summary>
/// The later maps from a store as the previous map's boat leaves it: each builds, and a minute of the autopilot plays
/// it (pumping, pouring or selling) without an exception.
/// </summary>
public class LaterMapsTests
{
    [Theory]
    [InlineData("Map2", 2)]
    [InlineData("Map3", 3)]
    public void AMinuteOfTheAutopilotPlaysTheMap(string map, int level)
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        // What the earlier maps leave: the level, the opening comic seen, the tutorial done, a gun and a bottle grown.
        Prefs.SetInt("CurrentLevel", level);
        Prefs.SetInt("StartComicsShowed", 1);
        Prefs.SetInt("TutorialCompleted", 1);
        g.rt.LoadSceneNow(map);
        var player = Object.FindObjectOfType<PlayerController>()!;
        player.speedPumping = 4f * level;
        player.capacity = 30;
        player.money = 50f;
        var autopilot = g.Autoplay(new Tooling.Autopilot(seed: level));
        var goals = new HashSet<string>();
        for (int i = 0; i < 60 * 50; i++)
        {
            g.Frame();
            goals.Add(autopilot.goal.Split(' ')[0]);
        }
        Assert.Equal(map, g.rt.activeSceneName);
        Assert.Contains("pumping", goals);
        Assert.True(player.slimeCount.value > 0 || player.crystalValues.Count > 0 || player.money != 50f
            || Object.FindObjectsOfType<Ferm>().Any(f => f.slimesInside.Count > 0), string.Join(", ", goals));
    }
}
