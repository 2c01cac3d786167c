namespace Pebblequay.Engine.Ui;

/// <summary>
/// Builds HUD widgets with the game's look: rounded panels, bright buttons with a dark bold label, soft shadows.
/// Each call makes the objects under <paramref name="parent"/> and returns the widget; place it with
/// <see cref="RectTransform.Anchor"/> or <see cref="RectTransform.Stretch"/> on its rectangle.
/// </summary>
public static class UiFactory
{
    /// <summary>The HUD's colours.</summary>
    public static class Palette
    {
        public static readonly Color panel = new(1f, 1f, 1f, 0.94f);
        public static readonly Color panelOutline = new(0.82f, 0.86f, 0.92f, 1f);
        /// <summary>
        /// Default for labels and icons, and fixed for button labels whatever the button's colour,
        /// so a background passed to Button must be light enough to read this on.
        /// </summary>
        public static readonly Color ink = new(0.13f, 0.15f, 0.2f, 1f);
        public static readonly Color mutedInk = new(0.45f, 0.5f, 0.58f, 1f);
        public static readonly Color primary = new(1f, 0.62f, 0.2f, 1f);
        public static readonly Color secondary = new(0.22f, 0.7f, 0.76f, 1f);
        public static readonly Color good = new(0.35f, 0.78f, 0.4f, 1f);
        public static readonly Color danger = new(0.9f, 0.36f, 0.36f, 1f);
        public static readonly Color track = new(0.86f, 0.89f, 0.93f, 1f);
        public static readonly Color field = new(0.96f, 0.97f, 0.99f, 1f);
        public static readonly Color gold = new(1f, 0.8f, 0.2f, 1f);
    }

    /// <summary>
    /// The corner radius is in canvas units and grows with the canvas scale: 24 at a scale of 1.5
    /// is drawn as 36 pixels.
    /// </summary>
    public static Image Panel(Transform parent, string name, Color? color = null, float cornerRadius = 24f, bool shadow = true)
    {
        var rt = RectTransform.Create(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.shape = Image.Shape.RoundedRect;
        img.cornerRadius = cornerRadius;
        img.color = color ?? Palette.panel;
        if (shadow) rt.gameObject.AddComponent<Shadow>();
        return img;
    }

    /// <summary>A text filling its parent unless placed otherwise.</summary>
    public static Text Label(Transform parent, string name, string text, float fontSize = 28f,
        TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, bool bold = false)
    {
        var rt = RectTransform.Create(name, parent).Stretch();
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? Palette.ink;
        t.fontStyle = bold ? Text.Style.Bold : Text.Style.Normal;
        return t;
    }

    /// <summary>
    /// Not stretched, so the caller must size it. It opts out of raycasts, so a press on it reaches
    /// whatever lies beneath.
    /// </summary>
    public static Image Icon(Transform parent, string name, Image.Icon icon, Color? color = null)
    {
        var rt = RectTransform.Create(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.shape = Image.Shape.Icon;
        img.icon = icon;
        img.color = color ?? Palette.ink;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>Room kept between a button's label and its left and right edges, so no text runs into the rounded corners.</summary>
    public const float ButtonPadding = 12f;

    /// <summary>
    /// A rounded button with a centred bold label (the label's object is named <paramref name="name"/> + "Text"),
    /// inset by <see cref="ButtonPadding"/> on the left and right.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Color? color = null, float fontSize = 28f)
    {
        var bg = Panel(parent, name, color ?? Palette.primary, 18f);
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        var text = Label(bg.transform, name + "Text", label, fontSize, TextAnchor.MiddleCenter, Palette.ink, bold: true);
        text.rectTransform.offsetMin = new Vector2(ButtonPadding, 0f);
        text.rectTransform.offsetMax = new Vector2(-ButtonPadding, 0f);
        return b;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, bool isOn = false, float fontSize = 28f)
    {
        var rt = RectTransform.Create(name, parent);
        // The whole row takes the press, the label included.
        var hit = rt.gameObject.AddComponent<Image>();
        // Invisible, yet still hit: UiDrawList.Raycast looks at raycastTarget and the shape, not
        // at the colour.
        hit.color = Color.clear;
        var box = Panel(rt, name + "Box", Palette.field, 10f, shadow: false);
        box.outlineColor = Palette.panelOutline;
        // Anchors and pivot all sit at the middle of the left edge, so the box spans x 0 to 44 and
        // stays vertically centred at any row height.
        box.rectTransform.anchorMin = new Vector2(0f, 0.5f);
        box.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        box.rectTransform.pivot = new Vector2(0f, 0.5f);
        box.rectTransform.sizeDelta = new Vector2(44f, 44f);
        var check = Icon(box.transform, name + "Check", Image.Icon.Check, Palette.good);
        check.rectTransform.Stretch(6f);
        var text = Label(rt, name + "Label", label, fontSize);
        // 44 for the box plus a gap of 14.
        text.rectTransform.offsetMin = new Vector2(58f, 0f);
        var t = rt.gameObject.AddComponent<Toggle>();
        // The box takes the tint, because tinting the clear row image would show nothing: a tint
        // leaves alpha alone.
        t.targetGraphic = box;
        t.graphic = check;
        // Must follow the graphic assignment. The isOn setter would return early for false, as a
        // new toggle is already off, and leave the check mark showing; this call updates it either
        // way.
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A horizontal slider: a rounded track, a green fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f)
    {
        var rt = RectTransform.Create(name, parent);
        var hit = rt.gameObject.AddComponent<Image>();
        // Takes presses over the slider's full height, not just the thin track; track, fill and
        // knob opt out of raycasts so that this image is the one hit.
        hit.color = Color.clear;
        var track = Panel(rt, name + "Track", Palette.track, 10f, shadow: false);
        track.raycastTarget = false;
        track.rectTransform.anchorMin = new Vector2(0f, 0.5f);
        track.rectTransform.anchorMax = new Vector2(1f, 0.5f);
        // The width is relative to the slider: 300 wide gives a 260 track. The 40 held back equals
        // the handle's width, leaving room for half a handle at either end.
        track.rectTransform.sizeDelta = new Vector2(-40f, 16f);
        var fill = Panel(track.transform, name + "Fill", Palette.good, 10f, shadow: false);
        fill.raycastTarget = false;
        // No extra size, so the fill covers exactly what its anchors span.
        fill.rectTransform.sizeDelta = Vector2.Zero;
        // Has no graphic; it gives the handle a parent as large as the track, so the handle is
        // laid out against the track rather than the wider slider.
        var handleArea = RectTransform.Create(name + "HandleArea", track.transform).Stretch();
        var handle = RectTransform.Create(name + "Handle", handleArea);
        // The handle is stretched to the track's height by the slider; 40 × 40 on a 16 high track.
        handle.sizeDelta = new Vector2(40f, 24f);
        var knob = handle.gameObject.AddComponent<Image>();
        knob.shape = Image.Shape.Circle;
        knob.outlineColor = Palette.panelOutline;
        knob.raycastTarget = false;
        handle.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -2f);
        var s = rt.gameObject.AddComponent<Slider>();
        s.targetGraphic = knob;
        s.fillRect = fill.rectTransform;
        s.handleRect = handle;
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A one-line text field with a grey placeholder.</summary>
    public static InputField InputField(Transform parent, string name, string placeholder, float fontSize = 28f)
    {
        var bg = Panel(parent, name, Palette.field, 14f, shadow: false);
        bg.outlineColor = Palette.panelOutline;
        var text = Label(bg.transform, name + "Text", "", fontSize);
        text.rectTransform.Stretch(14f);
        text.wrap = false;
        var ph = Label(bg.transform, name + "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft, Palette.mutedInk);
        // Same inset as the text above, so typed text starts where the placeholder stood.
        ph.rectTransform.Stretch(14f);
        ph.wrap = false;
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        // UiDrawList compares against this reference to tag the text's draw item with its field;
        // the placeholder's item carries none.
        f.textComponent = text;
        f.placeholder = ph;
        // The with expression replaces two state colours and keeps the rest, disabled included.
        f.colors = f.colors with { highlightedColor = new Color(0.99f, 0.99f, 1f, 1f), pressedColor = new Color(0.94f, 0.96f, 1f, 1f) };
        return f;
    }

    /// <summary>An on-screen joystick that can appear anywhere on its canvas.</summary>
    public static Joystick Joystick(Transform canvas, string name = "Joystick")
    {
        // Stretched because UiDrawList reports this rectangle as the joystick's area, here the
        // whole canvas. No image is added, so the area does not cover other widgets with a raycast
        // target.
        var rt = RectTransform.Create(name, canvas).Stretch();
        return rt.gameObject.AddComponent<Joystick>();
    }
}
