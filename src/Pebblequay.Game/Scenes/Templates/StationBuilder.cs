namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// Every station a scene places, in one look: a booth (counter, posts and a striped awning in the station's
/// colour) with its keeper for the crystal buyer, the mechanic and the builders; the boat moored behind its booth;
/// the lore table. A booth's front, where the player walks up to it, is its +z before the given turn about the
/// vertical; the keeper stands behind the counter. Each station is a solid booth inside a larger trigger tagged for
/// the player's dispatch. The wood is the scenery's own, so stalls, fences and walkways match.
/// </summary>
public static class StationBuilder
{
    private static readonly Mesh box = Primitives.Box(Vector3.One);
    private static readonly Mesh roundBody = Primitives.Sphere(0.5f, 14, 8);
    private static readonly Mesh cone = Primitives.Cone(0.5f, 1f, 10);
    private static readonly Material hull = new() { name = "Hull", color = Color.FromBytes(190, 90, 60) };
    private static readonly Material sail = new() { name = "Sail", color = Color.FromBytes(250, 246, 232), doubleSided = true };
    private static readonly Material loreStone = new() { name = "LoreStone", color = Color.FromBytes(160, 160, 170) };
    private static readonly Material rune = new() { name = "Rune", look = Material.Look.Gem, color = Color.FromBytes(120, 220, 255) };

    public static readonly Color BuyerColor = Color.FromBytes(90, 170, 240);
    public static readonly Color MechanicColor = Color.FromBytes(245, 160, 60);
    public static readonly Color BuilderColor = Color.FromBytes(120, 190, 110);
    public static readonly Color BoatColor = Color.FromBytes(230, 80, 80);

    /// <summary>The crystal buyer's booth and keeper, its trigger tagged "Buyer".</summary>
    public static GameObject Buyer(Vector3 at, float yaw, Color? color = null) => Staffed("Buyer", "Buyer", at, yaw, color ?? BuyerColor);

    /// <summary>The mechanic's booth and keeper, its trigger tagged "Mechanic".</summary>
    public static GameObject Mechanic(Vector3 at, float yaw, Color? color = null) => Staffed("Mechanic", "Mechanic", at, yaw, color ?? MechanicColor);

    /// <summary>An island builder's booth and keeper, its trigger (named <paramref name="name"/> + "Zone") tagged "Builder".</summary>
    public static GameObject Builder(string name, Vector3 at, float yaw) => Staffed(name, "Builder", at, yaw, BuilderColor);

    /// <summary>
    /// The boat: a booth at the end of the jetty, its trigger tagged "Boat", and the boat moored on the sea behind
    /// it. With <paramref name="jettyFrom"/>, a plank jetty runs from that point on the shore out past the booth.
    /// </summary>
    public static GameObject Boat(Vector3 at, float yaw, Color? color = null, Vector3? jettyFrom = null)
    {
        var boat = Booth("Boat", "Boat", at, yaw, color ?? BoatColor, reach: 1.8f);
        BoatModel(boat.transform, new Vector3(0f, -0.6f, -3.5f));
        if (jettyFrom is { } from)
        {
            var along = Vector3.Normalize(at - from);
            MapScenery.Walkway("Jetty", from - along * 0.5f, at + along * 1.6f, 2.6f);
        }
        return boat;
    }

    private static GameObject Staffed(string name, string tag, Vector3 at, float yaw, Color color)
    {
        var station = Booth(name, tag, at, yaw, color);
        Keeper(station, color);
        return station;
    }

    /// <summary>A booth for a station: counter, posts and a striped awning in <paramref name="awning"/>, in a trigger tagged <paramref name="tag"/>.</summary>
    public static GameObject Booth(string name, string tag, Vector3 at, float yaw, Color awning, float reach = 2.2f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.rotation = EulerMath.FromEuler(0f, yaw, 0f);
        var zone = new GameObject(name + "Zone") { tag = tag };
        zone.transform.SetParent(go.transform, false);
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = reach;
        trigger.center = new Vector3(0f, 0.8f, 0f);

        var body = new GameObject("Booth");
        body.transform.SetParent(go.transform, false);
        var solid = body.AddComponent<BoxCollider>();
        solid.size = new Vector3(1.8f, 2f, 1f);
        solid.center = new Vector3(0f, 1f, 0f);
        var top = new Material { name = name + "Awning", color = awning };
        var counter = Primitives.CreateObject("Counter", box, MapScenery.wood, body.transform);
        counter.transform.localPosition = new Vector3(0f, 0.45f, 0f);
        counter.transform.localScale = new Vector3(1.8f, 0.9f, 0.9f);
        foreach (float sx in new[] { -0.8f, 0.8f })
        {
            var p = Primitives.CreateObject("Post", box, MapScenery.darkWood, body.transform);
            p.transform.localPosition = new Vector3(sx, 1.2f, 0.35f);
            p.transform.localScale = new Vector3(0.1f, 1.5f, 0.1f);
        }
        for (int i = 0; i < 4; i++)
        {
            var s = Primitives.CreateObject("Awning", box, i % 2 == 0 ? top : MapScenery.white, body.transform);
            s.transform.localPosition = new Vector3(-0.675f + i * 0.45f, 2f, -0.1f);
            s.transform.localRotation = EulerMath.FromEuler(-12f, 0f, 0f);
            s.transform.localScale = new Vector3(0.45f, 0.08f, 1.3f);
        }
        return go;
    }

    /// <summary>The keeper standing at a booth: a round body with a head, in the booth's colour.</summary>
    public static void Keeper(GameObject station, Color color)
    {
        var m = new Material { name = station.name + "Keeper", color = color };
        var k = new GameObject("Keeper");
        k.transform.SetParent(station.transform, false);
        k.transform.localPosition = new Vector3(0f, 0f, -0.85f);
        var b = Primitives.CreateObject("Body", roundBody, m, k.transform);
        b.transform.localPosition = new Vector3(0f, 1.05f, 0f);
        b.transform.localScale = new Vector3(0.55f, 0.7f, 0.5f);
        var head = Primitives.CreateObject("Head", roundBody, MapScenery.white, k.transform);
        head.transform.localPosition = new Vector3(0f, 1.55f, 0f);
        head.transform.localScale = new Vector3(0.4f);
    }

    /// <summary>A little sailing boat at <paramref name="local"/> under <paramref name="parent"/>: a hull with a deck, a mast and a sail, its bow along +z.</summary>
    public static void BoatModel(Transform parent, Vector3 local)
    {
        var go = new GameObject("BoatModel");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        var h = Primitives.CreateObject("Hull", roundBody, hull, go.transform);
        h.transform.localScale = new Vector3(1.6f, 0.7f, 3.6f);
        var deck = Primitives.CreateObject("Deck", box, MapScenery.wood, go.transform);
        deck.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        deck.transform.localScale = new Vector3(1.3f, 0.1f, 3f);
        var mast = Primitives.CreateObject("Mast", box, MapScenery.darkWood, go.transform);
        mast.transform.localPosition = new Vector3(0f, 1.6f, 0.2f);
        mast.transform.localScale = new Vector3(0.1f, 2.8f, 0.1f);
        var s = Primitives.CreateObject("Sail", cone, sail, go.transform);
        s.transform.localPosition = new Vector3(0f, 1.6f, -0.3f);
        s.transform.localScale = new Vector3(0.1f, 2.2f, 1.1f);
    }

    /// <summary>
    /// A pier of planks on tall posts running out along +z (before the turn) from the given point on the shore, over
    /// the island's edge, with a ladder down to the boat moored on the sea beside its end. Scenery only (the comics'
    /// jetties): a boat to sail in is <see cref="Boat"/>.
    /// </summary>
    public static GameObject Pier(Vector3 shore, float yaw = 0f, float pierLength = 6f, float seaLevel = -3.5f)
    {
        var root = new GameObject("Pier");
        root.transform.position = shore;
        root.transform.rotation = EulerMath.FromEuler(0f, yaw, 0f);
        var t = root.transform;
        // The planks stand a hand above the grass; the walkway under them is level with the ground.
        Part("Deck", Primitives.Box(new Vector3(1.6f, 0.12f, pierLength)), MapScenery.wood, t, new Vector3(0f, 0.08f, pierLength * 0.5f));
        var walk = new GameObject("Walkway");
        walk.transform.SetParent(t, false);
        walk.transform.localPosition = new Vector3(0f, -0.1f, pierLength * 0.5f);
        walk.AddComponent<BoxCollider>().size = new Vector3(1.6f, 0.2f, pierLength);
        float down = shore.Y - seaLevel;
        int posts = Math.Max(1, (int)pierLength);
        for (int i = 0; i <= posts; i++)
        {
            float z = i * pierLength / posts;
            foreach (float x in new[] { -0.75f, 0.75f })
                Part("Post", Primitives.Cylinder(0.09f, down + 0.5f, 10), MapScenery.darkWood, t, new Vector3(x, 0.14f - (down + 0.5f) * 0.5f + 0.1f, z));
            Part("Plank", Primitives.Box(new Vector3(1.7f, 0.03f, 0.12f)), MapScenery.darkWood, t, new Vector3(0f, 0.155f, z));
        }
        // A ladder from the end of the pier down to the water, and the boat beside it.
        foreach (float x in new[] { 0.75f, 1.15f })
            Part("LadderRail", Primitives.Box(new Vector3(0.06f, down, 0.06f)), MapScenery.darkWood, t, new Vector3(x, 0.1f - down * 0.5f, pierLength - 0.05f));
        for (int i = 1; i < (int)(down / 0.4f); i++)
            Part("Rung", Primitives.Box(new Vector3(0.44f, 0.04f, 0.05f)), MapScenery.darkWood, t, new Vector3(0.95f, 0.1f - i * 0.4f, pierLength - 0.05f));
        BoatModel(t, new Vector3(2.2f, -down + 0.1f, pierLength - 0.6f));
        return root;
    }

    /// <summary>
    /// A lore table: a stone slab on a plinth with a glowing rune over it (the mark of an unread page). Its text
    /// object is named with the page number, from 1, as the reading expects.
    /// </summary>
    public static HistoryTable LoreTable(Vector3 position, int id, int page, float yaw = 0f)
    {
        var root = new GameObject("HistoryTable" + NumberText.Format(id)) { tag = "HistoryTable" };
        root.transform.position = position;
        root.transform.rotation = EulerMath.FromEuler(0f, yaw, 0f);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2.6f, 2f, 2.6f);
        trigger.center = new Vector3(0f, 1f, 0f);
        var t = root.transform;
        var plinth = Part("Plinth", Primitives.Box(new Vector3(0.5f, 0.8f, 0.4f)), loreStone, t, new Vector3(0f, 0.4f, 0f));
        plinth.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.8f, 0.4f);
        var slab = Part("Slab", Primitives.Box(new Vector3(1.1f, 0.12f, 0.7f)), loreStone, t, new Vector3(0f, 0.9f, 0f));
        slab.transform.localRotation = EulerMath.FromEuler(-20f, 0f, 0f);
        var gem = Part("Rune", Primitives.Crystal(0.12f, 0.3f, 4), rune, t, new Vector3(0f, 1.5f, 0f));
        // The rune floats over the slab, turning slowly, until the page is read.
        var bob = gem.AddComponent<Bobbing>();
        bob.amplitude = 0.08f;
        bob.period = 2.2f;
        gem.AddComponent<Rotate>().eulerAngles = new Vector3(0f, 50f, 0f);
        var glow = gem.AddComponent<ParticleSystem>();
        glow.shape = ParticleSystem.Shape.Sphere;
        glow.shapeRadius = 0.2f;
        glow.startSpeed = 0.3f;
        glow.startSize = 0.06f;
        glow.startLifetime = 1.2f;
        glow.emissionRate = 16f;
        glow.startColor = Color.FromBytes(140, 230, 255);
        glow.maxParticles = 40;
        var text = RectTransform.Create(NumberText.Format(page), t).gameObject.AddComponent<Text>();
        var table = root.AddComponent<HistoryTable>();
        table.id = id;
        table.historyText = text;
        table.particle = gem;
        return table;
    }

    private static GameObject Part(string name, Mesh mesh, Material material, Transform parent, Vector3 at)
    {
        var go = Primitives.CreateObject(name, mesh, material, parent);
        go.transform.localPosition = at;
        return go;
    }
}
