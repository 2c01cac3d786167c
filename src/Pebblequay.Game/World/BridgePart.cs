namespace Pebblequay.Game.World;

/// <summary>One requirement of a bridge: how many crystals of a colour and grade it needs, and how many it has.</summary>
[Serializable]
public sealed class BridgePart
{
    public Color color;
    public int count;
    /// <summary>Grade wanted: 0 small, 1 medium, 2 large.</summary>
    public int type;
    public int currentCount;
}
