namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// The staged sets the comics' pictures are drawn from: the game's own islands, character, slimes, pens, pets and
/// boats, placed for one page each and framed by that page's camera. Every set stands at its own spot, far enough
/// from the others that no camera sees a neighbour's set. A camera draws into the page's picture through the
/// ink-and-paper pass, so the pages read as panels of a printed comic.
/// </summary>
public static class ComicSets
{
    /// <summary>Size of a page's picture in pixels (16:9, the window's shape).</summary>
    public const int PictureWidth = 1280, PictureHeight = 720;

    /// <summary>Distance between two sets along x; beyond every page camera's far plane.</summary>
    public const float SetSpacing = 400f;

    public const float SeaLevel = -4f;

    /// <summary>What a set builder is handed: where its set stands, and the shared templates.</summary>
    public sealed class Stage
    {
        public Vector3 origin;
        public Template crystal = null!;
        public Template bigSlime = null!;
        public readonly List<ComicsStage.Shot> shots = new();
    }

    /// <summary>A new stage for a scene's sets (the templates the slimes are built from).</summary>
    public static Stage NewStage()
    {
        var crystal = PenBuilder.CrystalTemplate();
        return new Stage { crystal = crystal, bigSlime = SlimeTemplates.Big(crystal, PenBuilder.MergedBody()) };
    }

    /// <summary>The scene's sky, sea and sun; the stage changes the sun and the ambient light for each picture.</summary>
    public static Light Lighting()
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.FromBytes(206, 232, 248);
        RenderSettings.fogDensity = 0.01f;
        RenderSettings.ambientSkyColor = Color.FromBytes(160, 188, 228);
        RenderSettings.ambientGroundColor = Color.FromBytes(140, 122, 104);
        RenderSettings.ambientIntensity = 0.8f;
        RenderSettings.sea = true;
        RenderSettings.seaColor = Color.FromBytes(38, 158, 210);
        RenderSettings.seaLevel = SeaLevel;
        RenderSettings.seaWaveHeight = 0.25f;
        var sunObject = new GameObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.color = Color.FromBytes(255, 246, 228);
        sun.intensity = 1.05f;
        sun.shadows = LightShadows.Hard;
        sun.shadowStrength = 0.75f;
        sun.shadowDistance = 40f;
        sunObject.transform.rotation = EulerMath.FromEuler(45f, -30f, 0f);
        return sun;
    }

    /// <summary>Moves the stage on to the next set's spot and returns it.</summary>
    public static Vector3 NextSet(Stage stage)
    {
        var at = new Vector3(stage.shots.Count * SetSpacing, 0f, 0f);
        stage.origin = at;
        return at;
    }

    /// <summary>The page's camera at <paramref name="from"/> looking at <paramref name="at"/> (both relative to the set), drawing into a new picture.</summary>
    public static ComicsStage.Shot Shoot(Stage stage, Vector3 from, Vector3 at, float fieldOfView = 45f)
    {
        var o = stage.origin;
        var go = new GameObject("PageCamera" + NumberText.Format(stage.shots.Count));
        go.transform.position = o + from;
        go.transform.LookAt(o + at);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.farClipPlane = SetSpacing * 0.4f;
        camera.targetTexture = Texture2D.RenderTarget(PictureWidth, PictureHeight, "ComicPage" + NumberText.Format(stage.shots.Count));
        camera.postEffect = Camera.PostEffect.InkAndPaper;
        camera.skyTopColor = Color.FromBytes(78, 156, 235);
        camera.skyHorizonColor = Color.FromBytes(214, 236, 250);
        var shot = new ComicsStage.Shot { camera = camera };
        stage.shots.Add(shot);
        return shot;
    }

    // ---------------------------------------------------------------- pieces

    public static void Island(Stage s, Vector3 at, int seed, float radius, float depth = 6f)
        => MapScenery.Island("Island", s.origin + at, seed, radius, depth, radius * 0.8f);

    /// <summary>The character in one of its stances, facing <paramref name="yaw"/> (0 is +z), the bottle filled to <paramref name="fill"/>.</summary>
    public static CharacterModel.Parts Character(Stage s, Vector3 at, float yaw, string stance, float fill = 0.4f)
    {
        var root = new GameObject("Farmer");
        root.transform.position = s.origin + at;
        root.transform.rotation = EulerMath.FromEuler(0f, yaw, 0f);
        var parts = CharacterModel.Build(root);
        parts.animator.SetTrigger(stance);
        parts.slimeBottleLevel.localScale = new Vector3(1f, 1f, fill);
        return parts;
    }

    /// <summary>
    /// A slime of the game's own body at <paramref name="at"/>, its eyes turned to <paramref name="lookAt"/> (the
    /// camera, usually). <paramref name="scale"/> is the body's size: 2 an ordinary slime, 3.2 a medium and 4 a big one.
    /// </summary>
    public static Slime Slime(Stage s, Vector3 at, Color color, Vector3 lookAt, float scale = 2f, Color? glow = null, SlimeType kind = SlimeType.USUAL)
    {
        var body = scale > 2.5f ? PenBuilder.MergedBody() : SlimeTemplates.OrdinaryBody();
        body.name = "ComicSlime";
        body.color = color;
        var d = lookAt - at;
        body.eyeRotation = new Vector3(0f, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, 0f);
        var go = SlimeTemplates.Build(body, s.crystal, s.bigSlime);
        go.transform.position = s.origin + at;
        go.transform.localScale = new Vector3(scale);
        var slime = go.GetComponent<Slime>()!;
        slime.slimeType = kind;
        // Staged slimes only wobble where they are put: no wandering off before their picture is drawn.
        slime.movingSpeed = 0f;
        slime.jumpValue = 1f;
        var material = go.GetComponent<MeshRenderer>()!.material;
        if (kind is SlimeType.FUR or SlimeType.FUR_GLOWING) material.look = Material.Look.Standard;
        if (glow is { } g) material.SetColor(Material.EmissionColor, g);
        return slime;
    }

    private static readonly Mesh gemMesh = Primitives.Crystal(0.11f, 0.36f, 6);

    /// <summary>A crystal lying on the ground, glowing a little in its own colour.</summary>
    public static void Crystal(Stage s, Vector3 at, Color color, float size = 1f, float tilt = 15f)
    {
        var m = new Material { name = "ComicGem", look = Material.Look.Jelly, color = color };
        m.SetColor(Material.EmissionColor, color * 0.35f);
        var go = Primitives.CreateObject("Gem", gemMesh, m);
        go.transform.position = s.origin + at + new Vector3(0f, 0.15f * size, 0f);
        go.transform.rotation = EulerMath.FromEuler(tilt, at.X * 53f % 360f, 0f);
        go.transform.localScale = new Vector3(size * 1.4f);
    }

    public static void Tree(Stage s, Vector3 at, float size, bool pine, int seed) => MapScenery.Tree(s.origin + at, size, pine, seed);
    public static void Rock(Stage s, Vector3 at, float radius, int seed) => MapScenery.Rock(s.origin + at, radius, seed);
    public static void Flowers(Stage s, Vector3 at, int seed) => MapScenery.FlowerTuft(s.origin + at, seed);

    public static void Walkway(Stage s, Vector3 from, Vector3 to, float width = 2.6f) => MapScenery.Walkway("Walkway", s.origin + from, s.origin + to, width);

    public static void Pen(Stage s, Vector3 at, float yaw = 0f) => PenBuilder.Scenery(s.origin + at, yaw);

    public static void Bunny(Stage s, Vector3 at, float yaw)
    {
        var go = new GameObject("Bunny");
        go.transform.position = s.origin + at;
        go.transform.rotation = EulerMath.FromEuler(0f, yaw, 0f);
        PetModels.Bunny(go);
    }

    public static void Penguin(Stage s, Vector3 at, float yaw) => MapPieces.Penguin(s.origin + at, yaw);

    /// <summary>A little sailing boat on the sea, its bow along <paramref name="yaw"/>.</summary>
    public static Transform Boat(Stage s, Vector3 at, float yaw)
    {
        var go = new GameObject("Sailboat");
        go.transform.position = s.origin + at;
        go.transform.rotation = EulerMath.FromEuler(0f, yaw, 0f);
        StationBuilder.BoatModel(go.transform, Vector3.Zero);
        return go.transform;
    }

    /// <summary>The pier and moored boat of a map's jetty, from a point on the shore.</summary>
    public static void Jetty(Stage s, Vector3 shore, float yaw, float length = 6f) => StationBuilder.Pier(s.origin + shore, yaw, length, SeaLevel);

    private static readonly Material plankMat = new() { name = "LoosePlank", color = Color.FromBytes(170, 118, 70) };
    private static readonly Material hutWall = new() { name = "HutWall", color = Color.FromBytes(244, 232, 208) };
    private static readonly Material hutRoof = new() { name = "HutRoof", color = Color.FromBytes(210, 84, 64) };
    private static readonly Material hutDoor = new() { name = "HutDoor", color = Color.FromBytes(120, 82, 52) };
    private static readonly Material hutWindow = new() { name = "HutWindow", color = Color.FromBytes(255, 226, 130) };

    /// <summary>A loose plank of a broken bridge, tipped at the given angles.</summary>
    public static void Plank(Stage s, Vector3 at, Vector3 euler, float length = 2.6f)
    {
        var go = Primitives.CreateObject("LoosePlank", Primitives.Box(new Vector3(length, 0.12f, 0.5f)), plankMat);
        go.transform.position = s.origin + at;
        go.transform.rotation = EulerMath.FromEuler(euler);
    }

    /// <summary>The farmer's cottage: white walls, a red roof, a door and a lit window, facing <paramref name="yaw"/>.</summary>
    public static void Cottage(Stage s, Vector3 at, float yaw)
    {
        var root = new GameObject("Cottage");
        root.transform.position = s.origin + at;
        root.transform.rotation = EulerMath.FromEuler(0f, yaw, 0f);
        var walls = Primitives.CreateObject("Walls", Primitives.Box(new Vector3(2.4f, 1.8f, 2f)), hutWall, root.transform);
        walls.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        var roof = Primitives.CreateObject("Roof", Primitives.Cone(2.1f, 1.4f, 4), hutRoof, root.transform);
        roof.transform.localPosition = new Vector3(0f, 2.5f, 0f);
        roof.transform.localRotation = EulerMath.FromEuler(0f, 45f, 0f);
        var door = Primitives.CreateObject("Door", Primitives.Box(new Vector3(0.6f, 1.1f, 0.06f)), hutDoor, root.transform);
        door.transform.localPosition = new Vector3(-0.45f, 0.55f, 1.01f);
        var window = Primitives.CreateObject("Window", Primitives.Box(new Vector3(0.55f, 0.45f, 0.06f)), hutWindow, root.transform);
        window.transform.localPosition = new Vector3(0.55f, 1.1f, 1.01f);
        var chimney = Primitives.CreateObject("Chimney", Primitives.Box(new Vector3(0.3f, 0.8f, 0.3f)), hutDoor, root.transform);
        chimney.transform.localPosition = new Vector3(0.6f, 2.8f, -0.3f);
    }

    // ---------------------------------------------------------------- colours

    public static readonly Color Green = new(0.45f, 0.85f, 0.5f, 1f);
    public static readonly Color Pink = Color.FromBytes(250, 130, 190);
    public static readonly Color Sky = Color.FromBytes(110, 190, 250);
    public static readonly Color Sunny = Color.FromBytes(255, 214, 80);
    public static readonly Color Violet = Color.FromBytes(170, 120, 240);
    public static readonly Color Orange = Color.FromBytes(255, 150, 70);
}
