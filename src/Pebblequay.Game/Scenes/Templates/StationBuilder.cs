namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// The stations a map places, one call each: the crystal buyer's stall, the mechanic's workbench, the boat at its
/// pier and the lore table. Each stands on the ground at the given position, its front (where the player walks
/// up to it) toward -z before the given turn about the vertical, and carries a trigger with the station's tag that
/// reaches a little in front of it, plus solid colliders for what the character should not walk through.
/// </summary>
public static class StationBuilder
{
    private static readonly Material Wood = new() { name = "Wood", color = Color.FromBytes(168, 116, 72) };
    private static readonly Material DarkWood = new() { name = "DarkWood", color = Color.FromBytes(118, 78, 48) };
    private static readonly Material Canvas = new() { name = "Awning", color = Color.FromBytes(238, 84, 84) };
    private static readonly Material CanvasLight = new() { name = "AwningLight", color = Color.FromBytes(250, 244, 232) };
    private static readonly Material Metal = new() { name = "Metal", color = Color.FromBytes(150, 164, 178) };
    private static readonly Material DarkMetal = new() { name = "DarkMetal", color = Color.FromBytes(84, 92, 104) };
    private static readonly Material Gem = new() { name = "SignGem", look = Material.Look.Gem, color = Color.FromBytes(120, 220, 255) };
    private static readonly Material Gold = new() { name = "Gold", color = Color.FromBytes(250, 200, 60) };
    private static readonly Material Stone = new() { name = "Stone", color = Color.FromBytes(160, 160, 170) };
    private static readonly Material Skin = new() { name = "Skin", color = Color.FromBytes(240, 196, 156) };
    private static readonly Material Apron = new() { name = "Apron", color = Color.FromBytes(70, 150, 110) };
    private static readonly Material Hull = new() { name = "Hull", color = Color.FromBytes(224, 108, 64) };
    private static readonly Material Sail = new() { name = "Sail", color = Color.FromBytes(252, 250, 240), doubleSided = true };
    private static readonly Material Ink = new() { name = "Ink", color = Color.FromBytes(30, 30, 40) };

    /// <summary>The crystal buyer: a market stall with a striped awning, a gem sign and the trader behind the counter.</summary>
    public static GameObject Buyer(Vector3 position, float yaw = 0f)
    {
        var root = Root("Buyer", "Buyer", position, yaw, new Vector3(3.4f, 2.2f, 3f), new Vector3(0f, 1.1f, -0.9f));
        var t = root.transform;
        Solid(Part("Counter", Primitives.Box(new Vector3(2.2f, 0.9f, 0.7f)), Wood, t, new Vector3(0f, 0.45f, 0f)), new Vector3(2.2f, 0.9f, 0.7f));
        Part("CounterTop", Primitives.Box(new Vector3(2.4f, 0.08f, 0.85f)), DarkWood, t, new Vector3(0f, 0.94f, 0f));
        foreach (float x in new[] { -1.1f, 1.1f })
        {
            Part("PostFront", Primitives.Cylinder(0.06f, 2.3f, 10), DarkWood, t, new Vector3(x, 1.15f, -0.35f));
            Part("PostBack", Primitives.Cylinder(0.06f, 2.5f, 10), DarkWood, t, new Vector3(x, 1.25f, 0.9f));
        }
        // A striped awning sloping down to the front.
        for (int i = 0; i < 6; i++)
        {
            var stripe = Part("Awning" + i, Primitives.Box(new Vector3(0.42f, 0.05f, 1.6f)), i % 2 == 0 ? Canvas : CanvasLight, t, new Vector3(-1.05f + 0.42f * i, 2.42f, 0.28f));
            stripe.transform.localRotation = EulerMath.FromEuler(-12f, 0f, 0f);
        }
        // The trader.
        Part("TraderBody", Primitives.Capsule(0.26f, 0.9f), Apron, t, new Vector3(0f, 1.15f, 0.55f));
        var head = Part("TraderHead", Primitives.Sphere(0.22f, 18, 10), Skin, t, new Vector3(0f, 1.78f, 0.55f));
        Part("EyeL", Primitives.Sphere(0.035f, 8, 5), Ink, head.transform, new Vector3(-0.08f, 0.04f, -0.19f));
        Part("EyeR", Primitives.Sphere(0.035f, 8, 5), Ink, head.transform, new Vector3(0.08f, 0.04f, -0.19f));
        Part("Hat", Primitives.Cylinder(0.24f, 0.12f, 16), Gold, head.transform, new Vector3(0f, 0.2f, 0f));
        // The sign: a board with a big gem on top and a coin.
        Part("SignPost", Primitives.Cylinder(0.05f, 0.6f, 8), DarkWood, t, new Vector3(0f, 2.75f, 0.1f));
        var board = Part("SignBoard", Primitives.Box(new Vector3(1f, 0.42f, 0.08f)), Wood, t, new Vector3(0f, 3.0f, 0f));
        Part("SignCoin", Primitives.Cylinder(0.14f, 0.04f, 16), Gold, board.transform, new Vector3(-0.28f, 0f, -0.06f)).transform.localRotation = EulerMath.FromEuler(90f, 0f, 0f);
        Part("SignGem", Primitives.Crystal(0.14f, 0.34f, 6), Gem, board.transform, new Vector3(0.26f, -0.12f, -0.08f));
        // Crystals for sale on the counter.
        for (int i = 0; i < 3; i++)
            Part("ShowGem" + i, Primitives.Crystal(0.08f, 0.2f, 6), Gem, t, new Vector3(-0.6f + 0.6f * i, 0.98f, -0.1f));
        return root;
    }

    /// <summary>The mechanic: a workbench with a vice, a tool board behind it and a big gear as its sign.</summary>
    public static GameObject Mechanic(Vector3 position, float yaw = 0f)
    {
        var root = Root("Mechanic", "Mechanic", position, yaw, new Vector3(3.2f, 2.2f, 3f), new Vector3(0f, 1.1f, -0.9f));
        var t = root.transform;
        Solid(Part("BenchTop", Primitives.Box(new Vector3(2f, 0.12f, 0.8f)), Wood, t, new Vector3(0f, 0.9f, 0f)), new Vector3(2f, 0.9f, 0.8f), new Vector3(0f, -0.4f, 0f));
        foreach (float x in new[] { -0.9f, 0.9f })
            foreach (float z in new[] { -0.32f, 0.32f })
                Part("Leg", Primitives.Box(new Vector3(0.1f, 0.84f, 0.1f)), DarkWood, t, new Vector3(x, 0.42f, z));
        Part("Shelf", Primitives.Box(new Vector3(1.9f, 0.06f, 0.7f)), DarkWood, t, new Vector3(0f, 0.3f, 0f));
        // The vice and a pump barrel being mended.
        Part("ViceBase", Primitives.Box(new Vector3(0.3f, 0.16f, 0.26f)), DarkMetal, t, new Vector3(-0.6f, 1.04f, -0.1f));
        Part("ViceJaw", Primitives.Box(new Vector3(0.34f, 0.16f, 0.08f)), Metal, t, new Vector3(-0.6f, 1.2f, -0.2f));
        var barrel = Part("Barrel", Primitives.Cylinder(0.08f, 0.7f, 14), Metal, t, new Vector3(0.3f, 1.05f, -0.05f));
        barrel.transform.localRotation = EulerMath.FromEuler(0f, 0f, 90f);
        Part("Funnel", Primitives.Cone(0.16f, 0.22f, 14), Metal, t, new Vector3(0.76f, 1.05f, -0.05f)).transform.localRotation = EulerMath.FromEuler(0f, 0f, -90f);
        // Tool board with a hammer and a wrench.
        Part("ToolBoard", Primitives.Box(new Vector3(2f, 1.2f, 0.08f)), Wood, t, new Vector3(0f, 1.7f, 0.42f));
        Part("HammerHandle", Primitives.Box(new Vector3(0.06f, 0.5f, 0.04f)), DarkWood, t, new Vector3(-0.5f, 1.7f, 0.36f));
        Part("HammerHead", Primitives.Box(new Vector3(0.24f, 0.1f, 0.08f)), DarkMetal, t, new Vector3(-0.5f, 1.95f, 0.36f));
        Part("Wrench", Primitives.Box(new Vector3(0.07f, 0.55f, 0.03f)), Metal, t, new Vector3(0.0f, 1.7f, 0.36f));
        Part("WrenchHead", Primitives.Cylinder(0.08f, 0.04f, 10), Metal, t, new Vector3(0.0f, 2.0f, 0.36f)).transform.localRotation = EulerMath.FromEuler(90f, 0f, 0f);
        // The gear sign above.
        var gear = Part("Gear", Primitives.Cylinder(0.36f, 0.12f, 24), Gold, t, new Vector3(0.55f, 2.65f, 0.42f));
        gear.transform.localRotation = EulerMath.FromEuler(90f, 0f, 0f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            var tooth = Part("Tooth" + i, Primitives.Box(new Vector3(0.14f, 0.12f, 0.16f)), Gold, gear.transform, Vector3.Zero);
            tooth.transform.localRotation = EulerMath.FromEuler(0f, a, 0f);
            tooth.transform.localPosition = Vector3.Transform(new Vector3(0f, 0f, 0.4f), tooth.transform.localRotation);
        }
        Part("Hub", Primitives.Cylinder(0.12f, 0.16f, 12), DarkMetal, gear.transform, Vector3.Zero);
        return root;
    }

    /// <summary>
    /// The boat to the next island: a pier of planks on tall posts running out along +z (before the turn) from the
    /// given point on the shore, over the island's edge, with a ladder down to a little sailing boat moored on the
    /// sea below its end. The trigger stands at the pier's end, where the character waits for the boat.
    /// </summary>
    public static GameObject Boat(Vector3 shore, float yaw = 0f, float pierLength = 6f, float seaLevel = -3.5f)
    {
        var root = new GameObject("Pier");
        root.transform.position = shore;
        root.transform.rotation = EulerMath.FromEuler(0f, yaw, 0f);
        var t = root.transform;
        // The planks stand a hand above the grass; the walkway under them is level with the ground.
        Part("Deck", Primitives.Box(new Vector3(1.6f, 0.12f, pierLength)), Wood, t, new Vector3(0f, 0.08f, pierLength * 0.5f));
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
                Part("Post", Primitives.Cylinder(0.09f, down + 0.5f, 10), DarkWood, t, new Vector3(x, 0.14f - (down + 0.5f) * 0.5f + 0.1f, z));
            Part("Plank", Primitives.Box(new Vector3(1.7f, 0.03f, 0.12f)), DarkWood, t, new Vector3(0f, 0.155f, z));
        }
        // A ladder from the end of the pier down to the water.
        foreach (float x in new[] { 0.75f, 1.15f })
            Part("LadderRail", Primitives.Box(new Vector3(0.06f, down, 0.06f)), DarkWood, t, new Vector3(x, 0.1f - down * 0.5f, pierLength - 0.05f));
        for (int i = 1; i < (int)(down / 0.4f); i++)
            Part("Rung", Primitives.Box(new Vector3(0.44f, 0.04f, 0.05f)), DarkWood, t, new Vector3(0.95f, 0.1f - i * 0.4f, pierLength - 0.05f));

        var boat = Root("Boat", "Boat", shore, yaw, new Vector3(2.2f, 2.2f, 2.4f), new Vector3(0f, 1.1f, 0f));
        boat.transform.SetParent(t, false);
        boat.transform.localPosition = new Vector3(0f, 0f, pierLength - 0.9f);
        boat.transform.localRotation = Quaternion.Identity;
        var hull = new GameObject("BoatModel").transform;
        hull.SetParent(boat.transform, false);
        hull.localPosition = new Vector3(1.75f, -down + 0.2f, 0.6f);
        Part("Hull", Primitives.Box(new Vector3(1.1f, 0.5f, 2.2f)), Hull, hull, Vector3.Zero);
        Part("Rim", Primitives.Box(new Vector3(1.2f, 0.08f, 2.3f)), CanvasLight, hull, new Vector3(0f, 0.27f, 0f));
        var bow = Part("Bow", Primitives.Box(new Vector3(0.78f, 0.5f, 0.78f)), Hull, hull, new Vector3(0f, 0f, 1.1f));
        bow.transform.localRotation = EulerMath.FromEuler(0f, 45f, 0f);
        Part("Seat", Primitives.Box(new Vector3(1f, 0.08f, 0.3f)), Wood, hull, new Vector3(0f, 0.2f, -0.5f));
        Part("Mast", Primitives.Cylinder(0.05f, 2.4f, 10), DarkWood, hull, new Vector3(0f, 1.35f, 0.2f));
        var sail = Part("Sail", Primitives.Box(new Vector3(0.04f, 1.5f, 1.1f)), Sail, hull, new Vector3(0f, 1.45f, -0.38f));
        sail.transform.localRotation = EulerMath.FromEuler(0f, 8f, 0f);
        Part("Flag", Primitives.Box(new Vector3(0.02f, 0.2f, 0.34f)), Canvas, hull, new Vector3(0f, 2.45f, 0.38f));
        return boat;
    }

    /// <summary>
    /// A lore table: a stone slab on a plinth with a glowing rune over it (the mark of an unread page). Its text
    /// object is named with the page number, from 1, as the reading expects.
    /// </summary>
    public static HistoryTable LoreTable(Vector3 position, int id, int page, float yaw = 0f)
    {
        var root = Root("HistoryTable" + NumberText.Format(id), "HistoryTable", position, yaw, new Vector3(2.6f, 2f, 2.6f), new Vector3(0f, 1f, 0f));
        var t = root.transform;
        Solid(Part("Plinth", Primitives.Box(new Vector3(0.5f, 0.8f, 0.4f)), Stone, t, new Vector3(0f, 0.4f, 0f)), new Vector3(0.5f, 0.8f, 0.4f));
        var slab = Part("Slab", Primitives.Box(new Vector3(1.1f, 0.12f, 0.7f)), Stone, t, new Vector3(0f, 0.9f, 0f));
        slab.transform.localRotation = EulerMath.FromEuler(-20f, 0f, 0f);
        var rune = Part("Rune", Primitives.Crystal(0.12f, 0.3f, 4), Gem, t, new Vector3(0f, 1.5f, 0f));
        // The rune floats over the slab, turning slowly, until the page is read.
        var bob = rune.AddComponent<Bobbing>();
        bob.amplitude = 0.08f;
        bob.period = 2.2f;
        rune.AddComponent<Rotate>().eulerAngles = new Vector3(0f, 50f, 0f);
        var glow = rune.AddComponent<ParticleSystem>();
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
        table.particle = rune;
        return table;
    }

    /// <summary>A station root on the ground with its tagged trigger.</summary>
    private static GameObject Root(string name, string tag, Vector3 position, float yaw, Vector3 triggerSize, Vector3 triggerCentre)
    {
        var root = new GameObject(name) { tag = tag };
        root.transform.position = position;
        root.transform.rotation = EulerMath.FromEuler(0f, yaw, 0f);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = triggerSize;
        trigger.center = triggerCentre;
        return root;
    }

    private static GameObject Part(string name, Mesh mesh, Material material, Transform parent, Vector3 at)
    {
        var go = Primitives.CreateObject(name, mesh, material, parent);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>A solid box round a part, so the character bumps into it.</summary>
    private static void Solid(GameObject part, Vector3 size, Vector3? centre = null)
    {
        var box = part.AddComponent<BoxCollider>();
        box.size = size;
        box.center = centre ?? Vector3.Zero;
    }
}
