namespace Pebblequay.Game.Slimes;

/// <summary>
/// A map's slime colours: entry i of <see cref="slimeColors"/> belongs to the level manager's generator i.
/// <see cref="mapColor"/> is kept with the set but nothing reads it.
/// </summary>
[Serializable]
public sealed class GeneratorColor
{
    public SlimeColor[] slimeColors = [];
    public Color mapColor = Color.white;
}
