namespace Pebblequay.Engine.Ui;

/// <summary>
/// Something a canvas draws: a picture or a text. It is drawn while the behaviour is enabled and its object active.
/// A raycast target takes the pointer: a press on it goes to the nearest button, toggle, slider or input field at or
/// above it, and never to the on-screen joystick. An invisible (alpha 0) raycast target still blocks the pointer.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"The {GetType().Name} on {gameObject.name} needs a RectTransform");

    /// <summary>The canvas that draws this graphic, or null when it is under none (then it is not drawn).</summary>
    public Canvas? canvas => (transform as RectTransform)?.rootCanvas;

    public Rect GetScreenRect() => rectTransform.GetScreenRect();
}
