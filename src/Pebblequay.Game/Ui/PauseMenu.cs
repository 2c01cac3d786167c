using System.Globalization;

namespace Pebblequay.Game.Ui;

/// <summary>
/// The pause menu, in every scene: Resume, the language (Russian, English, Chinese), fast graphics, the three volumes
/// (master, music, effects), a feedback field with its Send button (on a map, where the game's links live) and Quit
/// to desktop, on a panel over the dimmed game. It is made of the engine's own widgets on a modal canvas of its own,
/// so while it shows, the game under it gets no input; the host only draws it and feeds the devices.
/// The pause key (Escape) opens and closes it; it shows exactly while the game is paused (<see cref="Application.isPaused"/>),
/// so the window losing focus opens it too. A volume is stored as its slider moves and, let go, clicks at its new
/// loudness. Return in the feedback field sends like the Send button; Escape there only ends the typing.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    /// <summary>Over every other canvas of a scene.</summary>
    public const int SortingOrder = 1000;

    /// <summary>Longest feedback text, in characters (a mail link has to stay a sensible length).</summary>
    public const int FeedbackLimit = 500;

    /// <summary>How long the thanks stay after a feedback was sent, in real seconds.</summary>
    public const float ThanksSeconds = 4f;

    /// <summary>The keys of the languages' names, by language id: each is shown in its own language.</summary>
    public static readonly string[] LanguageNameKeys = ["LanguageRussian", "LanguageEnglish", "LanguageChinese"];

    public Canvas canvas = null!;
    public RectTransform panel = null!;
    public Button resumeButton = null!;
    public Button[] languageButtons = [];
    public Toggle fastGraphicsToggle = null!;
    public Slider volumeSlider = null!, musicSlider = null!, effectsSlider = null!;
    public Text volumeValue = null!, musicValue = null!, effectsValue = null!;
    public GameObject feedbackRow = null!;
    public Text feedbackLabel = null!, thanksLabel = null!;
    public InputField feedbackField = null!;
    public Button sendButton = null!;
    public Button quitButton = null!;

    private double thanksUntil = double.NegativeInfinity;
    private Action<int>? onLanguage;
    private Action<bool>? onFastGraphics;
    private Action? onTexts;

    /// <summary>True while the menu is on screen.</summary>
    public bool shown => canvas.gameObject.activeSelf;

    /// <summary>The feedback row is there when the scene has the game's links (a map).</summary>
    public bool withFeedback => feedbackRow.activeSelf;

    public override void OnEnable()
    {
        onLanguage ??= _ => ShowChoices();
        onFastGraphics ??= on => fastGraphicsToggle.SetIsOnWithoutNotify(on);
        onTexts ??= ShowVolumes;
        GameSettings.languageChanged.AddListener(onLanguage);
        GameSettings.fastGraphicsChanged.AddListener(onFastGraphics);
        GameText.changed.AddListener(onTexts);
    }

    public override void OnDisable()
    {
        if (onLanguage is not null) GameSettings.languageChanged.RemoveListener(onLanguage);
        if (onFastGraphics is not null) GameSettings.fastGraphicsChanged.RemoveListener(onFastGraphics);
        if (onTexts is not null) GameText.changed.RemoveListener(onTexts);
    }

    public override void Update()
    {
        // A field that Escape closed has used the key up, so typing ends without leaving the pause.
        if (Input.GetKeyDownUnblocked(KeyCode.Escape)) Application.SetPaused(!Application.isPaused);
        bool paused = Application.isPaused;
        if (paused && !shown) Open();
        else if (!paused && shown) Close();
        if (!shown) return;
        FitScreen(Screen.width, Screen.height);
        bool thanks = Time.realtimeSinceStartup < thanksUntil;
        thanksLabel.gameObject.SetActive(thanks);
        feedbackLabel.gameObject.SetActive(!thanks);
        ((Image)sendButton.targetGraphic!).color = feedbackField.text.Trim().Length > 0 ? UiFactory.Palette.primary : UiFactory.Palette.track;
    }

    /// <summary>Resume: the game runs on.</summary>
    public void Resume() => Application.SetPaused(false);

    /// <summary>Quit to desktop, as closing the window does.</summary>
    public void Quit() => Application.Quit();

    /// <summary>
    /// Hands a feedback that is not blank to the scene's feedback mail, then clears the field and thanks the player.
    /// A blank one does nothing.
    /// </summary>
    public void Send()
    {
        var text = feedbackField.text;
        if (text.Trim().Length == 0) return;
        var social = Object.FindObjectOfType<SocialManager>();
        if (social is null) return;
        social.SendMail(text);
        feedbackField.DeactivateInputField();
        feedbackField.text = "";
        thanksUntil = Time.realtimeSinceStartup + ThanksSeconds;
    }

    private void Open()
    {
        canvas.gameObject.SetActive(true);
        bool feedback = Object.FindObjectOfType<SocialManager>() is not null;
        feedbackRow.SetActive(feedback);
        Layout(feedback);
        fastGraphicsToggle.SetIsOnWithoutNotify(GameSettings.fastGraphics);
        volumeSlider.SetValueWithoutNotify(AudioSettings.volume);
        musicSlider.SetValueWithoutNotify(AudioSettings.musicVolume);
        effectsSlider.SetValueWithoutNotify(AudioSettings.effectsVolume);
        ShowVolumes();
        ShowChoices();
        FitScreen(Screen.width, Screen.height);
    }

    private void Close()
    {
        feedbackField.DeactivateInputField();
        canvas.gameObject.SetActive(false);
    }

    /// <summary>The stored language's button stands out.</summary>
    private void ShowChoices()
    {
        int chosen = GameText.StoredLanguage();
        for (int i = 0; i < languageButtons.Length; i++)
            ((Image)languageButtons[i].targetGraphic!).color = i == chosen ? UiFactory.Palette.primary : UiFactory.Palette.track;
    }

    private void ShowVolumes()
    {
        volumeValue.text = Percent(volumeSlider.value);
        musicValue.text = Percent(musicSlider.value);
        effectsValue.text = Percent(effectsSlider.value);
    }

    // A figure, not a text: in the player's number format, as the HUD's numbers are.
    private static string Percent(float v) => string.Create(CultureInfo.CurrentCulture, $"{MathF.Round(v * 100f):0}%");

    /// <summary>The whole panel fits the window, whichever side is the tighter.</summary>
    private void FitScreen(int width, int height)
    {
        var r = canvas.referenceResolution;
        canvas.matchWidthOrHeight = width * r.Y < height * r.X ? 0f : 1f;
    }

    // ------------------------------------------------------------------ building

    private const float PanelWidth = 580f, Pad = 36f, Inner = PanelWidth - 2f * Pad;
    private const float VolumeRowsTop = 424f, VolumeRowStep = 126f, FeedbackTop = 810f, FeedbackHeight = 134f;
    private const float QuitHeight = 70f;

    /// <summary>Puts the quit button under the feedback row or in its place, and sizes the panel and the canvas to the content.</summary>
    private void Layout(bool feedback)
    {
        float quitTop = FeedbackTop + (feedback ? FeedbackHeight : 0f);
        Place(quitButton.rectTransform, Pad, quitTop, Inner, QuitHeight);
        float height = quitTop + QuitHeight + Pad;
        panel.sizeDelta = new Vector2(PanelWidth, height);
        canvas.referenceResolution = new Vector2(PanelWidth + 80f, height + 56f);
    }

    /// <summary>A rectangle of the panel, from its top-left corner, in canvas units.</summary>
    private static RectTransform Place(RectTransform rt, float x, float top, float w, float h)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(x, -top);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>A text of the language files: named by its key and tagged, so the language manager fills it.</summary>
    private static Text Translated(Text t, string key)
    {
        t.gameObject.name = t.name = key;
        t.gameObject.tag = LanguageManager.TranslateTag;
        t.text = GameText.Get(key);
        return t;
    }

    private static Text Label(Transform parent, string key, float x, float top, float w, float h, float size,
        TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, bool bold = false)
    {
        var t = Translated(UiFactory.Label(parent, key, "", size, alignment, color, bold), key);
        Place(t.rectTransform, x, top, w, h);
        return t;
    }

    private static Button Button(Transform parent, string name, string key, float x, float top, float w, float h, Color color, float size)
    {
        var b = UiFactory.Button(parent, name, "", color, size);
        Place(b.rectTransform, x, top, w, h);
        Translated(b.GetComponentsInChildren<Text>()[0], key);
        return b;
    }

    /// <summary>
    /// Builds the menu, hidden, on its own canvas over the scene; the scene set-up calls it for every scene.
    /// </summary>
    public static PauseMenu Create()
    {
        var menu = new GameObject("PauseMenu").AddComponent<PauseMenu>();
        var canvas = Canvas.Create("PauseMenuCanvas", new Vector2(620f, 1020f), 1f, SortingOrder);
        canvas.modal = true;
        menu.canvas = canvas;
        var root = canvas.transform;

        // The dimmed game behind the panel takes every press that misses the panel.
        var dim = RectTransform.Create("PauseMenuDim", root).Stretch().gameObject.AddComponent<Image>();
        dim.color = new Color(10f / 255f, 20f / 255f, 35f / 255f, 120f / 255f);

        var panel = UiFactory.Panel(root, "PauseMenuPanel", new Color(1f, 1f, 1f, 246f / 255f), 30f);
        menu.panel = panel.rectTransform;
        var p = panel.transform;

        Label(p, "PauseTitle", Pad, 28f, Inner, 52f, 42f, TextAnchor.MiddleCenter, bold: true);

        menu.resumeButton = Button(p, "PauseResumeButton", "PauseResume", Pad, 102f, Inner, 78f, UiFactory.Palette.good, 32f);
        menu.resumeButton.onClick.AddListener(menu.Resume);

        Label(p, "PauseLanguage", Pad, 208f, Inner, 34f, 26f, color: UiFactory.Palette.mutedInk);
        const float gap = 12f, bw = (Inner - 2f * gap) / 3f;
        menu.languageButtons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            int id = i;
            // Each language's name as that language writes it, whatever the current language: never retranslated.
            var b = UiFactory.Button(p, "Pause" + LanguageNameKeys[i], GameText.GetIn(i, LanguageNameKeys[i]), UiFactory.Palette.track, 26f);
            Place(b.rectTransform, Pad + i * (bw + gap), 248f, bw, 64f);
            b.onClick.AddListener(() => GameSettings.SetLanguage(id));
            menu.languageButtons[i] = b;
        }

        var fast = UiFactory.Toggle(p, "PauseFastGraphicsToggle", "", GameSettings.fastGraphics, 28f);
        Place(fast.rectTransform, Pad, 342f, Inner, 56f);
        Translated(fast.GetComponentsInChildren<Text>()[0], "PauseFastGraphics");
        fast.onValueChanged.AddListener(GameSettings.SetFastGraphics);
        menu.fastGraphicsToggle = fast;

        (menu.volumeSlider, menu.volumeValue) = VolumeRow(menu, p, "PauseVolume", 0, v => AudioSettings.volume = v);
        (menu.musicSlider, menu.musicValue) = VolumeRow(menu, p, "PauseMusic", 1, v => AudioSettings.musicVolume = v);
        (menu.effectsSlider, menu.effectsValue) = VolumeRow(menu, p, "PauseEffects", 2, v => AudioSettings.effectsVolume = v);

        var row = RectTransform.Create("PauseFeedbackRow", p).Stretch();
        menu.feedbackRow = row.gameObject;
        menu.feedbackLabel = Label(row, "PauseFeedback", Pad, FeedbackTop, Inner, 34f, 26f, color: UiFactory.Palette.mutedInk);
        menu.thanksLabel = Label(row, "PauseThanks", Pad, FeedbackTop, Inner, 34f, 26f, color: UiFactory.Palette.good);
        menu.thanksLabel.gameObject.SetActive(false);
        const float sendWidth = 150f;
        var field = UiFactory.InputField(row, "PauseFeedbackField", "", 26f);
        Place(field.rectTransform, Pad, FeedbackTop + 40f, Inner - sendWidth - 12f, 64f);
        Translated((Text)field.placeholder!, "PauseFeedbackHint");
        field.characterLimit = FeedbackLimit;
        field.onSubmit.AddListener(_ => menu.Send());
        menu.feedbackField = field;
        menu.sendButton = Button(row, "PauseSendButton", "PauseSend", Pad + Inner - sendWidth, FeedbackTop + 40f, sendWidth, 64f, UiFactory.Palette.track, 26f);
        menu.sendButton.onClick.AddListener(menu.Send);

        menu.quitButton = Button(p, "PauseQuitButton", "PauseQuit", Pad, FeedbackTop, Inner, QuitHeight, UiFactory.Palette.danger, 28f);
        menu.quitButton.GetComponentsInChildren<Text>()[0].color = Color.white;
        menu.quitButton.onClick.AddListener(menu.Quit);

        menu.Layout(feedback: true);
        var prt = menu.panel;
        prt.anchorMin = prt.anchorMax = prt.pivot = new Vector2(0.5f, 0.5f);
        prt.anchoredPosition = Vector2.Zero;
        canvas.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>One volume: its label and percentage over a slider that stores the value as it moves.</summary>
    private static (Slider, Text) VolumeRow(PauseMenu menu, Transform p, string key, int index, Action<float> store)
    {
        float top = VolumeRowsTop + index * VolumeRowStep;
        Label(p, key, Pad, top, Inner, 34f, 26f);
        var value = UiFactory.Label(p, key + "Value", "", 26f, TextAnchor.MiddleRight, UiFactory.Palette.mutedInk);
        Place(value.rectTransform, Pad, top, Inner, 34f);
        var slider = UiFactory.Slider(p, key + "Slider", 0f, 1f, 1f);
        Place(slider.rectTransform, Pad, top + 38f, Inner, 40f);
        slider.onValueChanged.AddListener(v =>
        {
            store(v);
            menu.ShowVolumes();
        });
        slider.onRelease.AddListener(_ => Sound.Play(Cues.UiToggle));
        return (slider, value);
    }
}
