namespace Pebblequay.Engine.Ui;

/// <summary>
/// The input the game reads. The primary pointer as the game sees it (<see cref="GetMouseButton"/> with button 0) is
/// held while the player steers: a press that did not land on a HUD widget, or WASD/arrows/the gamepad's left stick.
/// So keyboard and gamepad play give the game the same "held" and "released" moments as a drag does. A press on the
/// HUD belongs to the HUD and is never seen here as held. While a modal canvas holds the input (<see cref="blocked"/>),
/// the keys, the typed text, the scroll wheel and the steering read as released. Positions are screen pixels, (0, 0)
/// lower-left, y up.
/// </summary>
public static class Input
{
    /// <summary>True when the player plays with a finger on the screen rather than a mouse; the host says which.</summary>
    public static bool touchScreen { get; set; }

    private static InputState S => Runtime.Current.ui.input;

    /// <summary>Button 0 is the steering pointer; no other button is tracked.</summary>
    public static bool GetMouseButton(int button) => button == 0 && S.gameHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.gameDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.gameUp;

    public static Vector2 mousePosition => S.pointerPosition;

    /// <summary>The physical pointer (mouse or touch), HUD presses included.</summary>
    public static bool pointerHeld => S.pointerHeld;

    /// <summary>True while the current press started on a HUD widget.</summary>
    public static bool isPointerOnHud => Runtime.Current.ui.pressOnHud && S.pointerHeld;

    /// <summary>True while a modal canvas (a pause menu) holds the input, as of this frame's event pass.</summary>
    public static bool blocked => S.blocked;

    public static bool GetKey(KeyCode key) => !S.blocked && S.keyHeld[(int)key];
    public static bool GetKeyDown(KeyCode key) => !S.blocked && S.keyDown[(int)key];
    public static bool GetKeyUp(KeyCode key) => !S.blocked && S.keyUp[(int)key];

    /// <summary>
    /// Pressed this frame, even while a modal canvas holds the input: for that canvas's own keys (the pause key that
    /// closes the pause menu). A key that ended an edit in a text field is used up and reads false here too.
    /// </summary>
    public static bool GetKeyDownUnblocked(KeyCode key) => S.keyDown[(int)key];

    /// <summary>Pressed this frame, or repeated by the keyboard while held (text editing).</summary>
    public static bool GetKeyRepeat(KeyCode key) => !S.blocked && S.keyRepeat[(int)key];

    /// <summary>The text typed this frame.</summary>
    public static string inputString
    {
        get
        {
            var t = S.typed;
            if (t.Count == 0 || S.blocked) return "";
            var sb = new System.Text.StringBuilder(t.Count);
            foreach (var cp in t) sb.Append(char.ConvertFromUtf32(cp));
            return sb.ToString();
        }
    }

    public static float mouseScrollDelta => S.blocked ? 0f : S.scrollDelta;

    /// <summary>The keyboard or gamepad steering (-1..1 on each axis, y forward), zero while a text field is being typed in.</summary>
    public static Vector2 moveVector => S.moveVector;
}
