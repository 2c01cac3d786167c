/*
 * Exercises work that behaviours queue from LateUpdate, to be run possibly on other threads and
 * then published on the frame's side before drawing. In each group a behaviour calls
 * LateWork.Queue(this), the runtime calls its RunOffThread and then its Publish, and Runtime.Frame
 * drives the cycle. The first group compares a shared log with an exact expected order. The other
 * two keep a small state per work (queued, run, published) and count faults with interlocked
 * operations, since a fault may be seen on a thread where an assertion would not reach the test.
 * Those static counters must be reset before a run.
 */
namespace Pebblequay.Engine.Tests.Core;

public class LateWorkTests
{
    // Queues itself from its late update; its off-thread part fills its own array, its publish logs in order.
    private sealed class Worker : Behaviour, ILateWork
    {
        public int id;
        /// <summary>
        /// Filled in by Build after AddComponent, so it must be set before the first frame; only
        /// LateUpdate and Publish add to it, not the off-thread part.
        /// </summary>
        public List<string> log = null!;
        public bool fail;
        /// <summary>
        /// Written off-thread and read in Publish, so a correct publish line shows that the run
        /// finished first.
        /// </summary>
        public readonly long[] sums = new long[1];
        public int ran;
        public int thread;

        public override void LateUpdate()
        {
            log.Add($"late {id}");
            LateWork.Queue(this);
        }

        void ILateWork.RunOffThread()
        {
            // Counted before the possible throw, so a failing run counts as a run too.
            Interlocked.Increment(ref ran);
            thread = Environment.CurrentManagedThreadId;
            // Throws before sums is written; the test then expects no publish line for this id.
            if (fail) throw new InvalidOperationException("work " + id);
            long s = 0;
            for (int k = 0; k < 200_000; k++) s += (k * (id + 1)) % 7;
            sums[0] = s;
        }

        void ILateWork.Publish() => log.Add($"publish {id} {sums[0]}");
    }

    /// <summary>
    /// Builds count workers sharing one log, with ids equal to their creation order. The default
    /// failing of -1 matches no id, because ids start at 0.
    /// </summary>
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
        // Puts the draw into the same log, so its place after the publishes can be compared.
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
            // Each frame is checked alone: 12 late lines, 12 publish lines and one draw make 25
            // entries.
            log.Clear();
            rt.Frame(0.02f);
            var expected = Enumerable.Range(0, 12).Select(i => $"late {i}")
                .Concat(Enumerable.Range(0, 12).Select(i =>
                {
                    // Repeats the worker's sum on the test thread. The largest product is 199,999
                    // * 12, well inside int range.
                    long s = 0;
                    for (int k = 0; k < 200_000; k++) s += (k * (i + 1)) % 7;
                    return $"publish {i} {s}";
                }))
                .Append("draw");
            Assert.Equal(expected, log);
        }
        // Three frames with one queueing each give exactly 3 runs, so a lost or doubled run shows
        // here even if the log looks right.
        Assert.All(workers, w => Assert.Equal(3, w.ran));
    }

    [Fact]
    public void A_failing_work_is_reported_for_its_component_and_the_others_still_publish()
    {
        var (log, _, rt) = Build(true, 6, failing: 2);
        using var __ = rt;
        rt.Frame(0.02f);
        // This runtime does not rethrow, so the exception ends up in the count and Frame returns
        // normally.
        Assert.Equal(1, rt.exceptionCount);
        Assert.Equal(5, log.Count(l => l.StartsWith("publish")));
        Assert.DoesNotContain(log, l => l.StartsWith("publish 2 "));

        // The failure belongs to that frame only.
        rt.Frame(0.02f);
        // The log is not cleared between the frames: 5 publishes from each make 10, and worker 2
        // fails once more.
        Assert.Equal(2, rt.exceptionCount);
        Assert.Equal(10, log.Count(l => l.StartsWith("publish")));
    }

    /// <summary>
    /// Each thread builds and drives a runtime of its own. Both run the same setup, so a work
    /// ending up in the other's batch would change a count or the order of a log.
    /// </summary>
    [Fact]
    public void Two_runtimes_on_two_threads_share_the_workers_without_mixing_their_work()
    {
        var results = new List<string>[2];
        var threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            var (log, _, rt) = Build(true, 8);
            using var __ = rt;
            for (int f = 0; f < 40; f++) rt.Frame(0.02f);
            // Each thread writes only its own slot, and the slots are read after both joins.
            results[t] = log;
        })).ToArray();
        foreach (var th in threads) th.Start();
        // The time limit turns a deadlock between the two runtimes into a failure instead of a
        // hang.
        foreach (var th in threads) Assert.True(th.Join(TimeSpan.FromSeconds(60)));
        // One frame logs 8 late lines, 8 publishes and 1 draw, which is 17 entries.
        Assert.Equal(40 * 17, results[0].Count);
        Assert.Equal(results[0], results[1]);
    }
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void No_more_threads_than_the_runtime_allows_take_late_work(int allowed)
    {
        var (_, workers, rt) = Build(true, 24);
        using var _rt = rt;
        // Set before the first frame, so the limit holds for the whole run.
        rt.lateWorkers = allowed;
        var threads = new HashSet<int>();
        for (int f = 0; f < 30; f++)
        {
            rt.Frame(0.02f);
            // Each work remembers just its latest thread, so the ids are gathered after each
            // frame. The set spans 30 frames, so replacing threads between frames would also
            // exceed the limit.
            foreach (var w in workers) threads.Add(w.thread);
        }
        Assert.All(workers, w => Assert.Equal(30, w.ran));
        // The thread that calls Frame takes work as well, hence the extra one: with 2 allowed, up
        // to 3 ids may appear.
        Assert.InRange(threads.Count, 1, allowed + 1);
        if (allowed == 0) Assert.Equal([Environment.CurrentManagedThreadId], threads);
    }
}

/// <summary>
/// Many small works whose objects are destroyed, disabled and enabled again frame after frame while their work is
/// queued and running. A work may run only inside its own frame's batch: once per queueing, never while its
/// publish runs, never after it was published (a worker that took its index late must not run the next frame's
/// work behind the main thread's back).
/// </summary>
public class LateWorkStressTests
{
    private sealed class Pass : Behaviour, ILateWork
    {
        public static int faults;
        public static string? firstFault;
        /// <summary>
        /// queued goes 1 when queued, 2 when run and 0 when published; running counts the threads
        /// inside RunOffThread at this moment.
        /// </summary>
        private int queued, running;
        private readonly System.Random spin = new(1);

        private static void Fault(string what)
        {
            Interlocked.Increment(ref faults);
            // Stores the text only while the field is still null, so later faults raise the count
            // but keep the first description.
            Interlocked.CompareExchange(ref firstFault, what, null);
        }

        public override void LateUpdate()
        {
            if (Volatile.Read(ref running) != 0) Fault("a work was running during the late updates");
            // Set before the hand-over, so a run that follows it finds 1.
            queued = 1;
            LateWork.Queue(this);
        }

        void ILateWork.RunOffThread()
        {
            // Swaps and tests in one atomic step: if two threads run the same work, just one of
            // them can see 1 and the other reports.
            if (Interlocked.Exchange(ref queued, 2) != 1) Fault("a work ran that was not queued, or ran twice");
            if (Interlocked.Increment(ref running) != 1) Fault("a work ran on two threads at once");
            // Short and uneven, so threads finish out of step and often look for more work.
            int n = spin.Next(0, 400);
            double x = 0;
            for (int k = 0; k < n; k++) x += Math.Sqrt(k);
            // A sum of square roots cannot be negative, so this does not fire; it makes the loop's
            // result used.
            if (x < 0) Fault("");
            Interlocked.Decrement(ref running);
        }

        void ILateWork.Publish()
        {
            if (Volatile.Read(ref running) != 0) Fault("a work was still running at its publish");
            if (queued != 2) Fault("a work was published without having run");
            queued = 0;
        }
    }

    /// <summary>
    /// Changes three randomly picked passes per frame during Update, before the late updates queue
    /// their work. The fixed seed repeats the same choices in each run.
    /// </summary>
    private sealed class Shaker : Behaviour
    {
        public List<Pass> passes = null!;
        private readonly System.Random rng = new(5);

        public override void Update()
        {
            for (int k = 0; k < 3; k++)
            {
                int i = rng.Next(passes.Count);
                var p = passes[i];
                switch (rng.Next(4))
                {
                    case 0: p.enabled = !p.enabled; break;
                    case 1: p.gameObject.SetActive(!p.gameObject.activeSelf); break;
                    case 2:
                        Object.Destroy(p.gameObject);
                        // The replacement takes the old list slot, so later picks do not touch a
                        // destroyed pass.
                        passes[i] = new GameObject("pass").AddComponent<Pass>();
                        break;
                    // Only turns passes on, which offsets the toggling and keeps many of them
                    // queueing work.
                    default: if (!p.enabled) p.enabled = true; break;
                }
            }
        }
    }

    [Fact]
    public void Works_destroyed_disabled_and_enabled_while_queued_run_only_inside_their_own_batch()
    {
        Pass.faults = 0;
        Pass.firstFault = null;
        using var rt = new Runtime(3) { rethrowExceptions = true };
        var passes = rt.Construct(() => Enumerable.Range(0, 40).Select(_ => new GameObject("pass").AddComponent<Pass>()).ToList());
        rt.Construct(() => new GameObject("shaker").AddComponent<Shaker>()).passes = passes;
        // Stops at the first fault, so the message describes it and not its consequences.
        for (int f = 0; f < 30_000 && Pass.faults == 0; f++) rt.Frame(1f / 60f);
        Assert.True(Pass.faults == 0, $"{Pass.faults} faults, first: {Pass.firstFault}");
    }
}

/// <summary>
/// The race itself, made to happen: a worker is held at the moment it has found no work left in one frame's batch,
/// and let go while the next frame is queueing more work than the last one had. It must take nothing.
/// </summary>
public class LateWorkLateTakerTests
{
    private sealed class Pass : Behaviour, ILateWork
    {
        public static int faults;
        public static bool wide;
        /// <summary>
        /// Passes with this flag skip narrow frames, which makes the batch size jump from 4 to 24.
        /// </summary>
        public bool inWideFramesOnly;
        private int queued, running;

        public override void LateUpdate()
        {
            if (inWideFramesOnly && !wide) return;
            queued = 1;
            LateWork.Queue(this);
        }

        void ILateWork.RunOffThread()
        {
            if (Volatile.Read(ref queued) != 1 || Interlocked.Increment(ref running) != 1) Interlocked.Increment(ref faults);
            Thread.Sleep(1); // long enough that the workers join in
            Volatile.Write(ref queued, 2);
            Interlocked.Decrement(ref running);
        }

        void ILateWork.Publish()
        {
            if (Volatile.Read(ref running) != 0 || queued != 2) Interlocked.Increment(ref faults);
            queued = 0;
        }
    }

    // Last in the late updates: lets the held worker go once the wide frame has queued its work, and gives it time to take some.
    private sealed class Release : Behaviour
    {
        public ManualResetEventSlim gate = null!;
        public Func<bool> holding = null!;

        public override void LateUpdate()
        {
            // Acts once: after the gate is set, holding() is false, so later frames do not sleep.
            if (!Pass.wide || !holding()) return;
            gate.Set();
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void A_worker_that_finds_the_batch_empty_takes_nothing_from_the_next_frame()
    {
        Pass.faults = 0;
        using var gate = new ManualResetEventSlim(false);
        int held = 0;
        Runtime.LateBatch.beforeTakingForTest = (index, count) =>
        {
            // Holds one worker, once. The name check leaves the thread driving the frames alone,
            // and the exchange lets only the first arrival wait. An index of 4 is past a batch of
            // 4 but would be valid in one of 24.
            if (index >= count && Thread.CurrentThread.Name?.StartsWith("Late work", StringComparison.Ordinal) == true
                && Interlocked.CompareExchange(ref held, 1, 0) == 0)
                gate.Wait(TimeSpan.FromSeconds(10));
        };
        try
        {
            using var rt = new Runtime(3) { rethrowExceptions = true };
            rt.Construct(() =>
            {
                for (int i = 0; i < 24; i++) new GameObject("pass").AddComponent<Pass>().inWideFramesOnly = i >= 4;
                // Created after the passes, so its LateUpdate comes after theirs.
                var r = new GameObject("release").AddComponent<Release>();
                r.gate = gate;
                r.holding = () => Volatile.Read(ref held) == 1 && !gate.IsSet;
                return 0;
            });
            // Narrow frames until a worker is held at the end of one; then one wide frame.
            for (int f = 0; f < 500 && Volatile.Read(ref held) == 0; f++)
            {
                Pass.wide = false;
                rt.Frame(1f / 60f);
            }
            // Without a held worker the rest would pass without having tested the race.
            Assert.Equal(1, Volatile.Read(ref held));
            Pass.wide = true;
            rt.Frame(1f / 60f);
            Pass.wide = false;
            rt.Frame(1f / 60f);
            Assert.True(gate.IsSet);
            Assert.Equal(0, Pass.faults);
        }
        finally
        {
            // The hook is static and would otherwise act on other tests' runtimes; setting the
            // gate frees a worker still waiting if the test failed early.
            Runtime.LateBatch.beforeTakingForTest = null;
            gate.Set();
        }
    }

}
