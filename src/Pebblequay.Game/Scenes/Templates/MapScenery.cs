namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// The dressing of a map: floating islands whose own mesh is their ground, invisible rims that keep slimes and the
/// character on them, plank walkways between them, trees, rocks, flower tufts and wooden fences (the sky, fog and sea are
/// <see cref="Atmosphere"/>'s). Everything here is scenery; the stations and zones come from the map builders.
/// </summary>
public static class MapScenery
{
    public static readonly Material wood = new() { name = "Wood", color = Color.FromBytes(170, 118, 70) };
    public static readonly Material darkWood = new() { name = "DarkWood", color = Color.FromBytes(120, 82, 52) };
    public static readonly Material white = new() { name = "White", color = Color.FromBytes(245, 245, 240) };
    public static readonly Material leaves = new() { name = "Leaves", color = Color.FromBytes(84, 168, 72) };
    public static readonly Material darkLeaves = new() { name = "DarkLeaves", color = Color.FromBytes(58, 132, 70) };
    public static readonly Material bark = new() { name = "Bark", color = Color.FromBytes(122, 86, 60) };
    public static readonly Material stone = new() { name = "Stone" };

    private static readonly Mesh trunk = Primitives.Cylinder(0.16f, 1.2f, 7);
    private static readonly Mesh crown = Primitives.Flatten(Primitives.Cone(0.9f, 1.8f, 7));
    private static readonly Mesh roundCrown = Primitives.Flatten(Primitives.Icosphere(0.8f, 1));
    private static readonly Mesh petal = Primitives.Flatten(Primitives.Icosphere(0.09f, 0));
    private static readonly Mesh stem = Primitives.Box(new Vector3(0.03f, 0.25f, 0.03f));
    private static readonly Mesh post = Primitives.Box(new Vector3(0.14f, 0.9f, 0.14f));
    private static readonly Mesh rail = Primitives.Box(new Vector3(1f, 0.12f, 0.08f));
    private static readonly Mesh plank = Primitives.Box(new Vector3(1f, 0.12f, 0.5f));

    /// <summary>
    /// Marks every surface under <paramref name="root"/> as scenery that stays put, so the host may draw it merged
    /// with its neighbours of the same look. Call after the object is built.
    /// </summary>
    public static void MarkStatic(GameObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.isStatic = true;
    }

    /// <summary>
    /// An island centred at <paramref name="centre"/>: its mesh is its ground collider (tagged "Ground"), and a ring
    /// of invisible walls at <paramref name="wallRadius"/> keeps everything on it, open where <paramref name="gaps"/>
    /// (directions in degrees, 0 = +z, 90 = +x) let a walkway in.
    /// </summary>
    public static GameObject Island(string name, Vector3 centre, int seed, float radius, float depth, float wallRadius, params float[] gaps)
    {
        var mesh = Primitives.Island(seed, radius, depth, segments: 28);
        var ground = Primitives.CreateObject(name, mesh, stone);
        ground.tag = "Ground";
        ground.transform.position = centre;
        ground.AddComponent<MeshCollider>().sharedMesh = mesh;
        // A slab just under the grass catches anything the bumps' triangles might let through.
        var slab = new GameObject(name + "Slab") { tag = "Ground" };
        slab.transform.SetParent(ground.transform, false);
        slab.transform.localPosition = new Vector3(0f, -0.6f, 0f);
        slab.AddComponent<BoxCollider>().size = new Vector3(wallRadius * 2f, 1f, wallRadius * 2f);

        const int sides = 24;
        float side = 2f * wallRadius * MathF.Tan(MathF.PI / sides) + 0.1f;
        for (int i = 0; i < sides; i++)
        {
            float deg = i * 360f / sides;
            bool open = false;
            foreach (float g in gaps)
                if (MathF.Abs(DeltaAngle(deg, g)) < 360f / sides * 0.75f) open = true;
            if (open) continue;
            var wall = new GameObject(name + "Rim" + i);
            wall.transform.SetParent(ground.transform, false);
            wall.transform.localRotation = EulerMath.FromEuler(0f, deg, 0f);
            wall.transform.localPosition = wall.transform.localRotation.Rotate(new Vector3(0f, 1f, wallRadius));
            wall.AddComponent<BoxCollider>().size = new Vector3(side, 3f, 0.3f);
        }
        return ground;
    }

    private static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>A plank walkway from <paramref name="from"/> to <paramref name="to"/> (on the ground), with rails that keep everyone on it.</summary>
    public static void Walkway(string name, Vector3 from, Vector3 to, float width)
    {
        var go = new GameObject(name) { tag = "Ground" };
        var d = to - from;
        float length = new Vector2(d.X, d.Z).Length();
        go.transform.position = (from + to) * 0.5f;
        go.transform.rotation = EulerMath.FromEuler(0f, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, 0f);
        var deck = go.AddComponent<BoxCollider>();
        deck.size = new Vector3(width, 0.4f, length);
        deck.center = new Vector3(0f, -0.2f, 0f);
        int n = (int)MathF.Ceiling(length / 0.55f);
        for (int i = 0; i < n; i++)
        {
            var p = Primitives.CreateObject("Plank", plank, i % 2 == 0 ? wood : darkWood, go.transform);
            p.transform.localPosition = new Vector3(0f, 0.02f, -length * 0.5f + (i + 0.5f) * length / n);
            p.transform.localScale = new Vector3(width, 1f, 1f);
        }
        foreach (float sx in new[] { -1f, 1f })
        {
            var railSide = new GameObject("Rail");
            railSide.transform.SetParent(go.transform, false);
            railSide.transform.localPosition = new Vector3(sx * width * 0.5f, 0.5f, 0f);
            railSide.AddComponent<BoxCollider>().size = new Vector3(0.15f, 2f, length);
            int posts = (int)(length / 2f) + 1;
            for (int k = 0; k <= posts; k++)
            {
                var pp = Primitives.CreateObject("Post", post, darkWood, railSide.transform);
                pp.transform.localPosition = new Vector3(0f, -0.1f, -length * 0.5f + k * length / posts);
            }
            var r = Primitives.CreateObject("Rope", rail, wood, railSide.transform);
            r.transform.localPosition = new Vector3(0f, 0.25f, 0f);
            r.transform.localRotation = EulerMath.FromEuler(0f, 90f, 0f);
            r.transform.localScale = new Vector3(length, 1f, 1f);
        }
        MarkStatic(go);
    }

    /// <summary>
    /// The way the map's camera looks (flattened): it follows the character from the -z side, so scenery hides the
    /// character when the character stands on its +z side.
    /// </summary>
    public static readonly Vector3 ViewDirection = Vector3.UnitZ;

    /// <summary>Scenery fades in about a second: quick enough to see the character, slow enough not to blink.</summary>
    public const float SceneryFadeSpeed = 2.5f;

    /// <summary>A low-poly tree: a pine or a round one, with a trunk the character bumps into; crown and trunk fade while the character is behind it.</summary>
    public static GameObject Tree(Vector3 at, float size, bool pine, int seed)
    {
        var go = new GameObject("Tree");
        go.transform.position = at;
        go.transform.rotation = EulerMath.FromEuler(0f, seed * 47 % 360, 0f);
        go.transform.localScale = new Vector3(size);
        var t = Primitives.CreateObject("Trunk", trunk, bark, go.transform);
        t.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        var c = Primitives.CreateObject("Crown", pine ? crown : roundCrown, seed % 2 == 0 ? leaves : darkLeaves, go.transform);
        c.transform.localPosition = new Vector3(0f, pine ? 1.9f : 1.7f, 0f);
        var col = go.AddComponent<CapsuleCollider>();
        col.radius = 0.25f;
        col.height = 2.5f;
        col.center = new Vector3(0f, 1.25f, 0f);
        // The crown hides a character standing up to about its own height behind it, seen from above and behind.
        MeshHider.AttachToScenery(go, [c.GetComponent<MeshRenderer>()!, t.GetComponent<MeshRenderer>()!], ViewDirection, width: 2.2f * size, depth: 3.2f * size, height: 3f * size, speed: SceneryFadeSpeed);
        MarkStatic(go);
        return go;
    }

    /// <summary>A rock, solid, half sunk into the grass; it fades while the character crouches right behind it.</summary>
    public static GameObject Rock(Vector3 at, float radius, int seed)
    {
        var go = Primitives.CreateObject("Rock", Primitives.Rock(seed, radius, 0.3f, 1), stone);
        go.transform.position = at + new Vector3(0f, radius * 0.2f, 0f);
        go.transform.rotation = EulerMath.FromEuler(0f, seed * 71 % 360, 0f);
        go.AddComponent<SphereCollider>().radius = radius * 0.8f;
        MeshHider.AttachToScenery(go, [go.GetComponent<MeshRenderer>()!], ViewDirection, width: 2f * radius + 0.6f, depth: 1.4f, height: 2f, gap: radius * 0.6f, speed: SceneryFadeSpeed);
        MarkStatic(go);
        return go;
    }

    private static readonly Material[] petals =
    [
        new() { name = "PetalYellow", color = Color.FromBytes(250, 214, 70) },
        new() { name = "PetalWhite", color = Color.FromBytes(250, 248, 240) },
        new() { name = "PetalPink", color = Color.FromBytes(244, 140, 180) },
        new() { name = "PetalViolet", color = Color.FromBytes(170, 130, 230) },
    ];

    /// <summary>A tuft of wild flowers (no collider: nobody eats or trips over these).</summary>
    public static void FlowerTuft(Vector3 at, int seed)
    {
        var go = new GameObject("WildFlowers");
        go.transform.position = at;
        var rng = new System.Random(seed);
        int n = 3 + rng.Next(3);
        for (int i = 0; i < n; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 0.8f - 0.4f, 0f, (float)rng.NextDouble() * 0.8f - 0.4f);
            var s = Primitives.CreateObject("Stem", stem, darkLeaves, go.transform);
            s.transform.localPosition = p + new Vector3(0f, 0.12f, 0f);
            var f = Primitives.CreateObject("Bloom", petal, petals[rng.Next(petals.Length)], go.transform);
            f.transform.localPosition = p + new Vector3(0f, 0.27f, 0f);
        }
        MarkStatic(go);
    }

    /// <summary>A straight wooden fence from <paramref name="from"/> to <paramref name="to"/>, solid to slimes and the character.</summary>
    public static GameObject Fence(string name, Vector3 from, Vector3 to, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var d = to - from;
        float length = new Vector2(d.X, d.Z).Length();
        go.transform.localPosition = (from + to) * 0.5f;
        go.transform.localRotation = EulerMath.FromEuler(0f, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg + 90f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(length + 0.15f, 1.4f, 0.18f);
        box.center = new Vector3(0f, 0.3f, 0f);
        int posts = Math.Max(1, (int)MathF.Round(length / 1.1f));
        for (int k = 0; k <= posts; k++)
        {
            var p = Primitives.CreateObject("Post", post, wood, go.transform);
            p.transform.localPosition = new Vector3(-length * 0.5f + k * length / posts, 0.45f, 0f);
        }
        foreach (float h in new[] { 0.35f, 0.7f })
        {
            var r = Primitives.CreateObject("Rail", rail, wood, go.transform);
            r.transform.localPosition = new Vector3(0f, h, -0.05f);
            r.transform.localScale = new Vector3(length, 1f, 1f);
        }
        MarkStatic(go);
        return go;
    }

    /// <summary>Trees, rocks and flowers scattered over a ring of an island, away from the <paramref name="keepClear"/> spots.</summary>
    public static void Scatter(Vector3 centre, float inner, float outer, int trees, int rocks, int tufts, int seed,
        IReadOnlyList<(Vector3 at, float radius)> keepClear)
    {
        var rng = new System.Random(seed);
        Vector3 Pick()
        {
            for (int attempt = 0; attempt < 40; attempt++)
            {
                float a = (float)rng.NextDouble() * MathF.Tau;
                float r = inner + (outer - inner) * MathF.Sqrt((float)rng.NextDouble());
                var p = centre + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
                bool clear = true;
                foreach (var (at, radius) in keepClear)
                    if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z)) < radius) clear = false;
                if (clear) return p;
            }
            return centre + new Vector3(0f, 0f, outer);
        }
        for (int i = 0; i < trees; i++) Tree(Pick(), 0.9f + (float)rng.NextDouble() * 0.6f, rng.Next(2) == 0, seed + i);
        for (int i = 0; i < rocks; i++) Rock(Pick(), 0.35f + (float)rng.NextDouble() * 0.5f, seed * 3 + i);
        for (int i = 0; i < tufts; i++) FlowerTuft(Pick(), seed * 7 + i);
    }
}
