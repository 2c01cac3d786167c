namespace Pebblequay.Engine.Ui;

/// <summary>
/// A text in a rectangle, drawn with the game's one font family (Latin, Cyrillic and Chinese). It wraps at spaces
/// and between Chinese characters when <see cref="wrap"/> is on (a word wider than the rectangle breaks anywhere);
/// "\n" always starts a new line. With best fit the size shrinks from <see cref="resizeTextMaxSize"/> down to
/// <see cref="resizeTextMinSize"/> until the text fits. Texts are not raycast targets unless made so.
/// The localiser finds texts with <c>Object.FindObjectsOfType&lt;Text&gt;(includeInactive: true)</c> and keys them by
/// their object's name when the object is tagged "TextToTranslate".
/// </summary>
public sealed class Text : Graphic
{
    public enum Style { Normal, Bold }

    private string value = "";

    public Text()
    {
        raycastTarget = false;
        color = new Color(0.13f, 0.15f, 0.2f, 1f);
    }

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Height of a line's glyph box, in canvas units.</summary>
    public float fontSize = 28f;
    public Style fontStyle = Style.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;

    /// <summary>Line distance as a multiple of the font's own line height.</summary>
    public float lineSpacing = 1f;

    public bool resizeTextForBestFit;
    public float resizeTextMinSize = 10f;
    public float resizeTextMaxSize = 40f;
}
