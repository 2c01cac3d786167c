using BenchmarkDotNet.Attributes;

namespace Pebblequay.Benchmarks.Slimes;

/// <summary>
/// One frame of the slime-zone demo (ten awake wild slimes), with their bodies meshed and without; meshed, with the
/// passes side by side on spare cores (the game's way) or one after another on the main thread.
/// </summary>
[MemoryDiagnoser]
public class SlimeZoneBenchmark
{
    private Runtime runtime = null!;

    [Params(true, false)]
    public bool meshing;

    [Params(true, false)]
    public bool parallel;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(seed: 7) { parallelLateWork = parallel };
        Physics.deterministic = true;
        runtime.RegisterScene(SlimeZoneDemo.Name, GameScenes.Find(SlimeZoneDemo.Name)!.buildIndex, SlimeZoneDemo.Build);
        runtime.LoadSceneNow(SlimeZoneDemo.Name);
        runtime.Frame(1f / 60f);
        foreach (var s in Object.FindObjectsOfType<Slime>()) s.mCBlob.enabled = meshing;
        for (int i = 0; i < 120; i++) runtime.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
