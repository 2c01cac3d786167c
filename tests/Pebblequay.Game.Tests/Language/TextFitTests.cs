namespace Pebblequay.Game.Tests.Language;

/// <summary>
/// Every text of every language fits the widget it goes into, measured with the shipped font's own metrics at the
/// HUD's reference screen (720 × 1280, where one canvas unit is one pixel): each scene is built in each language,
/// the HUD's number-carrying lines are filled with long numbers, and every text under a canvas is laid out in its
/// rectangle at its size (or its smallest best-fit size) as the window lays it out. A wrapped text must not need more
/// lines than its height holds; an unwrapped one must not be wider than its rectangle.
/// </summary>
public class TextFitTests
{
    private static readonly Lazy<FontMetrics> Font = new(() => FontMetrics.Load(RepoFont()));

    private static string RepoFont()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "assets", "fonts", "WenQuanYiMicroHei.ttf");
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("The shipped font is not above the test's folder");
    }

    private const int RefWidth = 720, RefHeight = 1280;

    /// <summary>Why a text does not fit its rectangle, or null when it fits.</summary>
    internal static string? Misfit(string text, float fontSize, bool wrap, float lineSpacing, bool bestFit, float minSize, float maxSize, Vector2 box, IGlyphMetrics metrics)
    {
        float size = bestFit ? TextLayout.BestFitSize(text, box, minSize, maxSize, wrap, lineSpacing, metrics) : fontSize;
        var lines = new List<TextLayout.Line>();
        TextLayout.Break(text, size, box.X, wrap, metrics, lines);
        float height = TextLayout.Height(lines.Count, size, lineSpacing, metrics);
        float widest = lines.Max(l => l.width);
        // Half a pixel of slack for rounding.
        if (widest > box.X + 0.5f) return $"{widest:0.#} wide in {box.X:0.#}";
        // One line always fits its own box: a rectangle lower than the line height is the layout's choice.
        if (lines.Count > 1 && height > box.Y + 0.5f) return $"{lines.Count} lines, {height:0.#} high in {box.Y:0.#}";
        return null;
    }

    [Fact]
    public void TheCheckFindsAnOverflowAndTheFontMeasuresRealGlyphs()
    {
        var f = Font.Value;
        Assert.True(f.Advance('W', 28f) > f.Advance('i', 28f));
        Assert.True(f.Advance('中', 28f) > 20f && f.Advance('中', 28f) <= 30f);
        Assert.Null(Misfit("Sell", 30f, false, 1f, false, 0, 0, new Vector2(200f, 40f), f));
        Assert.NotNull(Misfit("Sell all crystals at once, right now", 30f, false, 1f, false, 0, 0, new Vector2(200f, 40f), f));
        Assert.NotNull(Misfit("Sell all crystals at once, right now", 30f, true, 1f, false, 0, 0, new Vector2(200f, 40f), f));
        Assert.Null(Misfit("Sell all crystals at once", 30f, true, 1f, false, 0, 0, new Vector2(200f, 80f), f));
    }

    public static TheoryData<string> SceneNames() => SceneTextSourceTests.SceneNames();

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void EveryTextFitsItsWidgetInEveryLanguage(string scene)
    {
        var faults = new List<string>();
        for (int language = 0; language < 3; language++)
        {
            using var rt = SceneAtLongestNumbers(scene, language);
            if (Object.FindObjectOfType<UI>() is { } ui)
            {
                ui.UpdateMoneyText(9999999);
                ui.UpdateCrystalsPanel([new CrystalValue { count = 994 }, new CrystalValue { count = 5 }]);
            }
            foreach (var t in Object.FindObjectsOfType<Text>(includeInactive: true))
            {
                if (t.text.Length == 0 || t.transform is not RectTransform r || r.rootCanvas is null) continue;
                var box = r.ComputeFrame(RefWidth, RefHeight).localRect.size;
                bool inField = t.GetComponentInParent<InputField>() is not null;
                bool wrap = t.wrap && !inField;
                // A field's hint that fills the field edge to edge reads as cramped, and leaves no room for the caret.
                if (inField) box.X -= FieldPad;
                if (Misfit(t.text, t.fontSize, wrap, t.lineSpacing, t.resizeTextForBestFit, t.resizeTextMinSize, t.resizeTextMaxSize, box, Font.Value) is { } why)
                    faults.Add($"{LanguageFiles.Suffixes[language]} {t.name} \"{t.text}\": {why}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The scene in <paramref name="language"/> after ten frames, its HUD's panels showing the longest numbers a game
    /// reaches in the lines that carry them (gun, bottle, island, cleaner, pen and boat prices).
    /// </summary>
    private static Runtime SceneAtLongestNumbers(string scene, int language)
    {
        var rt = new Runtime(seed: 1) { rethrowExceptions = true };
        Prefs.SetInt(GameSettings.LanguageKey, language);
        GameScenes.Register(rt);
        rt.LoadSceneNow(scene);
        for (int i = 0; i < 10; i++) rt.Frame(1f / 60f);
        if (Object.FindObjectOfType<UI>() is { } ui)
        {
            ui.UpdateGunPanel(99999f, 99);
            ui.UpdateBottlePanel(99999f, 99);
            ui.UpdateIslandImprovePanel(false, 99999, 98);
            ui.UpdateCleanerPanel(false, 9999.9f);
            ui.UpdateFermCost(99999);
            ui.UpdateBoatCostText(99999);
        }
        return rt;
    }

    /// <summary>
    /// The empty-bottle cross asks to be pressed again in its small tag under it: the question, for a mouse and
    /// for a touch screen, fits the tag on one line at no less than its largest size, in every language.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheEmptyBottleQuestionFitsItsTag(int language)
    {
        using var rt = SceneAtLongestNumbers(GameScenes.Map1, language);
        var hud = Object.FindObjectOfType<HudWidgets>()!;
        var confirm = hud.emptyBottleButton.GetComponent<ConfirmTap>()!;
        var label = hud.emptyBottleLabel;
        foreach (var key in new[] { "ClickAgain", "TapAgain" })
        {
            confirm.askKey = key;
            hud.emptyBottleButton.onClick.Invoke();
            Assert.Equal(GameText.Get(key), label.text);
            var box = label.rectTransform.ComputeFrame(RefWidth, RefHeight).localRect.size;
            Assert.Null(Misfit(label.text, label.fontSize, false, label.lineSpacing, false, 0, 0, box, Font.Value));
            // Left alone it goes back to its word, in its own small tag.
            for (int i = 0; i < (int)(ConfirmTap.ArmedSeconds * 60f) + 5; i++) rt.Frame(1f / 60f);
            Assert.Equal(GameText.Get("EmptyBottleLabel"), label.text);
        }
        Assert.True(((RectTransform)label.transform.parent!).sizeDelta.X < HudBuilder.EmptyBottleTagAskWidth);
    }

    /// <summary>The least room, in canvas units, that an input field's text leaves at the end of the field.</summary>
    private const float FieldPad = 16f;

    /// <summary>The least room, in canvas units, between a button's label and the button's edges or its icons.</summary>
    private const float ButtonPad = 10f;

    /// <summary>
    /// Where the lines of a text are drawn, in screen pixels at the reference screen: the union of their boxes, from
    /// the first line's left to the widest line's right. Null for an empty text.
    /// </summary>
    internal static Rect? DrawnBox(Text t, IGlyphMetrics metrics)
    {
        if (t.text.Length == 0) return null;
        var frame = t.rectTransform.ComputeFrame(RefWidth, RefHeight);
        var box = frame.localRect;
        float size = t.resizeTextForBestFit
            ? TextLayout.BestFitSize(t.text, box.size, t.resizeTextMinSize, t.resizeTextMaxSize, t.wrap, t.lineSpacing, metrics)
            : t.fontSize;
        var lines = new List<TextLayout.Line>();
        TextLayout.Break(t.text, size, box.size.X, t.wrap, metrics, lines);
        float height = TextLayout.Height(lines.Count, size, t.lineSpacing, metrics);
        float left = float.MaxValue, right = float.MinValue;
        foreach (var l in lines)
        {
            if (l.width <= 0f) continue;
            float x = box.min.X + TextLayout.LineLeft(t.alignment, box.size.X, l.width);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + l.width);
        }
        if (left > right) return null;
        // Vertically the glyph boxes, from the top of the first line down.
        float top = box.max.Y - TextLayout.FirstLineTop(t.alignment, box.size.Y, height);
        var a = frame.ToScreen(new Vector2(left, top - height));
        var b = frame.ToScreen(new Vector2(right, top));
        return Rect.MinMax(a.X, a.Y, b.X, b.Y);
    }

    /// <summary>Room left and right of a button's drawn label, in the button's canvas units.</summary>
    internal static (float left, float right) LabelRoom(Button button, Rect drawn)
    {
        var edge = button.rectTransform.ComputeFrame(RefWidth, RefHeight);
        float unit = edge.uniformScale;
        return ((drawn.xMin - edge.screenRect.xMin) / unit, (edge.screenRect.xMax - drawn.xMax) / unit);
    }

    [Fact]
    public void TheButtonCheckSeesALabelTouchingItsEdge()
    {
        using var rt = new Runtime(seed: 1) { rethrowExceptions = true };
        var root = RectTransform.Create("Canvas");
        root.gameObject.AddComponent<Canvas>();
        var b = UiFactory.Button(root, "Probe", "Пропустить", null, 26f);
        var label = b.GetComponentInChildren<Text>()!;
        // A label filling its button edge to edge, one line, in a button barely wider than the word.
        label.rectTransform.Stretch();
        label.wrap = false;
        b.rectTransform.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(128f, 64f));
        var (left, right) = LabelRoom(b, DrawnBox(label, Font.Value)!.Value);
        Assert.True(left < ButtonPad && right < ButtonPad, $"{left} and {right}");
        b.rectTransform.sizeDelta = new Vector2(260f, 64f);
        (left, right) = LabelRoom(b, DrawnBox(label, Font.Value)!.Value);
        Assert.True(left >= ButtonPad && right >= ButtonPad && MathF.Abs(left - right) < 1f, $"{left} and {right}");
    }

    /// <summary>
    /// Every button's label, in every language, keeps <see cref="ButtonPad"/> from the button's left and right edges
    /// and from any icon drawn on the button beside it, at the HUD's longest numbers.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneNames))]
    public void EveryButtonLabelKeepsRoomInsideItsButtonInEveryLanguage(string scene)
    {
        var faults = new List<string>();
        for (int language = 0; language < 3; language++)
        {
            using var rt = SceneAtLongestNumbers(scene, language);
            foreach (var button in Object.FindObjectsOfType<Button>(includeInactive: true))
            {
                if (button.transform is not RectTransform br || br.rootCanvas is null) continue;
                var edge = br.ComputeFrame(RefWidth, RefHeight);
                float unit = edge.uniformScale;
                if (unit <= 0f) continue;
                var icons = button.GetComponentsInChildren<Image>(includeInactive: false)
                    .Where(i => i.shape == Image.Shape.Icon && i.gameObject.activeInHierarchy)
                    .Select(i => i.rectTransform.ComputeFrame(RefWidth, RefHeight).screenRect).ToList();
                foreach (var t in button.GetComponentsInChildren<Text>(includeInactive: true))
                {
                    // A text in a field of its own (an input field on a button) is not the button's label.
                    if (t.GetComponentInParent<InputField>() is not null) continue;
                    if (DrawnBox(t, Font.Value) is not { } drawn) continue;
                    string who = $"{LanguageFiles.Suffixes[language]} {button.name} \"{t.text}\"";
                    var (leftRoom, rightRoom) = LabelRoom(button, drawn);
                    if (leftRoom < ButtonPad - 0.5f || rightRoom < ButtonPad - 0.5f)
                        faults.Add($"{who}: {leftRoom:0.#} left and {rightRoom:0.#} right of the label");
                    foreach (var icon in icons)
                    {
                        bool besideVertically = icon.yMin < drawn.yMax && icon.yMax > drawn.yMin;
                        float gap = MathF.Max(icon.xMin - drawn.xMax, drawn.xMin - icon.xMax) / unit;
                        if (besideVertically && gap < ButtonPad - 0.5f)
                            faults.Add($"{who}: {gap:0.#} from an icon");
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
