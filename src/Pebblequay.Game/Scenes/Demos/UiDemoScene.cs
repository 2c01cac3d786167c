namespace Pebblequay.Game.Scenes.Demos;

/// <summary>
/// "ui-demo": one canvas with every HUD widget — texts in the chosen language and the three languages' own names
/// (Latin, Cyrillic and Chinese side by side), a picture, a progress bar,
/// a slider, a toggle, buttons (one not clickable), a text field, a panel that a button shows and hides, and the
/// on-screen joystick behind them all. It has no camera.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "ui-demo";

    public static void Build() => Build(panelOpen: true);

    public static void Build(bool panelOpen)
    {
        var canvas = Canvas.Create("DemoCanvas", new Vector2(720f, 1280f), 0.5f);
        var root = canvas.transform;
        var hud = canvas.gameObject.AddComponent<UiDemoHud>();

        // Behind everything, so a press on a widget never starts it.
        hud.joystick = UiFactory.Joystick(root);

        // Money counter, top left.
        var money = UiFactory.Panel(root, "MoneyPanel", cornerRadius: 32f);
        money.rectTransform.Anchor(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(210f, 64f));
        UiFactory.Icon(money.transform, "Coin", Image.Icon.Coin, UiFactory.Palette.gold)
            .rectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(44f, 44f));
        UiFactory.Label(money.transform, "MoneyText", "1 250", 32f, TextAnchor.MiddleLeft, bold: true)
            .rectTransform.offsetMin = new Vector2(66f, 0f);

        // Shows and hides the demo panel.
        var panelButton = UiFactory.Button(root, "PanelButton", "", UiFactory.Palette.panel);
        panelButton.rectTransform.Anchor(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(64f, 64f));
        ((Image)panelButton.targetGraphic!).cornerRadius = 32f;
        UiFactory.Icon(panelButton.transform, "GearIcon", Image.Icon.Gear, UiFactory.Palette.ink).rectTransform.Stretch(12f);
        hud.panelButton = panelButton;

        var panel = UiFactory.Panel(root, "DemoPanel");
        panel.outlineColor = UiFactory.Palette.panelOutline;
        panel.rectTransform.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(640f, 612f));
        hud.panel = panel.gameObject;
        var p = panel.transform;

        Row(Keyed(UiFactory.Label(p, "DemoTitle", "", 34f, TextAnchor.MiddleCenter, bold: true)), 18f, 44f);
        Row(Keyed(UiFactory.Label(p, "DemoGreeting", "", 23f)), 68f, 58f);
        Row(Keyed(UiFactory.Label(p, "DemoHint", "", 23f)), 128f, 58f);
        // The three scripts in one line: each language's name as that language writes it.
        hud.languagesText = UiFactory.Label(p, "DemoLanguages", "", 23f);
        Row(hud.languagesText, 188f, 58f);

        // A picture made in code, and a progress bar the slider drives.
        var gem = RectTransform.Create("GemPicture", p).Anchor(new Vector2(0f, 1f), new Vector2(32f, -252f), new Vector2(64f, 64f));
        var gemImage = gem.gameObject.AddComponent<Image>();
        gemImage.sprite = GemTexture();
        gemImage.raycastTarget = false;
        var bar = UiFactory.Panel(p, "ProgressBack", UiFactory.Palette.track, 14f, shadow: false);
        bar.rectTransform.Anchor(new Vector2(0f, 1f), new Vector2(116f, -264f), new Vector2(380f, 40f));
        var fill = UiFactory.Panel(bar.transform, "ProgressFill", UiFactory.Palette.secondary, 14f, shadow: false);
        fill.rectTransform.Stretch();
        fill.type = Image.Type.Filled;
        fill.raycastTarget = false;
        hud.progressFill = fill;
        var percent = UiFactory.Label(p, "ProgressText", "", 28f, TextAnchor.MiddleRight, bold: true);
        percent.rectTransform.Anchor(new Vector2(1f, 1f), new Vector2(-32f, -264f), new Vector2(100f, 40f));
        hud.progressText = percent;

        var slider = UiFactory.Slider(p, "AmountSlider", 0f, 1f, 0.4f);
        slider.rectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -326f), new Vector2(600f, 48f));
        hud.slider = slider;

        var toggle = UiFactory.Toggle(p, "BadgeToggle", "", isOn: true, fontSize: 26f);
        Keyed(toggle.transform.Find("BadgeToggleLabel")!.GetComponent<Text>()!);
        toggle.rectTransform.Anchor(new Vector2(0f, 1f), new Vector2(32f, -388f), new Vector2(330f, 48f));
        hud.badgeToggle = toggle;
        var badge = UiFactory.Panel(p, "Badge", UiFactory.Palette.good, 20f);
        badge.rectTransform.Anchor(new Vector2(1f, 1f), new Vector2(-32f, -392f), new Vector2(210f, 40f));
        UiFactory.Icon(badge.transform, "BadgeStar", Image.Icon.Star, Color.white)
            .rectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(28f, 28f));
        Keyed(UiFactory.Label(badge.transform, "BadgeText", "", 22f, TextAnchor.MiddleCenter, Color.white, bold: true))
            .rectTransform.offsetMin = new Vector2(32f, 0f);
        hud.badge = badge.gameObject;

        var buy = UiFactory.Button(p, "BuyButton", "");
        Keyed(buy.transform.Find("BuyButtonText")!.GetComponent<Text>()!);
        buy.rectTransform.Anchor(new Vector2(0f, 1f), new Vector2(32f, -452f), new Vector2(180f, 64f));
        hud.buyButton = buy;
        var count = UiFactory.Label(p, "BuyCount", "0", 30f, TextAnchor.MiddleCenter, bold: true);
        count.rectTransform.Anchor(new Vector2(0f, 1f), new Vector2(218f, -452f), new Vector2(64f, 64f));
        hud.buyCountText = count;
        var soldOut = UiFactory.Button(p, "SoldOutButton", "", UiFactory.Palette.secondary);
        Keyed(soldOut.transform.Find("SoldOutButtonText")!.GetComponent<Text>()!);
        soldOut.rectTransform.Anchor(new Vector2(1f, 1f), new Vector2(-32f, -452f), new Vector2(300f, 64f));
        soldOut.interactable = false;

        var field = UiFactory.InputField(p, "NameField", "", 26f);
        Keyed((Text)field.placeholder!);
        field.rectTransform.Anchor(new Vector2(0f, 1f), new Vector2(32f, -532f), new Vector2(360f, 56f));
        field.characterLimit = 40;
        hud.nameField = field;
        var greeting = UiFactory.Label(p, "Greeting", "", 26f, TextAnchor.MiddleLeft, bold: true);
        greeting.rectTransform.Anchor(new Vector2(1f, 1f), new Vector2(-32f, -532f), new Vector2(200f, 56f));
        greeting.wrap = false;
        greeting.resizeTextForBestFit = true;
        greeting.resizeTextMinSize = 14f;
        greeting.resizeTextMaxSize = 26f;
        hud.greetingText = greeting;

        var readout = UiFactory.Label(root, "JoystickText", "", 26f, TextAnchor.MiddleCenter, Color.white, bold: true);
        readout.rectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(420f, 36f));
        readout.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -2f);
        hud.joystickText = readout;
        panel.gameObject.SetActive(panelOpen);
    }

    /// <summary>Tags a text for the language manager, which gives it the text of its object's name.</summary>
    private static Text Keyed(Text text)
    {
        text.gameObject.tag = LanguageManager.TranslateTag;
        return text;
    }

    /// <summary>A full-width row of the panel, <paramref name="top"/> units below its top edge.</summary>
    private static void Row(Text text, float top, float height)
    {
        var rt = text.rectTransform;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0f, -top);
        rt.sizeDelta = new Vector2(-64f, height);
    }

    /// <summary>A small faceted gem, drawn into a texture so the demo needs no picture files.</summary>
    private static Texture2D GemTexture()
    {
        const int size = 64;
        var tex = new Texture2D(size, size) { name = "DemoGem" };
        var top = new Color(0.55f, 0.9f, 1f, 1f);
        var bottom = new Color(0.25f, 0.45f, 0.95f, 1f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                // A diamond with a light upper-left facet.
                float d = MathF.Abs(u) + MathF.Abs(v) * 0.85f;
                float edge = MathUtil.Clamp01((0.92f - d) * size * 0.5f);
                var c = Color.Lerp(top, bottom, (v + 1f) * 0.5f);
                if (u < 0f && v < 0f) c = Color.Lerp(c, Color.white, 0.35f);
                tex.SetPixel(x, y, c.WithAlpha(edge));
            }
        }
        tex.Apply();
        return tex;
    }
}
