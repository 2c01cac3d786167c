namespace Pebblequay.Engine.Tests.Ui;

public class TextLayoutTests
{
    /// <summary>Every glyph is 10 wide at size 10 (Chinese ones 20), lines are as high as the size.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float Advance(int codepoint, float fontSize) => (codepoint >= 0x2E80 ? 2f : 1f) * fontSize;
        public float LineHeight(float fontSize) => fontSize;
    }

    private static readonly FixedMetrics M = new();

    private static string[] Lines(string text, float width, bool wrap = true)
    {
        var lines = new List<TextLayout.Line>();
        TextLayout.Break(text, 1f, width, wrap, M, lines);
        return lines.Select(l => text.Substring(l.start, l.length)).ToArray();
    }

    public static readonly TheoryData<string, float, string[]> BreakCases = new()
    {
        { "collect the crystals", 12, ["collect the", "crystals"] },
        { "collect the crystals", 100, ["collect the crystals"] },
        { "a  b", 2, ["a", "b"] },                                        // spaces at the break vanish
        { "supercalifragilistic", 8, ["supercal", "ifragili", "stic"] },  // a word wider than the line
        { "go supercalifragilistic", 8, ["go", "supercal", "ifragili", "stic"] },
        { "one\ntwo\n\nthree", 100, ["one", "two", "", "three"] },
        { "line\r\n", 100, ["line\r", ""] },                              // a carriage return stays, taking no room
        // Never before closing punctuation nor after an opening bracket: the character before goes down with it.
        { "你好，史莱姆！收集", 6, ["你好，", "史莱", "姆！", "收集"] },
        { "（你好）世界", 6, ["（你", "好）", "世界"] },
        // A last line of one or two characters and a full stop shares the last two lines out evenly, ties going up.
        { "一二三四五六七八九十。", 18, ["一二三四五六", "七八九十。"] },
        { "一二三四五六七八九十一二三。", 12, ["一二三四五六", "七八九十", "一二三。"] },
        { "ab 一二三四五六七八九十。", 20, ["ab 一二三四五", "六七八九十。"] },
        // Kept: three characters, a line of its own by choice, a break at a space.
        { "一二三四五六七八九十。", 14, ["一二三四五六七", "八九十。"] },
        { "一二三四五六七八\n九。", 18, ["一二三四五六七八", "九。"] },
        { "ab cd ef gh i.", 11, ["ab cd ef gh", "i."] },
        { "Привет, мир", 7, ["Привет,", "мир"] },
        { "", 10, [""] },
    };

    [Theory, MemberData(nameof(BreakCases))]
    public void LinesBreakAtSpacesBetweenChineseCharactersAndInsideTooLongWords(string text, float width, string[] expected)
        => Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void WithoutWrappingOnlyNewlinesBreakAndWidthsLeaveOutTrailingSpaces()
    {
        Assert.Equal(["a long line that does not wrap", "next"], Lines("a long line that does not wrap\nnext", 5, wrap: false));
        var lines = new List<TextLayout.Line>();
        TextLayout.Break("ab   \n中", 10f, 1000f, true, M, lines);
        Assert.Equal([20f, 20f], lines.Select(l => l.width));
    }

    [Fact]
    public void BestFitIsTheLargestSizeThatFitsAndTheMinimumWhenNothingDoes()
    {
        // "ab cd" at size s: one line is 5s wide, two lines ("ab", "cd") are 2s wide and 2s high.
        Assert.Equal(20f, TextLayout.BestFitSize("ab cd", new Vector2(100, 40), 5, 30, true, 1f, M));
        Assert.Equal(17f, TextLayout.BestFitSize("ab cd", new Vector2(35, 40), 5, 30, true, 1f, M));
        Assert.Equal(8f, TextLayout.BestFitSize("ab cd", new Vector2(40, 40), 5, 30, false, 1f, M));
        Assert.Equal(5f, TextLayout.BestFitSize("abcdefghij", new Vector2(10, 10), 5, 30, false, 1f, M));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 20f)]
    [InlineData(TextAnchor.LowerRight, 60f, 40f)]
    public void AlignmentPlacesLinesInTheirRectangle(TextAnchor a, float left, float top)
    {
        // A 40 wide, 20 high block in a 100 × 60 box.
        Assert.Equal(left, TextLayout.LineLeft(a, 100f, 40f));
        Assert.Equal(top, TextLayout.FirstLineTop(a, 60f, 20f));
    }

    [Fact]
    public void TheCaretSitsAfterTheCharactersBeforeIt()
    {
        var lines = new List<TextLayout.Line>();
        const string text = "ab cd";
        TextLayout.Break(text, 10f, 30f, true, M, lines);
        Assert.Equal((0, 10f), TextLayout.CaretPlace(text, lines, 1, 10f, M));
        Assert.Equal((1, 0f), TextLayout.CaretPlace(text, lines, 3, 10f, M));
        Assert.Equal((1, 20f), TextLayout.CaretPlace(text, lines, 5, 10f, M));
    }
}
