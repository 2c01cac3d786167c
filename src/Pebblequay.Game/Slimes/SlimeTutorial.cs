namespace Pebblequay.Game;

/// <summary>Shows the next tutorial tip once the tutorial slime has been pumped away, and remembers that the tutorial is done.</summary>
public class SlimeTutorial : Behaviour
{
    public const string CompletedKey = "TutorialCompleted";

    public Slime slimeParent = null!;
    public GameObject nextTip = null!;

    public override void Start() => slimeParent.OnSlimeCollected.AddListener(NextTip);

    public void NextTip()
    {
        nextTip.SetActive(true);
        Prefs.SetInt(CompletedKey, 1);
    }
}
