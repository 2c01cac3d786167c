namespace Pebblequay.Engine.Ui;

/// <summary>One thing to draw on the HUD, in drawing order (later items on top).</summary>
public readonly struct UiDrawItem
{
    public enum Kind { Image, Text, Joystick }

    public readonly Kind kind;

    /// <summary>The <see cref="Engine.Image"/>, <see cref="Engine.Text"/> or <see cref="Engine.Joystick"/>.</summary>
    public readonly Component component;

    /// <summary>Screen pixels, (0, 0) lower-left, y up.</summary>
    public readonly Rect screenRect;

    /// <summary>Screen pixels per canvas unit, for font sizes, radii and outline widths.</summary>
    public readonly float scale;

    /// <summary>The colour to draw with: the graphic's colour with its widget's tint and fading.</summary>
    public readonly Color color;

    /// <summary>For the text an input field shows: that field.</summary>
    public readonly InputField? field;

    public readonly Canvas canvas;

    public UiDrawItem(Kind kind, Component component, Rect screenRect, float scale, Color color, InputField? field, Canvas canvas)
    {
        this.kind = kind;
        this.component = component;
        this.screenRect = screenRect;
        this.scale = scale;
        this.color = color;
        this.field = field;
        this.canvas = canvas;
    }
}
