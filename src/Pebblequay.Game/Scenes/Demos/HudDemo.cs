namespace Pebblequay.Game.Scenes.Demos;

/// <summary>
/// Fills the HUD of "hud-demo" on start as a game in progress would have it: money, three crystal stacks of the
/// three grades, a part-full bottle and the pet adoption panel open (or, in "hud-pen-card", a pen's control-stand card asking
/// whether to empty the pen; in "hud-mechanic-card", the mechanic's card). The player saves this state when the scene
/// quits, so the stacks replace whatever the loaded record carried: a second run shows the same three rows, not six.
/// </summary>
public sealed class HudDemo : Behaviour
{
    public PlayerController player = null!;
    public PetAI pet = null!;
    /// <summary>Shows an owned pen's control-stand card with its empty button tapped once, instead of the pet panel.</summary>
    public bool penCard;
    /// <summary>Shows the mechanic's card instead of the pet panel.</summary>
    public bool mechanicCard;
    public Button? emptyButton;

    public override void Start()
    {
        var ui = UI.instance;
        player.money = 1250.7f;
        player.crystalValues.Clear();
        player.crystalValues.Add(new CrystalValue { colorCrystal = Color.FromBytes(255, 90, 110), costCrystal = 1f, typeCrystal = 0, count = 12 });
        player.crystalValues.Add(new CrystalValue { colorCrystal = Color.FromBytes(80, 200, 255), costCrystal = 5f, typeCrystal = 1, count = 4 });
        player.crystalValues.Add(new CrystalValue { colorCrystal = Color.FromBytes(190, 110, 255), costCrystal = 15f, typeCrystal = 2, count = 1 });
        ui.UpdateMoneyText((int)player.money);
        ui.UpdateCrystalsPanel(player.crystalValues);
        player.slimeCount.value = 7f;
        player.slimeCountText.text = "1";
        ui.slimeLevelImage.color = Color.FromBytes(120, 230, 110);
        if (mechanicCard)
        {
            ui.modernizePanel.SetActive(true);
            return;
        }
        if (penCard)
        {
            // The card as the stand opens it: the cleaner's price on its buy button.
            ui.UpdateCleanerPanel(false, 40f);
            ui.fermModernizePanel.SetActive(true);
            emptyButton?.onClick.Invoke();
            return;
        }
        player.ShowPetPanel(pet);
    }
}
