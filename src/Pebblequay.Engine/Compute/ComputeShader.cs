namespace Pebblequay.Engine.Compute;

/// <summary>
/// A compute program loaded on a device (<see cref="ComputeDevice.LoadShader"/>): its kernels by name, the
/// buffers bound to each kernel by the names the kernel gives them, and integer and float parameters by name.
/// Each instance keeps its own bindings and parameters; <see cref="Instantiate"/> makes a fresh copy of the same
/// program. Everything runs on the thread that owns the device (the main thread); a dispatch returns when the
/// kernel's results can be read back.
/// </summary>
public abstract class ComputeShader
{
    /// <summary>The program's name, as the device's program sources know it.</summary>
    public readonly string name;

    protected readonly Dictionary<string, int> ints = new();
    protected readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, ComputeBuffer>[] bindings;

    protected ComputeShader(string name, int kernelCount)
    {
        this.name = name;
        bindings = new Dictionary<string, ComputeBuffer>[kernelCount];
        for (int i = 0; i < kernelCount; i++) bindings[i] = new Dictionary<string, ComputeBuffer>();
    }

    /// <summary>The device that runs the dispatches; buffers bound here must be made by it.</summary>
    public abstract ComputeDevice device { get; }

    /// <summary>The kernels' names, by kernel index.</summary>
    public abstract IReadOnlyList<string> kernelNames { get; }

    /// <summary>The index of the kernel named <paramref name="kernel"/>; a name the program lacks is a programming fault.</summary>
    public int FindKernel(string kernel)
    {
        var names = kernelNames;
        for (int i = 0; i < names.Count; i++)
            if (names[i] == kernel) return i;
        throw new ArgumentException($"The compute program \"{name}\" has no kernel \"{kernel}\" (it has: {string.Join(", ", names)})", nameof(kernel));
    }

    public bool HasKernel(string kernel) => kernelNames.Contains(kernel);

    public void SetInt(string parameter, int value) => ints[parameter] = value;

    public void SetFloat(string parameter, float value) => floats[parameter] = value;

    public int GetInt(string parameter) => ints.TryGetValue(parameter, out var v) ? v : 0;

    public float GetFloat(string parameter) => floats.TryGetValue(parameter, out var v) ? v : 0f;

    /// <summary>Binds <paramref name="buffer"/> to kernel <paramref name="kernel"/> under the kernel's name <paramref name="bufferName"/>.</summary>
    public void SetBuffer(int kernel, string bufferName, ComputeBuffer buffer)
    {
        CheckKernel(kernel);
        if (buffer.device != device)
            throw new ArgumentException($"The buffer bound as \"{bufferName}\" was made by another compute device than {device.name}", nameof(buffer));
        bindings[kernel][bufferName] = buffer;
    }

    /// <summary>The buffer bound to <paramref name="kernel"/> as <paramref name="bufferName"/>, or null.</summary>
    public ComputeBuffer? GetBuffer(int kernel, string bufferName)
    {
        CheckKernel(kernel);
        return bindings[kernel].TryGetValue(bufferName, out var b) ? b : null;
    }

    /// <summary>The threads of one group along x, y and z.</summary>
    public abstract (int x, int y, int z) GetKernelThreadGroupSizes(int kernel);

    /// <summary>Runs <paramref name="kernel"/> over groupsX × groupsY × groupsZ thread groups and waits for it.</summary>
    public void Dispatch(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        CheckKernel(kernel);
        if (groupsX < 0 || groupsY < 0 || groupsZ < 0) throw new ArgumentOutOfRangeException(nameof(groupsX), "Group counts are not negative");
        if (groupsX == 0 || groupsY == 0 || groupsZ == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        OnDispatch(kernel, groupsX, groupsY, groupsZ);
        device.stats.dispatches++;
        device.stats.dispatchMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    protected abstract void OnDispatch(int kernel, int groupsX, int groupsY, int groupsZ);

    /// <summary>A fresh copy of the program with its own bindings and parameters.</summary>
    public abstract ComputeShader Instantiate();

    /// <summary>Copies this instance's parameters into <paramref name="other"/> (a copy of the same program).</summary>
    protected void CopyParametersTo(ComputeShader other)
    {
        foreach (var (k, v) in ints) other.ints[k] = v;
        foreach (var (k, v) in floats) other.floats[k] = v;
    }

    /// <summary>The buffers bound to <paramref name="kernel"/>, by name.</summary>
    protected IReadOnlyDictionary<string, ComputeBuffer> BindingsOf(int kernel) => bindings[kernel];

    private void CheckKernel(int kernel)
    {
        if ((uint)kernel >= (uint)bindings.Length)
            throw new ArgumentOutOfRangeException(nameof(kernel), kernel, $"The compute program \"{name}\" has {bindings.Length} kernels");
    }
}
