using Raylib_cs;

namespace Pebblequay.Desktop.Ui;

/// <summary>
/// The window's HUD layer: input into the engine's pointer, joystick and widgets, and drawing of every canvas (the
/// game's pause menu among them) and of the save notices. The window loop calls, per frame: <see cref="BeginFrame"/>
/// before the game frame, <see cref="Draw"/> after the 3D drawing (inside the frame's drawing, with no 3D mode or
/// camera active).
/// </summary>
public static class HudHost
{
    public const string FontFile = "fonts/WenQuanYiMicroHei.ttf";

    private static FontAtlas? font;
    private static HudRenderer? renderer;
    private static readonly List<UiDrawItem> items = new(256);

    /// <summary>The glyph atlas, once <see cref="Init"/> ran (for tools and the smoke test).</summary>
    public static FontAtlas? Font => font;

    /// <summary>Loads the font atlas and whatever the HUD needs; after the window exists.</summary>
    public static void Init(string assetsDir)
    {
        Unload();
        font = new FontAtlas(Path.Combine(assetsDir, FontFile), Warn);
        font.RequireFilesUnder(Path.Combine(assetsDir, "lang"));
        font.RequireFilesUnder(Path.Combine(assetsDir, "texts"));
        font.Update();
        renderer = new HudRenderer(font, assetsDir, Warn);
    }

    /// <summary>Reads mouse, keyboard and gamepad into the engine's input state and the widgets, before the game frame.</summary>
    public static void BeginFrame(Runtime runtime, int screenWidth, int screenHeight)
    {
        runtime.MakeCurrent();
        HudInput.Feed(screenHeight);
        EventSystem.Process(runtime, screenWidth, screenHeight);
    }

    /// <summary>Draws every active canvas in its order, then the notice of a save that is not being kept.</summary>
    public static void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        runtime.MakeCurrent();
        if (font is null || renderer is null) return;
        UiDrawList.Build(runtime, screenWidth, screenHeight, items);
        foreach (var it in items)
            if (it.component is Text t) font.Require(t.text);
        font.Update();
        renderer.DrawItems(items, screenWidth, screenHeight, runtime.time.realTime);
        // While the save is not being kept, say so over the game, small, at the top.
        if (runtime.prefs.notSavedReason is not null) DrawBanner(SaveNotices.Notice.NotSaved, screenWidth, screenHeight);
        else if (runtime.prefs.savesFailing) DrawBanner(SaveNotices.Notice.Failing, screenWidth, screenHeight);
    }

    private static readonly Raylib_cs.Color BannerColor = new(255, 244, 214, 240);
    private static readonly Raylib_cs.Color BannerInk = HudRenderer.ToRl(UiFactory.Palette.ink);

    /// <summary>One line of notice in a rounded strip across the top of the window.</summary>
    public static void DrawBanner(SaveNotices.Notice notice, int screenWidth, int screenHeight)
    {
        if (renderer is null) return;
        var text = SaveNotices.For(notice, SaveNotices.Language());
        float size = Math.Clamp(screenHeight / 36f, 12f, 30f);
        // Shrink the text until it fits the window with a margin.
        while (size > 9f && renderer.Measure(text, size) > screenWidth - 4f * size) size -= 1f;
        float w = renderer.Measure(text, size) + 2f * size, h = size * 1.9f;
        var r = new Raylib_cs.Rectangle((screenWidth - w) / 2f, size * 0.6f, w, h);
        renderer.RoundedRect(r, h / 2f, BannerColor);
        renderer.DrawString(text, r.X + size, r.Y + (h - size) / 2f - size * 0.1f, size, BannerInk);
    }

    /// <summary>The notice on a panel in the middle of the window, in as many lines as it needs.</summary>
    public static void DrawPanel(SaveNotices.Notice notice, int screenWidth, int screenHeight)
    {
        if (renderer is null) return;
        var text = SaveNotices.For(notice, SaveNotices.SystemLanguage());
        float size = Math.Clamp(screenHeight / 24f, 14f, 40f);
        float maxLine = Math.Min(screenWidth * 0.7f, 30f * size);
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && renderer.Measure(next, size) > maxLine)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        lines.Add(line);
        float w = lines.Max(l => renderer.Measure(l, size)) + 3f * size, h = (lines.Count * 1.4f + 2f) * size;
        var r = new Raylib_cs.Rectangle((screenWidth - w) / 2f, (screenHeight - h) / 2f, w, h);
        renderer.RoundedRect(new Raylib_cs.Rectangle(r.X, r.Y + size * 0.15f, r.Width, r.Height), size, new Raylib_cs.Color(0, 0, 0, 60));
        renderer.RoundedRect(r, size, new Raylib_cs.Color(255, 255, 255, 246));
        for (int i = 0; i < lines.Count; i++)
            renderer.DrawString(lines[i], r.X + 1.5f * size, r.Y + size + i * 1.4f * size, size, BannerInk);
    }

    public static void Unload()
    {
        renderer?.Dispose();
        renderer = null;
        font?.Dispose();
        font = null;
    }

    private static void Warn(string message)
    {
        if (Runtime.HasCurrent) Debug.LogWarning(message);
        else Console.Error.WriteLine(message);
    }
}
