using BenchmarkDotNet.Attributes;

namespace Pebblequay.Benchmarks.Blob;

/// <summary>
/// One meshing pass of a five-part slime body: the mesher's surface walk against a plain scan of the whole lattice
/// over the same field, writing the same mesh. The game's lattice is 30 cells a side; 20, 60 and 120 show how the
/// two scale (the walk with the surface, the scan with the volume). The set-up prints how many cells the walk
/// visits, so the walk's time divided by it is its cost per visited cell.
/// dotnet run -c Release --project bench/Pebblequay.Benchmarks -- --filter '*MCBlobBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MCBlobBenchmarks
{
    [Params(20, 30, 60, 120)]
    public int cells;

    /// <summary>2.25 is the mesher's default (a fuller body); the game's slimes are drawn at 4.</summary>
    [Params(2.25f, 4f)]
    public float iso;

    // Five parts of radius 0.08 on a ring of radius 0.12, slightly uneven in height (the tests' slime).
    private static readonly Vector3[] parts =
    [
        new(0.12f, 0.00f, 0.00f),
        new(0.037f, 0.03f, 0.114f),
        new(-0.097f, -0.02f, 0.071f),
        new(-0.097f, 0.01f, -0.071f),
        new(0.037f, -0.03f, -0.114f),
    ];

    /// <summary>
    /// How many slimes the set-up makes (the first is the benchmarks' own); each further one has the same body turned
    /// a little further about y, so that each walks its lattice differently (see <see cref="SlimesInTurnPass"/>).
    /// </summary>
    public int slimes = 1;

    private Runtime rt = null!;
    internal MCBlob blob = null!;
    internal MCBlob[] all = [];
    private FullLatticeScan scan = null!;

    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime(0) { rethrowExceptions = true };
        all = new MCBlob[slimes];
        for (int k = 0; k < slimes; k++)
        {
            // Turned by part of the gap between two parts of the ring, so no two bodies line up alike.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * 2f * MathF.PI / 5f / slimes);
            all[k] = rt.Construct(() =>
            {
                var go = new GameObject("Slime");
                go.AddComponent<MeshFilter>();
                go.AddComponent<MeshRenderer>();
                var b = go.AddComponent<MCBlob>();
                b.isoLevel = iso;
                foreach (var at in parts)
                {
                    var part = new GameObject("Part");
                    part.transform.SetParent(go.transform, false);
                    part.transform.localPosition = Vector3.Transform(at, turn);
                    var c = part.AddComponent<SphereCollider>();
                    c.radius = 0.08f;
                    b.BlobObjectsLocations.Add(c);
                }
                return b;
            });
            if (cells != all[k].dimX)
            {
                all[k].dimX = cells;
                all[k].dimY = cells;
                all[k].dimZ = cells;
            }
        }
        blob = all[0];
        rt.Frame(1f / 60);
        scan = new FullLatticeScan(blob);
        scan.Pass();
        if (scan.triP != blob.triP || scan.vertP != blob.vertP || blob.triP == 0)
            throw new InvalidOperationException($"the two passes disagree: walk {blob.vertP}/{blob.triP}, scan {scan.vertP}/{scan.triP}");
        int cellCount = blob.dimX * blob.dimY * blob.dimZ;
        Console.WriteLine($"// surface: {blob.vertP} vertices, {blob.triP / 3} triangles; lattice {cellCount} cells");
        int visited = 0;
        for (int c = 0; c < cellCount; c++) if (blob.cube(c).cntr == blob.pctr) visited++;
        Console.WriteLine($"// walk visits {visited} cells ({cells} cells a side, iso {iso})");
    }

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();

    [Benchmark(Baseline = true)]
    public int FullLatticeScanPass()
    {
        blob.UpdateBlobs();
        scan.Pass();
        return scan.triP;
    }

    // An unchanged body is not meshed again, so the walk's part steps by a hair and back between passes.
    private bool nudged;

    [Benchmark]
    public int SurfaceWalkPass()
    {
        Nudge(blob, nudged);
        nudged = !nudged;
        return blob.triP;
    }

    internal static void Nudge(MCBlob b, bool back)
    {
        var part = b.BlobObjectsLocations[0].transform;
        part.localPosition += new Vector3(back ? -1e-4f : 1e-4f, 0f, 0f);
        b.UpdateBlobs();
        b.doFrame();
    }

    /// <summary>
    /// One pass of each of the set-up's slimes in turn, as a late-work thread meshes the slimes of a map one after
    /// another. The processor then never sees the same walk twice running: one slime meshed again and again (as
    /// <see cref="SurfaceWalkPass"/> does) takes the same branches every other pass, which the branch predictor
    /// learns the better the smaller the walk.
    /// </summary>
    public int SlimesInTurnPass()
    {
        int tris = 0;
        foreach (var b in all)
        {
            Nudge(b, nudged);
            tris += b.triP;
        }
        nudged = !nudged;
        return tris;
    }

    /// <summary>A pass over a body that has not moved since the last one: found unchanged, the mesh is left alone.</summary>
    [Benchmark]
    public int UnchangedPass()
    {
        blob.UpdateBlobs();
        blob.doFrame();
        return blob.triP;
    }
}
