using System.Buffers.Binary;

namespace Pebblequay.Engine.Ui;

/// <summary>
/// Which codepoints a TrueType font has glyphs for, and which glyph each one is, read from its character map ("cmap", formats 4 and 12 of the
/// Unicode subtables). The host uses it to build its glyph atlas only from codepoints the font can draw; the font
/// test uses it to prove that every text the game can show is covered.
/// </summary>
public sealed class FontCmap
{
    private readonly Dictionary<int, int> codepoints = new();

    public int count => codepoints.Count;

    public bool Contains(int codepoint) => codepoints.ContainsKey(codepoint);

    /// <summary>The font's glyph for a codepoint; 0 (the "missing" glyph) when it has none.</summary>
    public int GlyphOf(int codepoint) => codepoints.GetValueOrDefault(codepoint);

    public static FontCmap Load(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>Reads the character map of a single TrueType/OpenType font (not a collection).</summary>
    public static FontCmap Parse(ReadOnlySpan<byte> font)
    {
        var map = new FontCmap();
        uint tag = U32(font, 0);
        if (tag == 0x74746366) throw new InvalidDataException("A font collection (.ttc): save one face as a .ttf first");
        int numTables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Table records are 16 bytes each after a 12-byte header, so record 2 starts at byte
            // 44.
            int rec = 12 + 16 * i;
            if (U32(font, rec) == 0x636D6170) cmap = (int)U32(font, rec + 8); // "cmap"
        }
        if (cmap < 0) throw new InvalidDataException("The font has no character map");
        int subtables = U16(font, cmap + 2);
        bool any = false;
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int offset = cmap + (int)U32(font, rec + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(font, offset);
            if (format == 4) { ReadFormat4(font, offset, map.codepoints); any = true; }
            else if (format == 12) { ReadFormat12(font, offset, map.codepoints); any = true; }
        }
        if (!any) throw new InvalidDataException("The font has no Unicode character map of format 4 or 12");
        return map;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> f, int o, Dictionary<int, int> set)
    {
        int segX2 = U16(f, o + 6);
        int ends = o + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
            short delta = (short)U16(f, deltas + 2 * s);
            int roAt = rangeOffsets + 2 * s;
            int ro = U16(f, roAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = roAt + ro + 2 * (c - start);
                    glyph = U16(f, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.TryAdd(c, glyph);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> f, int o, Dictionary<int, int> set)
    {
        uint groups = U32(f, o + 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = o + 16 + (int)(12 * g);
            uint start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) set.TryAdd((int)c, (int)(glyph + (c - start)));
        }
    }

    internal static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    internal static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
