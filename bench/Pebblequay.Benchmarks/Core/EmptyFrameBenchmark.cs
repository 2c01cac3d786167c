/*
 * Fills a runtime with objects whose callbacks do next to nothing, then times Runtime.Frame, so
 * the figure is mostly the engine's own cost of running them.
 */
using BenchmarkDotNet.Attributes;

namespace Pebblequay.Benchmarks.Core;

/// <summary>One engine frame over 1,000 idle components: the floor every scene pays.</summary>
[MemoryDiagnoser]
public class EmptyFrameBenchmark
{
    private sealed class Idle : Behaviour
    {
        public int ticks;
        public override void Update() => ticks++;
        public override void FixedUpdate() { }
    }

    private Runtime runtime = null!;

    [Params(1000)]
    public int components;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(seed: 1);
        runtime.Construct(() =>
        {
            for (int i = 0; i < components; i++) new GameObject($"idle{i}").AddComponent<Idle>();
            return 0;
        });
        // Running ten frames here keeps work done only in the first frames out of the measurement.
        for (int i = 0; i < 10; i++) runtime.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
