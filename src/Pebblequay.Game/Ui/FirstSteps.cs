namespace Pebblequay.Game.Ui;

/// <summary>
/// The first steps of a new game, one hint at a time at the top of the screen: pump a slime, pour it into your pen,
/// pick up the crystals, sell them, upgrade at the mechanic. Each hint shows once the step before it is done; the
/// step reached is kept under "FirstSteps", so a later start goes on from there, and after the last step no hint
/// shows again. While a hint shows, the big-slime tip waits behind it.
/// </summary>
public sealed class FirstSteps : Behaviour
{
    public const string Key = "FirstSteps";

    /// <summary>The hints' keys in the language files, in the order of the steps.</summary>
    public static readonly string[] StepKeys = ["TutorPump", "TutorPour", "TutorCrystals", "TutorSell", "TutorUpgrade"];

    public PlayerController player = null!;
    public GameObject panel = null!;
    public Text text = null!;
    /// <summary>The big-slime tip (the HUD's hand pointer), kept hidden while a first-step hint shows.</summary>
    public GameObject? handTutor;

    private int shownStep = -1;
    private bool handWanted;
    private float pumpAt, capacityAt;
    private Action? onLanguage;

    /// <summary>The step whose hint shows; the number of steps once all are done.</summary>
    public int step => Prefs.GetInt(Key);

    public bool finished => step >= StepKeys.Length;

    public override void OnEnable()
    {
        onLanguage ??= () => { if (!finished) text.text = GameText.Get(StepKeys[step]); };
        GameText.changed.AddListener(onLanguage);
    }

    public override void OnDisable()
    {
        if (onLanguage is not null) GameText.changed.RemoveListener(onLanguage);
    }

    public override void Update()
    {
        int s = step;
        if (s < StepKeys.Length && Done(s))
        {
            Prefs.SetInt(Key, ++s);
        }
        if (s >= StepKeys.Length)
        {
            if (panel.activeSelf) panel.SetActive(false);
            if (handWanted && handTutor is not null && player.speedPumping < 3f) handTutor.SetActive(true);
            handWanted = false;
            enabled = false;
            return;
        }
        if (s != shownStep)
        {
            shownStep = s;
            text.text = GameText.Get(StepKeys[s]);
            pumpAt = player.speedPumping;
            capacityAt = player.capacity;
        }
        if (!panel.activeSelf) panel.SetActive(true);
        if (handTutor is { activeSelf: true })
        {
            handWanted = true;
            handTutor.SetActive(false);
        }
    }

    /// <summary>Whether the player has just done step <paramref name="s"/>.</summary>
    private bool Done(int s) => s switch
    {
        0 => player.partsInBottle > 0f,
        1 => player.slimeOutSequence is not null,
        2 => player.crystalValues.Count > 0,
        3 => player.sellingSequence is not null,
        _ => shownStep == s && (player.speedPumping > pumpAt || player.capacity > capacityAt),
    };
}
