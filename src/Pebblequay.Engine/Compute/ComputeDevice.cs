namespace Pebblequay.Engine.Compute;

/// <summary>
/// Where compute kernels run: makes buffers and loads programs by name. The CPU device (<see cref="CpuComputeDevice"/>)
/// is always there; a host with a graphics processor installs its own device as <see cref="current"/> once, when it
/// starts, before any scene is built.
/// </summary>
public abstract class ComputeDevice
{
    private static ComputeDevice? installed;

    /// <summary>The device the game's compute work runs on: the host's, or else the CPU device.</summary>
    public static ComputeDevice current => installed ?? CpuComputeDevice.shared;

    /// <summary>Makes <paramref name="device"/> the one the game's compute work runs on; null goes back to the CPU device.</summary>
    public static void Install(ComputeDevice? device) => installed = device;

    /// <summary>Says what the device is, for the log ("CPU, 15 threads", "OpenGL 4.5 (llvmpipe)").</summary>
    public abstract string name { get; }

    /// <summary>True for a device that runs on a graphics processor.</summary>
    public abstract bool isGpu { get; }

    public abstract ComputeBuffer CreateBuffer(int count, int stride);

    /// <summary>Loads the program named <paramref name="program"/>; a name the device has no program for is a programming fault.</summary>
    public abstract ComputeShader LoadShader(string program);

    /// <summary>What the device has done so far, for timing reports.</summary>
    public readonly ComputeStats stats = new();
}

/// <summary>Counts and times of a device's work: dispatches (until the results can be read) and read-backs.</summary>
public sealed class ComputeStats
{
    public long dispatches, readBacks, bytesRead;
    public double dispatchMs, readBackMs;

    public override string ToString() =>
        $"{dispatches} dispatches, {(dispatches == 0 ? 0 : dispatchMs / dispatches):0.00} ms a dispatch, " +
        $"{(readBacks == 0 ? 0 : readBackMs / readBacks):0.00} ms a read-back of {(readBacks == 0 ? 0 : bytesRead / readBacks / 1024.0 / 1024.0):0.0} MiB";
}
