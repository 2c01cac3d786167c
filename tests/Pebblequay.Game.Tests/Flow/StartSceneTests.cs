/*
 * Checks the agreement that lets the start scene take over a record saved by a map: the solver and
 * the player of each listed map carry the same tag, and the tag is free of the record's separator.
 * The second test has a map write a record by quitting, then boots on the same runtime and follows
 * the scenes visited.
 */
namespace Pebblequay.Game.Tests.Flow;

public class StartSceneTests
{
    [Fact]
    public void EveryMapAuthorsTheTagTheStartSceneAcceptsAndTheTagHasNoSeparator()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(StartScene.Name);
        var solver = Object.FindObjectOfType<ConflictSolver>()!;
        // The tag is one field of a record split on '_', so a separator inside it would shift the
        // fields.
        Assert.DoesNotContain('_', solver.saveVersion);
        Assert.NotEmpty(solver.mapNames);
        foreach (var map in solver.mapNames)
        {
            g.rt.LoadSceneNow(map);
            var player = Object.FindObjectOfType<PlayerController>()!;
            Assert.Equal(solver.saveVersion, player.saveVersion);
        }
    }

    [Fact]
    public void BootGoesToTheStartSceneWhichAcceptsAMapsRecordAndOpensTheLevelReached()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(TestMapScene.Name);
        g.Frames(3);
        g.rt.ApplicationQuit();
        Prefs.SetString("StartComicsShowed", "1"); // the opening comic has been shown

        g.rt.LoadSceneNow(GameScenes.BootScene);
        g.Frames(3);
        // Level 1 is the first map, whichever map wrote the record.
        Assert.Equal([TestMapScene.Name, GameScenes.BootScene, StartScene.Name, GameScenes.Map1], g.rt.scenesVisitedList);
        Assert.Equal(GameScenes.Map1, g.rt.activeSceneName);
    }
}
