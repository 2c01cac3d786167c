namespace Pebblequay.Game.Slimes;

/// <summary>
/// The slime's kind. The numbers are stored in saved records and index the pens' body materials, so they must
/// never be renumbered; combining kinds relies on their order.
/// </summary>
public enum SlimeType
{
    USUAL = 0,
    FUR = 1,
    GLOWING = 2,
    FUR_GLOWING = 3,
    INVISIBLE = 4,
}

public static class SlimeTypeExtensions
{
    /// <summary>
    /// The kind of a blend: fur with glowing (either way round) is fur-glowing, anything else keeps the larger
    /// value. Used by the bottle for each part it takes and by the pen's merge.
    /// </summary>
    public static SlimeType Combine(this SlimeType current, SlimeType added)
    {
        if ((current == SlimeType.FUR && added == SlimeType.GLOWING) || (current == SlimeType.GLOWING && added == SlimeType.FUR))
            return SlimeType.FUR_GLOWING;
        return (SlimeType)Math.Max((int)current, (int)added);
    }
}
