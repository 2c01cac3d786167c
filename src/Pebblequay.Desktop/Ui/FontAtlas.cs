using Raylib_cs;

namespace Pebblequay.Desktop.Ui;

/// <summary>
/// The game's font as a raylib glyph atlas built from the codepoints the game shows, never from whole Unicode
/// blocks: ASCII, the basic Cyrillic letters, every character of the language and long-text files (the pause
/// menu's and the save notices' texts among them), and each new character a text on screen brings (<see cref="Require"/>; the atlas is rebuilt before
/// the next drawing). Codepoints the font has no glyph for are reported once and left out.
/// </summary>
public sealed class FontAtlas : IGlyphMetrics, IDisposable
{
    /// <summary>Glyphs are rasterised at this height and scaled with trilinear filtering.</summary>
    public const int BaseSize = FontMetrics.AtlasSize;

    private readonly byte[] fontData;
    private readonly FontCmap cmap;
    private readonly HashSet<int> codepoints = new();
    private readonly HashSet<int> reportedMissing = new();
    private readonly Dictionary<int, float> advances = new();
    private readonly Action<string> warn;
    private bool dirty;
    private Font font;
    private bool loaded;

    public int glyphCount => codepoints.Count;
    public int rebuildCount { get; private set; }
    public Font raylibFont => font;

    public FontAtlas(string ttfPath, Action<string> warn)
    {
        fontData = File.ReadAllBytes(ttfPath);
        cmap = FontCmap.Parse(fontData);
        this.warn = warn;
        for (int c = 0x20; c <= 0x7E; c++) codepoints.Add(c);
        for (int c = 0x410; c <= 0x44F; c++) codepoints.Add(c);
        codepoints.Add(0x401);
        codepoints.Add(0x451);
        codepoints.Add('?');
        dirty = true;
    }

    /// <summary>Adds the characters of every file under a folder (UTF-8 text).</summary>
    public void RequireFilesUnder(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            Require(File.ReadAllText(f));
    }

    /// <summary>Makes sure every drawable character of <paramref name="text"/> is in the atlas (from the next <see cref="Update"/>).</summary>
    public void Require(string text)
    {
        for (int i = 0; i < text.Length;)
        {
            int cp = TextLayout.CodepointAt(text, i, out int len);
            i += len;
            if (TextLayout.IsInvisible(cp) || codepoints.Contains(cp)) continue;
            if (!cmap.Contains(cp))
            {
                if (reportedMissing.Add(cp)) warn($"The font has no glyph for U+{cp:X4}; it shows as '?'");
                continue;
            }
            codepoints.Add(cp);
            dirty = true;
        }
    }

    /// <summary>Rebuilds the atlas when new codepoints arrived. Call between frames' drawing, with the window open.</summary>
    public void Update()
    {
        if (!dirty) return;
        dirty = false;
        if (loaded) Raylib.UnloadFont(font);
        var cps = codepoints.ToArray();
        Array.Sort(cps);
        font = Raylib.LoadFontFromMemory(".ttf", fontData, BaseSize, cps, cps.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        loaded = true;
        advances.Clear();
        rebuildCount++;
    }

    public unsafe float Advance(int codepoint, float fontSize)
    {
        if (!advances.TryGetValue(codepoint, out float a))
        {
            if (!loaded) return fontSize * 0.5f;
            int i = Raylib.GetGlyphIndex(font, codepoint);
            var g = font.Glyphs[i];
            a = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            advances[codepoint] = a;
        }
        return a * fontSize / font.BaseSize;
    }

    /// <summary>raylib's glyph box is the font size high; a little air between lines reads better.</summary>
    public float LineHeight(float fontSize) => fontSize * FontMetrics.LineHeightFactor;

    public void Dispose()
    {
        if (loaded) Raylib.UnloadFont(font);
        loaded = false;
    }
}
