namespace Pebblequay.Game.Tooling;

/// <summary>
/// The autopilot's hands: everything it does goes through the engine's input feed, as a player's finger would.
/// Steering presses the pointer on a free spot of the screen and drags it the way the character should walk;
/// standing still lets go; a button press lifts the finger, taps the button's centre and lifts again.
/// Call <see cref="Apply"/> once per frame before the game frame; it writes the input and runs the HUD's event pass.
/// </summary>
public sealed class AutopilotHands
{
    private enum Mode { Release, Steer, Tap }

    private Mode mode = Mode.Release;
    private Vector2 deflection;
    private Button? tapTarget;
    private int tapFrame;
    private bool held;
    private Vector2 pressPoint;
    private Vector2 pointer;
    private int heldFrames;

    /// <summary>Frames a steering press may go without the joystick taking it before the finger lifts and tries again.</summary>
    private const int MissedPressFrames = 3;

    /// <summary>Taps made so far (each a press and a release on a button).</summary>
    public int taps { get; private set; }

    /// <summary>Steer this frame: <paramref name="direction"/> on the joystick, x right and y forward (world +x and +z), length up to 1.</summary>
    public void Steer(Vector2 direction)
    {
        if (mode == Mode.Tap) return;
        mode = Mode.Steer;
        deflection = direction.LengthSquared() > 1f ? Vector2.Normalize(direction) : direction;
    }

    /// <summary>Let go of the screen this frame: the character stands still.</summary>
    public void Release()
    {
        if (mode == Mode.Tap) return;
        mode = Mode.Release;
    }

    /// <summary>True while a tap is under way; the hands do nothing else meanwhile.</summary>
    public bool tapping => mode == Mode.Tap;

    /// <summary>Taps <paramref name="button"/>: a frame with the finger lifted, a frame pressed on it, a frame released.</summary>
    public void Tap(Button button)
    {
        if (mode == Mode.Tap) return;
        mode = Mode.Tap;
        tapTarget = button;
        tapFrame = 0;
    }

    /// <summary>Whether a button can be tapped now: shown, enabled and taking input.</summary>
    public static bool CanTap(Button? b) => b is not null && Object.Exists(b) && b.gameObject.activeInHierarchy && b.enabled && b.interactable;

    public void Apply(Runtime runtime, int screenWidth, int screenHeight)
    {
        runtime.MakeCurrent();
        bool wasHeld = held;
        InputFeed.BeginFrame();
        switch (mode)
        {
            case Mode.Release:
                held = false;
                break;
            case Mode.Steer:
                if (!held)
                {
                    pressPoint = FreePoint(screenWidth, screenHeight);
                    pointer = pressPoint;
                    held = true;
                    heldFrames = 0;
                    break;
                }
                var stick = Object.FindObjectOfType<Joystick>();
                if (stick is not null && !stick.isDragging && ++heldFrames > MissedPressFrames)
                {
                    // The press did not catch the joystick (something of the HUD lay under the finger as the
                    // scene came up): lift the finger, and press afresh on a free spot next frame.
                    held = false;
                    break;
                }
                float range = stick is null ? 90f : stick.handleRange * stick.dragScale;
                pointer = pressPoint + deflection * range;
                break;
            case Mode.Tap:
                // Frame 0 lifts the finger (ending a drag), frame 1 presses the button, frame 2 lets go on it.
                if (tapFrame == 0) held = false;
                else if (tapFrame == 1 && CanTap(tapTarget))
                {
                    pointer = tapTarget!.rectTransform.GetScreenRect(screenWidth, screenHeight).center;
                    held = true;
                }
                else
                {
                    held = false;
                    if (tapFrame >= 2) { mode = Mode.Release; taps++; }
                }
                tapFrame++;
                break;
        }
        InputFeed.SetPointer(pointer, held, held && !wasHeld, !held && wasHeld);
        EventSystem.Process(runtime, screenWidth, screenHeight);
    }

    /// <summary>A spot of the screen with no HUD widget under it, so a press there takes the joystick.</summary>
    private static Vector2 FreePoint(int w, int h)
    {
        Span<Vector2> candidates = [new(0.5f, 0.5f), new(0.5f, 0.62f), new(0.35f, 0.55f), new(0.65f, 0.55f), new(0.5f, 0.75f), new(0.3f, 0.3f), new(0.7f, 0.3f)];
        foreach (var c in candidates)
        {
            var p = new Vector2(c.X * w, c.Y * h);
            if (!EventSystem.IsPointOverHud(p)) return p;
        }
        return new Vector2(w * 0.5f, h * 0.5f);
    }
}
