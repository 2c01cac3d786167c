using Silk.NET.OpenGL;

namespace Pebblequay.Desktop.Compute;

/// <summary>
/// A shader storage buffer of the window's GL context, with a copy in main memory of everything the host wrote
/// to it. The copy lets the CPU device take over the buffer's kernels without the graphics processor: when the
/// device is lost, when a kernel did not compile, or when the buffer is larger than one storage block may be
/// (such a buffer lives in main memory only). Once moved to main memory a buffer stays there.
/// </summary>
internal sealed unsafe class GlComputeBuffer : ComputeBuffer
{
    private readonly GlComputeDevice owner;
    public uint id;

    /// <summary>What the host wrote, and after the move the buffer itself; null until the first write or the move.</summary>
    public CpuComputeBuffer? copy;

    /// <summary>True once the buffer lives in main memory (see the class summary).</summary>
    public bool onCpu { get; private set; }

    public GlComputeBuffer(GlComputeDevice owner, int count, int stride, bool cpuOnly) : base(owner, count, stride)
    {
        this.owner = owner;
        if (cpuOnly)
        {
            MoveToCpu();
            return;
        }
        var gl = owner.gl;
        id = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, id);
        gl.BufferData(BufferTargetARB.ShaderStorageBuffer, (nuint)sizeInBytes, null, BufferUsageARB.DynamicRead);
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, 0);
        owner.CheckErrors($"making a storage buffer of {sizeInBytes} bytes");
    }

    /// <summary>From now on the buffer lives in main memory; what the GPU holds is taken along while it still answers.</summary>
    public void MoveToCpu()
    {
        if (onCpu) return;
        if (copy is null)
        {
            copy = new CpuComputeBuffer(CpuComputeDevice.shared, count, stride);
            if (id != 0 && !owner.lost) Download(copy.bytes);
        }
        onCpu = true;
        if (id != 0 && !owner.lost) owner.gl.DeleteBuffer(id);
        id = 0;
    }

    protected override void WriteBytes(long offset, ReadOnlySpan<byte> bytes)
    {
        copy ??= new CpuComputeBuffer(CpuComputeDevice.shared, count, stride);
        copy.SetData(bytes, (int)(offset / stride));
        if (onCpu || owner.lost) return;
        var gl = owner.gl;
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, id);
        fixed (byte* p = bytes) gl.BufferSubData(BufferTargetARB.ShaderStorageBuffer, (nint)offset, (nuint)bytes.Length, p);
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, 0);
    }

    protected override void ReadBytes(long offset, Span<byte> bytes)
    {
        if (!onCpu && owner.lost) MoveToCpu();
        if (onCpu)
        {
            copy!.bytes.Slice((int)offset, bytes.Length).CopyTo(bytes);
            return;
        }
        var gl = owner.gl;
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, id);
        fixed (byte* p = bytes) gl.GetBufferSubData(BufferTargetARB.ShaderStorageBuffer, (nint)offset, (nuint)bytes.Length, p);
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, 0);
    }

    private void Download(Span<byte> into)
    {
        var gl = owner.gl;
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, id);
        fixed (byte* p = into) gl.GetBufferSubData(BufferTargetARB.ShaderStorageBuffer, 0, (nuint)into.Length, p);
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, 0);
    }

    protected override void OnRelease()
    {
        if (id != 0 && !owner.lost) owner.gl.DeleteBuffer(id);
        id = 0;
        copy?.Release();
        copy = null;
    }
}
