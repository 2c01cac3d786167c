namespace Pebblequay.Engine.Tests;

/// <summary>
/// A headless runtime for physics tests: exceptions propagate, the solver is deterministic, and each frame is
/// 0.02 s, which is exactly one physics step.
/// </summary>
internal sealed class PhysicsWorld : TestRuntime
{
    public const float Dt = 0.02f;

    public PhysicsWorld(int seed = 1) : base(seed, frameTime: Dt, deterministicPhysics: true) { }

    public long stepCount => rt.physicsStepCount;

    // ------------------------------------------------------------ builders (call inside Build or between frames)

    public static GameObject Ball(string name, Vector3 position, float radius = 0.5f, bool body = true, bool trigger = false, float mass = 1f, bool gravity = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = mass;
            rb.useGravity = gravity;
        }
        return go;
    }

    public static GameObject Block(string name, Vector3 position, Vector3 size, bool body = false, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>A flat square of ground with its top at <paramref name="height"/>.</summary>
    public static GameObject Ground(float height = 0f, float size = 40f)
        => Block("Ground", new Vector3(0f, height - 0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>Flat ground as a triangle mesh: a grid of <paramref name="cells"/>² cells, top at <paramref name="height"/>.</summary>
    public static GameObject MeshGround(float height = 0f, float size = 40f, int cells = 8)
    {
        var go = new GameObject("MeshGround");
        go.transform.position = new Vector3(0f, height, 0f);
        var verts = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts[z * (cells + 1) + x] = new Vector3((x / (float)cells - 0.5f) * size, 0f, (z / (float)cells - 0.5f) * size);
        var tris = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                // Clockwise seen from above (+y), the game's front-face order.
                tris[k++] = a; tris[k++] = c; tris[k++] = b;
                tris[k++] = b; tris[k++] = c; tris[k++] = d;
            }
        var mesh = new Mesh { name = "ground" };
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris);
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
        return go;
    }
}

/// <summary>Records every contact call it gets, with the physics step it came in.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly record struct Entry(string kind, Collider other, long step, float deltaTime);

    public readonly List<Entry> entries = new();

    private void Add(string kind, Collider other) => entries.Add(new Entry(kind, other, Runtime.Current.physicsStepCount, Time.deltaTime));

    public override void OnTriggerEnter(Collider other) => Add("enter", other);
    public override void OnTriggerStay(Collider other) => Add("stay", other);
    public override void OnTriggerExit(Collider other) => Add("exit", other);
    public override void OnCollisionEnter(Collision collision) => Add("center", collision.collider);
    public override void OnCollisionExit(Collision collision) => Add("cexit", collision.collider);

    public int Count(string kind, Collider? other = null)
    {
        int n = 0;
        foreach (var e in entries)
            if (e.kind == kind && (other is null || e.other == other)) n++;
        return n;
    }

    public int Count(string kind, string otherName)
    {
        int n = 0;
        foreach (var e in entries)
            if (e.kind == kind && e.other.gameObject.name == otherName) n++;
        return n;
    }

    /// <summary>Checks the call order for each other collider: enter, stays, exit, repeated; returns a description of the first fault or null.</summary>
    public string? OrderFault()
    {
        var open = new Dictionary<Collider, bool>();
        var lastStay = new Dictionary<Collider, long>();
        foreach (var e in entries)
        {
            open.TryGetValue(e.other, out bool isOpen);
            switch (e.kind)
            {
                case "enter" or "center":
                    if (isOpen) return $"second beginning with {e.other.name} at step {e.step}";
                    open[e.other] = true;
                    break;
                case "stay":
                    if (!isOpen) return $"lasting call with {e.other.name} before its beginning at step {e.step}";
                    if (lastStay.TryGetValue(e.other, out var s) && s == e.step) return $"two lasting calls with {e.other.name} in step {e.step}";
                    lastStay[e.other] = e.step;
                    break;
                default:
                    if (!isOpen) return $"end with {e.other.name} without a beginning at step {e.step}";
                    open[e.other] = false;
                    break;
            }
        }
        return null;
    }
}
