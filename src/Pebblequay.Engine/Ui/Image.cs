namespace Pebblequay.Engine.Ui;

/// <summary>
/// A picture in a rectangle: a texture when <see cref="sprite"/> is set, otherwise a built-in shape (a plain or
/// rounded panel, a circle, an icon), tinted by <see cref="Graphic.color"/>. A filled image shows only the
/// <see cref="fillAmount"/> part of itself, for progress: horizontal and vertical fills cut any image, a radial fill
/// draws a pie in the largest circle inside the rectangle.
/// </summary>
public sealed class Image : Graphic
{
    public enum Shape { Rectangle, RoundedRect, Circle, Icon }

    /// <summary>Built-in icons, drawn by the host with the image's colour.</summary>
    public enum Icon { None, Close, Check, Pause, Play, Plus, Minus, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Coin, Crystal, Home, Speaker, Gear, Star }

    public enum Type { Simple, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial360 }

    public Texture2D? sprite;
    public bool preserveAspect;
    public Shape shape = Shape.Rectangle;
    public Icon icon = Icon.None;

    /// <summary>Corner radius of a rounded panel, in canvas units (capped at half the shorter side).</summary>
    public float cornerRadius = 16f;

    /// <summary>A border drawn around the shape (not around sprites) when its colour's alpha is above 0.</summary>
    public Color outlineColor = Color.clear;
    public float outlineWidth = 2f;

    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts: 0 left (horizontal), bottom (vertical) or top (radial); 1 the opposite side.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;

    private float fill = 1f;

    /// <summary>The shown part of a filled image, 0..1 (NaN reads as 0).</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>True when a point (screen pixels) is on the image: its ellipse for a circle, its rectangle otherwise.</summary>
    public bool HitsScreenPoint(Rect screenRect, Vector2 p)
    {
        if (!screenRect.Contains(p)) return false;
        if (shape != Shape.Circle || sprite is not null) return true;
        var c = screenRect.center;
        float rx = screenRect.width * 0.5f, ry = screenRect.height * 0.5f;
        if (rx <= 0f || ry <= 0f) return false;
        float dx = (p.X - c.X) / rx, dy = (p.Y - c.Y) / ry;
        return dx * dx + dy * dy <= 1f;
    }
}
