namespace Pebblequay.Engine.Compute;

/// <summary>
/// One kernel of a program the CPU device runs: C# code over thread groups. A dispatch first calls
/// <see cref="Begin"/> on the dispatching thread (take the bound buffers and parameters), then <see cref="IParallelJob.Run"/>
/// over ranges of linear group indices on the worker pool, side by side, then <see cref="End"/>. Each loaded copy
/// of a program has kernels of its own, so per-dispatch state may live in the kernel.
/// </summary>
public abstract class CpuKernel : IParallelJob
{
    public abstract string name { get; }

    /// <summary>The buffers a dispatch needs bound, by the names the kernel reads them under.</summary>
    public abstract IReadOnlyList<string> bufferNames { get; }

    /// <summary>Threads of one group along x, y and z.</summary>
    public virtual (int x, int y, int z) groupSize => (8, 8, 8);

    /// <summary>Group indices taken at once by one thread.</summary>
    public virtual int groupsPerTake => 1;

    /// <summary>Before the groups run, on the dispatching thread: read bindings and parameters.</summary>
    public abstract void Begin(CpuComputeShader shader, int kernel, int groupsX, int groupsY, int groupsZ);

    /// <summary>Runs linear groups [from, to): group (gx, gy, gz) is gx + groupsX·(gy + groupsY·gz).</summary>
    public abstract void Run(int from, int to);

    /// <summary>After every group ran, on the dispatching thread: let go of what <see cref="Begin"/> took.</summary>
    public virtual void End() { }
}
