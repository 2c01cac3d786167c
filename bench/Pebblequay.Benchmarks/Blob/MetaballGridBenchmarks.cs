using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Pebblequay.Game.Blob;

namespace Pebblequay.Benchmarks.Blob;

/// <summary>
/// One frame of the metaball grid with 8 balls (two of them negative) at 32³, 64³ and 128³ cells on the CPU
/// device: the kernel alone (a dispatch over the worker pool), against the same kernel as a plain single-threaded
/// scalar pass over the same cells and buffers, and the whole frame as a container runs it (balls in, dispatch,
/// read-back of every cell's record, triangles out). The window's graphics device is timed by a window run instead
/// (see the README).
/// dotnet run -c Release --project bench/Pebblequay.Benchmarks -- --filter '*MetaballGridBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class MetaballGridBenchmarks
{
    [Params(32, 64, 128)]
    public int cells;

    private static readonly GPUBall[] balls =
    [
        MetaballCheck.Ball(0.12f, -0.2f, 0.05f, 0f), MetaballCheck.Ball(0.1f, 0.15f, 0.1f, 0.05f),
        MetaballCheck.Ball(0.09f, 0.0f, -0.2f, 0.2f), MetaballCheck.Ball(0.11f, 0.25f, -0.15f, -0.2f),
        MetaballCheck.Ball(0.08f, -0.3f, 0.3f, -0.1f), MetaballCheck.Ball(0.1f, 0.05f, 0.3f, 0.3f),
        MetaballCheck.Ball(-0.05f, -0.1f, 0.05f, 0.02f), MetaballCheck.Ball(-0.04f, 0.2f, 0.1f, 0.05f),
    ];

    private CubeGrid grid = null!;

    [GlobalSetup]
    public void Setup()
    {
        grid = new CubeGrid(CpuComputeDevice.shared.LoadShader(MetaballKernel.ProgramName), cells, cells, cells, 1f);
        grid.evaluateAll(balls.AsSpan());
    }

    [GlobalCleanup]
    public void Cleanup() => grid.destroy();

    [Benchmark(Baseline = true)]
    public void ScalarKernel() => MetaballKernel.RunScalar((CpuComputeBuffer)grid.positionsBuffer!, (CpuComputeBuffer)grid.metaballsBuffer!,
        (CpuComputeBuffer)grid.verticesBuffer!, balls.Length, cells, cells, cells, 1f);

    [Benchmark]
    public void DeviceKernel()
    {
        var (gx, gy, gz) = grid.groups;
        grid.shader.Dispatch(grid.shaderKernel, gx, gy, gz);
    }

    [Benchmark]
    public int DeviceFrame()
    {
        grid.evaluateAll(balls.AsSpan());
        return grid.vertices.Count;
    }
}
