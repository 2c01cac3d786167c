using BenchmarkDotNet.Attributes;

namespace Pebblequay.Benchmarks;

/// <summary>
/// Slimes of 5 parts each (50 to 400 of them; 100 make 500 bodies and 1,000 joints) on an island of triangle-mesh
/// ground with fences, 3 units apart whatever their count (the island grows with them, as the game's pens add up
/// rather than fill up), each part joined to every other part of its slime by a spring. A part has a solid capsule and a trigger sphere (the
/// mesher's centre); each slime's kinematic root has a trigger that hears its parts and the ground every step, and
/// the root is re-centred on its parts every frame as the game does.
/// One operation is one frame of 0.02 s, which is exactly one physics step.
/// Run: dotnet run -c Release --project bench/Pebblequay.Benchmarks -- --filter '*SlimeIsland*' --job short
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SlimeIslandBenchmark
{
    [Params(false, true)]
    public bool hopping;

    /// <summary>Solver iterations per step (relaxation two fewer): 6 is the engine's default, 4 a cheaper setting.</summary>
    [Params(6, 4)]
    public int iterations = 6;

    [Params(50, 100, 200, 400)]
    public int slimes = 100;

    private Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = Build(slimes, hopping, iterations);
        for (int i = 0; i < 300; i++) runtime.Frame(0.02f); // settle (and reach a steady rhythm of hops)
    }

    /// <summary>A runtime holding the island and <paramref name="count"/> slimes on a square grid 3 units apart.</summary>
    /// <remarks>
    /// Every hop leans the same way, so over a few thousand frames the slimes drift into a crowd at the fence (more
    /// contacts, larger islands) and the scene never settles; with <paramref name="steady"/> each hop leans back the
    /// other way, so they stay round their places and the contacts settle into a repeating pattern.
    /// </remarks>
    internal static Runtime Build(int count, bool hops, int iterations = 6, bool steady = false)
    {
        var runtime = new Runtime(42);
        Physics.solverIterations = (iterations, iterations - 2);
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        runtime.Construct(() =>
        {
            BuildIsland(side * 3f + 6f);
            for (int i = 0; i < count; i++)
                BuildSlime(new Vector3((i % side - (side - 1) * 0.5f) * 3f, 0.6f, (i / side - (side - 1) * 0.5f) * 3f), i, hops).steady = steady;
            return 0;
        });
        return runtime;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void Step()
    {
        runtime.MakeCurrent();
        runtime.Frame(0.02f);
    }

    /// <summary>Ground <paramref name="size"/> units across in cells of 1.67 units (24 at 40), fenced 3 units in from its edge.</summary>
    internal static void BuildIsland(float size = 40f)
    {
        int cells = (int)MathF.Round(size * 0.6f);
        float wall = size * 0.5f - 3f;
        var verts = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float px = (x / (float)cells - 0.5f) * size, pz = (z / (float)cells - 0.5f) * size;
                verts[z * (cells + 1) + x] = new Vector3(px, 0.15f * MathF.Sin(px * 0.4f) * MathF.Cos(pz * 0.3f), pz);
            }
        var tris = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                tris[k++] = a; tris[k++] = c; tris[k++] = b;
                tris[k++] = b; tris[k++] = c; tris[k++] = d;
            }
        var mesh = new Mesh();
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris);
        var island = new GameObject("Island") { tag = "Ground" };
        island.AddComponent<MeshCollider>().sharedMesh = mesh;
        for (int side = 0; side < 4; side++)
        {
            var fence = new GameObject("Fence");
            fence.transform.position = side switch
            {
                0 => new Vector3(0f, 0.5f, wall),
                1 => new Vector3(0f, 0.5f, -wall),
                2 => new Vector3(wall, 0.5f, 0f),
                _ => new Vector3(-wall, 0.5f, 0f),
            };
            fence.AddComponent<BoxCollider>().size = side < 2 ? new Vector3(2f * wall, 1f, 0.2f) : new Vector3(0.2f, 1f, 2f * wall);
        }
    }

    internal static BenchSlime BuildSlime(Vector3 position, int index, bool hops)
    {
        var root = new GameObject("Slime");
        root.transform.position = position;
        var rootBody = root.AddComponent<Rigidbody>();
        rootBody.isKinematic = true;
        var sense = root.AddComponent<SphereCollider>();
        sense.isTrigger = true;
        sense.radius = 0.7f;
        var slime = root.AddComponent<BenchSlime>();
        slime.hops = hops;
        slime.phase = index * 7 % 50;
        var parts = new Rigidbody[5];
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var part = new GameObject("Part") { tag = "Slime" };
            part.transform.SetParent(root.transform, false);
            part.transform.localPosition = new Vector3(MathF.Cos(a) * 0.35f, 0f, MathF.Sin(a) * 0.35f);
            // The sphere is the mesher's centre and what the vacuum finds (a trigger); the capsule is the solid body.
            var sphere = part.AddComponent<SphereCollider>();
            sphere.radius = 0.2f;
            sphere.isTrigger = true;
            var capsule = part.AddComponent<CapsuleCollider>();
            capsule.radius = 0.15f;
            capsule.height = 0.45f;
            var rb = part.AddComponent<Rigidbody>();
            rb.mass = 0.5f;
            rb.drag = 0.5f;
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            parts[i] = rb;
        }
        for (int i = 0; i < 5; i++)
            for (int k = i + 1; k < 5; k++)
            {
                var j = parts[i].gameObject.AddComponent<SpringJoint>();
                j.connectedBody = parts[k];
                j.spring = 60f;
                j.damper = 1f;
            }
        slime.parts = parts;
        return slime;
    }
}

/// <summary>A slime's engine load: a trigger that looks for flowers, a hop a second, re-centring every frame.</summary>
internal sealed class BenchSlime : Behaviour
{
    public Rigidbody[] parts = [];
    public bool hops;
    /// <summary>Each hop leans the other way from the last, so the slime stays where it is.</summary>
    public bool steady;
    public int phase;
    public int flowersSeen;
    private int step;
    private int next;

    public override void FixedUpdate()
    {
        if (!hops || ++step % 50 != phase) return;
        next = (next + 3) % parts.Length;
        float lean = steady && (step / 50 & 1) == 1 ? -1f : 1f;
        parts[next].AddForce(new Vector3(0.3f * lean, 2.5f, -0.2f * lean), ForceMode.Impulse);
    }

    public override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("Flower")) flowersSeen++;
    }

    public override void Update()
    {
        var centre = Vector3.Zero;
        foreach (var p in parts) centre += p.position;
        centre /= parts.Length;
        var shift = centre - transform.position;
        transform.position = centre;
        foreach (var p in parts) p.transform.position -= shift;
    }
}
