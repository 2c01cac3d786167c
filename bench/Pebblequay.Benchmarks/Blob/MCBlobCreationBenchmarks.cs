using BenchmarkDotNet.Attributes;

namespace Pebblequay.Benchmarks.Blob;

/// <summary>
/// What making one slime body costs: a mesher with five parts built, enabled and meshed once, then destroyed (the
/// memory column is what the game's slimes leave to be reclaimed each time one is made).
/// dotnet run -c Release --project bench/Pebblequay.Benchmarks -- --filter '*MCBlobCreationBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MCBlobCreationBenchmarks
{
    private Runtime rt = null!;

    [GlobalSetup]
    public void Setup() => rt = new Runtime(0) { rethrowExceptions = true };

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();

    [Benchmark]
    public int CreateMeshAndDestroy()
    {
        var blob = rt.Construct(() =>
        {
            var go = new GameObject("Slime");
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>();
            var b = go.AddComponent<MCBlob>();
            for (int k = 0; k < 5; k++)
            {
                var part = new GameObject("Part");
                part.transform.SetParent(go.transform, false);
                float a = k * MathF.Tau / 5;
                part.transform.localPosition = new Vector3(0.12f * MathF.Cos(a), 0.01f * k, 0.12f * MathF.Sin(a));
                var c = part.AddComponent<SphereCollider>();
                c.radius = 0.08f;
                b.BlobObjectsLocations.Add(c);
            }
            return b;
        });
        blob.doFrame();
        int tris = blob.triP;
        Object.Destroy(blob.gameObject);
        rt.Frame(1f / 60);
        return tris;
    }
}
