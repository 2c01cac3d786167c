using System.Reflection;
using Silk.NET.OpenGL;

namespace Pebblequay.Desktop.Compute;

/// <summary>
/// The graphics processor as a compute device: GLSL 4.30 compute shaders and shader storage buffers on the
/// window's own GL context, so it must be used on the window's thread (the game's main thread). Programs are
/// GLSL files named "Program.Kernel.comp.glsl", one kernel a file, built into the executable or read from a folder
/// given on the command line. Anything the graphics processor cannot do (a kernel that does not compile, a buffer
/// too big for one storage block, a GL error after a dispatch) goes to the CPU device instead, said once in the log;
/// the game goes on with the same results.
/// </summary>
internal sealed class GlComputeDevice : ComputeDevice
{
    private const string ResourcePrefix = "Pebblequay.Desktop.Compute.";
    private const string KernelSuffix = ".comp.glsl";

    public readonly GL gl;
    private readonly string label;
    private readonly string? sourceDir;
    private readonly long maxBlockBytes;
    private readonly Action<string> log;
    private readonly Dictionary<string, GlProgram> programs = new();

    /// <summary>True once a GL error said the device cannot be trusted; from then on everything runs on the CPU.</summary>
    public bool lost { get; private set; }

    private GlComputeDevice(GL gl, string label, long maxBlockBytes, string? sourceDir, Action<string> log)
    {
        this.gl = gl;
        this.label = label;
        this.maxBlockBytes = maxBlockBytes;
        this.sourceDir = sourceDir;
        this.log = log;
    }

    public override string name => lost ? $"{label}, lost: CPU, {CpuComputeDevice.shared.name}" : label;

    public override bool isGpu => true;

    /// <summary>
    /// The window's GL context as a compute device, or null with the reason when it has no compute shaders
    /// (OpenGL below 4.3 without the compute extension). Call on the window's thread, with its context current.
    /// </summary>
    public static GlComputeDevice? TryCreate(string? sourceDir, Action<string> log, out string? why)
    {
        var loader = GlProcAddress.Loader(out why);
        if (loader is null) return null;
        GL gl;
        try
        {
            gl = GL.GetApi(loader);
        }
        catch (Exception e)
        {
            why = $"the GL functions could not be reached ({e.Message})";
            return null;
        }
        gl.GetInteger(GetPName.MajorVersion, out int major);
        gl.GetInteger(GetPName.MinorVersion, out int minor);
        string renderer = gl.GetStringS(StringName.Renderer) ?? "unknown renderer";
        bool compute = major > 4 || (major == 4 && minor >= 3) || HasExtension(gl, "GL_ARB_compute_shader");
        if (!compute)
        {
            why = $"OpenGL {major}.{minor} ({renderer}) has no compute shaders";
            return null;
        }
        gl.GetInteger64(GLEnum.MaxShaderStorageBlockSize, out long maxBlock);
        while (gl.GetError() != GLEnum.NoError) { }
        return new GlComputeDevice(gl, $"OpenGL {major}.{minor} ({renderer})", maxBlock, sourceDir, log);
    }

    private static bool HasExtension(GL gl, string extension)
    {
        gl.GetInteger(GetPName.NumExtensions, out int n);
        for (uint i = 0; i < n; i++)
            if (gl.GetStringS(StringName.Extensions, i) == extension) return true;
        return false;
    }

    public override ComputeBuffer CreateBuffer(int count, int stride)
    {
        long bytes = (long)count * stride;
        bool tooBig = bytes > maxBlockBytes;
        if (tooBig)
            Say($"a compute buffer of {bytes / 1048576.0:0.0} MiB is larger than one storage block of {label} may be ({maxBlockBytes / 1048576.0:0.0} MiB); the kernels that use it run on the CPU device");
        return new GlComputeBuffer(this, count, stride, cpuOnly: tooBig || lost);
    }

    public override ComputeShader LoadShader(string program)
    {
        if (!programs.TryGetValue(program, out var p))
        {
            p = Build(program);
            programs[program] = p;
        }
        return new GlComputeShader(this, program, p);
    }

    /// <summary>Reads and compiles every kernel of <paramref name="program"/>; a kernel that fails is logged with the compiler's words and left to the CPU.</summary>
    private GlProgram Build(string program)
    {
        var sources = Sources(program);
        if (sources.Count == 0)
        {
            if (!CpuComputeDevice.HasProgram(program))
                throw new ArgumentException($"No compute program \"{program}\" is known to {label} or to the CPU device", nameof(program));
            Say($"the compute program \"{program}\" has no GLSL kernels; it runs on the CPU device");
            return new GlProgram([]);
        }
        var kernels = new List<GlKernel>();
        foreach (var (kernel, source, origin) in sources)
        {
            var k = GlKernel.Compile(gl, kernel, source, out var error);
            if (error is not null)
                Say($"the kernel \"{kernel}\" of \"{program}\" ({origin}) did not build, so it runs on the CPU device. The compiler said:\n{error.Trim()}");
            kernels.Add(k);
        }
        while (gl.GetError() != GLEnum.NoError) { }
        return new GlProgram(kernels.ToArray());
    }

    private List<(string kernel, string source, string origin)> Sources(string program)
    {
        var found = new List<(string kernel, string source, string origin)>();
        string head = program + ".";
        if (sourceDir is not null)
        {
            foreach (var file in Directory.Exists(sourceDir) ? Directory.GetFiles(sourceDir, head + "*" + KernelSuffix) : [])
            {
                var fileName = Path.GetFileName(file);
                found.Add((fileName[head.Length..^KernelSuffix.Length], File.ReadAllText(file), file));
            }
            if (found.Count > 0) return found;
        }
        var asm = Assembly.GetExecutingAssembly();
        foreach (var res in asm.GetManifestResourceNames())
        {
            if (!res.StartsWith(ResourcePrefix + head, StringComparison.Ordinal) || !res.EndsWith(KernelSuffix, StringComparison.Ordinal)) continue;
            using var stream = asm.GetManifestResourceStream(res)!;
            using var reader = new StreamReader(stream);
            var fileName = res[ResourcePrefix.Length..];
            found.Add((fileName[head.Length..^KernelSuffix.Length], reader.ReadToEnd(), fileName));
        }
        found.Sort((a, b) => string.CompareOrdinal(a.kernel, b.kernel));
        return found;
    }

    /// <summary>Collects pending GL errors; any at all means the device is lost (said once) and the CPU takes over.</summary>
    public bool CheckErrors(string doing)
    {
        if (lost) return false;
        var first = gl.GetError();
        if (first == GLEnum.NoError) return true;
        while (gl.GetError() != GLEnum.NoError) { }
        lost = true;
        Say($"{label} failed while {doing} (GL error {first}); the CPU device runs every kernel from now on");
        return false;
    }

    /// <summary>The compute device's lines in the log.</summary>
    public void Say(string message) => log("Compute: " + message);
}

/// <summary>The kernels of one program as the GL context built them, in name order.</summary>
internal sealed record GlProgram(GlKernel[] kernels);
