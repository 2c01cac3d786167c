namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// The wild slimes of every kind a player meets, built on the ordinary slime of <see cref="SlimeTemplates"/>, and
/// the body materials the pens give each <see cref="SlimeType"/>.
/// <list type="bullet">
/// <item>fur: a pelt of shells over the body, tufted light and a velvet sheen;</item>
/// <item>glowing: its emission breathes, with the renderer's soft halo round it;</item>
/// <item>fur-glowing: both;</item>
/// <item>invisible: fades in and out on a timer and cannot be pumped while faded; a faint shimmer gives it away;</item>
/// <item>lightning: a bolt strikes it every few seconds with sparks and a flash; a crystal pumped mid-flash pays more;</item>
/// <item>cloning: decoys round it that copy its body and vanish as the character comes close;</item>
/// <item>flying: beating wings, and it rides higher than its fellows.</item>
/// </list>
/// Lightning, cloning and flying slimes are of the glowing, ordinary and ordinary kind in the bottle and the pens.
/// <code>
/// var kit = PenBuilder.NewKit();
/// var template = SlimeKinds.Template(SlimeKinds.Kind.Lightning, kit); // a meadow's "slime": "lightning"
/// </code>
/// </summary>
public static class SlimeKinds
{
    /// <summary>What a meadow may sow. The first five are the <see cref="SlimeType"/> values; the rest add a module.</summary>
    public enum Kind { Usual, Fur, Glowing, FurGlowing, Invisible, Lightning, Cloning, Flying }

    public static readonly Kind[] All = Enum.GetValues<Kind>();

    /// <summary>The kind the bottle, the pens and the merges know the slime by.</summary>
    public static SlimeType TypeOf(Kind kind) => kind switch
    {
        Kind.Fur => SlimeType.FUR,
        Kind.Glowing or Kind.Lightning => SlimeType.GLOWING,
        Kind.FurGlowing => SlimeType.FUR_GLOWING,
        Kind.Invisible => SlimeType.INVISIBLE,
        _ => SlimeType.USUAL,
    };

    /// <summary>The name a map file gives the kind: "ordinary", "fur", "glowing", "furGlowing", "invisible", "lightning", "cloning", "flying".</summary>
    public static string MapName(Kind kind) => kind == Kind.Usual ? "ordinary" : char.ToLowerInvariant(kind.ToString()[0]) + kind.ToString()[1..];

    /// <summary>Reads a map file's kind name (exactly as <see cref="MapName"/> writes it).</summary>
    public static bool TryParse(string name, out Kind kind)
    {
        foreach (var k in All)
        {
            if (MapName(k) != name) continue;
            kind = k;
            return true;
        }
        kind = Kind.Usual;
        return false;
    }

    /// <summary>The key of the kind's name in the language files.</summary>
    public static string NameKey(Kind kind) => "SlimeKind" + kind;

    /// <summary>What a meadow of the kind is worth by default: the rarer the kind, the dearer its crystals and the stronger the pump it needs.</summary>
    public readonly record struct Worth(float crystalCost, float levelPumping);

    public static Worth DefaultWorth(Kind kind) => kind switch
    {
        Kind.Fur => new(4f, 1f),
        Kind.Glowing => new(4f, 1f),
        Kind.FurGlowing => new(8f, 1.5f),
        Kind.Invisible => new(14f, 2f),
        Kind.Lightning => new(10f, 2f),
        Kind.Cloning => new(7f, 1.5f),
        Kind.Flying => new(7f, 1.5f),
        _ => new(2f, 0.5f),
    };

    /// <summary>A colour and emission that show the kind off, for look scenes and meadows that name none.</summary>
    public static SlimeColor DefaultColors(Kind kind) => kind switch
    {
        Kind.Fur => new(Color.FromBytes(236, 168, 96), Color.black),
        Kind.Glowing => new(Color.FromBytes(120, 230, 255), new Color(0.15f, 0.55f, 0.7f, 1f)),
        Kind.FurGlowing => new(Color.FromBytes(250, 150, 210), new Color(0.55f, 0.18f, 0.45f, 1f)),
        Kind.Invisible => new(Color.FromBytes(190, 170, 255), Color.black),
        Kind.Lightning => new(Color.FromBytes(120, 120, 235), new Color(0.08f, 0.08f, 0.3f, 1f)),
        Kind.Cloning => new(Color.FromBytes(255, 140, 90), Color.black),
        Kind.Flying => new(Color.FromBytes(250, 236, 120), Color.black),
        _ => new(new Color(0.45f, 0.85f, 0.5f, 1f), Color.black),
    };

    // ---- Body materials ----

    /// <summary>How far the fur stands off the body, in the body's own units (the ordinary body is about 0.44 across).</summary>
    public const float FurLength = 0.035f;

    private static readonly string[] MaterialNames = ["Usual", "Fur", "Glowing", "FurGlowing", "Invisible"];

    /// <summary>A fresh body material for a kind: the same for a wild slime and for the pens' slimes of that kind.</summary>
    public static Material BodyMaterial(SlimeType type)
    {
        var m = new Material { name = "Slime" + MaterialNames[(int)type], look = Material.Look.Jelly, color = Color.white };
        if (type is SlimeType.FUR or SlimeType.FUR_GLOWING)
        {
            m.SetFloat(Material.Fur, 1f);
            m.SetFloat(Material.FurLength, FurLength);
        }
        if (type is SlimeType.GLOWING or SlimeType.FUR_GLOWING) m.SetFloat(Material.GlowPulse, 1f);
        if (type == SlimeType.INVISIBLE)
        {
            // In a pen nothing fades it: it stays half clear, shimmering.
            m.transparent = true;
            m.color = new Color(1f, 1f, 1f, 0.45f);
            m.SetFloat(Material.Shimmer, 1f);
        }
        return m;
    }

    /// <summary>The pens' body materials, indexed by <see cref="SlimeType"/> value.</summary>
    public static Material[] KindMaterials() => Enum.GetValues<SlimeType>().Select(BodyMaterial).ToArray();

    // ---- Templates ----

    /// <summary>Authored values of the module kinds, for meadows that want other timings.</summary>
    public sealed class Tuning
    {
        public float invisibleStateTimer = 5f;
        public float invisiblePulseTimer = 0.07f;
        public float invisibleStepAlpha = 0.125f;
        public float lightTimer = 4.5f;
        public float lightCoolDown = 0.6f;
        public Color lightningColor = new(1f, 0.96f, 0.62f, 1f);
        /// <summary>The crystal cost while the flash is on: a part pumped then carries it into the bottle.</summary>
        public int flashCost = 20;
        public int decoys = 3;
    }

    /// <summary>
    /// The wild slime of <paramref name="kind"/>, sharing the map's <paramref name="kit"/> (crystal and big slime).
    /// A meadow's generator gives it its colour, emission, cost and pump level on start; <paramref name="tune"/> may
    /// change the body after the kind has shaped it.
    /// </summary>
    public static Template Template(Kind kind, PenBuilder.Kit kit, Action<SlimeTemplates.Body>? tune = null, Tuning? tuning = null)
    {
        var t = tuning ?? new Tuning();
        var b = SlimeTemplates.OrdinaryBody();
        b.name = kind + "Slime";
        b.color = DefaultColors(kind).startColor;
        if (kind == Kind.Flying) Hover(b);
        tune?.Invoke(b);
        return new Template(b.name, () => Build(kind, b, kit, t));
    }

    /// <summary>A flying body: capsules reaching well below the drawn body, so it rests in the air above its shadow.</summary>
    private static void Hover(SlimeTemplates.Body b)
    {
        b.capsuleHeight = 0.62f;
        b.jumpValue = 2.8f;
    }

    /// <summary>Builds one slime of the kind; runs inside the copy's construction batch.</summary>
    public static GameObject Build(Kind kind, SlimeTemplates.Body b, PenBuilder.Kit kit, Tuning t)
    {
        var root = SlimeTemplates.Build(b, kit.crystal, kit.bigSlime);
        var slime = root.GetComponent<Slime>()!;
        var type = TypeOf(kind);
        slime.slimeType = type;
        var body = root.GetComponent<MeshRenderer>()!;
        var material = BodyMaterial(type);
        material.color = b.color;
        body.sharedMaterial = material;
        switch (kind)
        {
            case Kind.Invisible:
                Invisible(root, slime, body, t);
                break;
            case Kind.Lightning:
                Lightning(root, slime, body, t);
                break;
            case Kind.Cloning:
                Cloning(root, slime, body, t);
                break;
            case Kind.Flying:
                Flying(root, slime);
                break;
        }
        return root;
    }

    /// <summary>
    /// Fades with its eyes; while faded its parts are not "Slime" to the vacuum. The eyes get clear copies of their
    /// materials so they fade too (the shared ones stay solid for every other slime).
    /// </summary>
    private static void Invisible(GameObject root, Slime slime, MeshRenderer body, Tuning t)
    {
        var fading = new List<MeshRenderer> { body };
        foreach (var r in slime.eye1.GetComponentsInChildren<MeshRenderer>())
        {
            r.sharedMaterial = new Material(r.sharedMaterial!) { transparent = true };
            fading.Add(r);
        }
        var module = root.AddComponent<InvisibleModule>();
        module.stateTimer = t.invisibleStateTimer;
        module.pulseTimer = t.invisiblePulseTimer;
        module.stepAlpha = t.invisibleStepAlpha;
        module.meshes = fading.ToArray();
        module.OnInvisible.AddListener(() => slime.SetAvailable(false));
        module.OnVisible.AddListener(() => slime.SetAvailable(true));
    }

    private static readonly Lazy<Mesh> boltMesh = new(() => BoltMesh(7));
    private static readonly Lazy<Mesh> flashMesh = new(() => Primitives.Icosphere(0.5f, 2));

    /// <summary>
    /// A bolt from above into the body, a bright flash round it and a burst of sparks; while the flash holds, the
    /// slime's colour and cost are the flash's, so a part pumped then goes into the bottle so.
    /// </summary>
    private static void Lightning(GameObject root, Slime slime, MeshRenderer body, Tuning t)
    {
        var bolt = new GameObject("Lightning");
        bolt.transform.SetParent(root.transform, false);
        var boltMat = new Material { name = "Bolt", look = Material.Look.Unlit, color = new Color(1f, 0.98f, 0.8f, 1f), doubleSided = true };
        boltMat.SetColor(Material.EmissionColor, new Color(0.9f, 0.85f, 0.4f, 1f));
        var strike = Primitives.CreateObject("Bolt", boltMesh.Value, boltMat, bolt.transform);
        strike.GetComponent<MeshRenderer>()!.castShadows = false;
        strike.transform.localPosition = new Vector3(0f, 0.12f, 0f);
        var flashMat = new Material { name = "Flash", look = Material.Look.Unlit, color = new Color(1f, 0.97f, 0.75f, 0.22f), transparent = true };
        flashMat.SetColor(Material.EmissionColor, new Color(1f, 0.9f, 0.45f, 1f));
        var flash = Primitives.CreateObject("Flash", flashMesh.Value, flashMat, bolt.transform);
        flash.GetComponent<MeshRenderer>()!.castShadows = false;
        flash.transform.localScale = new Vector3(0.62f);

        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.transform.SetParent(root.transform, false);
        sparks.transform.localPosition = new Vector3(0f, 0.1f, 0f);
        sparks.playOnAwake = false;
        sparks.looping = false;
        sparks.duration = 0.12f;
        sparks.emissionRate = 260f;
        sparks.shape = ParticleSystem.Shape.Sphere;
        sparks.shapeRadius = 0.15f;
        sparks.startSpeed = 2.6f;
        sparks.startLifetime = 0.45f;
        sparks.startSize = 0.07f;
        sparks.endSizeMultiplier = 0.3f;
        sparks.gravityModifier = 0.5f;
        sparks.drag = 1.5f;
        sparks.maxParticles = 48;
        sparks.startColor = new Color(1f, 0.92f, 0.45f, 1f);

        var module = root.AddComponent<LightingModule>();
        module.lightTimer = t.lightTimer;
        module.coolDownTimer = t.lightCoolDown;
        module.toColor = t.lightningColor;
        module.main = body;
        module.particles = [sparks];
        module.lightning = bolt;
        module.OnLightBit.AddListener(() => slime.ReplaceColorFromRenderer(true));
        module.OnLightBit.AddListener(() => slime.ReplaceCost(t.flashCost));
        module.OnColorReseted.AddListener(() => slime.ReplaceColorFromRenderer(false));
        module.OnColorReseted.AddListener(() => slime.ReplaceCost(-1));
        root.AddComponent<SlimeWake>().slime = slime;
        bolt.SetActive(false);
    }

    /// <summary>
    /// A jagged bolt from 0.9 above down to the origin: two crossed ribbons, so it reads from every side, narrowing
    /// to the strike. In the body's own units.
    /// </summary>
    private static Mesh BoltMesh(int segments)
    {
        var rng = new System.Random(17);
        var points = new Vector3[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float y = 0.9f * (1f - i / (float)segments);
            float swing = i == 0 || i == segments ? 0f : 0.09f;
            points[i] = new Vector3(((float)rng.NextDouble() * 2f - 1f) * swing, y, ((float)rng.NextDouble() * 2f - 1f) * swing);
        }
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var tris = new List<int>();
        foreach (var side in new[] { Vector3.UnitX, Vector3.UnitZ })
        {
            int start = pos.Count;
            var normal = Vector3.Cross(side, Vector3.UnitY);
            for (int i = 0; i <= segments; i++)
            {
                float half = MathUtil.Lerp(0.035f, 0.008f, i / (float)segments);
                pos.Add(points[i] - side * half);
                pos.Add(points[i] + side * half);
                nor.Add(normal);
                nor.Add(normal);
            }
            for (int i = 0; i < segments; i++)
            {
                int a = start + 2 * i;
                tris.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
            }
        }
        var m = new Mesh { name = "Bolt" };
        m.SetVertices(pos.ToArray());
        m.SetNormals(nor.ToArray());
        m.SetTriangles(tris.ToArray());
        return m;
    }

    /// <summary>
    /// Decoys round the slime: each its own object tagged "CloneSlime" with the slime's mesh, material and an eye
    /// pair of its own, and a trigger that the character's contact finds (it vanishes within 2 of the character).
    /// </summary>
    private static void Cloning(GameObject root, Slime slime, MeshRenderer body, Tuning t)
    {
        var mainEyes = EyeBalls(slime.eye1);
        var renderers = new MeshRenderer[t.decoys];
        var filters = new MeshFilter[t.decoys];
        var eyes = new EyeList[t.decoys];
        for (int i = 0; i < t.decoys; i++)
        {
            var decoy = new GameObject("Decoy" + i) { tag = "CloneSlime" };
            decoy.transform.SetParent(root.transform, false);
            filters[i] = decoy.AddComponent<MeshFilter>();
            renderers[i] = decoy.AddComponent<MeshRenderer>();
            renderers[i].sharedMaterial = body.sharedMaterial;
            var holder = decoy.AddComponent<Rigidbody>();
            holder.isKinematic = true;
            holder.useGravity = false;
            var reach = decoy.AddComponent<SphereCollider>();
            reach.isTrigger = true;
            reach.radius = 0.6f;
            var eyePair = CopyEyes(slime.eye1, decoy.transform);
            eyePair.gameObject.AddComponent<DecoyEyes>().source = slime.eye1;
            eyes[i] = new EyeList(EyeBalls(eyePair));
        }
        var module = root.AddComponent<CloneModule>();
        module.main = body;
        module.mainFilter = root.GetComponent<MeshFilter>()!;
        module.rendererClones = renderers;
        module.clones = filters;
        module.mainEyes = mainEyes;
        module.clonesEyes = eyes;
    }

    /// <summary>The eyeballs under an eye pair, left first.</summary>
    private static Transform[] EyeBalls(Transform pair)
        => pair.GetComponentsInChildren<Transform>().Where(x => x.name is "EyeL" or "EyeR").OrderBy(x => x.name == "EyeR").ToArray();

    /// <summary>A still copy of an eye pair (sockets, eyeballs and pupils, no wandering) under <paramref name="parent"/>.</summary>
    private static Transform CopyEyes(Transform source, Transform parent)
    {
        var copy = new GameObject(source.gameObject.name);
        copy.transform.SetParent(parent, false);
        copy.transform.localPosition = source.localPosition;
        copy.transform.localRotation = source.localRotation;
        copy.transform.localScale = source.localScale;
        for (int i = 0; i < source.childCount; i++) CopyBranch(source.GetChild(i), copy.transform);
        return copy.transform;
    }

    private static void CopyBranch(Transform from, Transform parent)
    {
        var go = new GameObject(from.gameObject.name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = from.localPosition;
        go.transform.localRotation = from.localRotation;
        go.transform.localScale = from.localScale;
        if (from.gameObject.GetComponent<MeshFilter>() is { } f && from.gameObject.GetComponent<MeshRenderer>() is { } r)
        {
            go.AddComponent<MeshFilter>().sharedMesh = f.sharedMesh;
            var copy = go.AddComponent<MeshRenderer>();
            copy.sharedMaterial = r.sharedMaterial;
            copy.castShadows = false;
        }
        for (int i = 0; i < from.childCount; i++) CopyBranch(from.GetChild(i), go.transform);
    }

    private static readonly Lazy<Mesh> wingMesh = new(() => Primitives.Icosphere(0.5f, 1));
    private static readonly Material wingMat = new() { name = "Wing", look = Material.Look.Standard, color = new Color(0.98f, 0.97f, 0.93f, 1f) };
    private static readonly Material wingTipMat = new() { name = "WingTip", look = Material.Look.Standard, color = new Color(0.85f, 0.88f, 0.96f, 1f) };

    /// <summary>Two feathered wings on hinges at the body's shoulders, on the eye pair so they stay at its sides as it turns to the camera.</summary>
    private static void Flying(GameObject root, Slime slime)
    {
        root.AddComponent<FlyModule>();
        var hinges = new Transform[2];
        for (int k = 0; k < 2; k++)
        {
            float side = k == 0 ? -1f : 1f;
            var hinge = new GameObject(side < 0 ? "WingHingeL" : "WingHingeR");
            hinge.transform.SetParent(slime.eye1, false);
            hinge.transform.localPosition = new Vector3(side * 0.17f, 0.1f, -0.03f);
            // Three feathers fanned out from the hinge, longest on top, flat towards the front and swept a little back.
            for (int f = 0; f < 3; f++)
            {
                float len = 0.36f - 0.07f * f;
                var feather = Primitives.CreateObject("Feather", wingMesh.Value, f == 0 ? wingMat : wingTipMat, hinge.transform);
                feather.transform.localRotation = EulerMath.FromEuler(0f, side * 18f, side * (-16f * f));
                feather.transform.localPosition = feather.transform.localRotation.Rotate(new Vector3(side * len * 0.5f, 0f, 0f));
                feather.transform.localScale = new Vector3(len, 0.15f - 0.025f * f, 0.035f);
            }
            hinges[k] = hinge.transform;
        }
        var flap = root.AddComponent<WingFlap>();
        flap.left = hinges[0];
        flap.right = hinges[1];
    }
}
