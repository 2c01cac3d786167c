namespace Pebblequay.Game.Ui;

/// <summary>
/// Fits one HUD element to the screen once, when first enabled. The layout is authored for a 720 × 1280 screen;
/// r = height / 1280 and c = width / 720. <see cref="min"/> picks the smaller ratio for scaling (else the larger),
/// <see cref="posMax"/> moves by the larger ratio, <see cref="scalingRect"/> resizes the rectangle instead of the
/// scale, and <see cref="onlyPosition"/> only moves.
/// </summary>
public sealed class UIAdapter : Behaviour
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    public bool scalingRect;
    public bool min;
    public bool posMax;
    public bool onlyPosition;

    /// <summary>What one adapter does to its element: the factor for the rectangle size or the scale (1 when untouched) and for the position.</summary>
    internal readonly record struct Factors(float size, float scale, float position);

    public override void Start()
    {
        var f = For(Screen.width, Screen.height);
        var rect = (RectTransform)transform;
        if (scalingRect) rect.sizeDelta *= f.size;
        else transform.localScale *= f.scale;
        rect.anchoredPosition *= f.position;
    }

    internal Factors For(float screenWidth, float screenHeight)
    {
        float r = screenHeight / ReferenceHeight;
        float c = screenWidth / ReferenceWidth;
        float k = min ? MathF.Min(r, c) : MathF.Max(r, c);
        float kmax = MathF.Max(r, c);
        if (scalingRect)
        {
            float f = posMax ? kmax : k;
            return new Factors(onlyPosition ? 1f : f, 1f, f);
        }
        return new Factors(1f, onlyPosition ? 1f : k, posMax ? kmax : k);
    }
}
