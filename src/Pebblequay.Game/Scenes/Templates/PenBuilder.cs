namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// The farm pen as the maps place it: one call per pen with its authored values.
/// <para>
/// A pen is a square plot with a grass top at the pen's local height 0 and earth sides reaching 1.4 down (so a
/// raised pen still stands on the island), a wooden fence with a red gate at the front (-z), invisible walls that
/// keep hopping slimes in, a trigger tagged "Ferm" reaching a little beyond the fence (standing at the fence is
/// being at the pen), the control stand (tagged "FermController") outside the front right corner with the
/// monitor on it, and the cleaner machine outside the left side, shown once the cleaner is bought.
/// </para>
/// A pen for sale sits at its authored height with its top level with the ground; owned, it stands higher.
/// Pen ids of one game must all have the same number of digits, so that no two pens' keys can meet
/// ("SlimeInFerm" + 1 + 12 is "SlimeInFerm" + 11 + 2).
/// <code>
/// var kit = PenBuilder.NewKit(); // one per scene: templates and kind materials shared by its pens
/// var first = PenBuilder.Build(new PenBuilder.Pen { fermId = 1, position = new(4f, 0.02f, 2f), isFirst = true }, kit);
/// var second = PenBuilder.Build(new PenBuilder.Pen { fermId = 2, position = new(-4f, 0.02f, 2f), yaw = 30f, costFerm = 400 }, kit);
/// zone.ferms = [first, second];
/// </code>
/// </summary>
public static class PenBuilder
{
    /// <summary>The authored values of one pen.</summary>
    public sealed class Pen
    {
        public int fermId = 1;
        public Vector3 position;
        /// <summary>Turn of the whole pen about the vertical, degrees; 0 has the gate at -z.</summary>
        public float yaw;
        public bool isFirst;
        public bool hasCleaner;
        public int costFerm = 150;
        public float costModernize = 60f;
        public float costMultiplier = 1.5f;
        public float percentTimer = 0.1f;
        public float timeToSpawn = 6f;
        public int maxFlowers = 4;
        public float timeForCollect = 4f;
        public float[] slimeSizes = [3.2f, 4f];
        public Vector2 borders = new(-Interior + 0.55f, Interior - 0.55f);
    }

    /// <summary>Half the side of the fenced floor.</summary>
    public const float Interior = 1.6f;
    /// <summary>Half the side of the square the fence's walls stand on (their middle line).</summary>
    public const float FenceLine = Interior + 0.12f;
    /// <summary>Half the side of the pen's trigger: the fence plus an arm's length.</summary>
    public const float Reach = 2.7f;

    /// <summary>The templates and materials every pen of a scene shares.</summary>
    public sealed class Kit
    {
        public Template crystal = null!;
        public Template flower = null!;
        public Template slime = null!;
        public Template bigSlime = null!;
        /// <summary>Body material per slime kind, in kind order.</summary>
        public Material[] slimeTypes = [];
        public float growingSpeed = 0.9f;
    }

    public static Kit NewKit()
    {
        var kit = new Kit();
        kit.crystal = CrystalTemplate();
        kit.bigSlime = SlimeTemplates.Big(kit.crystal, MergedBody());
        kit.slime = SlimeTemplates.Ordinary(kit.crystal, kit.bigSlime);
        kit.flower = FlowerTemplate(kit);
        kit.slimeTypes = KindMaterials();
        return kit;
    }

    /// <summary>
    /// The merged slimes' body. Its parts weigh what an ordinary slime's do and drag less: a slime heading for a
    /// flower hops only 1 up, and heavier or draggier parts would hardly leave the ground, so a big slime would
    /// never reach its flower.
    /// </summary>
    public static SlimeTemplates.Body MergedBody()
    {
        var b = SlimeTemplates.BigBody();
        b.partMass = 1f;
        b.partDrag = 0.5f;
        b.damper = 4f;
        return b;
    }

    /// <summary>Builds one pen; call inside a scene build (or a construction batch). Shares <paramref name="kit"/> when given.</summary>
    public static Ferm Build(Pen p, Kit? kit = null)
    {
        kit ??= NewKit();
        var root = new GameObject("Ferm" + NumberText.Format(p.fermId)) { tag = "Ferm" };
        root.transform.position = p.position;
        root.transform.rotation = EulerMath.FromEuler(0f, p.yaw, 0f);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f * Reach, 3f, 2f * Reach);
        trigger.center = new Vector3(0f, 1f, 0f);

        Plot(root.transform);
        Fence(root.transform);
        MapScenery.MarkStatic(root);
        var (stand, monitor) = ControlStand(root.transform);
        var cleaner = CleanerMachine(root.transform);

        var ferm = root.AddComponent<Ferm>();
        ferm.isFirst = p.isFirst;
        ferm.hasCleaner = p.hasCleaner;
        ferm.fermId = p.fermId;
        ferm.slimeSizes = (float[])p.slimeSizes.Clone();
        ferm.fenceHalfSide = FenceLine;
        ferm.borders = p.borders;
        ferm.timeToSpawn = p.timeToSpawn;
        ferm.costFerm = p.costFerm;
        ferm.costModernize = p.costModernize;
        ferm.costMultiplier = p.costMultiplier;
        ferm.percentTimer = p.percentTimer;
        ferm.maxFlowers = p.maxFlowers;
        ferm.flower = kit.flower;
        ferm.bigSlime = kit.bigSlime;
        ferm.bigSlimeTest = kit.bigSlime;
        ferm.slime = kit.slime;
        ferm.fermControllerTransform = stand;
        ferm.cleanerTransform = cleaner;
        ferm.monitor = monitor;
        ferm.slimeTypes = kit.slimeTypes;

        var autoCleaner = root.AddComponent<AutoFermCleaner>();
        autoCleaner.timeForCollect = p.timeForCollect;
        return ferm;
    }

    /// <summary>
    /// A new ordinary slime in <paramref name="ferm"/> as a finished pour leaves it: the kind's material, the colour,
    /// emission and cost, under the pen at <paramref name="localAt"/>, handed to the pen (which may start a merge
    /// and saves). For demos and tests that fill pens without a player.
    /// </summary>
    public static Slime PutSlime(Ferm ferm, Color color, SlimeType kind = SlimeType.USUAL, float cost = 1f, Vector3? localAt = null, Color? emission = null)
    {
        var at = ferm.transform.TransformPoint(localAt ?? new Vector3(0f, 0.3f, 0f));
        var s = Object.Instantiate(ferm.slime, at, Quaternion.Identity).GetComponent<Slime>()!;
        s.slimeType = kind;
        if (ferm.slimeTypes.Length > (int)kind) s.SetMaterial(ferm.slimeTypes[(int)kind]);
        s.SetColor(color);
        s.SetEmissionColor(emission ?? color * 0.06f);
        s.transform.SetParent(ferm.transform, true);
        s.SetFerm(ferm);
        s.crystalCost = cost;
        s.UnfreezeBlobs(false);
        ferm.AddSlime(s);
        return s;
    }

    /// <summary>
    /// A pen's floor and fence alone at <paramref name="position"/>, with nothing of a working pen behind them (no
    /// record, no trigger, no stand): scenery for staged pictures such as the comics' pages.
    /// </summary>
    public static GameObject Scenery(Vector3 position, float yaw = 0f, Transform? parent = null)
    {
        var root = new GameObject("PenScenery");
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.position = position;
        root.transform.rotation = EulerMath.FromEuler(0f, yaw, 0f);
        Plot(root.transform);
        Fence(root.transform);
        MapScenery.MarkStatic(root);
        return root;
    }

    /// <summary>True when no two of these ids differ in their number of digits (so their keys cannot coincide).</summary>
    public static bool IdsCannotCollide(IEnumerable<int> ids)
        => ids.Select(id => NumberText.Format(id).Length).Distinct().Count() <= 1;

    // ---- Look ----

    private static readonly Color Grass = Color.FromBytes(124, 204, 92);
    private static readonly Color GrassDark = Color.FromBytes(98, 176, 74);
    private static readonly Color Earth = Color.FromBytes(166, 118, 78);
    private static readonly Color Wood = Color.FromBytes(232, 176, 104);
    private static readonly Color WoodDark = Color.FromBytes(186, 126, 70);
    private static readonly Color Cap = Color.FromBytes(250, 246, 236);
    private static readonly Color GateRed = Color.FromBytes(236, 84, 72);
    private static readonly Color Teal = Color.FromBytes(64, 196, 200);
    private static readonly Color Metal = Color.FromBytes(214, 222, 232);
    private static readonly Color Sunny = Color.FromBytes(255, 206, 72);

    private static Material Mat(string name, Color c, Material.Look look = Material.Look.Standard) => new() { name = name, color = c, look = look };

    private static readonly Lazy<Meshes> meshes = new(() => new Meshes());

    /// <summary>Meshes shared by every pen.</summary>
    private sealed class Meshes
    {
        public readonly Mesh unitBox = Primitives.Cube(1f);
        public readonly Mesh post = Primitives.Cylinder(0.07f, 1f, 6);
        public readonly Mesh postCap = Primitives.Cone(0.095f, 0.12f, 6);
        public readonly Mesh cylinder = Primitives.Cylinder(0.5f, 1f, 10);
        public readonly Mesh dome = Primitives.Icosphere(0.5f, 1);
        public readonly Mesh cone = Primitives.Cone(0.5f, 1f, 8);
        public readonly Mesh gem = Primitives.Crystal(0.11f, 0.36f, 6);
        public readonly Mesh stem = Primitives.Cylinder(0.022f, 1f, 5);
        public readonly Mesh petal = Primitives.Icosphere(0.5f, 1);
        public readonly Mesh tuft = Primitives.Cone(0.06f, 0.16f, 4);
        public readonly Mesh pebble = Primitives.Rock(3, 0.09f, 0.3f, 0);
    }

    private static GameObject Part(string name, Mesh mesh, Material m, Transform parent, Vector3 at, Vector3 scale, Vector3 euler = default)
    {
        var go = Primitives.CreateObject(name, mesh, m, parent);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        go.transform.localRotation = EulerMath.FromEuler(euler);
        return go;
    }

    private static readonly Material grassMat = Mat("PenGrass", Grass);
    private static readonly Material grassDarkMat = Mat("PenGrassDark", GrassDark);
    private static readonly Material earthMat = Mat("PenEarth", Earth);
    private static readonly Material woodMat = Mat("PenWood", Wood);
    private static readonly Material woodDarkMat = Mat("PenWoodDark", WoodDark);
    private static readonly Material capMat = Mat("PenCap", Cap);
    private static readonly Material gateMat = Mat("PenGate", GateRed);
    private static readonly Material tealMat = Mat("CleanerBody", Teal);
    private static readonly Material metalMat = Mat("CleanerMetal", Metal);
    private static readonly Material sunnyMat = Mat("PenSunny", Sunny);
    private static readonly Material lampMat = Mat("CleanerLamp", Color.FromBytes(120, 255, 170), Material.Look.Unlit);
    private static readonly Material pebbleMat = Mat("PenPebble", Color.FromBytes(200, 196, 186));

    /// <summary>The floor: an earth block with a grass slab on top (top at local height 0), one solid box to stand on.</summary>
    private static void Plot(Transform root)
    {
        var m = meshes.Value;
        float side = 2f * (Interior + 0.25f);
        var plot = new GameObject("Plot") { tag = "Ground" };
        plot.transform.SetParent(root, false);
        var floor = plot.AddComponent<BoxCollider>();
        floor.size = new Vector3(side, 1.4f, side);
        floor.center = new Vector3(0f, -0.7f, 0f);
        Part("Earth", m.unitBox, earthMat, plot.transform, new Vector3(0f, -0.78f, 0f), new Vector3(side - 0.08f, 1.44f, side - 0.08f));
        Part("Grass", m.unitBox, grassMat, plot.transform, new Vector3(0f, -0.06f, 0f), new Vector3(side + 0.06f, 0.12f, side + 0.06f));
        // A few darker tufts and pebbles so the floor does not read as a flat board.
        var rng = new System.Random(7);
        float R(float a, float b) => a + (b - a) * (float)rng.NextDouble();
        for (int i = 0; i < 14; i++)
        {
            var at = new Vector3(R(-Interior, Interior), 0.05f, R(-Interior, Interior));
            Part("Tuft", m.tuft, grassDarkMat, plot.transform, at, new Vector3(1f, R(0.7f, 1.3f), 1f), new Vector3(0f, R(0f, 90f), 0f));
        }
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(R(-Interior, Interior), 0.02f, R(-Interior, Interior));
            Part("Pebble", m.pebble, pebbleMat, plot.transform, at, new Vector3(1f, 0.6f, 1f), new Vector3(0f, R(0f, 90f), 0f));
        }
    }

    /// <summary>Posts with white caps and two rails on every side; the middle of the front is a red gate.</summary>
    private static void Fence(Transform root)
    {
        var m = meshes.Value;
        float f = FenceLine;
        var fence = new GameObject("Fence");
        fence.transform.SetParent(root, false);
        for (int side = 0; side < 4; side++)
        {
            var s = new GameObject("Side" + side);
            s.transform.SetParent(fence.transform, false);
            s.transform.localRotation = EulerMath.FromEuler(0f, side * 90f, 0f);
            s.transform.localPosition = s.transform.localRotation.Rotate(new Vector3(0f, 0f, -f));
            // The wall that keeps slimes in is taller than the fence a slime's hop could clear.
            var wall = s.AddComponent<BoxCollider>();
            wall.size = new Vector3(2f * f + 0.2f, 2f, 0.16f);
            wall.center = new Vector3(0f, 0.95f, 0f);
            bool front = side == 0;
            const int posts = 6;
            for (int k = 0; k <= posts; k++)
            {
                float x = -f + 2f * f * k / posts;
                if (front && k == posts / 2) continue; // the gate's opening
                Part("Post", m.post, woodDarkMat, s.transform, new Vector3(x, 0.28f, 0f), new Vector3(1f, 0.56f, 1f));
                Part("Cap", m.postCap, capMat, s.transform, new Vector3(x, 0.62f, 0f), Vector3.One);
            }
            float gap = front ? 2f * f / posts : 0f;
            foreach (float h in new[] { 0.2f, 0.44f })
            {
                if (!front)
                {
                    Part("Rail", m.unitBox, woodMat, s.transform, new Vector3(0f, h, -0.05f), new Vector3(2f * f, 0.07f, 0.05f));
                    continue;
                }
                float len = f - gap * 0.5f;
                foreach (float sign in new[] { -1f, 1f })
                    Part("Rail", m.unitBox, woodMat, s.transform, new Vector3(sign * (f - len * 0.5f), h, -0.05f), new Vector3(len, 0.07f, 0.05f));
            }
            if (!front) continue;
            // Two gate leaves with a white cross brace each.
            float leaf = gap * 0.5f - 0.03f;
            foreach (float sign in new[] { -1f, 1f })
            {
                var l = new GameObject("GateLeaf");
                l.transform.SetParent(s.transform, false);
                l.transform.localPosition = new Vector3(sign * (gap * 0.25f), 0f, -0.06f);
                Part("Board", m.unitBox, gateMat, l.transform, new Vector3(0f, 0.32f, 0f), new Vector3(leaf, 0.5f, 0.05f));
                Part("Brace", m.unitBox, capMat, l.transform, new Vector3(0f, 0.32f, -0.03f), new Vector3(leaf * 1.2f, 0.05f, 0.02f), new Vector3(0f, 0f, sign * 40f));
            }
            foreach (float sign in new[] { -1f, 1f })
            {
                Part("GatePost", m.post, gateMat, s.transform, new Vector3(sign * gap * 0.5f, 0.34f, 0f), new Vector3(1.3f, 0.68f, 1.3f));
                Part("GateCap", m.dome, sunnyMat, s.transform, new Vector3(sign * gap * 0.5f, 0.72f, 0f), new Vector3(0.16f));
            }
        }
    }

    /// <summary>
    /// The control stand outside the front right corner: a post with a tilted desk whose screen is the monitor.
    /// Its face looks along -z, the way the pen turns it to face the player.
    /// </summary>
    private static (Transform stand, MeshRenderer monitor) ControlStand(Transform root)
    {
        var m = meshes.Value;
        var stand = new GameObject("FermController") { tag = "FermController" };
        stand.transform.SetParent(root, false);
        stand.transform.localPosition = new Vector3(Interior - 0.2f, 0f, -Interior - 0.75f);
        var touch = stand.AddComponent<BoxCollider>();
        touch.isTrigger = true;
        touch.size = new Vector3(1.1f, 2f, 1.1f);
        touch.center = new Vector3(0f, 1f, 0f);
        Part("Foot", m.cylinder, woodDarkMat, stand.transform, new Vector3(0f, 0.05f, 0f), new Vector3(0.42f, 0.1f, 0.42f));
        Part("Pole", m.cylinder, metalMat, stand.transform, new Vector3(0f, 0.45f, 0f), new Vector3(0.1f, 0.8f, 0.1f));
        var desk = new GameObject("Desk");
        desk.transform.SetParent(stand.transform, false);
        desk.transform.localPosition = new Vector3(0f, 0.92f, 0f);
        desk.transform.localRotation = EulerMath.FromEuler(-35f, 0f, 0f);
        Part("Case", m.unitBox, tealMat, desk.transform, Vector3.Zero, new Vector3(0.56f, 0.4f, 0.12f));
        var screen = Part("Monitor", m.unitBox, Mat("Monitor", Color.black, Material.Look.Unlit), desk.transform,
            new Vector3(0f, 0.01f, -0.065f), new Vector3(0.46f, 0.3f, 0.02f));
        Part("Lamp", m.dome, sunnyMat, stand.transform, new Vector3(0f, 1.22f, 0.02f), new Vector3(0.1f));
        return (stand.transform, screen.GetComponent<MeshRenderer>()!);
    }

    /// <summary>The cleaner machine outside the left side: a teal tank with a dome, a funnel, a pipe over the fence and a green lamp.</summary>
    private static Transform CleanerMachine(Transform root)
    {
        var m = meshes.Value;
        var machine = new GameObject("Cleaner");
        machine.transform.SetParent(root, false);
        machine.transform.localPosition = new Vector3(-Interior - 0.75f, 0f, 0.5f);
        var body = machine.AddComponent<BoxCollider>();
        body.size = new Vector3(0.8f, 1.2f, 0.8f);
        body.center = new Vector3(0f, 0.6f, 0f);
        Part("Tank", m.cylinder, tealMat, machine.transform, new Vector3(0f, 0.4f, 0f), new Vector3(0.7f, 0.8f, 0.7f));
        Part("Band", m.cylinder, metalMat, machine.transform, new Vector3(0f, 0.55f, 0f), new Vector3(0.74f, 0.08f, 0.74f));
        Part("Dome", m.dome, metalMat, machine.transform, new Vector3(0f, 0.8f, 0f), new Vector3(0.66f, 0.45f, 0.66f));
        Part("Funnel", m.cone, sunnyMat, machine.transform, new Vector3(0f, 1.15f, 0f), new Vector3(0.36f, 0.3f, 0.36f), new Vector3(180f, 0f, 0f));
        Part("Pipe", m.cylinder, metalMat, machine.transform, new Vector3(0.45f, 0.95f, 0f), new Vector3(0.09f, 0.9f, 0.09f), new Vector3(0f, 0f, 60f));
        Part("Lamp", m.dome, lampMat, machine.transform, new Vector3(0f, 0.5f, -0.36f), new Vector3(0.14f));
        return machine.transform;
    }

    // ---- Templates ----

    private static readonly Color[] PetalColours =
    [
        Color.FromBytes(255, 120, 170), Color.FromBytes(255, 214, 64), Color.FromBytes(250, 250, 255),
        Color.FromBytes(186, 130, 255), Color.FromBytes(255, 150, 70), Color.FromBytes(110, 180, 255),
    ];

    private static readonly Material stemMat = Mat("FlowerStem", Color.FromBytes(76, 170, 70));
    private static readonly Material[] petalMats = PetalColours.Select((c, i) => Mat("Petal" + i, c)).ToArray();
    private static readonly Material heartMat = Mat("FlowerHeart", Color.FromBytes(255, 190, 40));

    /// <summary>
    /// A flower standing on the floor (its root at the pen's local height 0): a stem with two leaves and five
    /// petals round a yellow heart, in one of six colours. A box collider round it that slimes meet.
    /// </summary>
    public static Template FlowerTemplate(Kit kit) => new("Flower", () =>
    {
        var m = meshes.Value;
        var go = new GameObject("Flower") { tag = "Flower" };
        // A trigger: slimes find it with their own trigger and walk through it rather than bump into it.
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.34f, 0.5f, 0.34f);
        box.center = new Vector3(0f, 0.25f, 0f);
        var petal = petalMats[Random.Range(0, petalMats.Length - 1)];
        Part("Stem", m.stem, stemMat, go.transform, new Vector3(0f, 0.17f, 0f), new Vector3(1f, 0.34f, 1f));
        Part("Leaf", m.petal, stemMat, go.transform, new Vector3(0.06f, 0.1f, 0f), new Vector3(0.12f, 0.03f, 0.06f), new Vector3(0f, 0f, 25f));
        Part("Leaf", m.petal, stemMat, go.transform, new Vector3(-0.06f, 0.16f, 0f), new Vector3(0.12f, 0.03f, 0.06f), new Vector3(0f, 0f, -25f));
        var head = new GameObject("Head");
        head.transform.SetParent(go.transform, false);
        head.transform.localPosition = new Vector3(0f, 0.36f, 0f);
        head.transform.localRotation = EulerMath.FromEuler(-15f, Random.Range(0f, 72f), 0f);
        for (int i = 0; i < 5; i++)
        {
            var petalRoot = new GameObject("PetalArm");
            petalRoot.transform.SetParent(head.transform, false);
            petalRoot.transform.localRotation = EulerMath.FromEuler(0f, i * 72f, 0f);
            Part("Petal", m.petal, petal, petalRoot.transform, new Vector3(0.075f, 0f, 0f), new Vector3(0.11f, 0.035f, 0.075f), new Vector3(0f, 0f, 12f));
        }
        Part("Heart", m.dome, heartMat, head.transform, new Vector3(0f, 0.015f, 0f), new Vector3(0.07f, 0.045f, 0.07f));
        var f = go.AddComponent<Flower>();
        f.boxCollider = box;
        f.growingSpeed = kit.growingSpeed;
        return go;
    });

    /// <summary>A faceted gem that pops out of a slime, tumbles on the floor and settles; the slime paints it.</summary>
    public static Template CrystalTemplate() => new("Crystal", () =>
    {
        var go = Primitives.CreateObject("Crystal", meshes.Value.gem, new Material { name = "Crystal", look = Material.Look.Gem, color = Color.white });
        go.tag = "Crystal";
        var body = go.AddComponent<Rigidbody>();
        // Heavy and draggy enough that the pop a slime gives it lands it inside the fence.
        body.mass = 1.5f;
        body.drag = 1.5f;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.17f, 0.3f, 0.17f);
        go.AddComponent<Crystal>();
        return go;
    });

    /// <summary>Body materials by kind, as the wild slimes of each kind wear them (fur, glow, a shimmering clear body).</summary>
    public static Material[] KindMaterials() => SlimeKinds.KindMaterials();
}
