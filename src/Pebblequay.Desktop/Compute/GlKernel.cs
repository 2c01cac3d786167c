/*
 * Builds a compute program from GLSL source and records what a caller needs to bind and dispatch
 * it. Compile is the way in: it compiles, links, then queries the linked program for its blocks,
 * uniforms and group size, so those queries must follow a successful link. Both failure paths go
 * through Failed, so the caller gets an object either way and tells them apart by built or error.
 * Its GL calls need the context current on the calling thread.
 */
using Silk.NET.OpenGL;

namespace Pebblequay.Desktop.Compute;

/// <summary>
/// One compute kernel linked on the GL context: its program, the storage blocks it uses with the binding point
/// each was given (by block name, as kernels name their buffers), its integer and float uniforms, and its group size.
/// A kernel that failed to build has program 0.
/// </summary>
internal sealed class GlKernel
{
    public readonly string name;
    public readonly uint program;
    public readonly (string name, uint binding)[] blocks;
    public readonly (string name, int location, bool isFloat)[] uniforms;
    public readonly (int x, int y, int z) groupSize;

    private GlKernel(string name, uint program, (string, uint)[] blocks, (string, int, bool)[] uniforms, (int, int, int) groupSize)
    {
        this.name = name;
        this.program = program;
        this.blocks = blocks;
        this.uniforms = uniforms;
        this.groupSize = groupSize;
    }

    public bool built => program != 0;

    public static GlKernel Compile(GL gl, string name, string source, out string? error)
    {
        error = null;
        uint shader = gl.CreateShader(ShaderType.ComputeShader);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out int compiled);
        if (compiled == 0)
        {
            // The log belongs to the shader object, so it is read before the delete.
            error = gl.GetShaderInfoLog(shader);
            gl.DeleteShader(shader);
            return Failed(name, error);
        }
        uint program = gl.CreateProgram();
        gl.AttachShader(program, shader);
        gl.LinkProgram(program);
        // GL defers deleting a shader that is still attached; detaching first lets the next call
        // free it, while the program keeps its linked code.
        gl.DetachShader(program, shader);
        gl.DeleteShader(shader);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int linked);
        if (linked == 0)
        {
            error = gl.GetProgramInfoLog(program);
            gl.DeleteProgram(program);
            return Failed(name, error);
        }

        // Every active storage block gets its own binding point, its index.
        gl.GetProgramInterface(program, ProgramInterface.ShaderStorageBlock, ProgramInterfacePName.ActiveResources, out int blockCount);
        var blocks = new (string, uint)[blockCount];
        for (uint i = 0; i < blockCount; i++)
        {
            gl.GetProgramResourceName(program, ProgramInterface.ShaderStorageBlock, i, 256, out uint length, out string blockName);
            // Overrides any binding written in the source: three blocks get points 0, 1 and 2, so
            // no two share one.
            gl.ShaderStorageBlockBinding(program, i, i);
            blocks[i] = (blockName, i);
        }

        gl.GetProgram(program, ProgramPropertyARB.ActiveUniforms, out int uniformCount);
        var uniforms = new List<(string, int, bool)>();
        for (uint i = 0; i < uniformCount; i++)
        {
            string uniform = gl.GetActiveUniform(program, i, out _, out UniformType type);
            int location = gl.GetUniformLocation(program, uniform);
            // Uniforms inside a uniform block, and built-ins, are active but have no location
            // (-1), so they cannot be set one by one.
            if (location < 0) continue;
            // Types other than float and int, such as vectors or uint, are left out of the list.
            if (type == UniformType.Float) uniforms.Add((uniform, location, true));
            else if (type == UniformType.Int) uniforms.Add((uniform, location, false));
        }

        Span<int> size = stackalloc int[3];
        gl.GetProgram(program, GLEnum.ComputeWorkGroupSize, size);
        return new GlKernel(name, program, blocks, uniforms.ToArray(), (size[0], size[1], size[2]));
    }

    private static GlKernel Failed(string name, string? log) => new(name, 0, [], [], (8, 8, 8));
}
