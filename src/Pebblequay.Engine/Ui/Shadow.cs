namespace Pebblequay.Engine.Ui;

/// <summary>Draws a soft copy of the object's image or text behind it, offset by <see cref="effectDistance"/> canvas units (y up).</summary>
public sealed class Shadow : Component
{
    public Color effectColor = new(0f, 0f, 0f, 0.35f);
    public Vector2 effectDistance = new(0f, -4f);
}
