using System.Text.Json.Serialization;

namespace Pebblequay.Game.Scenes.Maps;

// What a level designer changes about a map, as its data file holds it (assets/maps/*.json). Field names are the
// file's own; positions are [x, y, z] in world units, colours "#rrggbb" or [r, g, b] / [r, g, b, a] in 0..1, angles
// in degrees (yaw 0 faces -z for pens, +z for stations). MapBuilder turns one of these into a scene.

/// <summary>One map: its islands and everything placed on them, and the map that follows it.</summary>
public sealed class MapLayout
{
    /// <summary>The scene name, as the scene catalogue lists it.</summary>
    public required string name { get; set; }
    /// <summary>The scene the boat sails to when the map is completed.</summary>
    public required string nextMap { get; set; }
    /// <summary>The weather preset: sky, fog, ambient light, sea and sun.</summary>
    public string look { get; set; } = "meadow";
    /// <summary>Where the character stands when the map starts.</summary>
    public required Vector3 home { get; set; }
    public float shadowDistance { get; set; } = 36f;
    public required List<IslandLayout> islands { get; set; }
    public List<WalkwayLayout> walkways { get; set; } = [];
    public List<PenLayout> pens { get; set; } = [];
    public List<StationLayout> stations { get; set; } = [];
    public List<MeadowLayout> meadows { get; set; } = [];
    public List<PetLayout> pets { get; set; } = [];
    public List<BridgeLayout> bridges { get; set; } = [];
    public List<BuilderLayout> builders { get; set; } = [];
    public List<LoreTableLayout> loreTables { get; set; } = [];
    /// <summary>Jelly lamps (the compute-drawn metaballs in a glass globe), each standing beside a station.</summary>
    public List<LampLayout> lamps { get; set; } = [];
    /// <summary>Season zones: where the player walks into one, its island's ground takes the zone's colour.</summary>
    public List<SeasonLayout> seasons { get; set; } = [];
    public TutorialLayout? tutorial { get; set; }
    public GuardLayout? guard { get; set; }
    /// <summary>Keys of the lore pages the HUD's lore panel shows, in page order (their texts are in the language files).</summary>
    public List<string> lore { get; set; } = [];
    /// <summary>Extra spots no tree or rock may take, besides those derived from what the map places: [x, y, z, radius].</summary>
    public List<float[]> keepClear { get; set; } = [];
}

/// <summary>A floating island: its ground mesh and the ring of invisible walls that keeps everything on it.</summary>
public sealed class IslandLayout
{
    public required string id { get; set; }
    public required Vector3 centre { get; set; }
    public required float radius { get; set; }
    /// <summary>The radius of the invisible wall; walkways come in through <see cref="gaps"/>.</summary>
    public required float wall { get; set; }
    public float depth { get; set; } = 6.5f;
    public required int seed { get; set; }
    /// <summary>Directions (degrees, 0 = +z, 90 = +x) where the wall is open for a walkway or a jetty.</summary>
    public List<float> gaps { get; set; } = [];
    public ScatterLayout? scatter { get; set; }
}

/// <summary>Trees, rocks and flower tufts over the island's ring, from <see cref="inner"/> to the wall.</summary>
public sealed class ScatterLayout
{
    public int trees { get; set; }
    public int rocks { get; set; }
    public int tufts { get; set; }
    public required int seed { get; set; }
    public float inner { get; set; } = 3f;
}

/// <summary>A plank walkway with rails, from one island's edge to another's.</summary>
public sealed class WalkwayLayout
{
    public required string name { get; set; }
    public required Vector3 from { get; set; }
    public required Vector3 to { get; set; }
    public float width { get; set; } = 3f;
}

/// <summary>A bridge to another island, built from crystals.</summary>
public sealed class BridgeLayout
{
    /// <summary>The bridge's number: its store keys end with it (and a requirement's index after it).</summary>
    public required int id { get; set; }
    /// <summary>The near end, on the island the player comes from, and the far end.</summary>
    public required Vector3 from { get; set; }
    public required Vector3 to { get; set; }
    public float width { get; set; } = 3f;
    public int segments { get; set; } = 12;
    public required List<BridgeNeed> needs { get; set; }
}

/// <summary>Crystals a bridge asks for: how many, of what colour and grade ("small", "medium" or "large").</summary>
public sealed class BridgeNeed
{
    public required Color color { get; set; }
    public required int count { get; set; }
    public string grade { get; set; } = "small";
}

/// <summary>An island improvement: the builder's stall and the site where its levels grow.</summary>
public sealed class BuilderLayout
{
    /// <summary>The island's number ("IslandLevel" + it in the store).</summary>
    public required int islandId { get; set; }
    public required Vector3 at { get; set; }
    public float yaw { get; set; }
    public required Vector3 site { get; set; }
    /// <summary>"lighthouse" or "windmill".</summary>
    public required string kind { get; set; }
    public required int price { get; set; }
    public float multiplier { get; set; } = 1.5f;
}

/// <summary>
/// A season zone (an autumn grove, a misty shore): a box standing on the ground at <see cref="centre"/>,
/// <see cref="size"/> across and high, on one island; inside it that island's ground glides toward <see cref="color"/>.
/// </summary>
public sealed class SeasonLayout
{
    public required string name { get; set; }
    public required Vector3 centre { get; set; }
    public required Vector3 size { get; set; }
    public required Color color { get; set; }
    /// <summary>How fast the colour glides, per second (each frame closes frame time × speed of the gap).</summary>
    public float speed { get; set; } = 1.5f;
}

/// <summary>A lore table: page <see cref="page"/> (from 1) of the map's lore.</summary>
public sealed class LoreTableLayout
{
    public required int id { get; set; }
    public required Vector3 at { get; set; }
    public float yaw { get; set; }
    public required int page { get; set; }
}

/// <summary>A jelly lamp: where it stands and which way it faces.</summary>
public sealed class LampLayout
{
    public required Vector3 at { get; set; }
    public float yaw { get; set; }
}

/// <summary>A farm pen.</summary>
public sealed class PenLayout
{
    /// <summary>The pen's number: its store keys end with it, so it is unique over the whole game.</summary>
    public required int id { get; set; }
    public required Vector3 at { get; set; }
    public float yaw { get; set; } = -90f;
    /// <summary>What the pen costs; 0 for a pen the player owns from the start.</summary>
    public int price { get; set; }
    public bool isFirst { get; set; }
    public required float cleanerPrice { get; set; }
    public float flowerSeconds { get; set; } = 3f;
    public int maxFlowers { get; set; } = 5;
    public float cleanerSeconds { get; set; } = 5f;
}

/// <summary>A station: "buyer", "mechanic", "boat" or "penguin" (the slimes' favourite).</summary>
public sealed class StationLayout
{
    public required string kind { get; set; }
    public required Vector3 at { get; set; }
    public float yaw { get; set; }
    /// <summary>The awning's (or the hull's) colour; each kind has its own when left out.</summary>
    public Color? color { get; set; }
    /// <summary>A boat's jetty: a walkway from the gate to the boat.</summary>
    public Vector3? jettyFrom { get; set; }
}

/// <summary>A meadow of wild slimes and the generator that keeps it stocked.</summary>
public sealed class MeadowLayout
{
    public required string name { get; set; }
    /// <summary>The kind of slime it sows: "ordinary", "fur", "glowing", "furGlowing", "invisible", "lightning", "cloning" or "flying".</summary>
    public string slime { get; set; } = "ordinary";
    public required int count { get; set; }
    /// <summary>Money per crystal of the slimes it sows.</summary>
    public required float cost { get; set; }
    public float levelPumping { get; set; } = 0.5f;
    /// <summary>Seconds between sowings per slime missing, in units of six seconds.</summary>
    public float respawnSeconds { get; set; } = 1f;
    public required Vector3 centre { get; set; }
    /// <summary>Half the spawn rectangle's sides (x and z).</summary>
    public required Vector3 extent { get; set; }
    public required Color color { get; set; }
    public Color emission { get; set; } = new(0f, 0f, 0f, 1f);
}

/// <summary>A pet to adopt. Its name and the line that tells its bonus are the texts keyed name + "Name" and name + "Bonus".</summary>
public sealed class PetLayout
{
    public required string name { get; set; }
    /// <summary>"speed" or "home".</summary>
    public required string bonus { get; set; }
    public required Vector3 at { get; set; }
    public float speed { get; set; } = 4f;
    /// <summary>"bunny" or "hedgehog".</summary>
    public required string look { get; set; }
    /// <summary>Shows the pet's name over it until it is adopted.</summary>
    public bool nameTag { get; set; } = true;
}

/// <summary>The first steps: one slime by the home spot, the tip over the first pen, the fence that closes the corner.</summary>
public sealed class TutorialLayout
{
    public required Vector3 slimeAt { get; set; }
    public required float cost { get; set; }
    /// <summary>The pen the tip points at once the slime is pumped.</summary>
    public required int tipPen { get; set; }
    /// <summary>Fence runs, each [x1, y1, z1, x2, y2, z2], shown when the tutorial is finished.</summary>
    public List<float[]> fences { get; set; } = [];
}

/// <summary>The gate to the jetty and the big slime that guards it until the gun is strong enough.</summary>
public sealed class GuardLayout
{
    /// <summary>The door's number ("SlimeDoor" + it in the store).</summary>
    public required int id { get; set; }
    public required Vector3 door { get; set; }
    public float scale { get; set; } = 3.4f;
    public required float levelPumping { get; set; }
    public required float cost { get; set; }
    public required Color color { get; set; }
    /// <summary>The fences either side of the gate: how far out and back they run.</summary>
    public float fenceReach { get; set; } = 6f;
    public float fenceBack { get; set; } = 2.5f;
}

/// <summary>The file is read by System.Text.Json's source generator: no reflection, unknown fields refused.</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    Converters = [typeof(Vector3JsonConverter), typeof(ColorJsonConverter)])]
[JsonSerializable(typeof(MapLayout))]
public partial class MapJsonContext : JsonSerializerContext;
