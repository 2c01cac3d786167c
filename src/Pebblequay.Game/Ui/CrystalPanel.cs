namespace Pebblequay.Game.Ui;

/// <summary>One row of the HUD's crystal column: the crystal picture tinted with the stack's colour, and its count.</summary>
public sealed class CrystalPanel : Behaviour
{
    public Text count = null!;
    public Image crystalImage = null!;
}
