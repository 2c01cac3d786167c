namespace Pebblequay.Game.World;

/// <summary>One requirement on a bridge's board: the crystal wanted (its size and colour) and how many are still needed.</summary>
public class BridgePanel : Behaviour
{
    public Text countText = null!;
    public Image crystalImage = null!;
}
