namespace Pebblequay.Engine.Ui;

/// <summary>How wide glyphs are; the host answers from its font, tests from a fixed table.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of one codepoint at a font size, in the same units as the size.</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>Distance between two lines' tops at a font size, before the text's own line spacing.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// Line breaking and placement of texts, shared by the host's drawing and by the tests. Lines are counted in
/// UTF-16 indices of the text; positions are in the text's units, x from the rectangle's left edge and y downward
/// from its top edge.
/// </summary>
public static class TextLayout
{
    /// <summary>One line: a slice of the text without its trailing spaces, and its width.</summary>
    public readonly record struct Line(int start, int length, float width);

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (when <paramref name="wrap"/>):
    /// at spaces, between Chinese characters (never before closing punctuation nor after an opening bracket) and
    /// inside a word only when the word alone is too wide. "\n" ends a line; other control characters take no room.
    /// A paragraph whose last line would hold only one or two Chinese characters (and their closing punctuation)
    /// shares its last two lines out evenly instead. Always gives at least one line.
    /// </summary>
    public static void Break(string text, float fontSize, float maxWidth, bool wrap, IGlyphMetrics metrics, List<Line> lines)
    {
        lines.Clear();
        int n = text.Length;
        int lineStart = 0;
        float width = 0f;     // of text[lineStart..i)
        int breakAt = -1;     // where the next line would start if this one broke at the last opportunity
        int prevCp = 0;
        int i = 0;
        while (i < n)
        {
            int cp = CodepointAt(text, i, out int len);
            if (cp == '\n')
            {
                Emit(text, lineStart, i, fontSize, metrics, lines);
                if (wrap) BalanceWidow(text, fontSize, maxWidth, metrics, lines);
                i += len;
                lineStart = i;
                width = 0f;
                breakAt = -1;
                prevCp = 0;
                continue;
            }
            float adv = Advance(cp, fontSize, metrics);
            if (cp == ' ')
            {
                width += adv;
                i += len;
                breakAt = i;
                prevCp = cp;
                continue;
            }
            if (i > lineStart && BreaksBetween(prevCp, cp)) breakAt = i;
            if (wrap && i > lineStart && width + adv > maxWidth)
            {
                if (breakAt > lineStart && breakAt <= i)
                {
                    Emit(text, lineStart, breakAt, fontSize, metrics, lines);
                    lineStart = breakAt;
                    width = Measure(text, lineStart, i - lineStart, fontSize, metrics);
                }
                else
                {
                    Emit(text, lineStart, i, fontSize, metrics, lines);
                    lineStart = i;
                    width = 0f;
                }
                breakAt = -1;
                // The carried-over part may still be too wide with this glyph: break again before it.
                if (width > 0f && width + adv > maxWidth)
                {
                    Emit(text, lineStart, i, fontSize, metrics, lines);
                    lineStart = i;
                    width = 0f;
                }
            }
            width += adv;
            i += len;
            prevCp = cp;
        }
        Emit(text, lineStart, n, fontSize, metrics, lines);
        if (wrap) BalanceWidow(text, fontSize, maxWidth, metrics, lines);
    }

    /// <summary>
    /// Called as a paragraph's last line is emitted. Chinese has no spaces to even the lines out, so a break between
    /// two characters can leave one character and a full stop alone under a full line; when the last line holds at
    /// most two characters besides closing punctuation and came from such a break, the last two lines are broken
    /// again at the opportunity that makes the wider of them narrowest. Breaks at spaces (English, Russian) are
    /// left alone.
    /// </summary>
    private static void BalanceWidow(string text, float size, float maxWidth, IGlyphMetrics m, List<Line> lines)
    {
        if (lines.Count < 2) return;
        var last = lines[^1];
        var prev = lines[^2];
        int split = last.start;
        // The two lines must be one run of text (no newline between them) broken between two characters.
        if (split == 0 || prev.start + prev.length != split || last.length == 0) return;
        if (!BreaksBetween(CodepointBefore(text, split), CodepointAt(text, split, out _))) return;
        int end = last.start + last.length;
        int letters = 0;
        for (int i = split; i < end;)
        {
            int cp = CodepointAt(text, i, out int len);
            if (!NoBreakBefore(cp) && !IsInvisible(cp) && ++letters > 2) return;
            i += len;
        }

        int best = split;
        float bestWidest = MathF.Max(prev.width, last.width);
        int before = CodepointAt(text, prev.start, out int firstLen);
        for (int b = prev.start + firstLen; b < split;)
        {
            int cp = CodepointAt(text, b, out int len);
            if (before == ' ' ? cp != ' ' : BreaksBetween(before, cp))
            {
                float w1 = Measure(text, prev.start, TrimmedEnd(text, prev.start, b) - prev.start, size, m);
                float w2 = Measure(text, b, end - b, size, m);
                float widest = MathF.Max(w1, w2);
                // Ties go to the later break, which keeps more on the upper line.
                if (w2 <= maxWidth && widest <= bestWidest)
                {
                    best = b;
                    bestWidest = widest;
                }
            }
            before = cp;
            b += len;
        }
        if (best == split) return;
        lines.RemoveRange(lines.Count - 2, 2);
        Emit(text, prev.start, best, size, m, lines);
        Emit(text, best, end, size, m, lines);
    }

    private static int TrimmedEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    private static int CodepointBefore(string s, int i)
    {
        if (i >= 2 && char.IsLowSurrogate(s[i - 1]) && char.IsHighSurrogate(s[i - 2])) return char.ConvertToUtf32(s[i - 2], s[i - 1]);
        return char.IsSurrogate(s[i - 1]) ? 0xFFFD : s[i - 1];
    }

    /// <summary>Width of a slice of the text at a font size.</summary>
    public static float Measure(string text, int start, int length, float fontSize, IGlyphMetrics metrics)
    {
        float w = 0f;
        int end = start + length;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(text, i, out int len);
            w += Advance(cp, fontSize, metrics);
            i += len;
        }
        return w;
    }

    /// <summary>Height of <paramref name="lineCount"/> lines.</summary>
    public static float Height(int lineCount, float fontSize, float lineSpacing, IGlyphMetrics metrics)
        => lineCount * metrics.LineHeight(fontSize) * lineSpacing;

    /// <summary>
    /// The largest whole font size from <paramref name="maxSize"/> down to <paramref name="minSize"/> at which the text
    /// fits the box (its lines' height, and without wrapping also its widest line); <paramref name="minSize"/> when none does.
    /// </summary>
    public static float BestFitSize(string text, Vector2 box, float minSize, float maxSize, bool wrap, float lineSpacing, IGlyphMetrics metrics)
    {
        int lo = (int)MathF.Ceiling(MathF.Max(1f, minSize));
        int hi = (int)MathF.Floor(MathF.Max(minSize, maxSize));
        if (hi < lo) return lo;
        var lines = new List<Line>();
        bool Fits(int size)
        {
            Break(text, size, box.X, wrap, metrics, lines);
            if (Height(lines.Count, size, lineSpacing, metrics) > box.Y + 1e-3f) return false;
            foreach (var l in lines)
                if (l.width > box.X + 1e-3f) return false;
            return true;
        }
        if (!Fits(lo)) return lo;
        // Fits(lo) holds; find the largest size that fits.
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(mid)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The top of the first line below the rectangle's top edge, for a vertical alignment.</summary>
    public static float FirstLineTop(TextAnchor alignment, float boxHeight, float textHeight) => alignment switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (boxHeight - textHeight) * 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => boxHeight - textHeight,
        _ => 0f,
    };

    /// <summary>The left of a line from the rectangle's left edge, for a horizontal alignment.</summary>
    public static float LineLeft(TextAnchor alignment, float boxWidth, float lineWidth) => alignment switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (boxWidth - lineWidth) * 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => boxWidth - lineWidth,
        _ => 0f,
    };

    /// <summary>The line holding a caret index and the caret's x within that line's text.</summary>
    public static (int line, float x) CaretPlace(string text, IReadOnlyList<Line> lines, int caret, float fontSize, IGlyphMetrics metrics)
    {
        caret = Math.Clamp(caret, 0, text.Length);
        int li = 0;
        for (int k = 0; k < lines.Count; k++)
            if (lines[k].start <= caret) li = k;
        var l = lines[li];
        int upTo = Math.Min(caret, l.start + l.length) - l.start;
        return (li, upTo <= 0 ? 0f : Measure(text, l.start, upTo, fontSize, metrics));
    }

    /// <summary>The codepoint at a UTF-16 index (a lone surrogate reads as U+FFFD) and its length in chars.</summary>
    public static int CodepointAt(string s, int i, out int length)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        length = 1;
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    /// <summary>True for codepoints that take no room and are never drawn (control characters).</summary>
    public static bool IsInvisible(int cp) => cp < 0x20 || cp == 0x7F || (cp >= 0x80 && cp < 0xA0);

    private static float Advance(int cp, float size, IGlyphMetrics m) => IsInvisible(cp) ? 0f : m.Advance(cp, size);

    private static void Emit(string text, int start, int end, float size, IGlyphMetrics m, List<Line> lines)
    {
        while (end > start && text[end - 1] == ' ') end--;
        lines.Add(new Line(start, end - start, Measure(text, start, end - start, size, m)));
    }

    /// <summary>Chinese and Japanese text may break between any two characters, with the usual exceptions.</summary>
    private static bool BreaksBetween(int prev, int cp)
    {
        if (!IsCjk(prev) && !IsCjk(cp)) return false;
        if (NoBreakBefore(cp) || NoBreakAfter(prev)) return false;
        return true;
    }

    private static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3FFFF);

    private static bool NoBreakBefore(int cp) => cp switch
    {
        '，' or '。' or '、' or '！' or '？' or '；' or '：' or '）' or '」' or '』' or '】' or '》' or '〉' or '…' or '·' or '～' => true,
        ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' or '%' => true,
        _ => false,
    };

    private static bool NoBreakAfter(int cp) => cp switch
    {
        '（' or '「' or '『' or '【' or '《' or '〈' or '(' or '[' or '{' => true,
        _ => false,
    };
}
