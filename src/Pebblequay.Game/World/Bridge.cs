namespace Pebblequay.Game.World;

/// <summary>
/// A bridge built from crystals. For now it holds its requirements and answers the player's building sequence:
/// which requirement still wants a crystal of a colour and grade, and taking one. Its segments, panels and saved
/// progress come with the bridge work.
/// </summary>
public class Bridge : Behaviour
{
    public int id;
    /// <summary>The requirements, in order.</summary>
    public BridgePart[] setupParts = [];
    /// <summary>Crystals delivered in total.</summary>
    public int currentCountCrystals;

    /// <summary>
    /// Index of the first requirement of this grade whose colour matches (the bridges' wider tolerance, 8/255) and
    /// which still needs crystals; -1 when there is none.
    /// </summary>
    public int ExistCrystal(Color color, int type)
    {
        for (int i = 0; i < setupParts.Length; i++)
        {
            var p = setupParts[i];
            if (p.type == type && Color.BridgeMatch(p.color, color) && p.currentCount < p.count) return i;
        }
        return -1;
    }

    /// <summary>Takes one crystal for requirement <paramref name="index"/>; -1 changes nothing.</summary>
    public void AddCrystal(int index)
    {
        if (index == -1) return;
        setupParts[index].currentCount++;
        currentCountCrystals++;
    }
}
