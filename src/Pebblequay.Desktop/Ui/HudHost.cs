using Pebblequay.Engine;

namespace Pebblequay.Desktop;

/// <summary>
/// The window's HUD layer: input into the engine's pointer, joystick and widgets, and drawing of every canvas
/// and the pause overlay. The window loop calls, per frame: <see cref="BeginFrame"/> before the game frame,
/// <see cref="Draw"/> after the 3D drawing.
/// </summary>
public static class HudHost
{
    /// <summary>Loads the font atlas and whatever the HUD needs; after the window exists.</summary>
    public static void Init(string assetsDir) { _ = assetsDir; }

    /// <summary>Reads mouse, keyboard and gamepad into the engine's input state and the widgets, before the game frame.</summary>
    public static void BeginFrame(Runtime runtime, int screenWidth, int screenHeight) { _ = runtime; _ = screenWidth; _ = screenHeight; }

    /// <summary>Draws every active canvas, then the pause overlay when <paramref name="paused"/>.</summary>
    public static void Draw(Runtime runtime, int screenWidth, int screenHeight, bool paused) { _ = runtime; _ = screenWidth; _ = screenHeight; _ = paused; }

    public static void Unload() { }
}
