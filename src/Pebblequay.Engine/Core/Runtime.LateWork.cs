using System.Diagnostics;

namespace Pebblequay.Engine.Core;

/// <summary>
/// A piece of work a late update hands off (<see cref="LateWork.Queue"/>) so that many of them run side by side on
/// spare cores. Once every late update of the frame has run, the runtime calls <see cref="RunOffThread"/> of each
/// queued work on some thread, all of them together, and waits; then, on the main thread and in the order they were
/// queued, <see cref="Publish"/> of each; then it draws. So the frame's outcome is the same as running each work
/// whole, one after the other, at the end of the late updates.
/// </summary>
public interface ILateWork
{
    /// <summary>
    /// Runs on any thread, at the same time as other works: may read and write only the work's own data (and
    /// read constants). No scene objects, no transforms, no static facades.
    /// </summary>
    void RunOffThread();

    /// <summary>On the main thread, after every work of the frame has run: hand the results to the scene.</summary>
    void Publish();
}

/// <summary>The current runtime's late work (see <see cref="ILateWork"/>).</summary>
public static class LateWork
{
    /// <summary>Queues <paramref name="work"/> for this frame; call from a late update.</summary>
    public static void Queue(ILateWork work) => Runtime.Current.QueueLateWork(work);
}

public sealed partial class Runtime
{
    /// <summary>
    /// When false, queued late work runs on the main thread, one after the other (same results, one core).
    /// </summary>
    public bool parallelLateWork = true;

    /// <summary>
    /// How many workers besides the main thread may take late work (at most the pool's size, one fewer than the
    /// cores and never more than 11). Measured on the slimes' meshing passes on a busy 15-core machine (the
    /// late-work timer in bench/): past a few helpers the wake-ups and the wait for the slowest of them cost more
    /// than the extra cores save, and the slowest frames get worse, not better.
    /// </summary>
    public int lateWorkers = DefaultLateWorkers;

    /// <summary>The default of <see cref="lateWorkers"/>; PEBBLEQUAY_LATE_WORKERS overrides it (0 runs late work on the main thread alone).</summary>
    public static readonly int DefaultLateWorkers =
        int.TryParse(Environment.GetEnvironmentVariable("PEBBLEQUAY_LATE_WORKERS"), out int n) && n >= 0 ? n : 2;

    private readonly LateBatch lateBatch = new();

    internal void QueueLateWork(ILateWork work) => lateBatch.works.Add(work);

    /// <summary>Runs the frame's queued late work (off the main thread where it can), then publishes it in order.</summary>
    private void RunLateWork()
    {
        var batch = lateBatch;
        var works = batch.works;
        int n = works.Count;
        if (n == 0) return;
        if (batch.errors.Length < n) batch.errors = new Exception?[Math.Max(n, 2 * batch.errors.Length)];
        var errors = batch.errors;

        if (!parallelLateWork || lateWorkers <= 0 || n < 2 || !LatePool.shared.TryRun(batch, lateWorkers))
        {
            for (int i = 0; i < n; i++)
            {
                try
                {
                    works[i].RunOffThread();
                }
                catch (Exception e)
                {
                    errors[i] = e;
                }
            }
        }

        for (int i = 0; i < n; i++)
        {
            var work = works[i];
            if (errors[i] is { } e)
            {
                errors[i] = null;
                ReportException(e, work as Object);
                continue;
            }
            try
            {
                work.Publish();
            }
            catch (Exception ex)
            {
                ReportException(ex, work as Object);
            }
        }
        works.Clear();
    }

    /// <summary>One runtime's late work of a frame, and the counters the threads share while running it.</summary>
    internal sealed class LateBatch
    {
        public readonly List<ILateWork> works = new(64);
        public Exception?[] errors = new Exception?[64];

        // The run in progress and the next index to take, in one word: run number in the high half, index in the low.
        // A thread takes an index only by moving this word on with a compare-exchange, so an index is always taken
        // from the run it belongs to: a worker that wakes late, or is held up between looking and taking, finds the
        // run number changed and takes nothing (it must not: the list then holds the next frame's work, still being
        // queued, and a work run outside its own run would race its Publish).
        private long state;
        // How many works this run has; set before the run's number is published, read only to check an index.
        private int count;
        // How many of this run's works are still running.
        public int remaining;
        // Pulsed by whoever finishes the run's last work, for a main thread that stopped spinning and sleeps (a
        // monitor: an event would make its lock on the first wait, an allocation in the middle of a frame).
        private readonly object doneGate = new();

        /// <summary>
        /// Called with the index a thread is about to take and the run's work count, before it checks the one against
        /// the other: tests hold a worker here to show that a late taker takes nothing.
        /// </summary>
        internal static Action<int, int>? beforeTakingForTest;

        /// <summary>Starts a new run over the works queued now. Main thread, with no run in progress.</summary>
        public void BeginRun()
        {
            int n = works.Count;
            Volatile.Write(ref count, n);
            Volatile.Write(ref remaining, n);
            long run = (Volatile.Read(ref state) >> 32) + 1;
            Volatile.Write(ref state, run << 32);
        }

        /// <summary>Sleeps until every work of the run is done.</summary>
        public void WaitDone()
        {
            lock (doneGate)
                while (Volatile.Read(ref remaining) != 0) Monitor.Wait(doneGate);
        }

        /// <summary>Takes and runs works of the current run until none are left. Any thread; late callers find nothing.</summary>
        public void Drain()
        {
            long run = Volatile.Read(ref state) >> 32;
            while (true)
            {
                long seen = Volatile.Read(ref state);
                if (seen >> 32 != run) return;
                int i = (int)seen;
                beforeTakingForTest?.Invoke(i, Volatile.Read(ref count));
                if (i >= Volatile.Read(ref count)) return;
                if (Interlocked.CompareExchange(ref state, seen + 1, seen) != seen) continue;
                try
                {
                    works[i].RunOffThread();
                }
                catch (Exception e)
                {
                    errors[i] = e;
                }
                if (Interlocked.Decrement(ref remaining) == 0)
                    lock (doneGate) Monitor.PulseAll(doneGate);
            }
        }

    }

    /// <summary>
    /// Worker threads shared by every runtime of the process, started with the pool (the first frame that has work
    /// for more than one thread) and asleep between frames. One runtime at a time uses them; another that finds them
    /// busy runs its work on its own thread. The main thread wakes as many as the runtime allows and the frame has
    /// works for (waking each passing the wake-up on to the next was measured too: it spreads the works too late).
    /// </summary>
    private sealed class LatePool
    {
        public static readonly LatePool shared = new(Math.Clamp(Environment.ProcessorCount - 1, 0, 11));

        /// <summary>
        /// How long the main thread spins for the last works before it sleeps until they are done: a little more than
        /// a meshing pass. A worker put off its core mid-pass keeps the main thread longer than that, and spinning on
        /// would only take a core from whoever needs it.
        /// </summary>
        private static readonly long SpinTicks = Stopwatch.Frequency * SpinMicroseconds() / 1_000_000;

        private static int SpinMicroseconds() => int.TryParse(Environment.GetEnvironmentVariable("PEBBLEQUAY_LATE_SPIN_US"), out int us) && us >= 0 ? us : 1000;

        private readonly object gate = new();
        private readonly int size;
        private readonly Thread[] threads;
        // One wake-up signal per worker: one shared semaphore would wake them one after another.
        private readonly ManualResetEventSlim[] wake;
        private volatile LateBatch? current;
        private volatile int allowed;

        private LatePool(int size)
        {
            this.size = size;
            threads = new Thread[size];
            wake = new ManualResetEventSlim[size];
            for (int i = 0; i < size; i++)
            {
                var signal = wake[i] = new ManualResetEventSlim(false, 0);
                int index = i;
                var t = new Thread(() => Work(index)) { IsBackground = true, Name = "Late work " + (i + 1) };
                threads[i] = t;
                t.Start();
            }
        }

        public bool TryRun(LateBatch batch, int workers)
        {
            if (size == 0 || !Monitor.TryEnter(gate)) return false;
            try
            {
                int n = batch.works.Count;
                allowed = Math.Min(Math.Min(size, workers), n - 1);
                batch.BeginRun();
                current = batch;
                for (int i = allowed - 1; i >= 0; i--) wake[i].Set();
                batch.Drain();
                // Nothing left to take: the last works are finishing on other threads, a pass's time at most. Spin
                // without yielding (on a busy machine a yield or a sleep gives the core away for a whole slice), for as
                // long as a pass may take; then sleep until the last one is done.
                if (Volatile.Read(ref batch.remaining) != 0)
                {
                    long until = Stopwatch.GetTimestamp() + SpinTicks;
                    while (Volatile.Read(ref batch.remaining) != 0 && Stopwatch.GetTimestamp() < until) Thread.SpinWait(30);
                    if (Volatile.Read(ref batch.remaining) != 0) batch.WaitDone();
                }
                current = null;
                return true;
            }
            finally
            {
                Monitor.Exit(gate);
            }
        }

        private void Work(int index)
        {
            var signal = wake[index];
            while (true)
            {
                signal.Wait();
                // A signal that comes while this worker drains stays set, and the next wait returns at once.
                signal.Reset();
                current?.Drain();
            }
        }
    }
}
