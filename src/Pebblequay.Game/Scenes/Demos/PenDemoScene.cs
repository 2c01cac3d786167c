namespace Pebblequay.Game.Scenes.Demos;

/// <summary>
/// "pen-demo": an owned pen on a small island (and one for sale beside it), eight slimes of bright colours poured in at once (the first five
/// merge at once), flowers growing, a few crystals popping out, and a stand-in for the player at the control
/// stand, so the monitor is lit and the stand looks at the player.
/// "pen-record": a pen that fills itself with slimes of every worth, kind and colour when it has no record, and
/// otherwise rewrites the record it loaded at start; two runs of it on one data folder show what a save brings back.
/// </summary>
public static class PenDemoScene
{
    public const string Name = "pen-demo";
    public const string RecordName = "pen-record";

    /// <summary>The first five (warm) merge; the last three (cool) wait at the back.</summary>
    public static readonly Color[] DemoColours =
    [
        Color.FromBytes(255, 92, 120), Color.FromBytes(255, 196, 60), Color.FromBytes(255, 140, 220),
        Color.FromBytes(255, 150, 70), Color.FromBytes(240, 80, 80),
        Color.FromBytes(90, 210, 255), Color.FromBytes(150, 110, 255), Color.FromBytes(110, 230, 120),
    ];

    public static void Build()
    {
        Lighting(new Vector3(0.8f, 6.4f, -5.6f), new Vector3(0f, 0.5f, 0.35f));
        Island(8f);
        var kit = PenBuilder.NewKit();
        var ferm = PenBuilder.Build(new PenBuilder.Pen
        {
            fermId = 9,
            position = new Vector3(0f, 0.02f, 0f),
            isFirst = true,
            hasCleaner = true,
            timeToSpawn = 1.2f,
            maxFlowers = 5,
            timeForCollect = 1000f, // the crystals stay on show
        }, kit);
        // A pen for sale beside it: level with the ground until it is bought.
        PenBuilder.Build(new PenBuilder.Pen { fermId = 8, position = new Vector3(-5.2f, 0.02f, 2.6f), yaw = 20f, costFerm = 300 }, kit);
        Player(new Vector3(2.3f, 1.2f, -2.9f));
        var fill = new GameObject("PenDemoFill").AddComponent<PenDemoFill>();
        fill.ferm = ferm;
        fill.crystal = kit.crystal;
    }

    /// <summary>Pours the demo's slimes in and drops a few crystals about, on the first frame.</summary>
    public sealed class PenDemoFill : Behaviour
    {
        public Ferm ferm = null!;
        public Template crystal = null!;

        public override void Start()
        {
            // Not from a save: the demo starts the same every time.
            ferm.RemoveAllSlimes();
            for (int i = 0; i < DemoColours.Length; i++)
            {
                // The merging five round the middle, the others along the back fence.
                float a = i * MathF.Tau / 5f;
                var at = i < 5 ? new Vector3(MathF.Cos(a) * 0.95f, 0.3f, MathF.Sin(a) * 0.95f - 0.2f) : new Vector3((i - 6) * 1.05f, 0.3f, 1.2f);
                var kind = i == 5 ? SlimeType.GLOWING : SlimeType.USUAL;
                var emission = kind == SlimeType.GLOWING ? DemoColours[i] * 0.5f : DemoColours[i] * 0.06f;
                PenBuilder.PutSlime(ferm, DemoColours[i], kind, 1f + i * 0.5f, at, emission);
            }
            for (int i = 0; i < 4; i++)
            {
                var gem = Object.Instantiate(crystal, ferm.transform.TransformPoint(new Vector3(-1.1f + i * 0.7f, 0.9f, -1.0f + (i % 2) * 0.3f)), Quaternion.Identity);
                var colour = DemoColours[(i * 3) % DemoColours.Length];
                gem.GetComponent<MeshRenderer>()!.material.color = colour;
                var cr = gem.GetComponent<Crystal>()!;
                cr.color.Add(colour);
                cr.cost.Add(1f);
                cr.type.Add(0);
                gem.GetComponent<Rigidbody>()!.AddForce(new Vector3(0.4f * (i - 1.5f), 1.5f, 0.3f), ForceMode.Impulse);
                ferm.AddCrystal(cr);
            }
        }
    }

    // ---- The record round trip ----

    /// <summary>The slimes "pen-record" fills its pen with: every worth, every kind, distinct colours, costs and emissions.</summary>
    public static readonly (int worth, SlimeType kind, Color color, Color emission, float cost, Vector3 at)[] RecordSlimes =
    [
        (1, SlimeType.USUAL, new Color(1f, 0f, 0f), new Color(0.2f, 0f, 0f), 1.5f, new Vector3(-0.6f, 0.3f, -0.5f)),
        (1, SlimeType.FUR, new Color(0f, 1f, 0f), new Color(0f, 0.125f, 0f), 2.25f, new Vector3(0.6f, 0.3f, -0.5f)),
        (1, SlimeType.GLOWING, new Color(0f, 0f, 1f), new Color(0f, 0f, 0.75f), 0.1f, new Vector3(-0.6f, 0.3f, 0.5f)),
        (1, SlimeType.INVISIBLE, new Color(0.25f, 0.5f, 0.75f), new Color(0.01f, 0.02f, 0.03f), 12.5f, new Vector3(0.6f, 0.3f, 0.5f)),
        (5, SlimeType.FUR_GLOWING, new Color(0.1f, 0.2f, 0.3f), new Color(0.3f, 0.2f, 0.1f), 3.333333f, new Vector3(0f, 0.3f, -0.8f)),
        (5, SlimeType.USUAL, new Color(0.9f, 0.8f, 0.123457f), new Color(0f, 0f, 0f), 1234.567f, new Vector3(0f, 0.3f, 0.8f)),
        (15, SlimeType.GLOWING, new Color(1f, 0.92f, 0.016f), new Color(0.5f, 0.46f, 0.008f), 0.0625f, new Vector3(0f, 0.3f, 0f)),
    ];

    public const int RecordPenId = 7;

    public static void BuildRecord()
    {
        var ground = new GameObject("Ground") { tag = "Ground" };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var ferm = PenBuilder.Build(new PenBuilder.Pen
        {
            fermId = RecordPenId,
            isFirst = true,
            hasCleaner = true,
            costModernize = 77.25f,
            timeToSpawn = 2.5f,
        });
        new GameObject("PenRecordFill").AddComponent<PenRecordFill>().ferm = ferm;
    }

    /// <summary>
    /// Fills an empty pen with <see cref="RecordSlimes"/> (each handed over, so each saves); a pen that loaded
    /// slimes writes its record again at once, before anything has moved. Built after the pen, so it starts after it.
    /// </summary>
    public sealed class PenRecordFill : Behaviour
    {
        public Ferm ferm = null!;

        public override void Start()
        {
            if (ferm.slimesInside.Count > 0)
            {
                ferm.SaveFerm();
                return;
            }
            foreach (var r in RecordSlimes)
            {
                var template = r.worth == 1 ? ferm.slime : ferm.bigSlime;
                var s = Object.Instantiate(template, ferm.transform.TransformPoint(r.at), Quaternion.Identity).GetComponent<Slime>()!;
                s.transform.SetParent(ferm.transform, true);
                s.slimeType = r.kind;
                if (ferm.slimeTypes.Length > (int)r.kind) s.SetMaterial(ferm.slimeTypes[(int)r.kind]);
                s.SetColor(r.color);
                s.SetEmissionColor(r.emission);
                s.crystalCost = r.cost;
                s.slimeInside = r.worth;
                s.SetFerm(ferm);
                if (r.worth > 1) s.transform.localScale = new Vector3(ferm.slimeSizes[r.worth == 15 ? 1 : 0]);
                ferm.AddSlime(s);
            }
        }
    }

    // ---- Shared set dressing ----

    private static void Lighting(Vector3 cameraAt, Vector3 lookAt)
    {
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        cameraObject.transform.position = cameraAt;
        cameraObject.transform.LookAt(lookAt);

        var sunObject = new GameObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.shadows = LightShadows.Hard;
        sun.shadowStrength = 0.75f;
        sun.shadowDistance = 30f;
        Atmosphere.Apply("meadow", camera, sun);
    }

    private static void Island(float radius)
    {
        var mesh = Primitives.Island(seed: 5, radius: radius, depth: 5f, segments: 22);
        var ground = Primitives.CreateObject("Ground", mesh, new Material { name = "Island" });
        ground.tag = "Ground";
        ground.AddComponent<MeshCollider>().sharedMesh = mesh;
    }

    /// <summary>A plain tagged body where the player stands (not drawn).</summary>
    private static void Player(Vector3 at)
    {
        var player = new GameObject("Player") { tag = "Player" };
        player.transform.position = at;
        var body = player.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
    }
}
