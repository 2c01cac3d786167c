namespace Pebblequay.Game.Tests.Map;

/// <summary>The exit report lists what the scene has and leaves out what it has not.</summary>
public class GameReportTests
{
    [Fact]
    public void BridgesAreReportedOnlyWhereTheSceneHasThem()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(GameScenes.Map1);
        g.Frames(2);
        var keys = GameReport.Collect(g.rt).Select(k => k.key).ToList();
        Assert.Contains("pens", keys);
        Assert.DoesNotContain("bridges", keys);

        g.Build(() =>
        {
            var b = new GameObject("Bridge").AddComponent<Bridge>();
            b.id = 1;
            b.setupParts = [new BridgePart { count = 4, currentCount = 4 }, new BridgePart { count = 6, currentCount = 2 }];
            return b;
        });
        var bridges = GameReport.Collect(g.rt).Single(k => k.key == "bridges").value!.AsArray();
        var only = Assert.Single(bridges)!;
        Assert.Equal((1, 6, 10, false), ((int)only["id"]!, (int)only["delivered"]!, (int)only["needed"]!, (bool)only["complete"]!));
    }
}
