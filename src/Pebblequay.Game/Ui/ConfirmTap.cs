namespace Pebblequay.Game.Ui;

/// <summary>
/// Makes a button that cannot be undone ask twice: the first tap turns its label into a question for a few
/// seconds, and only a second tap in that time does the deed. Left alone, or hidden with its panel, it goes back
/// to its first label.
/// </summary>
public sealed class ConfirmTap : Behaviour
{
    public const float ArmedSeconds = 3f;

    public Text label = null!;
    public string askText = "Sure? Tap again";
    public Action? onConfirmed;

    private string restText = "";
    private float armedFor;

    /// <summary>True between the first tap and the end of its few seconds.</summary>
    public bool armed => armedFor > 0f;

    /// <summary>The button's click.</summary>
    public void Tap()
    {
        if (!armed)
        {
            restText = label.text;
            label.text = askText;
            armedFor = ArmedSeconds;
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
        if (armed) Disarm();
    }

    private void Disarm()
    {
        armedFor = 0f;
        label.text = restText;
    }
}
