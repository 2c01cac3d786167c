namespace Pebblequay.Game.Player;

/// <summary>One stack of carried crystals: colour, money per crystal, grade (0 small, 1 medium, 2 large) and count.</summary>
[Serializable]
public sealed class CrystalValue
{
    public Color colorCrystal;
    public float costCrystal;
    public int typeCrystal;
    public int count;
}
