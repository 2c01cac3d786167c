using System.Diagnostics;

namespace Pebblequay.Benchmarks.Blob;

/// <summary>
/// A quick side-by-side timer for the mesher, lighter than a full benchmark run so two builds can be run in turn on a
/// busy machine: for each lattice size and iso level, the median time of a surface-walk pass and of a full-lattice
/// scan over the same body, the walk's cost per visited cell and the bytes a pass allocates; then the same cost per
/// visited cell with four slimes meshed in turn (turn_ns/visited: the body turned four ways, one pass of each in turn,
/// as a late-work thread meshes a map's slimes one after another), and with one slime whose parts each move by up to half
/// a cell at random before every pass (move_ns/visited), as a hopping slime's parts move between two frames. One slime
/// meshed again and again lets the branch predictor learn its walk, the more of it the smaller the lattice; four in
/// turn leave it less to learn, a moving body nothing. A lattice size and an iso level after the passes run that case
/// alone (for a profiler).
/// dotnet bench/Pebblequay.Benchmarks/bin/Release/net10.0/Pebblequay.Benchmarks.dll mesher-pass [passes [cells [iso]]]
/// </summary>
internal static class MesherPassTimer
{
    public static void Run(int passes, int onlyCells = 0, float onlyIso = 0f)
    {
        Console.WriteLine("cells  iso   walk_us  scan_us  scan/walk  visited  ns/visited  bytes/pass  turn_ns/visited  move_ns/visited");
        foreach (int cells in new[] { 20, 30, 60, 120 })
            foreach (float iso in new[] { 2.25f, 4f })
            {
                if ((onlyCells != 0 && cells != onlyCells) || (onlyIso != 0f && iso != onlyIso)) continue;
                var bench = new MCBlobBenchmarks { cells = cells, iso = iso };
                var quiet = Console.Out;
                Console.SetOut(TextWriter.Null);
                bench.Setup();
                Console.SetOut(quiet);
                int visited = 0;
                var blob = bench.blob;
                bench.SurfaceWalkPass();
                for (int c = 0; c < cells * cells * cells; c++) if (blob.cube(c).cntr == blob.pctr) visited++;

                int scanPasses = Math.Max(5, passes * 27000 / (cells * cells * cells) / 4);
                double walk = Median(passes, () => bench.SurfaceWalkPass());
                double scan = Median(scanPasses, () => bench.FullLatticeScanPass());
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int k = 0; k < 100; k++) bench.SurfaceWalkPass();
                long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
                bench.Cleanup();
                double turns = InTurn(cells, iso, passes);
                double moving = Moving(cells, iso, passes);
                Console.WriteLine($"{cells,5} {iso,4} {walk / 1000,9:F1} {scan / 1000,8:F1} {scan / walk,10:F1} {visited,8} {walk / visited,11:F1} {bytes,11} {turns,16:F1} {moving,16:F1}");
            }
    }

    // Nanoseconds per visited cell of a pass, four slimes meshed in turn.
    private static double InTurn(int cells, float iso, int passes)
    {
        const int slimes = 4;
        var bench = new MCBlobBenchmarks { cells = cells, iso = iso, slimes = slimes };
        var quiet = Console.Out;
        Console.SetOut(TextWriter.Null);
        bench.Setup();
        Console.SetOut(quiet);
        bench.SlimesInTurnPass();
        // The slimes share their thread's lattice, so each one's visited cells are counted straight after its own pass.
        long visited = 0;
        foreach (var blob in bench.all)
        {
            MCBlobBenchmarks.Nudge(blob, false);
            for (int c = 0; c < cells * cells * cells; c++) if (blob.cube(c).cntr == blob.pctr) visited++;
        }
        double round = Median(Math.Max(5, passes / slimes), () => bench.SlimesInTurnPass());
        bench.Cleanup();
        return round / visited;
    }

    // Nanoseconds per visited cell, one slime whose parts each move by up to half a cell (a seeded draw) before every
    // pass: the same draws twice, once counting the cells each pass visits and once timing the passes, so that the
    // count (a sweep over the whole lattice) does not push the next timed pass's lattice out of the caches.
    private static double Moving(int cells, float iso, int passes)
    {
        var bench = new MCBlobBenchmarks { cells = cells, iso = iso };
        var quiet = Console.Out;
        Console.SetOut(TextWriter.Null);
        bench.Setup();
        Console.SetOut(quiet);
        var blob = bench.blob;
        var parts = blob.BlobObjectsLocations.Select(c => c.transform).ToArray();
        var rest = parts.Select(t => t.localPosition).ToArray();
        float half = 0.5f / cells;
        int warm = Math.Min(passes, 50);

        double Sweep(bool count)
        {
            var random = new System.Random(1);
            double sum = 0;
            for (int k = 0; k < warm + passes; k++)
            {
                for (int i = 0; i < parts.Length; i++)
                    parts[i].localPosition = rest[i] + half * new Vector3(2f * random.NextSingle() - 1f, 2f * random.NextSingle() - 1f, 2f * random.NextSingle() - 1f);
                blob.UpdateBlobs();
                long t0 = Stopwatch.GetTimestamp();
                blob.doFrame();
                double elapsed = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
                if (k < warm) continue;
                if (!count) sum += elapsed;
                else for (int c = 0; c < cells * cells * cells; c++) if (blob.cube(c).cntr == blob.pctr) sum++;
            }
            return sum;
        }

        double visited = Sweep(count: true);
        double ns = Sweep(count: false);
        bench.Cleanup();
        return ns / visited;
    }

    private static double Median(int runs, Func<int> pass)
    {
        for (int k = 0; k < Math.Min(runs, 50); k++) pass();
        var ns = new double[runs];
        for (int k = 0; k < runs; k++)
        {
            long t0 = Stopwatch.GetTimestamp();
            pass();
            ns[k] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
        }
        Array.Sort(ns);
        return ns[runs / 2];
    }
}
