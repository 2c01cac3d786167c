using System.Diagnostics;

namespace Pebblequay.Benchmarks;

/// <summary>
/// A quick timer for the slime island, light enough to run two builds in turn on a busy machine: for 50, 100, 200
/// and 400 hopping slimes, the median and mean time of a frame (one physics step), where the step's time goes (the
/// sync, Jitter's step with our contact generation inside it, the write-back, trigger overlaps, touching pairs,
/// the calls), and the bytes a step allocates once settled.
/// dotnet bench/Pebblequay.Benchmarks/bin/Release/net10.0/Pebblequay.Benchmarks.dll physics-step [steps [counts]]
/// (counts: slime counts separated by commas, 50,100,200,400 unless given)
/// </summary>
internal static class PhysicsStepTimer
{
    /// <summary>Frames run before anything is measured (PEBBLEQUAY_SETTLE_FRAMES, 300 unless set): a longer settling shows what is left once every pool has grown.</summary>
    internal static int SettleFrames = int.TryParse(Environment.GetEnvironmentVariable("PEBBLEQUAY_SETTLE_FRAMES"), out var n) ? n : 300;

    public static void Run(int steps, int[]? counts = null, bool hopping = true)
    {
        Console.WriteLine("slimes  median_us  mean_us  sync  jitter  write  triggers  collisions  calls  layer_us  B/frame  B/jitter  B/ours");
        foreach (int count in counts ?? [50, 100, 200, 400])
        {
            var runtime = SlimeIslandBenchmark.Build(count, hopping);
            runtime.MakeCurrent();
            for (int i = 0; i < SettleFrames; i++) runtime.Frame(0.02f);

            // Allocation over whole hop cycles, after the settling above has grown every pool and table: the whole
            // frame, and the physics step's own share (inside Jitter's step and outside it).
            var times = new PhysicsScene.PhaseTimes();
            runtime.physics.phaseTimes = times;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) runtime.Frame(0.02f);
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0;
            double jitterBytes = times.jitterBytes / 1000.0, ownBytes = times.ownBytes / 1000.0;
            times.Clear();
            var ns = new double[steps];
            for (int i = 0; i < steps; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                runtime.Frame(0.02f);
                ns[i] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
            }
            runtime.physics.phaseTimes = null;
            double mean = ns.Average();
            Array.Sort(ns);
            double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / times.steps;
            double layer = Us(times.triggers) + Us(times.collisions) + Us(times.delivery);
            Console.WriteLine($"{count,6} {ns[steps / 2] / 1000,10:F0} {mean / 1000,8:F0} {Us(times.sync),5:F0} {Us(times.jitter),7:F0} {Us(times.writeBack),6:F0} {Us(times.triggers),9:F0} {Us(times.collisions),11:F0} {Us(times.delivery),6:F0} {layer,9:F0} {bytes,8:F2} {jitterBytes,9:F2} {ownBytes,7:F2}");

            runtime.Dispose();
        }
    }
}
