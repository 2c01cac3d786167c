using System.Numerics;
using Raylib_cs;

namespace Pebblequay.Desktop.Ui;

/// <summary>Reads raylib's mouse, keyboard, gamepad and typed characters into the engine's input feed.</summary>
internal static class HudInput
{
    private static readonly (KeyCode key, KeyboardKey raylib)[] Keys = BuildKeyTable();
    private static readonly HashSet<KeyboardKey> tapped = new();

    /// <summary>Whether the key was pressed during the frame the last <see cref="Feed"/> read, however briefly.</summary>
    public static bool WasTapped(KeyboardKey key) => tapped.Contains(key);

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // Letters, digits and function keys are paired by adding an offset, so both enums must
        // number these runs without gaps and in the same order.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        });
        return list.ToArray();
    }

    /// <summary>
    /// Feeds this frame's devices. While the game's pause menu is up the engine keeps the input from the game (the
    /// menu's canvas is modal), so the feed is the same in and out of the pause.
    /// </summary>
    public static void Feed(int screenHeight)
    {
        InputFeed.BeginFrame();
        var m = Raylib.GetMousePosition();
        var pointer = new Vector2(m.X, screenHeight - m.Y);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left), pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // A click shorter than a frame, which raylib's comparison of two frames misses: a press and its release in
        // this one frame, which the widgets take as a click. Only over the window while it has the keyboard.
        if (X11Clicks.QuickClick(pressed || released, down) && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen())
            pressed = released = true;
        InputFeed.SetPointer(pointer, down, pressed, released);
        InputFeed.SetScroll(Raylib.GetMouseWheelMove());

        // raylib's queue keeps presses that began and ended between two frames, which IsKeyDown misses.
        tapped.Clear();
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed()) tapped.Add(k);
        bool pad = Raylib.IsGamepadAvailable(0);
        foreach (var (key, rk) in Keys)
        {
            bool held = Raylib.IsKeyDown(rk);
            if (pad) held |= DpadHeld(key);
            InputFeed.SetKey(key, held, Raylib.IsKeyPressedRepeat(rk), tapped.Contains(rk));
        }
        InputFeed.SetGamepadStick(pad
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero);

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) InputFeed.AddTypedCodepoint(cp);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V) && EventSystem.focusedField is not null)
        {
            var clip = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip)) InputFeed.AddTypedText(clip);
        }
    }

    private static bool DpadHeld(KeyCode key) => key switch
    {
        KeyCode.UpArrow => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp),
        KeyCode.DownArrow => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown),
        KeyCode.LeftArrow => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft),
        KeyCode.RightArrow => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight),
        _ => false,
    };
}
