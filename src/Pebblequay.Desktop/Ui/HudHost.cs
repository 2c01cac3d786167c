using Raylib_cs;

namespace Pebblequay.Desktop.Ui;

/// <summary>
/// The window's HUD layer: input into the engine's pointer, joystick and widgets, and drawing of every canvas
/// and the pause overlay. The window loop calls, per frame: <see cref="BeginFrame"/> before the game frame,
/// <see cref="Draw"/> after the 3D drawing (inside the frame's drawing, with no 3D mode or camera active).
/// </summary>
public static class HudHost
{
    public const string FontFile = "fonts/WenQuanYiMicroHei.ttf";

    /// <summary>Raised when the player presses Resume on the pause overlay; the window loop unpauses.</summary>
    public static event Action? resumeRequested;

    private static FontAtlas? font;
    private static HudRenderer? renderer;
    private static readonly PauseOverlay overlay = new();
    private static readonly List<UiDrawItem> items = new(256);
    private static bool overlayShown;

    /// <summary>The glyph atlas, once <see cref="Init"/> ran (for tools and the smoke test).</summary>
    public static FontAtlas? Font => font;

    /// <summary>Loads the font atlas and whatever the HUD needs; after the window exists.</summary>
    public static void Init(string assetsDir)
    {
        Unload();
        font = new FontAtlas(Path.Combine(assetsDir, FontFile), Warn);
        font.RequireFilesUnder(Path.Combine(assetsDir, "lang"));
        font.RequireFilesUnder(Path.Combine(assetsDir, "texts"));
        foreach (var t in PauseMenuText.AllTexts()) font.Require(t);
        font.Update();
        renderer = new HudRenderer(font, assetsDir, Warn);
    }

    /// <summary>Reads mouse, keyboard and gamepad into the engine's input state and the widgets, before the game frame.</summary>
    public static void BeginFrame(Runtime runtime, int screenWidth, int screenHeight)
    {
        runtime.MakeCurrent();
        HudInput.Feed(screenHeight, overlayShown);
        EventSystem.Process(runtime, screenWidth, screenHeight);
    }

    /// <summary>Draws every active canvas, then the pause overlay when <paramref name="paused"/>.</summary>
    public static void Draw(Runtime runtime, int screenWidth, int screenHeight, bool paused)
    {
        runtime.MakeCurrent();
        if (Raylib.IsAudioDeviceReady()) Raylib.SetMasterVolume(AudioSettings.volume);
        if (font is null || renderer is null) return;
        UiDrawList.Build(runtime, screenWidth, screenHeight, items);
        foreach (var it in items)
            if (it.component is Text t) font.Require(t.text);
        font.Update();
        renderer.DrawItems(items, screenWidth, screenHeight, runtime.time.realTime);
        if (paused)
        {
            overlay.Draw(renderer, screenWidth, screenHeight, () => resumeRequested?.Invoke());
        }
        else if (overlayShown)
        {
            overlay.Reset();
        }
        overlayShown = paused;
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
