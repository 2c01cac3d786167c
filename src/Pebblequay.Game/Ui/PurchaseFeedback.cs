namespace Pebblequay.Game.Ui;

/// <summary>
/// A buy button that shows whether the player can pay: while the price is more than the money, the button turns
/// grey and its price red. It stays clickable, so a click on it can be refused visibly (<see cref="Refusal"/>).
/// </summary>
public sealed class PriceLook : Behaviour
{
    public static readonly Color UnavailableButton = new(0.84f, 0.85f, 0.88f, 1f);
    public static readonly Color RefusedPrice = new(0.82f, 0.12f, 0.12f, 1f);

    public Image face = null!;
    public Text price = null!;
    /// <summary>True while the player has the money for this button's price.</summary>
    public Func<bool> affordable = () => true;

    private Color faceColor, priceColor;
    private bool shownUnavailable;

    public bool unavailable => shownUnavailable;

    public override void Awake()
    {
        faceColor = face.color;
        priceColor = price.color;
    }

    // Checked as the card opens too, so it never shows a frame of the wrong look.
    public override void OnEnable() => Show(!affordable());

    public override void Update() => Show(!affordable());

    /// <summary>Switches between the button's own look and the unavailable one.</summary>
    public void Show(bool notAffordable)
    {
        if (notAffordable == shownUnavailable) return;
        shownUnavailable = notAffordable;
        face.color = notAffordable ? UnavailableButton : faceColor;
        price.color = notAffordable ? RefusedPrice : priceColor;
    }
}

/// <summary>A short side-to-side shake of a HUD element: the answer to a click that cannot be obeyed.</summary>
public sealed class Refusal : Behaviour
{
    public const float Seconds = 0.4f;
    private const float Amplitude = 12f, Wobbles = 4f;

    private float left;
    private Vector2 rest;

    public bool shaking => left > 0f;

    /// <summary>
    /// Shakes <paramref name="rect"/> (starting again if it is shaking already), plays the refusal cue and raises the
    /// HUD's <see cref="UI.onRefused"/>.
    /// </summary>
    public static void Refuse(RectTransform rect)
    {
        var shake = rect.GetComponent<Refusal>() ?? rect.gameObject.AddComponent<Refusal>();
        if (!shake.shaking) shake.rest = rect.anchoredPosition;
        shake.left = Seconds;
        GameSounds.Refuse();
        UI.instance?.onRefused.Invoke();
    }

    public override void Update()
    {
        if (!shaking) return;
        left -= Time.unscaledDeltaTime;
        var rect = (RectTransform)transform;
        float t = Seconds - Math.Max(left, 0f);
        float dx = left > 0f ? Amplitude * (left / Seconds) * MathF.Sin(t / Seconds * Wobbles * 2f * MathF.PI) : 0f;
        rect.anchoredPosition = rest + new Vector2(dx, 0f);
    }

    public override void OnDisable()
    {
        if (!shaking) return;
        left = 0f;
        ((RectTransform)transform).anchoredPosition = rest;
    }
}

/// <summary>
/// Money won or spent, rising from where it happened: "+16" over the buyer after a sale, "-20" over the character
/// after a purchase. It floats up for a little over a second and goes.
/// </summary>
public sealed class FloatingText : Behaviour
{
    public const float Seconds = 1.4f;
    private const float Rise = 1.6f;

    public static readonly Color Gain = new(1f, 0.78f, 0.1f, 1f);
    public static readonly Color Cost = new(0.85f, 0.25f, 0.25f, 1f);

    public WorldLabel label = null!;
    private float age;
    private Vector3 start;

    /// <summary>Shows <paramref name="text"/> on the HUD, rising from the world point <paramref name="at"/>.</summary>
    public static FloatingText Show(Vector3 at, string text, Color background)
    {
        var anchor = new GameObject("FloatingTextAnchor");
        anchor.transform.position = at;
        var label = WorldLabel.Create(UI.instance.transform, "FloatingText", anchor.transform, Vector3.Zero, background, text, 28f, 120f);
        var f = anchor.AddComponent<FloatingText>();
        f.label = label;
        f.start = at;
        return f;
    }

    public override void Update()
    {
        age += Time.deltaTime;
        transform.position = start + new Vector3(0f, Rise * Math.Min(age / Seconds, 1f), 0f);
        if (age < Seconds) return;
        Object.Destroy(label.tagRect.gameObject);
        Object.Destroy(label.gameObject);
        Object.Destroy(gameObject);
    }
}
