/*
 * Ties a program's kernels to the CPU worker pool. The base class validates the kernel index and
 * group counts, then the dispatch here checks bindings, lets the kernel take them, runs its groups
 * and has it let go.
 */
namespace Pebblequay.Engine.Compute;

/// <summary>A program of C# kernels on the CPU device; dispatches run on the device's worker pool.</summary>
public sealed class CpuComputeShader : ComputeShader
{
    private readonly CpuComputeDevice owner;
    private readonly CpuKernel[] kernels;
    private readonly string[] names;

    internal CpuComputeShader(CpuComputeDevice owner, string name, CpuKernel[] kernels) : base(name, kernels.Length)
    {
        this.owner = owner;
        this.kernels = kernels;
        // Same order as the kernels, so an index found by name also picks the kernel and its
        // bindings.
        names = kernels.Select(k => k.name).ToArray();
    }

    public override ComputeDevice device => owner;

    public override IReadOnlyList<string> kernelNames => names;

    public override (int x, int y, int z) GetKernelThreadGroupSizes(int kernel) => kernels[kernel].groupSize;

    /// <summary>The CPU buffer bound to <paramref name="kernel"/> as <paramref name="bufferName"/>, or null.</summary>
    public CpuComputeBuffer? Buffer(int kernel, string bufferName) => GetBuffer(kernel, bufferName) as CpuComputeBuffer;

    protected override void OnDispatch(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        var k = kernels[kernel];
        var needed = k.bufferNames;
        // Checked before Begin, which uses its buffers without null checks.
        for (int i = 0; i < needed.Count; i++)
        {
            var b = needed[i];
            var bound = GetBuffer(kernel, b);
            if (bound is null || bound.released)
                throw new InvalidOperationException($"The kernel \"{k.name}\" of \"{name}\" was dispatched without its buffer \"{b}\"");
        }
        k.Begin(this, kernel, groupsX, groupsY, groupsZ);
        try
        {
            // Each group is one piece: 4 × 4 × 2 groups make pieces 0 to 31.
            owner.workers.Run(k, groupsX * groupsY * groupsZ, k.groupsPerTake);
        }
        finally
        {
            // Runs even when a kernel throws; by then no worker is still inside a piece.
            k.End();
        }
    }

    public override ComputeShader Instantiate()
    {
        // Loading again gives the copy its own kernels, which hold per-dispatch state. Buffer
        // bindings are not copied, so bind them before dispatching.
        var copy = (CpuComputeShader)owner.LoadShader(name);
        CopyParametersTo(copy);
        return copy;
    }
}
