namespace Pebblequay.Engine.Ui;

/// <summary>
/// The on-screen joystick. It appears where a press lands inside its rectangle (normally the whole screen) and not
/// on any HUD widget; the knob then follows the drag up to <see cref="handleRange"/> canvas units from that point,
/// which is a full deflection. Without a drag it takes the keyboard (WASD, arrows; Shift walks at half deflection)
/// and the gamepad's left stick, so the game reads the same values however the player steers.
/// <see cref="Horizontal"/> and <see cref="Vertical"/> are -1..1 (right and up/forward positive) and
/// <see cref="Direction"/> is both, never longer than 1.
/// </summary>
public sealed class Joystick : Behaviour
{
    /// <summary>Drag distance of a full deflection, in canvas units.</summary>
    public float handleRange = 90f;

    /// <summary>Drags shorter than this fraction of <see cref="handleRange"/> read as centred.</summary>
    public float deadZone;

    /// <summary>How the host draws it while dragged, in canvas units.</summary>
    public float backgroundRadius = 110f;
    public float handleRadius = 46f;
    public Color backgroundColor = new(1f, 1f, 1f, 0.28f);
    public Color handleColor = new(1f, 1f, 1f, 0.85f);

    private Vector2 value;
    private Vector2 origin;
    private Vector2 knob;
    private float pixelsPerUnit = 1f;

    public float Horizontal => value.X;
    public float Vertical => value.Y;
    public Vector2 Direction => value;

    /// <summary>Dragged with the pointer now.</summary>
    public bool isDragging { get; private set; }

    /// <summary>Steered now, by a drag, the keyboard or the gamepad.</summary>
    public bool isHeld { get; private set; }

    /// <summary>Where the drag began, in screen pixels (y up).</summary>
    public Vector2 dragOrigin => origin;

    /// <summary>The knob's offset from <see cref="dragOrigin"/> in canvas units (clamped to the range, before the dead zone).</summary>
    public Vector2 handleOffset => knob;

    /// <summary>Screen pixels per canvas unit during the drag.</summary>
    public float dragScale => pixelsPerUnit;

    internal void BeginDrag(Vector2 screenPoint, float scale)
    {
        origin = screenPoint;
        pixelsPerUnit = scale > 0f ? scale : 1f;
        isDragging = true;
        isHeld = true;
        knob = Vector2.Zero;
        value = Vector2.Zero;
    }

    internal void Drag(Vector2 screenPoint)
    {
        if (!isDragging) return;
        var delta = (screenPoint - origin) / pixelsPerUnit;
        float range = handleRange > 0f ? handleRange : 1f;
        var v = delta / range;
        float len = v.Length();
        if (len > 1f) v /= len;
        knob = v * range;
        value = v.Length() < deadZone ? Vector2.Zero : v;
    }

    internal void EndDrag()
    {
        isDragging = false;
        knob = Vector2.Zero;
        value = Vector2.Zero;
        isHeld = false;
    }

    /// <summary>Without a drag: the keyboard or gamepad steering.</summary>
    internal void SteerFromKeys(Vector2 move)
    {
        if (isDragging) return;
        value = move;
        isHeld = move != Vector2.Zero;
    }

    public override void OnDisable()
    {
        EndDrag();
    }
}
