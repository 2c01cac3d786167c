namespace Pebblequay.Game;

/// <summary>A map's colour set: one <see cref="SlimeColor"/> per generator, in the generators' order.</summary>
[Serializable]
public sealed class GeneratorColor
{
    public SlimeColor[] slimeColors = [];

    /// <summary>The map's signature colour; kept with the set for the level designer, no code reads it.</summary>
    public Color mapColor = Color.white;
}
