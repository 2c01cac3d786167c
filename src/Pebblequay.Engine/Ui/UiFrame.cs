namespace Pebblequay.Engine.Ui;

/// <summary>
/// Where one HUD rectangle sits on screen: its own rectangle in its local units (origin at its pivot) and the
/// mapping from those units to screen pixels (screen = origin + scale × local, y up).
/// </summary>
public readonly struct UiFrame
{
    public readonly Rect localRect;
    public readonly Vector2 origin;
    public readonly Vector2 scale;

    public UiFrame(Rect localRect, Vector2 origin, Vector2 scale)
    {
        this.localRect = localRect;
        this.origin = origin;
        this.scale = scale;
    }

    public Vector2 ToScreen(Vector2 local) => origin + scale * local;

    public Vector2 ToLocal(Vector2 screen) => new(
        scale.X == 0f ? 0f : (screen.X - origin.X) / scale.X,
        scale.Y == 0f ? 0f : (screen.Y - origin.Y) / scale.Y);

    /// <summary>The rectangle in screen pixels (lower-left origin, y up).</summary>
    public Rect screenRect
    {
        get
        {
            var a = ToScreen(localRect.min);
            var b = ToScreen(localRect.max);
            return Rect.MinMax(a.X, a.Y, b.X, b.Y);
        }
    }

    /// <summary>Screen pixels per local unit, for sizes that do not stretch with the two axes apart (fonts, corners).</summary>
    public float uniformScale => MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    /// <summary>A copy scaled about the pivot (the pressed look of a button).</summary>
    public UiFrame ScaledAboutPivot(float k) => new(localRect, origin, scale * k);
}
