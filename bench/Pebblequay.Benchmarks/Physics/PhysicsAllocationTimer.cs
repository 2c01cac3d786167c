namespace Pebblequay.Benchmarks;

/// <summary>
/// What the slime island allocates once settled, over a long stretch: for each slime count, <c>warm</c> frames are
/// run first, then <c>steps</c> frames are measured in blocks of 1,000. Prints the bytes per frame on this thread
/// and on all threads, those inside Jitter's step and in the rest of the physics step, and how many blocks
/// allocated at all (a pool or table growing to a new high shows as a few blocks, a steady cost as every block).
/// Slimes hop leaning back and forth so the scene settles (see <see cref="SlimeIslandBenchmark.Build"/>), unless drift is asked for.
/// dotnet bench/Pebblequay.Benchmarks/bin/Release/net10.0/Pebblequay.Benchmarks.dll physics-alloc [warm [steps [counts [drift]]]]
/// </summary>
internal static class PhysicsAllocationTimer
{
    public static void Run(int warm, int steps, int[]? counts = null, bool steady = true)
    {
        Console.WriteLine("slimes  warm  steps  B/frame  B/frame_all  B/jitter  B/ours  blocks_allocating  live_pairs");
        foreach (int count in counts ?? [50, 100, 200, 400])
        {
            var runtime = SlimeIslandBenchmark.Build(count, hops: true, steady: steady);
            runtime.MakeCurrent();
            for (int i = 0; i < warm; i++) runtime.Frame(0.02f);

            var times = new PhysicsScene.PhaseTimes();
            runtime.physics.phaseTimes = times;
            int blocks = Math.Max(1, steps / 1000), allocating = 0;
            long thread0 = GC.GetAllocatedBytesForCurrentThread(), all0 = GC.GetTotalAllocatedBytes(precise: true);
            for (int b = 0; b < blocks; b++)
            {
                long t = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 1000; i++) runtime.Frame(0.02f);
                if (GC.GetAllocatedBytesForCurrentThread() != t) allocating++;
            }
            long frames = blocks * 1000L;
            double thread = (GC.GetAllocatedBytesForCurrentThread() - thread0) / (double)frames;
            double all = (GC.GetTotalAllocatedBytes(precise: true) - all0) / (double)frames;
            runtime.physics.phaseTimes = null;
            Console.WriteLine($"{count,6} {warm,5} {frames,6} {thread,8:F3} {all,12:F3} {times.jitterBytes / (double)frames,9:F3} {times.ownBytes / (double)frames,7:F3} {allocating,6} of {blocks}  pairs {runtime.physics.contactPairCount}");
            runtime.Dispose();
        }
    }
}
