using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pebblequay.Engine.Compute;

/// <summary>
/// A block of records a compute kernel reads or writes: <see cref="count"/> records of <see cref="stride"/> bytes,
/// made by a <see cref="ComputeDevice"/>. Records are copied byte for byte, so a host record type must have
/// exactly the layout the kernel expects (no padding the kernel does not also have).
/// </summary>
public abstract class ComputeBuffer
{
    public readonly ComputeDevice device;
    public readonly int count;
    public readonly int stride;

    protected ComputeBuffer(ComputeDevice device, int count, int stride)
    {
        this.device = device;
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), count, "A compute buffer holds at least one record");
        if (stride <= 0 || stride % 4 != 0) throw new ArgumentOutOfRangeException(nameof(stride), stride, "A record's size is a positive multiple of 4 bytes");
        this.count = count;
        this.stride = stride;
    }

    public long sizeInBytes => (long)count * stride;

    public bool released { get; private set; }

    /// <summary>Writes <paramref name="data"/> from record <paramref name="startRecord"/> on.</summary>
    public void SetData<T>(ReadOnlySpan<T> data, int startRecord = 0) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data);
        long offset = (long)startRecord * stride;
        Check(offset, bytes.Length);
        WriteBytes(offset, bytes);
    }

    public void SetData<T>(T[] data) where T : unmanaged => SetData<T>(data.AsSpan());

    /// <summary>Reads as many bytes as <paramref name="into"/> holds, from record <paramref name="startRecord"/> on.</summary>
    public void GetData<T>(Span<T> into, int startRecord = 0) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(into);
        long offset = (long)startRecord * stride;
        Check(offset, bytes.Length);
        long start = Stopwatch.GetTimestamp();
        ReadBytes(offset, bytes);
        var stats = device.stats;
        stats.readBacks++;
        stats.bytesRead += bytes.Length;
        stats.readBackMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void GetData<T>(T[] into) where T : unmanaged => GetData<T>(into.AsSpan());

    /// <summary>Frees what the device holds for the buffer; reads and writes after it fail. Releasing twice is harmless.</summary>
    public void Release()
    {
        if (released) return;
        released = true;
        OnRelease();
    }

    private void Check(long offset, int length)
    {
        if (released) throw new ObjectDisposedException(GetType().Name, "The compute buffer was released");
        if (offset < 0 || offset + length > sizeInBytes)
            throw new ArgumentOutOfRangeException(nameof(offset), $"{length} bytes at byte {offset} do not fit a buffer of {count} records of {stride} bytes");
    }

    protected abstract void WriteBytes(long offset, ReadOnlySpan<byte> bytes);
    protected abstract void ReadBytes(long offset, Span<byte> bytes);
    protected abstract void OnRelease();
}
