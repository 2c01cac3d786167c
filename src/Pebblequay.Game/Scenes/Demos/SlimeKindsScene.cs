namespace Pebblequay.Game.Scenes.Demos;

/// <summary>
/// Look scenes of the slime kinds. "kinds" stands one wild slime of every kind in two rows on a small island, each
/// with its name over it; "kinds-invisible" is an invisible slime close up in the middle of a slow fade-in (about
/// half there after three seconds); "kinds-lightning" is a lightning slime close up whose flash is held from the
/// second second to the fourth. The slimes sit still (no hop impulses), so the kinds can be compared. "kinds-map" is
/// the first map with meadows of the special kinds beside its own (its data file is maps/kinds-map.json).
/// </summary>
public static class SlimeKindsScene
{
    public const string Name = "kinds", InvisibleName = "kinds-invisible", LightningName = "kinds-lightning", MapName = "kinds-map";
    public const int BuildIndex = 730, InvisibleIndex = 731, LightningIndex = 732, MapIndex = 733;

    public static void BuildAll()
    {
        Stage(new Vector3(0f, 2.9f, -6.4f), new Vector3(0f, 0.55f, 1.1f), 42f);
        var kit = PenBuilder.NewKit();
        var canvas = Canvas.Create("Labels", new Vector2(1280f, 720f), 0.5f).transform;
        var kinds = SlimeKinds.All;
        var lightning = new List<GameObject>();
        for (int i = 0; i < kinds.Length; i++)
        {
            int row = i / 4, col = i % 4;
            var at = new Vector3((col - 1.5f) * (row == 0 ? 2f : 1.75f) + row * 0.4f, 0.4f, row * 2.2f);
            var slime = Place(kinds[i], kit, at, new SlimeKinds.Tuning { lightCoolDown = 1.2f });
            if (kinds[i] == SlimeKinds.Kind.Lightning) lightning.Add(slime.gameObject);
            var anchor = new GameObject(kinds[i] + "LabelAnchor");
            anchor.transform.position = at + new Vector3(0f, row == 0 ? -0.95f : 0.75f, 0f);
            // The front row stands nearer the camera, so its tags have room to be wider.
            var label = WorldLabel.Create(canvas, kinds[i] + "Label", anchor.transform, Vector3.Zero,
                new Color(0.16f, 0.2f, 0.3f, 0.8f), fontSize: 19f, width: row == 0 ? 248f : 178f, key: SlimeKinds.NameKey(kinds[i]));
            label.maxDistance = 40f;
        }
        var director = new GameObject("KindsDirector").AddComponent<KindsDirector>();
        director.wake = lightning.ToArray();
        director.lightTimer = 1.6f;
    }

    public static void BuildInvisible()
    {
        Stage(new Vector3(0f, 1.3f, -2.6f), new Vector3(0f, 0.35f, 0f), 38f);
        var kit = PenBuilder.NewKit();
        // Twenty steps of 0.15 s, each shown and then fallen back from: three seconds in, the body is half there.
        var tuning = new SlimeKinds.Tuning { invisibleStateTimer = 30f, invisiblePulseTimer = 0.15f, invisibleStepAlpha = 0.05f };
        Place(SlimeKinds.Kind.Invisible, kit, new Vector3(0f, 0.4f, 0f), tuning);
        // A plain slime behind it shows how clear the body still is.
        Place(SlimeKinds.Kind.Usual, kit, new Vector3(0.55f, 0.4f, 1.6f), tuning);
    }

    public static void BuildLightning()
    {
        Stage(new Vector3(0f, 1.5f, -2.9f), new Vector3(0f, 0.55f, 0f), 40f);
        var kit = PenBuilder.NewKit();
        var slime = Place(SlimeKinds.Kind.Lightning, kit, new Vector3(0f, 0.4f, 0f), new SlimeKinds.Tuning { lightCoolDown = 1.5f });
        var director = new GameObject("KindsDirector").AddComponent<KindsDirector>();
        director.wake = [slime.gameObject];
        director.lightTimer = 1.5f;
    }

    /// <summary>Sun, camera, sky and a grassy island to stand on.</summary>
    private static void Stage(Vector3 cameraAt, Vector3 lookAt, float fieldOfView)
    {
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.shadows = LightShadows.Hard;
        light.shadowDistance = 20f;
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        cameraObject.transform.position = cameraAt;
        cameraObject.transform.LookAt(lookAt);
        Atmosphere.Apply("meadow", camera, light);
        var ground = Primitives.CreateObject("Ground", Primitives.Island(seed: 12, radius: 9f, depth: 4f, segments: 22), new Material { name = "Island" });
        ground.tag = "Ground";
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(14f, 1f, 14f);
        floor.center = new Vector3(0f, -0.5f, 0f);
    }

    /// <summary>A still wild slime of the kind in its show colours.</summary>
    private static Slime Place(SlimeKinds.Kind kind, PenBuilder.Kit kit, Vector3 at, SlimeKinds.Tuning tuning)
    {
        var template = SlimeKinds.Template(kind, kit, b => b.movingSpeed = b.jumpValue = 0f, tuning);
        var slime = Object.Instantiate(template, at, EulerMath.FromEuler(0f, 180f, 0f)).GetComponent<Slime>()!;
        // Inside the scene's build the slime has not been created yet: its colour is the template's, the emission goes on the material.
        slime.GetComponent<MeshRenderer>()!.material.SetColor(Material.EmissionColor, SlimeKinds.DefaultColors(kind).startEmissionColor);
        return slime;
    }
}

/// <summary>
/// Wakes the lightning slimes of a look scene the way a meadow's zone does: switched off and on again once they
/// have started (their beat only begins with an enable after start), with the flash interval shortened first.
/// </summary>
public sealed class KindsDirector : Behaviour
{
    public GameObject[] wake = [];
    public float lightTimer = 2f;

    public override void Start() => StartSequence(Run());

    private IEnumerator<Wait> Run()
    {
        yield return Wait.NextFrame;
        foreach (var go in wake)
        {
            go.GetComponent<LightingModule>()!.lightTimer = lightTimer;
            go.SetActive(false);
            go.SetActive(true);
        }
    }
}
