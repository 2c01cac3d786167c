namespace Pebblequay.Engine.Ui;

/// <summary>
/// What a host writes into the input each frame, before <see cref="EventSystem.Process"/> and the game frame:
/// <see cref="BeginFrame"/>, then the pointer, the keys, the typed text and the gamepad stick. The window host does
/// it from the real devices; the autopilot and the tests do it the same way. Pointer positions are screen pixels,
/// (0, 0) lower-left, y up.
/// </summary>
public static class InputFeed
{
    private static InputState S => Runtime.Current.ui.input;

    /// <summary>Forgets last frame's presses, releases and typed text; held keys and the pointer stay as they were.</summary>
    public static void BeginFrame() => S.BeginFrame();

    /// <summary>The pointer and whether it is held; a press or release is the change from the last call.</summary>
    public static void SetPointer(Vector2 position, bool held)
    {
        var s = S;
        s.SetPointer(position, held, held && !s.pointerHeld, !held && s.pointerHeld);
    }

    /// <summary>
    /// The pointer with its press and release of this frame told apart, so a click shorter than a frame (pressed and
    /// released between two frames) still counts.
    /// </summary>
    public static void SetPointer(Vector2 position, bool held, bool pressedThisFrame, bool releasedThisFrame)
        => S.SetPointer(position, held, pressedThisFrame, releasedThisFrame);

    /// <summary>
    /// A key's state; <paramref name="repeated"/> when the keyboard repeated it this frame; <paramref name="tapped"/> when
    /// it was pressed during this frame, which counts even if it is already released again (a tap shorter than a frame).
    /// </summary>
    public static void SetKey(KeyCode key, bool held, bool repeated = false, bool tapped = false) => S.SetKey(key, held, repeated, tapped);

    /// <summary>A typed character as a Unicode codepoint (any script); invalid codepoints are dropped.</summary>
    public static void AddTypedCodepoint(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return;
        S.typed.Add(codepoint);
    }

    /// <summary>Typed text, split into codepoints.</summary>
    public static void AddTypedText(string text)
    {
        for (int i = 0; i < text.Length;)
        {
            int cp = TextLayout.CodepointAt(text, i, out int len);
            AddTypedCodepoint(cp);
            i += len;
        }
    }

    /// <summary>The gamepad's left stick, x right and y forward (up), each -1..1 as the device reports it.</summary>
    public static void SetGamepadStick(Vector2 stick) => S.gamepadStick = stick;

    public static void SetScroll(float delta) => S.scrollDelta = delta;
}
