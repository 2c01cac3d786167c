/*
 * Checks the work that components queue from LateUpdate: it runs once, possibly on other threads,
 * and is then published in queue order before drawing. Worker records its late update and its
 * publish in a shared log, and Build makes a runtime with a row of such workers, so each test can
 * compare the log with the expected order.
 */
namespace Pebblequay.Engine.Tests.Core;

public class LateWorkTests
{
    // Queues itself from its late update; its off-thread part fills its own array, its publish logs in order.
    private sealed class Worker : Behaviour, ILateWork
    {
        public int id;
        public List<string> log = null!;
        public bool fail;
        /// <summary>
        /// Each worker writes only to its own array off-thread, so the results need no lock; the
        /// shared log is left to LateUpdate and Publish.
        /// </summary>
        public readonly long[] sums = new long[1];
        public int ran;

        public override void LateUpdate()
        {
            log.Add($"late {id}");
            LateWork.Queue(this);
        }

        void ILateWork.RunOffThread()
        {
            Interlocked.Increment(ref ran);
            if (fail) throw new InvalidOperationException("work " + id);
            long s = 0;
            // Long enough for parallel runs to overlap, and the result depends on the id, so a sum
            // published for the wrong worker shows up, except where two ids give equal sums.
            for (int k = 0; k < 200_000; k++) s += (k * (id + 1)) % 7;
            sums[0] = s;
        }

        void ILateWork.Publish() => log.Add($"publish {id} {sums[0]}");
    }

    private static (List<string> log, Worker[] workers, Runtime rt) Build(bool parallel, int count, int failing = -1)
    {
        var rt = new Runtime(1) { parallelLateWork = parallel };
        var log = new List<string>();
        var workers = rt.Construct(() => Enumerable.Range(0, count).Select(i =>
        {
            var w = new GameObject("w" + i).AddComponent<Worker>();
            w.id = i;
            w.log = log;
            w.fail = i == failing;
            return w;
        }).ToArray());
        rt.draw = () => log.Add("draw");
        return (log, workers, rt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Queued_work_runs_once_after_every_late_update_and_publishes_in_queue_order_before_drawing(bool parallel)
    {
        var (log, workers, rt) = Build(parallel, 12);
        using var _ = rt;
        for (int f = 0; f < 3; f++)
        {
            log.Clear();
            rt.Frame(0.02f);
            var expected = Enumerable.Range(0, 12).Select(i => $"late {i}")
                .Concat(Enumerable.Range(0, 12).Select(i =>
                {
                    // The same sum is worked out here on the test's thread, so parallel and serial
                    // runs are held to identical values.
                    long s = 0;
                    for (int k = 0; k < 200_000; k++) s += (k * (i + 1)) % 7;
                    return $"publish {i} {s}";
                }))
                .Append("draw");
            Assert.Equal(expected, log);
        }
        // Three frames, one run each: work must be queued again every frame and is not repeated by
        // itself.
        Assert.All(workers, w => Assert.Equal(3, w.ran));
    }

    [Fact]
    public void A_failing_work_is_reported_for_its_component_and_the_others_still_publish()
    {
        var (log, _, rt) = Build(true, 6, failing: 2);
        using var __ = rt;
        rt.Frame(0.02f);
        Assert.Equal(1, rt.exceptionCount);
        Assert.Equal(5, log.Count(l => l.StartsWith("publish")));
        // Worker 2 throws before storing its sum, and its Publish must then be skipped, which
        // leaves five of six lines.
        Assert.DoesNotContain(log, l => l.StartsWith("publish 2 "));

        // The failure belongs to that frame only.
        rt.Frame(0.02f);
        // The worker throws again in the second frame, so the count goes from 1 to 2, while the
        // healthy five publish once more and bring the total to 10.
        Assert.Equal(2, rt.exceptionCount);
        Assert.Equal(10, log.Count(l => l.StartsWith("publish")));
    }

    [Fact]
    public void Two_runtimes_on_two_threads_share_the_workers_without_mixing_their_work()
    {
        var results = new List<string>[2];
        // Each thread builds and runs its own runtime and stores its log in its own slot, so the
        // test itself shares no list between threads.
        var threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            var (log, _, rt) = Build(true, 8);
            using var __ = rt;
            for (int f = 0; f < 40; f++) rt.Frame(0.02f);
            results[t] = log;
        })).ToArray();
        foreach (var th in threads) th.Start();
        // The logs may be read only after both threads have finished; the time limit turns a
        // deadlock into a failed assertion.
        foreach (var th in threads) Assert.True(th.Join(TimeSpan.FromSeconds(60)));
        // One frame logs 8 late updates, 8 publishes and 1 draw, which makes 17 lines, over 40
        // frames.
        Assert.Equal(40 * 17, results[0].Count);
        Assert.Equal(results[0], results[1]);
    }
}
