namespace Pebblequay.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a colour (with alpha), named colours such as "_EmissionColor", an optional texture,
/// and the look the host's shader gives it.
/// </summary>
public sealed class Material
{
    public enum Look
    {
        /// <summary>Lit, diffuse with a little specular.</summary>
        Standard,
        /// <summary>Glossy jelly: rim light and a strong specular highlight (slime bodies).</summary>
        Jelly,
        /// <summary>Not lit: the colour as it is (sky, effects, HUD-like world objects).</summary>
        Unlit,
        /// <summary>Faceted, sparkling gems (crystals).</summary>
        Gem,
    }

    public string name = "Material";
    public Look look = Look.Standard;
    public Color color = Color.white;
    public Texture2D? mainTexture;
    /// <summary>Drawn after opaque surfaces, back to front, blended by alpha.</summary>
    public bool transparent;
    public bool doubleSided;
    private readonly Dictionary<string, Color> namedColors = new();
    private readonly Dictionary<string, float> namedFloats = new();

    public const string EmissionColor = "_EmissionColor";

    // Named values the host's shader reads besides the colours; 0 (unset) is off.

    /// <summary>Fur strength, 0 to 1: a tufted normal, no gloss, a velvet sheen.</summary>
    public const string Fur = "_Fur";
    /// <summary>How far out, in the mesh's own units, the outermost fur shell stands (0: no shells).</summary>
    public const string FurLength = "_FurLength";
    /// <summary>A faint sparkle that stays on a transparent surface however far its alpha falls, 0 to 1.</summary>
    public const string Shimmer = "_Shimmer";
    /// <summary>How much the emission breathes, 0 to 1.</summary>
    public const string GlowPulse = "_GlowPulse";

    public Material() { }

    public Material(Material source)
    {
        name = source.name;
        look = source.look;
        color = source.color;
        mainTexture = source.mainTexture;
        transparent = source.transparent;
        doubleSided = source.doubleSided;
        foreach (var kv in source.namedColors) namedColors[kv.Key] = kv.Value;
        foreach (var kv in source.namedFloats) namedFloats[kv.Key] = kv.Value;
    }

    public void SetColor(string property, Color value)
    {
        if (property == "_Color") color = value;
        else namedColors[property] = value;
    }

    public Color GetColor(string property)
        => property == "_Color" ? color : namedColors.TryGetValue(property, out var c) ? c : Color.black;

    public bool HasColor(string property) => property == "_Color" || namedColors.ContainsKey(property);

    public void SetFloat(string property, float value) => namedFloats[property] = value;
    public float GetFloat(string property) => namedFloats.TryGetValue(property, out var f) ? f : 0f;

    /// <summary>The emission colour ("_EmissionColor"), black when unset.</summary>
    public Color emission => GetColor(EmissionColor);
}

/// <summary>
/// A picture: pixels in memory (RGBA, row 0 at the top), a file under assets/ that the host loads, or a render
/// target that a camera draws into (<see cref="RenderTarget"/>; it lives on the GPU only and holds nothing headless).
/// </summary>
public sealed class Texture2D
{
    public string name = "Texture";
    public readonly int width, height;
    public readonly byte[]? pixels;
    public readonly string? assetPath;
    public readonly bool isRenderTarget;
    public int version { get; private set; }

    /// <summary>Times a camera has drawn into this render target; the host counts them, so headless it stays 0.</summary>
    public int timesRendered { get; private set; }

    /// <summary>A picture a camera draws into (see <see cref="Camera.targetTexture"/>), of the given size in pixels.</summary>
    public static Texture2D RenderTarget(int width, int height, string name = "RenderTarget")
        => new(Math.Max(1, width), Math.Max(1, height), renderTarget: true) { name = name };

    private Texture2D(int width, int height, bool renderTarget)
    {
        this.width = width;
        this.height = height;
        isRenderTarget = renderTarget;
    }

    /// <summary>The host tells the picture a camera has drawn into it.</summary>
    public void MarkRendered() => timesRendered++;

    public Texture2D(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public Texture2D(string assetPath)
    {
        this.assetPath = assetPath;
        name = Path.GetFileNameWithoutExtension(assetPath);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (pixels is null) throw new InvalidOperationException("A file texture has no pixels in memory");
        int i = (y * width + x) * 4;
        pixels[i] = (byte)(MathUtil.Clamp01(c.r) * 255f + 0.5f);
        pixels[i + 1] = (byte)(MathUtil.Clamp01(c.g) * 255f + 0.5f);
        pixels[i + 2] = (byte)(MathUtil.Clamp01(c.b) * 255f + 0.5f);
        pixels[i + 3] = (byte)(MathUtil.Clamp01(c.a) * 255f + 0.5f);
    }

    /// <summary>Tells the host the pixels changed.</summary>
    public void Apply() => version++;
}
