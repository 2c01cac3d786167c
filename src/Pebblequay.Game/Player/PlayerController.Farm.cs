namespace Pebblequay.Game.Player;

// What the pens need of the player: taking one crystal value into the carried stacks (the pen's cleaner and the
// crystal pick-up both hand values over one by one).
public sealed partial class PlayerController
{
    /// <summary>
    /// One crystal joins the first stack of a matching colour whose price differs by less than 0.1 (the grade is
    /// not compared; the stack keeps its own), or opens a new stack at the end. The HUD's crystal list follows.
    /// </summary>
    public void AddCrystalValue(Color color, float costCrystal, int type)
    {
        CrystalValue? stack = null;
        foreach (var v in crystalValues)
        {
            if (Color.Match(v.colorCrystal, color) && MathF.Abs(v.costCrystal - costCrystal) < 0.1f)
            {
                stack = v;
                break;
            }
        }
        if (stack is not null) stack.count += 1;
        else crystalValues.Add(new CrystalValue { colorCrystal = color, costCrystal = costCrystal, typeCrystal = type, count = 1 });
        if (UI.instance is { } ui) ui.UpdateCrystalsPanel(crystalValues);
        SaveCrystals();
    }
}
