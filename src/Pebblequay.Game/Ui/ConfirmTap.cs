namespace Pebblequay.Game.Ui;

/// <summary>
/// Makes a button that cannot be undone ask twice: the first tap turns its label into a question for a few
/// seconds, and only a second tap in that time does the deed. Left alone, or hidden with its panel, it goes back
/// to its first label. The question is the text of <see cref="askKey"/>; a language change while it asks keeps
/// asking, in the new language, and gives back the label in the new language.
/// </summary>
public sealed class ConfirmTap : Behaviour
{
    public const float ArmedSeconds = 3f;

    public Text label = null!;
    /// <summary>The key of the question in the language files.</summary>
    public string askKey = "ConfirmAgain";
    public Action? onConfirmed;
    /// <summary>A small tag holding the label, widened to <see cref="askWidth"/> while it asks (a question is longer than a word).</summary>
    public RectTransform? labelTag;
    public float askWidth;
    private float restWidth;

    private string restText = "";
    private float armedFor;
    private Action? onLanguage;

    /// <summary>True between the first tap and the end of its few seconds.</summary>
    public bool armed => armedFor > 0f;

    public string askText => GameText.Get(askKey);

    public override void OnEnable()
    {
        onLanguage ??= LanguageChanged;
        GameText.changed.AddListener(onLanguage);
    }

    /// <summary>The button's click.</summary>
    public void Tap()
    {
        if (!armed)
        {
            restText = label.text;
            label.text = askText;
            armedFor = ArmedSeconds;
            if (labelTag is not null)
            {
                restWidth = labelTag.sizeDelta.X;
                labelTag.sizeDelta = new Vector2(MathF.Max(restWidth, askWidth), labelTag.sizeDelta.Y);
            }
            return;
        }
        Disarm();
        onConfirmed?.Invoke();
    }

    public override void Update()
    {
        if (!armed) return;
        armedFor -= Time.unscaledDeltaTime;
        if (armedFor <= 0f) Disarm();
    }

    public override void OnDisable()
    {
        if (onLanguage is not null) GameText.changed.RemoveListener(onLanguage);
        if (armed) Disarm();
    }

    // The language manager has just put the label's new text on it; that is the text to come back to.
    private void LanguageChanged()
    {
        if (!armed) return;
        restText = label.text;
        label.text = askText;
    }

    private void Disarm()
    {
        armedFor = 0f;
        label.text = restText;
        if (labelTag is not null) labelTag.sizeDelta = new Vector2(restWidth, labelTag.sizeDelta.Y);
    }
}
