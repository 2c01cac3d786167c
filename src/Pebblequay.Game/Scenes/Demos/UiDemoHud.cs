namespace Pebblequay.Game.Scenes.Demos;

/// <summary>The HUD demo's one behaviour: wires the widgets to each other and shows the joystick's values.</summary>
public sealed class UiDemoHud : Behaviour
{
    public Joystick? joystick;
    public Text? joystickText;
    public Image? progressFill;
    public Text? progressText;
    public Slider? slider;
    public Toggle? badgeToggle;
    public GameObject? badge;
    public Button? buyButton;
    public Text? buyCountText;
    public InputField? nameField;
    public Text? greetingText;
    public Button? panelButton;
    public GameObject? panel;
    public Text? languagesText;

    private int bought;

    public override void Start()
    {
        slider!.onValueChanged.AddListener(ShowProgress);
        ShowProgress(slider.value);
        badgeToggle!.onValueChanged.AddListener(on => badge!.SetActive(on));
        badge!.SetActive(badgeToggle.isOn);
        buyButton!.onClick.AddListener(() =>
        {
            bought++;
            buyCountText!.text = bought.ToString();
        });
        nameField!.onValueChanged.AddListener(Greet);
        panelButton!.onClick.AddListener(() => panel!.SetActive(!panel.activeSelf));
        languagesText!.text = string.Join(" · ", GameText.Get("LanguageRussian"), GameText.Get("LanguageEnglish"), GameText.Get("LanguageChinese"));
    }

    public override void Update()
    {
        var j = joystick!;
        // The joystick's values belong to the widget panel they are shown beside; over the plain demo scene they
        // would read as a debug line.
        bool show = panel!.activeSelf;
        if (joystickText!.gameObject.activeSelf != show) joystickText.gameObject.SetActive(show);
        joystickText.text = $"{j.Horizontal:0.00}  {j.Vertical:0.00}" + (Input.GetMouseButton(0) ? "  ●" : "");
    }

    private void ShowProgress(float v)
    {
        progressFill!.fillAmount = v;
        progressText!.text = $"{v * 100f:0}%";
    }

    private void Greet(string name) => greetingText!.text = name.Length == 0 ? "" : "→ " + name;
}
