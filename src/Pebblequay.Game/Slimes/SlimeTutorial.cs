namespace Pebblequay.Game.Slimes;

/// <summary>Shows the next tutorial tip once the tutorial slime has been pumped away, and remembers that the tutorial is done.</summary>
public class SlimeTutorial : Behaviour
{
    public const string CompletedKey = "TutorialCompleted";

    public Slime slimeParent = null!;
    public GameObject nextTip = null!;

    public override void Start()
    {
        slimeParent.OnSlimeCollected.AddListener(NextTip);
        // A finished tutorial stays finished: its slime was pumped away for good and does not come back on a later start.
        if (Prefs.GetInt(CompletedKey) == 1) slimeParent.gameObject.SetActive(false);
    }

    public void NextTip()
    {
        nextTip.SetActive(true);
        Prefs.SetInt(CompletedKey, 1);
    }
}
