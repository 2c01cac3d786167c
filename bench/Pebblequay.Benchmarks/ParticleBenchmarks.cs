/*
 * Steps a ParticleSystem by calling Simulate directly, so the rest of an engine frame stays out of
 * the figure.
 */
using BenchmarkDotNet.Attributes;

namespace Pebblequay.Benchmarks;

/// <summary>One late-update step of a busy particle system (a full pool of 500): it should allocate nothing.</summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private Runtime runtime = null!;
    private ParticleSystem system = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(seed: 1);
        var go = new GameObject("Fountain");
        system = go.AddComponent<ParticleSystem>();
        system.maxParticles = 500;
        system.emissionRate = 400f;
        system.startLifetime = 1.2f;
        system.gravityModifier = 0.5f;
        system.Play();
        // These 120 steps cover 2 s, longer than the 1.2 s lifetime, so measurement starts with
        // particles expiring as well as being emitted.
        for (int i = 0; i < 120; i++) system.Simulate(1f / 60f);
    }

    [Benchmark]
    public int Simulate()
    {
        system.Simulate(1f / 60f);
        return system.particleCount;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
