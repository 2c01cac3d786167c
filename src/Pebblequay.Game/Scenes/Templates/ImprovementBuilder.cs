/*
 * Builds one island's improvement in two places: a stall the player walks up to, and a three-stage
 * lighthouse or windmill on a separate site. Build places the stall, a camera target and a root at
 * the site, then has Lighthouse or Windmill fill the root through Stage and Piece. The stages come
 * back as an array in building order and go to a Builder component on the stall's zone, which ties
 * the two places together. Meshes and materials are static and shared by all improvements.
 */
namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// An island improvement: the builder's stall where the player buys levels, and on a site nearby the three stages
/// of what grows there, a lighthouse or a windmill, each stage switched on by one level and growing into place.
/// </summary>
public static class ImprovementBuilder
{
    /// <summary>
    /// Build tests only for "windmill"; a kind added here would come out as a lighthouse until
    /// Build gets a branch for it.
    /// </summary>
    public static readonly string[] Kinds = ["lighthouse", "windmill"];

    /// <summary>
    /// Unit meshes, so a piece's scale is its size: X and Z give a round piece's diameter, Y its
    /// height.
    /// </summary>
    private static readonly Mesh box = Primitives.Box(Vector3.One);
    private static readonly Mesh cylinder = Primitives.Cylinder(0.5f, 1f, 14);
    private static readonly Mesh cone = Primitives.Cone(0.5f, 1f, 14);
    private static readonly Material white = new() { name = "Whitewash", color = Color.FromBytes(246, 244, 236) };
    /// <summary>
    /// Also colours the windmill's cap.
    /// </summary>
    private static readonly Material red = new() { name = "LighthouseRed", color = Color.FromBytes(214, 70, 62) };
    private static readonly Material stone = new() { name = "BuilderStone", color = Color.FromBytes(168, 164, 156) };
    private static readonly Material lamp = new() { name = "Lamp", look = Material.Look.Unlit, color = Color.FromBytes(255, 236, 150) };
    private static readonly Material sail = new() { name = "MillSail", color = Color.FromBytes(240, 232, 210), doubleSided = true };

    /// <summary>
    /// The stall at <paramref name="station"/> (facing <paramref name="yaw"/>) and the improvement of
    /// <paramref name="kind"/> on <paramref name="site"/>.
    /// </summary>
    public static Builder Build(int islandId, Vector3 station, float yaw, Vector3 site, string kind, int price, float multiplier)
    {
        var stall = StationBuilder.Builder("Builder" + NumberText.Format(islandId), station, yaw);

        // The camera looks at the site from the stall's side while the player stands there.
        var target = new GameObject("BuilderView" + NumberText.Format(islandId));
        // Flattened before normalising, so a height difference doesn't shorten the 9 units of
        // distance. Station and site must differ in X or Z, or there is no direction to normalise.
        // With the station at the origin and the site at (0, 0, 20), the camera stands at (0, 6,
        // 11).
        var toSite = site - station;
        target.transform.position = site - Vector3.Normalize(toSite with { Y = 0f }) * 9f + new Vector3(0f, 6f, 0f);
        target.transform.LookAt(site + new Vector3(0f, 2.5f, 0f), Vector3.UnitY);

        // Yaw turns only the stall; the root keeps its default rotation, so the building faces the
        // same way on each island.
        var root = new GameObject("Improvement" + NumberText.Format(islandId));
        root.transform.position = site;
        var stages = kind == "windmill" ? Windmill(root.transform) : Lighthouse(root.transform);

        // Found by name: the stall's own name plus "Zone" must match what StationBuilder creates.
        var zone = stall.transform.Find("Builder" + NumberText.Format(islandId) + "Zone")!.gameObject;
        var builder = zone.AddComponent<Builder>();
        builder.islandId = islandId;
        builder.cameraTarget = target.transform;
        builder.cost = price;
        builder.multiplier = multiplier;
        builder.improvedObjects = stages;
        zone.AddComponent<ImprovementEffects>().builder = builder;
        return builder;
    }

    private static GameObject Stage(string name, Transform parent)
    {
        // The stage's origin stays at the parent's, on the ground, and its pieces carry the
        // offsets, so scaling a stage grows it from the ground up.
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    private static GameObject Piece(string name, Mesh mesh, Material m, Transform parent, Vector3 at, Vector3 scale)
    {
        var go = Primitives.CreateObject(name, mesh, m, parent);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        return go;
    }

    private static GameObject[] Lighthouse(Transform root)
    {
        // A stone foot, then the striped tower, then the lamp room that shines.
        var foot = Stage("LighthouseFoot", root);
        Piece("Foot", cylinder, stone, foot.transform, new Vector3(0f, 0.4f, 0f), new Vector3(3f, 0.8f, 3f));
        // On the first stage, so the site blocks with the full 6 units of height before the tower
        // stands.
        var solid = foot.AddComponent<CapsuleCollider>();
        solid.radius = 1.4f;
        solid.height = 6f;
        solid.center = new Vector3(0f, 3f, 0f);
        var tower = Stage("LighthouseTower", root);
        // Band centres rise 1.3, 2.4, 3.5, 4.6 while diameters shrink 2.2, 2.0, 1.8, 1.6.
        for (int i = 0; i < 4; i++)
            Piece("Band", cylinder, i % 2 == 0 ? white : red, tower.transform, new Vector3(0f, 1.3f + i * 1.1f, 0f), new Vector3(2.2f - i * 0.2f, 1.1f, 2.2f - i * 0.2f));
        var top = Stage("LighthouseLamp", root);
        Piece("Gallery", cylinder, stone, top.transform, new Vector3(0f, 5.6f, 0f), new Vector3(2.2f, 0.2f, 2.2f));
        Piece("Lamp", cylinder, lamp, top.transform, new Vector3(0f, 6.2f, 0f), new Vector3(1.1f, 1f, 1.1f));
        Piece("Roof", cone, red, top.transform, new Vector3(0f, 7.2f, 0f), new Vector3(1.6f, 1f, 1.6f));
        var glow = top.AddComponent<Light>();
        glow.color = Color.FromBytes(255, 230, 150);
        glow.intensity = 0.6f;
        glow.shadows = LightShadows.None;
        return [foot, tower, top];
    }

    private static GameObject[] Windmill(Transform root)
    {
        var body = Stage("MillBody", root);
        Piece("Body", cylinder, white, body.transform, new Vector3(0f, 1.6f, 0f), new Vector3(2.4f, 3.2f, 2.4f));
        var solid = body.AddComponent<CapsuleCollider>();
        solid.radius = 1.2f;
        solid.height = 4f;
        solid.center = new Vector3(0f, 2f, 0f);
        var cap = Stage("MillCap", root);
        Piece("Cap", cone, red, cap.transform, new Vector3(0f, 3.9f, 0f), new Vector3(2.7f, 1.4f, 2.7f));
        Piece("Door", box, MapScenery.darkWood, cap.transform, new Vector3(0f, 0.6f, -1.15f), new Vector3(0.7f, 1.2f, 0.1f));
        var sails = Stage("MillSails", root);
        var hub = Stage("Hub", sails.transform);
        // In front of the cap, whose radius is 1.35.
        hub.transform.localPosition = new Vector3(0f, 3.4f, -1.35f);
        for (int i = 0; i < 4; i++)
        {
            var arm = Stage("Arm", hub.transform);
            // The arm turns about the hub and carries its offset sail round, giving a cross at 0,
            // 90, 180 and 270 degrees.
            arm.transform.localRotation = EulerMath.FromEuler(0f, 0f, i * 90f);
            Piece("Sail", box, sail, arm.transform, new Vector3(0f, 1.5f, 0f), new Vector3(0.6f, 2.6f, 0.05f));
        }
        // On the hub, not the stage, so spinning leaves the stage's own transform alone.
        hub.AddComponent<Rotate>().eulerAngles = new Vector3(0f, 0f, 40f);
        return [body, cap, sails];
    }
}
