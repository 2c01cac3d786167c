namespace Pebblequay.Engine.Compute;

/// <summary>A compute buffer in main memory: the CPU device's kernels read and write its bytes directly.</summary>
public sealed class CpuComputeBuffer : ComputeBuffer
{
    private byte[] data;

    public CpuComputeBuffer(ComputeDevice device, int count, int stride) : base(device, count, stride)
    {
        data = GC.AllocateUninitializedArray<byte>(checked(count * stride), pinned: true);
        Array.Clear(data);
    }

    /// <summary>The buffer's bytes, for kernels. Pinned, so a kernel may hold a pointer to them during a dispatch.</summary>
    public Span<byte> bytes => released ? throw new ObjectDisposedException(nameof(CpuComputeBuffer)) : data;

    /// <summary>The buffer's records seen as <typeparamref name="T"/> (which must be <see cref="ComputeBuffer.stride"/> bytes or divide it).</summary>
    public Span<T> As<T>() where T : unmanaged => System.Runtime.InteropServices.MemoryMarshal.Cast<byte, T>(bytes);

    protected override void WriteBytes(long offset, ReadOnlySpan<byte> src) => src.CopyTo(data.AsSpan((int)offset));

    protected override void ReadBytes(long offset, Span<byte> dst) => data.AsSpan((int)offset, dst.Length).CopyTo(dst);

    protected override void OnRelease() => data = [];
}
