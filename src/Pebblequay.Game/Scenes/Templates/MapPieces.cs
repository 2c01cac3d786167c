namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// The working pieces a map places besides its pens (those come from <see cref="PenBuilder"/>): the stations
/// (buyer, mechanic, boat), the penguin and the tutorial's markers. Each station is a solid booth inside a larger
/// trigger tagged for the player's dispatch.
/// </summary>
public static class MapPieces
{
    private static readonly Mesh box = Primitives.Box(Vector3.One);
    private static readonly Mesh roundBody = Primitives.Sphere(0.5f, 14, 8);
    private static readonly Mesh cone = Primitives.Cone(0.5f, 1f, 10);
    private static readonly Material white = new() { name = "White", color = Color.FromBytes(245, 245, 240) };
    private static readonly Material black = new() { name = "Black", color = Color.FromBytes(30, 32, 40) };
    private static readonly Material orange = new() { name = "Orange", color = Color.FromBytes(250, 150, 40) };

    /// <summary>A booth for a station: counter, posts and a striped awning in <paramref name="awning"/>, in a trigger tagged <paramref name="tag"/>.</summary>
    public static GameObject Station(string name, string tag, Vector3 at, float facingDegrees, Color awning, float reach = 2.2f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.rotation = EulerMath.FromEuler(0f, facingDegrees, 0f);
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
            var s = Primitives.CreateObject("Awning", box, i % 2 == 0 ? top : white, body.transform);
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
        var head = Primitives.CreateObject("Head", roundBody, white, k.transform);
        head.transform.localPosition = new Vector3(0f, 1.55f, 0f);
        head.transform.localScale = new Vector3(0.4f);
    }

    /// <summary>A boat moored at <paramref name="at"/>: a hull with a mast and sail.</summary>
    public static void Boat(Transform parent, Vector3 local)
    {
        var hull = new Material { name = "Hull", color = Color.FromBytes(190, 90, 60) };
        var sail = new Material { name = "Sail", color = Color.FromBytes(250, 246, 232), doubleSided = true };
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
    /// A penguin: wild slimes are drawn to it (they know it by its name). A solid body, a trigger round it that the
    /// slimes' own triggers meet.
    /// </summary>
    public static GameObject Penguin(Vector3 at, float facingDegrees)
    {
        var go = new GameObject("Penguin");
        go.transform.position = at;
        go.transform.rotation = EulerMath.FromEuler(0f, facingDegrees, 0f);
        var solid = go.AddComponent<CapsuleCollider>();
        solid.radius = 0.35f;
        solid.height = 1.1f;
        solid.center = new Vector3(0f, 0.55f, 0f);
        var b = Primitives.CreateObject("Body", roundBody, black, go.transform);
        b.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        b.transform.localScale = new Vector3(0.65f, 0.95f, 0.6f);
        var belly = Primitives.CreateObject("Belly", roundBody, white, go.transform);
        belly.transform.localPosition = new Vector3(0f, 0.45f, 0.12f);
        belly.transform.localScale = new Vector3(0.5f, 0.75f, 0.42f);
        var head = Primitives.CreateObject("Head", roundBody, black, go.transform);
        head.transform.localPosition = new Vector3(0f, 1.05f, 0f);
        head.transform.localScale = new Vector3(0.45f);
        var beak = Primitives.CreateObject("Beak", cone, orange, go.transform);
        beak.transform.localPosition = new Vector3(0f, 1.02f, 0.26f);
        beak.transform.localRotation = EulerMath.FromEuler(90f, 0f, 0f);
        beak.transform.localScale = new Vector3(0.12f, 0.18f, 0.12f);
        foreach (float sx in new[] { -0.1f, 0.1f })
        {
            var e = Primitives.CreateObject("Eye", roundBody, white, go.transform);
            e.transform.localPosition = new Vector3(sx, 1.12f, 0.19f);
            e.transform.localScale = new Vector3(0.08f);
            var foot = Primitives.CreateObject("Foot", box, orange, go.transform);
            foot.transform.localPosition = new Vector3(sx * 1.5f, 0.03f, 0.1f);
            foot.transform.localScale = new Vector3(0.14f, 0.06f, 0.22f);
        }
        return go;
    }

    /// <summary>A flat arrow whose tip points along its object's forward (+z): the big-slime hint turns it to the slime.</summary>
    public static GameObject PointingArrow(string name, Color color)
    {
        var m = new Material { name = name, look = Material.Look.Unlit, color = color };
        var go = new GameObject(name);
        var tip = Primitives.CreateObject("Tip", cone, m, go.transform);
        tip.transform.localPosition = new Vector3(0f, 0f, 0.55f);
        tip.transform.localRotation = EulerMath.FromEuler(90f, 0f, 0f);
        tip.transform.localScale = new Vector3(0.45f, 0.5f, 0.15f);
        var shaft = Primitives.CreateObject("Shaft", box, m, go.transform);
        shaft.transform.localPosition = new Vector3(0f, 0f, 0.1f);
        shaft.transform.localScale = new Vector3(0.16f, 0.06f, 0.5f);
        return go;
    }

    /// <summary>A floating arrow that points down at a place (the tutorial's tips).</summary>
    public static GameObject Marker(string name, Vector3 at, Color color)
    {
        var m = new Material { name = name, look = Material.Look.Unlit, color = color };
        var go = new GameObject(name);
        go.transform.position = at;
        var tip = Primitives.CreateObject("Arrow", cone, m, go.transform);
        tip.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        tip.transform.localRotation = EulerMath.FromEuler(180f, 0f, 0f);
        tip.transform.localScale = new Vector3(0.5f, 0.7f, 0.5f);
        var shaft = Primitives.CreateObject("Shaft", box, m, go.transform);
        shaft.transform.localPosition = new Vector3(0f, 1.05f, 0f);
        shaft.transform.localScale = new Vector3(0.18f, 0.6f, 0.18f);
        return go;
    }
}
