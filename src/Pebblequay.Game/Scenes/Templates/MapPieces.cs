namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// The working pieces a map places besides its pens (those come from <see cref="PenBuilder"/>) and its stations
/// (from <see cref="StationBuilder"/>): the penguin and the tutorial's markers.
/// </summary>
public static class MapPieces
{
    private static readonly Mesh box = Primitives.Box(Vector3.One);
    private static readonly Mesh roundBody = Primitives.Sphere(0.5f, 14, 8);
    private static readonly Mesh cone = Primitives.Cone(0.5f, 1f, 10);
    private static readonly Material white = MapScenery.white;
    private static readonly Material black = new() { name = "Black", color = Color.FromBytes(30, 32, 40) };
    private static readonly Material orange = new() { name = "Orange", color = Color.FromBytes(250, 150, 40) };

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
