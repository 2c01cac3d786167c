using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Pebblequay.Desktop.Rendering;

/// <summary>
/// A GLSL 330 program built from the embedded shader files, with its uniform locations cached by name.
/// A line <c>#include "name.glsl"</c> pulls in another embedded file. The setters write to the program in use.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    public readonly uint id;
    public readonly string name;
    private readonly Dictionary<string, int> locations = new();

    /// <param name="defines">Lines such as <c>#define LOOK 1</c>, put right after each file's <c>#version</c> line.</param>
    public ShaderProgram(string vertexFile, string fragmentFile, string defines = "")
    {
        name = defines.Length == 0 ? $"{vertexFile} + {fragmentFile}" : $"{vertexFile} + {fragmentFile} ({defines.Replace('\n', ' ').Trim()})";
        var vs = WithDefines(Source(vertexFile), defines);
        var fs = WithDefines(Source(fragmentFile), defines);
        var vsBytes = Encoding.UTF8.GetBytes(vs + "\0");
        var fsBytes = Encoding.UTF8.GetBytes(fs + "\0");
        fixed (byte* v = vsBytes)
        fixed (byte* f = fsBytes)
            id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The shader {name} did not compile or link (the log above says why)");
    }

    private static string WithDefines(string source, string defines)
    {
        if (defines.Length == 0) return source;
        int eol = source.IndexOf('\n');
        if (eol < 0 || !source.StartsWith("#version", StringComparison.Ordinal)) return defines + "\n" + source;
        return source[..(eol + 1)] + defines + (defines.EndsWith('\n') ? "" : "\n") + source[(eol + 1)..];
    }

    public static string Source(string file)
    {
        var asm = Assembly.GetExecutingAssembly();
        using var stream = asm.GetManifestResourceStream("Pebblequay.Desktop.Shaders." + file)
            ?? throw new FileNotFoundException($"Embedded shader {file} is missing");
        using var reader = new StreamReader(stream);
        var text = reader.ReadToEnd();
        var sb = new StringBuilder();
        foreach (var line in text.Split('\n'))
        {
            var t = line.Trim();
            if (t.StartsWith("#include \"", StringComparison.Ordinal) && t.EndsWith('"'))
                sb.Append(Source(t[10..^1])).Append('\n');
            else
                sb.Append(line).Append('\n');
        }
        return sb.ToString();
    }

    public int Loc(string uniform)
    {
        if (locations.TryGetValue(uniform, out var loc)) return loc;
        var bytes = Encoding.ASCII.GetBytes(uniform + "\0");
        fixed (byte* p = bytes) loc = Rlgl.GetLocationUniform(id, (sbyte*)p);
        locations[uniform] = loc;
        return loc;
    }

    public void Use() => Rlgl.EnableShader(id);

    public void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public void Set(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>
    /// Sets a mat4 so that <c>u * v</c> in GLSL equals <c>Vector4.Transform(v, m)</c> here. raylib keeps matrices
    /// in the transposed layout of System.Numerics, hence the transpose.
    /// </summary>
    public void Set(int loc, in Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    /// <summary>Binds a texture to a unit and points the sampler uniform at it.</summary>
    public void SetTexture(int loc, int unit, uint textureId)
    {
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        Set(loc, unit);
    }

    public void Dispose() => Rlgl.UnloadShaderProgram(id);
}

/// <summary>One vertex as the mesh buffers hold it: 36 bytes, interleaved.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector2 uv;
    public uint color;

    public const int Size = 36;

    /// <summary>Attribute locations raylib binds to the names vertexPosition, vertexTexCoord, vertexNormal, vertexColor.</summary>
    public const uint PositionLoc = 0, TexCoordLoc = 1, NormalLoc = 2, ColorLoc = 3;

    public static uint Pack(Pebblequay.Engine.Core.Color c)
    {
        static uint B(float f) => (uint)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);
        return B(c.r) | (B(c.g) << 8) | (B(c.b) << 16) | (B(c.a) << 24);
    }
}
