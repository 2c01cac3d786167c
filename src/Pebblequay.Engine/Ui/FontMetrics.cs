namespace Pebblequay.Engine.Ui;

/// <summary>
/// Glyph widths of a TrueType font read from its own tables ("head", "hhea", "hmtx" and the character map), measured
/// the way the window's glyph atlas measures them: glyphs are rasterised at <see cref="AtlasSize"/> pixels for the
/// font's whole height (ascender to descender), each advance cut to whole pixels there, and scaled to the size asked
/// for. So a layout made with these metrics without a window is the layout the window draws; the fit test uses it.
/// </summary>
public sealed class FontMetrics : IGlyphMetrics
{
    /// <summary>The pixel height the atlas rasterises glyphs at.</summary>
    public const int AtlasSize = 64;

    /// <summary>Line distance as a multiple of the font size: a little air between lines reads better.</summary>
    public const float LineHeightFactor = 1.18f;

    private readonly FontCmap cmap;
    private readonly int[] advanceAtAtlas;
    private readonly int missingGlyph;

    private FontMetrics(FontCmap cmap, int[] advanceAtAtlas)
    {
        this.cmap = cmap;
        this.advanceAtAtlas = advanceAtAtlas;
        // A character the font lacks is drawn as '?'.
        missingGlyph = cmap.GlyphOf('?');
    }

    public static FontMetrics Load(string path) => Parse(File.ReadAllBytes(path));

    public static FontMetrics Parse(ReadOnlySpan<byte> font)
    {
        var cmap = FontCmap.Parse(font);
        int numTables = FontCmap.U16(font, 4);
        int hhea = -1, hmtx = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = FontCmap.U32(font, rec);
            int offset = (int)FontCmap.U32(font, rec + 8);
            if (tag == 0x68686561) hhea = offset;      // "hhea"
            else if (tag == 0x686D7478) hmtx = offset; // "hmtx"
        }
        if (hhea < 0 || hmtx < 0) throw new InvalidDataException("The font has no horizontal metrics");
        int ascender = (short)FontCmap.U16(font, hhea + 4), descender = (short)FontCmap.U16(font, hhea + 6);
        int metrics = FontCmap.U16(font, hhea + 34);
        float scale = AtlasSize / (float)(ascender - descender);
        var advances = new int[metrics];
        for (int g = 0; g < metrics; g++) advances[g] = (int)(FontCmap.U16(font, hmtx + 4 * g) * scale);
        return new FontMetrics(cmap, advances);
    }

    public bool Has(int codepoint) => cmap.Contains(codepoint);

    public float Advance(int codepoint, float fontSize)
    {
        int glyph = cmap.Contains(codepoint) ? cmap.GlyphOf(codepoint) : missingGlyph;
        // Glyphs past the table's end share its last advance (monospaced tails).
        int a = advanceAtAtlas[Math.Min(glyph, advanceAtAtlas.Length - 1)];
        return a * fontSize / AtlasSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;
}
