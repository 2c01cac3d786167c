namespace Pebblequay.Engine.Ui;

/// <summary>
/// One runtime's input: what the host wrote this frame (<see cref="InputFeed"/>) and what <see cref="EventSystem.Process"/>
/// made of it. Read by the game through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    /// <summary>Keyboard steering with Shift held is a walk: this much of a full deflection.</summary>
    public const float WalkDeflection = 0.5f;

    /// <summary>A gamepad stick inside this radius reads as centred; outside, the rest is stretched back to 0..1.</summary>
    public const float StickDeadZone = 0.2f;

    // Written by the host.
    internal Vector2 pointerPosition;
    internal bool pointerHeld, pointerPressed, pointerReleased;
    internal float scrollDelta;
    internal readonly bool[] keyHeld = new bool[KeyCount];
    internal readonly bool[] keyDown = new bool[KeyCount];
    internal readonly bool[] keyUp = new bool[KeyCount];
    internal readonly bool[] keyRepeat = new bool[KeyCount];
    internal readonly List<int> typed = new(8);
    internal Vector2 gamepadStick;

    // Made by the event system.
    internal bool blocked;
    internal Vector2 moveVector;
    internal bool gameHeld, gameDown, gameUp;

    internal void BeginFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        scrollDelta = 0f;
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(keyRepeat);
        typed.Clear();
    }

    internal void SetPointer(Vector2 position, bool held, bool pressed, bool released)
    {
        pointerPosition = position;
        pointerPressed |= pressed;
        pointerReleased |= released;
        pointerHeld = held;
    }

    internal void SetKey(KeyCode key, bool held, bool repeated, bool tapped)
    {
        int k = (int)key;
        if (k <= 0 || k >= KeyCount) return;
        bool was = keyHeld[k];
        // A tap is a press the host saw begin this frame even if the key is already up again.
        if ((held && !was) || (tapped && !was))
        {
            keyDown[k] = true;
            keyRepeat[k] = true;
        }
        if ((!held && was) || (tapped && !held)) keyUp[k] = true;
        if (held && repeated) keyRepeat[k] = true;
        keyHeld[k] = held;
    }

    internal bool Held(KeyCode k) => keyHeld[(int)k];

    /// <summary>WASD or the arrows (Shift walks), else the gamepad's left stick; each clamped to the unit circle.</summary>
    internal Vector2 SteeringFromKeysAndStick()
    {
        float x = (Held(KeyCode.D) || Held(KeyCode.RightArrow) ? 1f : 0f) - (Held(KeyCode.A) || Held(KeyCode.LeftArrow) ? 1f : 0f);
        float y = (Held(KeyCode.W) || Held(KeyCode.UpArrow) ? 1f : 0f) - (Held(KeyCode.S) || Held(KeyCode.DownArrow) ? 1f : 0f);
        if (x != 0f || y != 0f)
        {
            var v = Vector2.Normalize(new Vector2(x, y));
            if (Held(KeyCode.LeftShift) || Held(KeyCode.RightShift)) v *= WalkDeflection;
            return v;
        }
        var s = gamepadStick;
        if (float.IsNaN(s.X) || float.IsNaN(s.Y)) return Vector2.Zero;
        float len = s.Length();
        if (len <= StickDeadZone) return Vector2.Zero;
        float stretched = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return s / len * stretched;
    }
}
