namespace Pebblequay.Game.Scenes.Demos;

/// <summary>
/// The rendering demo: a floating island over the sea, lit toy shapes with shadows, a glass sphere, a glowing
/// sphere, a wobbling jelly, gems, a sparkle fountain, a camera and the sun. "demo-fast" is the same scene with
/// the light's shadows off, as the fast-graphics setting leaves it. "render-check" is a plain test card whose
/// colours tell where +x, +y and front faces end up on screen.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";
    public const string FastName = "demo-fast";
    public const string CheckName = "render-check";

    public static void Build(bool shadows)
    {
        // Every HUD widget over the 3D scene; the gear button opens the widget panel.
        UiDemoScene.Build(panelOpen: false);

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.farClipPlane = 400f;
        cameraObject.transform.position = new Vector3(0.4f, 4.6f, -8.2f);
        cameraObject.transform.LookAt(new Vector3(0.6f, 0.7f, 1.6f));

        var sunObject = new GameObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.shadows = shadows ? LightShadows.Hard : LightShadows.None;
        sun.shadowStrength = 0.85f;
        sun.shadowDistance = 36f;
        Atmosphere.Apply("meadow", camera, sun);

        // The island and its neighbours far off in the haze.
        var ground = new Material { name = "Island" };
        Primitives.CreateObject("Island", Primitives.Island(seed: 7, radius: 9f, depth: 6f, segments: 22), ground);
        var far1 = Primitives.CreateObject("Far Island", Primitives.Island(seed: 21, radius: 7f, depth: 5f), ground);
        far1.transform.position = new Vector3(-26f, -1f, 30f);
        var far2 = Primitives.CreateObject("Far Island 2", Primitives.Island(seed: 33, radius: 5f, depth: 4f), ground);
        far2.transform.position = new Vector3(24f, 1.5f, 42f);

        var stone = new Material { name = "Stone" };
        PlaceRock(stone, 1, new Vector3(-6.2f, 0.1f, 2.5f), 0.9f);
        PlaceRock(stone, 2, new Vector3(5.8f, 0.05f, 4.6f), 0.7f);
        PlaceRock(stone, 3, new Vector3(-4.8f, 0.05f, -3.2f), 0.45f);
        PlaceRock(stone, 4, new Vector3(6.6f, 0.05f, -1.5f), 0.55f);

        var trunk = new Material { name = "Trunk", color = Color.FromBytes(150, 100, 62) };
        var leaves = new Material { name = "Leaves", color = Color.FromBytes(74, 170, 82) };
        PlaceTree(trunk, leaves, new Vector3(-5.2f, 0f, 5.2f), 1.2f);
        PlaceTree(trunk, leaves, new Vector3(-3.3f, 0f, 6.4f), 0.9f);
        PlaceTree(trunk, leaves, new Vector3(4.4f, 0f, 6.2f), 1.05f);

        // Lit toy shapes.
        var cube = Primitives.CreateObject("Cube", Primitives.Cube(1.2f), new Material { name = "Orange", color = Color.FromBytes(255, 150, 60) });
        cube.transform.position = new Vector3(-3.6f, 0.6f, 1.2f);
        cube.transform.rotation = EulerMath.FromEuler(0f, 25f, 0f);
        cube.AddComponent<DemoSpin>().degreesPerSecond = new Vector3(0f, 20f, 0f);
        var cylinder = Primitives.CreateObject("Cylinder", Primitives.Cylinder(0.55f, 1.5f, 28), new Material { name = "Blue", color = Color.FromBytes(80, 140, 250) });
        cylinder.transform.position = new Vector3(-1.6f, 0.75f, 3.4f);
        var cone = Primitives.CreateObject("Cone", Primitives.Cone(0.65f, 1.5f, 28), new Material { name = "Yellow", color = Color.FromBytes(255, 214, 64) });
        cone.transform.position = new Vector3(3.3f, 0.75f, 3.0f);
        var capsule = Primitives.CreateObject("Capsule", Primitives.Capsule(0.45f, 1.8f), new Material { name = "Pink", color = Color.FromBytes(250, 120, 170) });
        capsule.transform.position = new Vector3(1.4f, 0.9f, 4.4f);

        // The three special spheres, left to right: glowing, glass, jelly.
        var glow = Primitives.CreateObject("Glowing Sphere", Primitives.Sphere(0.7f, 32, 16), new Material { name = "Glow", color = Color.FromBytes(150, 60, 30) });
        glow.GetComponent<MeshRenderer>()!.material.SetColor(Material.EmissionColor, Color.FromBytes(255, 160, 60));
        glow.transform.position = new Vector3(-1.7f, 0.75f, -0.4f);
        var glass = Primitives.CreateObject("Glass Sphere", Primitives.Sphere(0.8f, 32, 16),
            new Material { name = "Glass", color = new Color(0.55f, 0.85f, 1f, 0.3f), transparent = true });
        glass.transform.position = new Vector3(0.35f, 0.85f, 0.6f);
        var jellyMaterial = new Material { name = "Jelly", look = Material.Look.Jelly, color = Color.FromBytes(110, 225, 95) };
        var jelly = Primitives.CreateObject("Jelly", Primitives.Icosphere(0.85f, 3), jellyMaterial);
        jelly.transform.position = new Vector3(2.5f, 0.72f, -0.3f);
        jelly.AddComponent<DemoWobble>();

        // A painted crate: a texture made in memory.
        var crate = Primitives.CreateObject("Crate", Primitives.Cube(0.9f), new Material { name = "Crate", mainTexture = CrateTexture() });
        crate.transform.position = new Vector3(-5.3f, 0.45f, -0.6f);
        crate.transform.rotation = EulerMath.FromEuler(0f, -20f, 0f);

        // Gems.
        var gemMesh = Primitives.Crystal(0.32f, 1.3f, 6);
        PlaceGem(gemMesh, Color.FromBytes(80, 230, 255), new Vector3(4.6f, 0.55f, 0.6f), 10f);
        PlaceGem(gemMesh, Color.FromBytes(200, 110, 255), new Vector3(5.1f, 0.45f, 1.3f), -18f);
        PlaceGem(gemMesh, Color.FromBytes(255, 90, 110), new Vector3(4.1f, 0.42f, 1.5f), 24f);

        // A sparkle fountain and a few drifting bubbles over the jelly.
        var fountain = new GameObject("Fountain");
        fountain.transform.position = new Vector3(0.2f, 0.1f, 3.0f);
        fountain.transform.rotation = EulerMath.FromEuler(-90f, 0f, 0f);
        var sparks = fountain.AddComponent<ParticleSystem>();
        sparks.startColor = Color.FromBytes(255, 236, 120);
        sparks.startLifetime = 1.6f;
        sparks.startSpeed = 5f;
        sparks.startSize = 0.22f;
        sparks.emissionRate = 60f;
        sparks.shapeAngle = 14f;
        sparks.gravityModifier = 0.55f;
        sparks.endSizeMultiplier = 0.4f;
        sparks.maxParticles = 200;

        var bubbles = new GameObject("Bubbles");
        bubbles.transform.position = jelly.transform.position + new Vector3(0f, 0.6f, 0f);
        var puffs = bubbles.AddComponent<ParticleSystem>();
        puffs.shape = ParticleSystem.Shape.Sphere;
        puffs.shapeRadius = 0.7f;
        puffs.startColor = new Color(0.75f, 1f, 0.7f, 0.8f);
        puffs.startLifetime = 2.2f;
        puffs.startSpeed = 0.35f;
        puffs.startSize = 0.16f;
        puffs.emissionRate = 7f;
        puffs.gravityModifier = -0.04f;
        puffs.endSizeMultiplier = 1.8f;
        puffs.maxParticles = 40;
        puffs.SetRandomSeed(7);
    }

    /// <summary>Planks with a darker frame, drawn pixel by pixel.</summary>
    private static Texture2D CrateTexture()
    {
        const int size = 32;
        var t = new Texture2D(size, size) { name = "Crate" };
        var wood = Color.FromBytes(214, 160, 96);
        var dark = Color.FromBytes(150, 100, 56);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool frame = x < 3 || y < 3 || x >= size - 3 || y >= size - 3 || Math.Abs(x - y) < 2;
                bool seam = y % 8 == 0;
                t.SetPixel(x, y, frame ? dark : seam ? Color.Lerp(wood, dark, 0.5f) : wood);
            }
        t.Apply();
        return t;
    }

    private static void PlaceRock(Material m, int seed, Vector3 at, float size)
    {
        var rock = Primitives.CreateObject("Rock", Primitives.Rock(seed, size), m);
        rock.transform.position = at;
    }

    private static void PlaceTree(Material trunk, Material leaves, Vector3 at, float size)
    {
        var tree = new GameObject("Tree");
        tree.transform.position = at;
        tree.transform.localScale = new Vector3(size);
        var t = Primitives.CreateObject("Trunk", Primitives.Cylinder(0.16f, 1f, 10), trunk, tree.transform);
        t.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var crown = Primitives.CreateObject("Crown", Primitives.Icosphere(0.75f, 1), leaves, tree.transform);
        crown.transform.localPosition = new Vector3(0f, 1.45f, 0f);
        var top = Primitives.CreateObject("Crown Top", Primitives.Icosphere(0.5f, 1), leaves, tree.transform);
        top.transform.localPosition = new Vector3(0.15f, 2.0f, -0.05f);
    }

    private static void PlaceGem(Mesh mesh, Color color, Vector3 at, float tilt)
    {
        var m = new Material { name = "Gem", look = Material.Look.Gem, color = color };
        m.SetColor(Material.EmissionColor, color * 0.12f);
        var gem = Primitives.CreateObject("Gem", mesh, m);
        gem.transform.position = at;
        gem.transform.rotation = EulerMath.FromEuler(0f, tilt * 2f, tilt);
        gem.AddComponent<DemoSpin>().degreesPerSecond = new Vector3(0f, 35f, 0f);
    }

    /// <summary>
    /// The test card: the camera at the origin looking along +z; unlit red at +x, blue at -x, green at +y, a
    /// yellow quad whose front faces the camera, a magenta quad that shows the camera its back (and so must not
    /// be drawn), in the middle a quad textured with 2×2 pixels: cyan, white over grey, orange (row 0 on top),
    /// and behind it all a dark grey backdrop whose mesh holds 70000 vertices.
    /// </summary>
    public static void BuildCheck()
    {
        RenderSettings.fog = false;
        var cam = new GameObject("Check Camera").AddComponent<Camera>();
        cam.clearFlags = Camera.ClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.fieldOfView = 60f;

        Material Flat(string name, Color c) => new() { name = name, look = Material.Look.Unlit, color = c };
        var cube = Primitives.Cube(1f);
        Primitives.CreateObject("PlusX", cube, Flat("Red", Color.red)).transform.position = new Vector3(2.5f, 0f, 6f);
        Primitives.CreateObject("MinusX", cube, Flat("Blue", Color.blue)).transform.position = new Vector3(-2.5f, 0f, 6f);
        Primitives.CreateObject("PlusY", cube, Flat("Green", Color.green)).transform.position = new Vector3(0f, 2f, 6f);
        var quad = Primitives.Quad(1.2f, 1.2f);
        Primitives.CreateObject("Front", quad, Flat("Yellow", new Color(1f, 1f, 0f))).transform.position = new Vector3(-1.2f, -2f, 6f);
        var back = Primitives.CreateObject("Back", quad, Flat("Magenta", new Color(1f, 0f, 1f)));
        back.transform.position = new Vector3(1.2f, -2f, 6f);
        back.transform.rotation = EulerMath.FromEuler(0f, 180f, 0f);

        var picture = new Texture2D(2, 2) { name = "Check Pixels" };
        picture.SetPixel(0, 0, new Color(0f, 1f, 1f));
        picture.SetPixel(1, 0, Color.white);
        picture.SetPixel(0, 1, new Color(0.5f, 0.5f, 0.5f));
        picture.SetPixel(1, 1, new Color(1f, 0.5f, 0f));
        picture.Apply();
        var textured = Flat("Pictured", Color.white);
        textured.mainTexture = picture;
        Primitives.CreateObject("Picture", Primitives.Quad(1.6f, 1.6f), textured).transform.position = new Vector3(0f, 0f, 6f);

        // A dark backdrop whose mesh has more vertices than 16-bit indices reach (two triangles use four of
        // them), so the host's other drawing path shows too, without costing a frame of vertex work.
        var plane = Primitives.Plane(60f, 40f, 1);
        var verts = new Vector3[70000];
        var norms = new Vector3[verts.Length];
        var uvs = new Vector2[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            verts[i] = plane.vertices[i % 4];
            norms[i] = plane.normals[i % 4];
            uvs[i] = plane.uv[i % 4];
        }
        var big = new Mesh { name = "Backdrop" };
        big.SetVertices(verts);
        big.SetNormals(norms);
        big.SetUVs(uvs);
        big.SetTriangles(plane.triangles);
        var backdrop = Primitives.CreateObject("Backdrop", big, Flat("Backdrop", Color.FromBytes(40, 40, 40)));
        backdrop.transform.SetPositionAndRotation(new Vector3(0f, 0f, 20f), EulerMath.FromEuler(-90f, 0f, 0f));
    }
}

/// <summary>Turns its object steadily, in degrees per second about its own axes.</summary>
internal sealed class DemoSpin : Behaviour
{
    public Vector3 degreesPerSecond;

    public override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime);
}

/// <summary>
/// Rewrites its sphere mesh every frame in the late update, as the slime mesher does: the same array sizes each
/// time, so the host updates the buffers in place.
/// </summary>
internal sealed class DemoWobble : Behaviour
{
    private Mesh mesh = null!;
    private Vector3[] rest = [];
    private Vector3[] moved = [];

    public override void Awake()
    {
        var filter = GetComponent<MeshFilter>()!;
        mesh = filter.mesh;
        mesh.isDynamic = true;
        rest = (Vector3[])mesh.vertices.Clone();
        moved = new Vector3[rest.Length];
    }

    public override void LateUpdate()
    {
        float t = Time.time;
        for (int i = 0; i < rest.Length; i++)
        {
            var p = rest[i];
            float squash = 1f + 0.07f * MathF.Sin(t * 3.1f);
            float wave = 0.035f * MathF.Sin(t * 4.2f + p.X * 5f + p.Z * 3f);
            var q = new Vector3(p.X / MathF.Sqrt(squash), p.Y * squash, p.Z / MathF.Sqrt(squash));
            moved[i] = q * (1f + wave);
        }
        mesh.SetVertices(moved);
        mesh.RecalculateNormals();
    }
}
