using Silk.NET.OpenGL;

namespace Pebblequay.Desktop.Compute;

/// <summary>
/// A compute program on the GL device. A dispatch binds the kernel's storage blocks to the buffers bound under the
/// same names, sets its uniforms from the parameters, runs and waits until the results can be read. Where the
/// graphics processor cannot serve (see <see cref="GlComputeDevice"/>), the CPU device's copy of the program runs
/// over the buffers' copies in main memory instead.
/// </summary>
internal sealed class GlComputeShader : ComputeShader
{
    private readonly GlComputeDevice owner;
    private readonly GlProgram program;
    private readonly string[] names;
    private CpuComputeShader? onCpu;

    public GlComputeShader(GlComputeDevice owner, string name, GlProgram program) : base(name, KernelCount(name, program))
    {
        this.owner = owner;
        this.program = program;
        names = program.kernels.Length > 0
            ? program.kernels.Select(k => k.name).ToArray()
            : CpuComputeDevice.shared.LoadShader(name).kernelNames.ToArray();
    }

    private static int KernelCount(string name, GlProgram program) =>
        program.kernels.Length > 0 ? program.kernels.Length : CpuComputeDevice.shared.LoadShader(name).kernelNames.Count;

    public override ComputeDevice device => owner;

    public override IReadOnlyList<string> kernelNames => names;

    public override (int x, int y, int z) GetKernelThreadGroupSizes(int kernel) =>
        kernel < program.kernels.Length && program.kernels[kernel].built ? program.kernels[kernel].groupSize : Cpu().GetKernelThreadGroupSizes(kernel);

    public override ComputeShader Instantiate()
    {
        var copy = (GlComputeShader)owner.LoadShader(name);
        CopyParametersTo(copy);
        return copy;
    }

    protected override void OnDispatch(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        var bound = BindingsOf(kernel);
        bool gpu = !owner.lost && kernel < program.kernels.Length && program.kernels[kernel].built;
        if (gpu)
            foreach (var b in bound.Values)
                if (((GlComputeBuffer)b).onCpu) gpu = false;
        if (gpu && RunOnGpu(program.kernels[kernel], bound, groupsX, groupsY, groupsZ)) return;
        RunOnCpu(kernel, bound, groupsX, groupsY, groupsZ);
    }

    private unsafe bool RunOnGpu(GlKernel k, IReadOnlyDictionary<string, ComputeBuffer> bound, int gx, int gy, int gz)
    {
        var gl = owner.gl;
        foreach (var (block, _) in k.blocks)
            if (!bound.ContainsKey(block))
                throw new InvalidOperationException($"The kernel \"{k.name}\" of \"{name}\" was dispatched without its buffer \"{block}\"");

        gl.GetInteger(GetPName.CurrentProgram, out int previous);
        gl.UseProgram(k.program);
        foreach (var (uniform, location, isFloat) in k.uniforms)
        {
            if (isFloat) gl.Uniform1(location, GetFloat(uniform));
            else gl.Uniform1(location, GetInt(uniform));
        }
        foreach (var (block, binding) in k.blocks)
            gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, binding, ((GlComputeBuffer)bound[block]).id);
        gl.DispatchCompute((uint)gx, (uint)gy, (uint)gz);
        gl.MemoryBarrier(MemoryBarrierMask.ShaderStorageBarrierBit | MemoryBarrierMask.BufferUpdateBarrierBit);
        foreach (var (_, binding) in k.blocks) gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, binding, 0);
        gl.UseProgram((uint)previous);
        // No glFinish here: it would wait for everything GL has in hand, the last frame's pixels among them, which
        // the window lets GL finish while the game works out this frame. The read-back waits for the kernel alone.
        return owner.CheckErrors($"running the kernel \"{k.name}\" of \"{name}\" over {gx} × {gy} × {gz} groups");
    }

    private void RunOnCpu(int kernel, IReadOnlyDictionary<string, ComputeBuffer> bound, int gx, int gy, int gz)
    {
        var cpu = Cpu();
        foreach (var (bufferName, buffer) in bound)
        {
            var b = (GlComputeBuffer)buffer;
            b.MoveToCpu();
            cpu.SetBuffer(kernel, bufferName, b.copy!);
        }
        foreach (var (k, v) in ints) cpu.SetInt(k, v);
        foreach (var (k, v) in floats) cpu.SetFloat(k, v);
        cpu.Dispatch(kernel, gx, gy, gz);
    }

    private CpuComputeShader Cpu() => onCpu ??= (CpuComputeShader)CpuComputeDevice.shared.LoadShader(name);
}
