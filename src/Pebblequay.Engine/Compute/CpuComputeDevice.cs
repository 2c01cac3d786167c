namespace Pebblequay.Engine.Compute;

/// <summary>
/// The compute device every machine has: buffers in main memory and programs of C# kernels, run over their
/// thread groups in parallel on a fixed pool of worker threads. Headless runs and tests use it, and so does the
/// window when its graphics context has no compute shaders.
/// </summary>
public sealed class CpuComputeDevice : ComputeDevice
{
    private static CpuComputeDevice? sharedDevice;

    /// <summary>The process's CPU device, on the shared worker pool.</summary>
    public static CpuComputeDevice shared => LazyInitializer.EnsureInitialized(ref sharedDevice, () => new CpuComputeDevice(ComputeWorkers.shared));

    // The programs the CPU device knows, by name: each entry makes a fresh set of kernels.
    private static readonly Dictionary<string, Func<CpuKernel[]>> programs = new()
    {
        [MetaballKernel.ProgramName] = () => [new MetaballKernel()],
    };

    internal readonly ComputeWorkers workers;

    public CpuComputeDevice(ComputeWorkers workers) => this.workers = workers;

    public override string name => $"CPU, {workers.threadCount} threads";

    public override bool isGpu => false;

    public override ComputeBuffer CreateBuffer(int count, int stride) => new CpuComputeBuffer(this, count, stride);

    public override ComputeShader LoadShader(string program)
    {
        if (!programs.TryGetValue(program, out var make))
            throw new ArgumentException($"The CPU compute device has no program \"{program}\" (it has: {string.Join(", ", programs.Keys)})", nameof(program));
        return new CpuComputeShader(this, program, make());
    }

    /// <summary>True when the CPU device has a program of this name.</summary>
    public static bool HasProgram(string program) => programs.ContainsKey(program);
}
