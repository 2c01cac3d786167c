using Material = Pebblequay.Engine.Rendering.Material;

namespace Pebblequay.Desktop.Rendering;

/// <summary>
/// One variant of the lit program, with the locations of the uniforms set for every surface. A software rasteriser
/// (Mesa's llvmpipe) runs both sides of every branch of a shader for every pixel, so a single program that knows
/// every look pays for all of them on every pixel; each variant is built with only the code of its kind of surface.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public readonly ShaderProgram program;
    public readonly int model, normalMatrix, viewProj, color, emission, texture, fur, shimmer, shell, shellOffset;

    /// <summary>The view whose shared uniforms (camera, sun, fog, lamps, shadow map) this program holds.</summary>
    public long view = -1;

    public LitShader(int key)
    {
        program = new ShaderProgram("lit.vs.glsl", "lit.fs.glsl", Defines(key));
        model = program.Loc("uModel");
        normalMatrix = program.Loc("uNormalMatrix");
        viewProj = program.Loc("uViewProj");
        color = program.Loc("uColor");
        emission = program.Loc("uEmission");
        texture = program.Loc("uTexture");
        fur = program.Loc("uFur");
        shimmer = program.Loc("uShimmer");
        shell = program.Loc("uShell");
        shellOffset = program.Loc("uShellOffset");
    }

    public const int Variants = 256;
    private const int FurBit = 4, TransparentBit = 8, ShimmerBit = 16, TexturedBit = 32, ShadowedBit = 64, FacetedBit = 128;

    /// <summary>
    /// The variant a surface needs: its look, fur, transparency (and shimmer, which only a transparent surface shows),
    /// a picture, whether the sun's shadow falls on it this frame, and whether its mesh lacks normals anywhere.
    /// </summary>
    public static int Key(Material m, bool textured, bool shadowed, bool faceted = false)
    {
        int key = (int)m.look & 3;
        if (m.GetFloat(Material.Fur) > 0f) key |= FurBit;
        if (m.transparent)
        {
            key |= TransparentBit;
            if (m.GetFloat(Material.Shimmer) > 0f) key |= ShimmerBit;
        }
        if (textured) key |= TexturedBit;
        if (shadowed) key |= ShadowedBit;
        if (faceted) key |= FacetedBit;
        return key;
    }

    public static string Defines(int key)
    {
        static int Bit(int key, int bit) => (key & bit) != 0 ? 1 : 0;
        return $"#define LOOK {key & 3}\n#define FUR {Bit(key, FurBit)}\n#define TRANSPARENT {Bit(key, TransparentBit)}\n" +
            $"#define SHIMMER {Bit(key, ShimmerBit)}\n#define TEXTURED {Bit(key, TexturedBit)}\n#define SHADOWED {Bit(key, ShadowedBit)}\n" +
            $"#define FACETED {Bit(key, FacetedBit)}\n";
    }

    public void Dispose() => program.Dispose();
}
