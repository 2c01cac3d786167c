namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// What <see cref="HudBuilder"/> made besides the <see cref="UI"/> component: the widgets the player owns and the
/// buttons a map builder binds to the operations of its player, level manager and stations. It sits on the HUD's
/// canvas beside the <see cref="UI"/>, so whatever presses the buttons from outside (the autopilot, tests) finds
/// them by type, not by object name.
/// </summary>
public sealed class HudWidgets : Component
{
    public UI ui = null!;
    public Canvas canvas = null!;
    public Joystick joystick = null!;
    public Slider slimeCount = null!;
    public Text slimeCountText = null!;

    public Button gunButton = null!;
    public Button bottleButton = null!;
    public Button cleanerButton = null!;
    public Button removeSlimesButton = null!;
    public Button islandImproveButton = null!;
    public Button takePetButton = null!;
    public Button sellButton = null!;
    public Button stopDumpingButton = null!;
    public Button dropButton = null!;
    public Button buyFermButton = null!;
    public Button buyBoatButton = null!;
    public Button nextStageButton = null!;
    public Button readHistoryButton = null!;
    public Button closeHistoryButton = null!;
    public Button homeButton = null!;
    public Button emptyBottleButton = null!;
    public Text emptyBottleLabel = null!;
    public GameObject firstStepsHint = null!;
    public Text firstStepsText = null!;
    /// <summary>The rating invitation's stars, one to five.</summary>
    public Button[] rateStars = [];
    public Button rateLaterButton = null!;
}
