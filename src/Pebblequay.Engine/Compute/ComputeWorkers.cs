namespace Pebblequay.Engine.Compute;

/// <summary>Work split into numbered pieces that any number of threads may run at once, each piece once.</summary>
public interface IParallelJob
{
    /// <summary>Runs pieces <paramref name="from"/> up to (not including) <paramref name="to"/>; any thread.</summary>
    void Run(int from, int to);
}

/// <summary>
/// The CPU device's fixed pool of worker threads, started on first use and asleep between jobs. The calling thread
/// works too and returns when every piece has run. One job at a time: a caller that finds the pool busy (another
/// runtime on another thread) runs its job alone. Running a job allocates nothing.
/// </summary>
public sealed class ComputeWorkers
{
    private static ComputeWorkers? sharedPool;

    /// <summary>The pool of the process: one thread fewer than the machine has cores, at most 15.</summary>
    public static ComputeWorkers shared => LazyInitializer.EnsureInitialized(ref sharedPool, () => new ComputeWorkers(Math.Clamp(Environment.ProcessorCount - 1, 0, 15)));

    private readonly object gate = new();
    private readonly ManualResetEventSlim[] wake;

    // The job being run. A worker takes pieces by raising next; it reads job and pieces only after taking a piece,
    // so a worker that wakes late for an earlier job finds nothing left (next is parked far past any count).
    private IParallelJob? job;
    private int pieces, chunk;
    private int next = int.MaxValue / 2;
    private int remaining;
    private Exception? error;

    public ComputeWorkers(int workerThreads)
    {
        wake = new ManualResetEventSlim[workerThreads];
        for (int i = 0; i < workerThreads; i++)
        {
            var signal = wake[i] = new ManualResetEventSlim(false, 0);
            var t = new Thread(() => Work(signal)) { IsBackground = true, Name = "Compute " + (i + 1) };
            t.Start();
        }
    }

    /// <summary>Threads that run a job: the workers and the caller.</summary>
    public int threadCount => wake.Length + 1;

    /// <summary>Runs pieces 0 to <paramref name="count"/> - 1 of <paramref name="job"/>, <paramref name="chunk"/> pieces at a take.</summary>
    public void Run(IParallelJob job, int count, int chunk = 1)
    {
        if (count <= 0) return;
        chunk = Math.Max(1, chunk);
        if (wake.Length == 0 || count <= chunk || !Monitor.TryEnter(gate))
        {
            job.Run(0, count);
            return;
        }
        try
        {
            this.job = job;
            pieces = count;
            this.chunk = chunk;
            error = null;
            Volatile.Write(ref remaining, count);
            Volatile.Write(ref next, 0);
            int helpers = Math.Min(wake.Length, (count + chunk - 1) / chunk - 1);
            for (int i = 0; i < helpers; i++) wake[i].Set();
            Drain();
            // Whatever is left is finishing on other threads: spin and yield rather than sleep a scheduler tick.
            var spin = new SpinWait();
            while (Volatile.Read(ref remaining) != 0) spin.SpinOnce(sleep1Threshold: -1);
            Volatile.Write(ref next, int.MaxValue / 2);
            this.job = null;
            if (error is { } e)
            {
                error = null;
                throw new AggregateException("A compute job failed on a worker thread", e);
            }
        }
        finally
        {
            Monitor.Exit(gate);
        }
    }

    private void Drain()
    {
        while (true)
        {
            int step = Volatile.Read(ref chunk);
            int from = Interlocked.Add(ref next, step) - step;
            int count = Volatile.Read(ref pieces);
            if (from >= count || from < 0) return;
            int to = Math.Min(count, from + step);
            try
            {
                job!.Run(from, to);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref error, e, null);
            }
            Interlocked.Add(ref remaining, from - to);
        }
    }

    private void Work(ManualResetEventSlim signal)
    {
        while (true)
        {
            signal.Wait();
            signal.Reset();
            Drain();
        }
    }
}
