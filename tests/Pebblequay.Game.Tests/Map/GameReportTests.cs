/*
 * Loads scenes in a test runtime and reads back the key and value pairs that GameReport.Collect
 * gives for the scene then running. The report's bridge progress and language come from values put
 * into Prefs, so each test stores them before it loads the first map.
 */
namespace Pebblequay.Game.Tests.Map;

/// <summary>The exit report lists what the scene has and leaves out what it has not.</summary>
public class GameReportTests
{
    [Fact]
    public void BridgesAreReportedOnlyWhereTheSceneHasThem()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(TestMapScene.Name);
        g.Frames(2);
        var keys = GameReport.Collect(g.rt).Select(k => k.key).ToList();
        Assert.DoesNotContain("bridges", keys);
        Assert.DoesNotContain("builders", keys);

        // The two stored counts add up to what the report calls delivered: 4 + 2 = 6 of the 15
        // needed, so bridge 1 is still incomplete.
        Prefs.SetInt("BridgeCount10", 4);
        Prefs.SetInt("BridgeCount11", 2);
        g.rt.LoadSceneNow(GameScenes.Map1);
        g.Frames(2);
        var report = GameReport.Collect(g.rt).ToDictionary(k => k.key, k => k.value);
        Assert.Contains("pens", report.Keys);
        var only = Assert.Single(report["bridges"]!.AsArray())!;
        Assert.Equal((1, 6, 15, false), ((int)only["id"]!, (int)only["delivered"]!, (int)only["needed"]!, (bool)only["complete"]!));
        var builder = Assert.Single(report["builders"]!.AsArray())!;
        Assert.Equal((3, 0, 3), ((int)builder["id"]!, (int)builder["level"]!, (int)builder["maxLevel"]!));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TheReportNamesTheLanguageShown(int language)
    {
        using var g = new GameRuntime();
        Prefs.SetInt("Language", language);
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(GameScenes.Map1);
        g.Frames(2);
        Assert.Equal(language, (int)GameReport.Collect(g.rt).Single(k => k.key == "language").value!);
    }
}
