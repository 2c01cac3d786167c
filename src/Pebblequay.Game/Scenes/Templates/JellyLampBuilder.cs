namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// The jelly lamp: a glass globe on a metal stand, with warm orange jelly rolling about inside it. The jelly is a
/// metaball container of 32 cells a side: five bouncing balls melt together and part again, a sixth, negative one
/// drifts through them carving hollows, and a lamp light at the globe's heart pulses with how far the first ball
/// has strayed. About a unit tall; it stands on its base at the given point.
/// </summary>
public static class JellyLampBuilder
{
    public const float globeRadius = 0.32f;
    public const float globeHeight = 0.72f;

    /// <summary>The jelly's box: half a unit a side round the globe's centre. Its corners reach past the glass, but the walls keep the drops well inside it.</summary>
    public const float boxSize = 0.5f;
    public const int cellsASide = 32;

    private static readonly Material Stand = new() { name = "LampStand", color = Color.FromBytes(84, 92, 104) };
    private static readonly Material Brass = new() { name = "LampBrass", color = Color.FromBytes(230, 180, 70) };
    private static readonly Material Glass = new() { name = "LampGlass", color = new Color(0.85f, 0.93f, 1f, 0.16f), transparent = true };

    public static GameObject Build(Vector3 position, float yaw = 0f, Transform? parent = null)
    {
        var root = new GameObject("JellyLamp");
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.localPosition = position;
        root.transform.localRotation = EulerMath.FromEuler(0f, yaw, 0f);
        var t = root.transform;

        Part("Base", Primitives.Cylinder(0.3f, 0.08f, 28), Stand, t, new Vector3(0f, 0.04f, 0f));
        Part("Stem", Primitives.Cylinder(0.05f, 0.36f, 14), Stand, t, new Vector3(0f, 0.24f, 0f));
        Part("Cup", Primitives.Cylinder(0.16f, 0.08f, 24), Brass, t, new Vector3(0f, globeHeight - globeRadius + 0.05f, 0f));
        Part("Knob", Primitives.Sphere(0.06f, 14, 8), Brass, t, new Vector3(0f, globeHeight + globeRadius + 0.03f, 0f));
        Part("Globe", Primitives.Sphere(globeRadius, 36, 18), Glass, t, new Vector3(0f, globeHeight, 0f));

        var jelly = new GameObject("LampJelly");
        jelly.transform.SetParent(t, false);
        jelly.transform.localPosition = new Vector3(0f, globeHeight, 0f);
        jelly.transform.localScale = new Vector3(boxSize);
        jelly.AddComponent<MeshFilter>();
        var renderer = jelly.AddComponent<MeshRenderer>();
        var look = new Material { name = "LampJelly", look = Material.Look.Jelly, color = Color.FromBytes(255, 128, 48) };
        look.SetColor(Material.EmissionColor, new Color(0.28f, 0.09f, 0.02f, 1f));
        renderer.sharedMaterial = look;
        var box = jelly.AddComponent<Container>();
        box.resolution = boxSize / cellsASide;
        // Balls are sized in the box's own half-unit scale: a lone ball of radius r shows as a drop of r / 0.04^¼,
        // about 2.2 r, and the walls keep every drop inside the box, so the surface never meets its faces.
        box.threshold = 0.04f;
        box.safeZone = 0.07f;
        box.fieldNormals = true;
        box.computeShader = ComputeDevice.current.LoadShader(MetaballKernel.ProgramName);

        (float radius, float speed, Vector3 at)[] drops =
        [
            (0.065f, 0.16f, new Vector3(-0.22f, -0.2f, 0.05f)),
            (0.055f, 0.22f, new Vector3(0.22f, 0.18f, -0.1f)),
            (0.05f, 0.19f, new Vector3(0.0f, 0.25f, 0.2f)),
            (0.048f, 0.25f, new Vector3(-0.18f, 0.15f, -0.22f)),
            (0.06f, 0.14f, new Vector3(0.18f, -0.25f, 0.2f)),
        ];
        BouncingBall? first = null;
        for (int i = 0; i < drops.Length; i++)
        {
            var b = Ball(jelly.transform, "Drop" + i, drops[i].radius, drops[i].speed, drops[i].at, negative: false);
            first ??= b;
        }
        Ball(jelly.transform, "Hollow", 0.045f, 0.12f, new Vector3(0.05f, 0f, 0f), negative: true);

        var heart = new GameObject("LampLight");
        heart.transform.SetParent(t, false);
        heart.transform.localPosition = new Vector3(0f, globeHeight, 0f);
        var light = heart.AddComponent<Light>();
        light.type = Light.Kind.Point;
        light.shadows = LightShadows.None;
        light.color = Color.FromBytes(255, 150, 70);
        light.range = 3.2f;
        var pulse = heart.AddComponent<MetaLight>();
        pulse.linkedMetaball = first;
        pulse.intensity = 1.1f;
        return root;
    }

    private static BouncingBall Ball(Transform box, string name, float radius, float speed, Vector3 at, bool negative)
    {
        var go = new GameObject(name);
        go.transform.SetParent(box, false);
        go.transform.localPosition = at;
        var b = go.AddComponent<BouncingBall>();
        b.radius = radius;
        b.speed = speed;
        b.negativeBall = negative;
        return b;
    }

    private static GameObject Part(string name, Mesh mesh, Material material, Transform parent, Vector3 at)
    {
        var go = Primitives.CreateObject(name, mesh, material, parent);
        go.transform.localPosition = at;
        return go;
    }
}
