using BenchmarkDotNet.Attributes;

namespace Pebblequay.Benchmarks.Core;

/// <summary>
/// A frame of the first map in which the game asks for memory to be reclaimed (after a sale, a pour, a lore table or
/// a map), beside a plain frame of the same map: the difference is what the player feels as a hitch.
/// dotnet run -c Release --project bench/Pebblequay.Benchmarks -- --filter '*ReclamationBenchmark*'
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ReclamationBenchmark
{
    private Runtime rt = null!;

    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime(1, new PreferenceStore(), new PlatformServices());
        GameScenes.Register(rt);
        rt.LoadSceneNow(GameScenes.MapNames[0]);
        for (int f = 0; f < 300; f++) rt.Frame(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();

    [Benchmark(Baseline = true)]
    public void Frame() => rt.Frame(1f / 60);

    [Benchmark]
    public void FrameWithReclamation()
    {
        Application.CollectGarbage();
        rt.Frame(1f / 60);
    }
}
