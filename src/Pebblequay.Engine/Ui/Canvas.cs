namespace Pebblequay.Engine.Ui;

/// <summary>
/// The root of a HUD layer. Its rectangle is the whole screen in canvas units: screen pixels divided by the
/// scale factor, which follows the screen size against the reference resolution, matching the width (0), the
/// height (1) or a blend between them (geometric, so 0.5 balances a wide and a tall screen alike).
/// Canvases draw in ascending <see cref="sortingOrder"/> (ties in creation order), and the one drawn last is hit
/// first. A canvas nested under another is laid out as an ordinary element of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(720f, 1280f);
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    /// <summary>
    /// While a modal canvas shows anything, it holds the input (a pause menu over the game): presses reach only it
    /// and the canvases drawn over it, no joystick takes a press, and the game reads its pointer, keys and steering as
    /// released. Typing into one of its fields works as ever.
    /// </summary>
    public bool modal;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"The canvas on {gameObject.name} needs a RectTransform");

    public float ScaleFactorFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        float lw = MathF.Log2(screenWidth / referenceResolution.X);
        float lh = MathF.Log2(screenHeight / referenceResolution.Y);
        float m = MathUtil.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>The scale factor for the current screen size.</summary>
    public float scaleFactor => ScaleFactorFor(Screen.width, Screen.height);

    /// <summary>Builds a canvas root object, the usual first line of a HUD builder.</summary>
    public static Canvas Create(string name, Vector2 referenceResolution, float matchWidthOrHeight = 0.5f, int sortingOrder = 0)
    {
        var rt = RectTransform.Create(name);
        var c = rt.gameObject.AddComponent<Canvas>();
        c.referenceResolution = referenceResolution;
        c.matchWidthOrHeight = matchWidthOrHeight;
        c.sortingOrder = sortingOrder;
        return c;
    }
}
