/*
 * Builds the first map through the scene catalogue and examines the live objects instead of the
 * data file. Load registers the scenes and loads the map but runs no frame itself, so each test
 * decides how many frames pass before it looks. The last test steers the character, then measures
 * every slime against the island walls that Map1Data reads from the map's file.
 */
namespace Pebblequay.Game.Tests.Map;

/// <summary>The first map as built: its pieces are where a player needs them, and nothing falls off it.</summary>
public class Map1SceneTests
{
    private static GameRuntime Load()
    {
        var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(GameScenes.Map1);
        return g;
    }

    [Fact]
    public void TheFirstMapIsLevelOneAndHoldsEveryStationAPlayerNeeds()
    {
        Assert.Equal(GameScenes.Map1, GameScenes.MapNames[0]);
        using var g = Load();
        g.Frames(2);
        var triggers = Object.FindObjectsOfType<Collider>().Where(c => c.isTrigger).Select(c => c.gameObject.tag).ToList();
        foreach (var tag in new[] { "Buyer", "Mechanic", "Boat", "Ferm", "FermController" })
            Assert.Contains(tag, triggers);
        // Sorted by id, since the asserts compare by position: pen 1 is owned from the start,
        // while pens 2 and 3 are not and so need a price above zero.
        var pens = Object.FindObjectsOfType<Ferm>().OrderBy(p => p.fermId).ToList();
        Assert.Equal([1, 2, 3], pens.Select(p => p.fermId));
        Assert.Equal([true, false, false], pens.Select(p => p.purchased));
        Assert.Single(pens, p => p.isFirst);
        Assert.All(pens.Skip(1), p => Assert.True(p.costFerm > 0));
        Assert.Equal(["home", "speed"], Object.FindObjectsOfType<PetAI>().Select(p => p.bonus).Order());
        Assert.Single(Object.FindObjectsOfType<Transform>(), t => t.gameObject.name == "Penguin");

        var door = Object.FindObjectOfType<SlimeDoor>()!;
        Assert.True(door.slimeParent.stronglyPump);
        Assert.Equal(3f, door.slimeParent.levelPumping);
        Assert.True(door.door.activeSelf);
        Assert.NotNull(Object.FindObjectOfType<SlimeTutorial>()!.slimeParent);
        var player = Object.FindObjectOfType<PlayerController>()!;
        // The navigator must point at the very slime the door holds, not at one equal to it, so
        // this compares references.
        Assert.Same(door.slimeParent.transform, player.navigator!.target);
        Assert.Equal(0, g.rt.exceptionCount);
    }

    [Fact]
    public void TheGeneratorsTakeTheLevelsColoursAndTheSecondMeadowGrowsAnotherKind()
    {
        using var g = Load();
        g.Frames(3);
        var level = Object.FindObjectOfType<LevelManager>()!;
        Assert.Equal(2, level.slimeGenerators.Length);
        var colours = level.slimeGenerators.Select(gen => gen.startColor).ToList();
        Assert.NotEqual(colours[0], colours[1]);
        // Generator i takes entry i of the first colour list, so the order of the generators and
        // the order of that list must stay in step. Each slime then carries its generator's
        // colour.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(level.slimeColors[0].slimeColors[i].startColor, colours[i]);
            Assert.All(level.slimeGenerators[i].slimes, s => Assert.Equal(colours[i], s.color));
        }
        Assert.All(level.slimeGenerators[0].slimes, s => Assert.Equal(SlimeType.USUAL, s.slimeType));
        Assert.All(level.slimeGenerators[1].slimes, s => Assert.Equal(SlimeType.GLOWING, s.slimeType));
    }

    [Fact]
    public void AfterHalfAMinuteNobodyHasFallenOffTheIslands()
    {
        using var g = Load();
        var player = Object.FindObjectOfType<PlayerController>()!;
        // Wake both meadows for the whole time, so their slimes hop about: walk the character into the first.
        g.Steer(new Vector2(0f, 1f), frames: 120);
        g.Steer(null, frames: 1400);
        Assert.InRange(player.transform.position.Y, -0.3f, 1f);
        foreach (var s in Object.FindObjectsOfType<Slime>())
        {
            foreach (var part in s.slimeParts)
                Assert.True(part.transform.position.Y > -0.6f, $"{s.name} fell to {part.transform.position}");
            // Only X and Z count here, as height was checked part by part above. A slime passes if
            // it is within either island's wall, with half a unit of tolerance.
            float r = Vector2.Distance(new Vector2(s.transform.position.X, s.transform.position.Z), Vector2.Zero);
            float rn = Vector2.Distance(new Vector2(s.transform.position.X, s.transform.position.Z), new Vector2(Map1Data.NorthIsland.X, Map1Data.NorthIsland.Z));
            Assert.True(r < Map1Data.HomeWall + 0.5f || rn < Map1Data.NorthWall + 0.5f, $"{s.name} left the islands at {s.transform.position}");
        }
        Assert.Equal(0, g.rt.exceptionCount);
    }
}
