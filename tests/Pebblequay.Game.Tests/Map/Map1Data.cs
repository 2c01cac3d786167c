using Pebblequay.Game.Scenes.Maps;

namespace Pebblequay.Game.Tests.Map;

/// <summary>The first map's authored values, read from its data file, for tests that reason about them.</summary>
public static class Map1Data
{
    public static readonly MapLayout layout = MapFile.Parse("maps/map1.json",
        File.ReadAllText(Path.Combine(AssetFolder.Beside, "maps", "map1.json")), _ => true).layout!;

    public static float OrdinaryCost => layout.meadows.First(m => m.slime == "ordinary").cost;
    public static int SecondPenCost => layout.pens.First(p => p.id == 2).price;
    public static int ThirdPenCost => layout.pens.First(p => p.id == 3).price;
    public static Vector3 NorthIsland => layout.islands[1].centre;
    public static float HomeWall => layout.islands[0].wall;
    public static float NorthWall => layout.islands[1].wall;
}
