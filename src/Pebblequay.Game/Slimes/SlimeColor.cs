namespace Pebblequay.Game.Slimes;

/// <summary>The colours of one generator's slimes on one map: body and emission.</summary>
[Serializable]
public sealed class SlimeColor
{
    public Color startColor = Color.white;
    public Color startEmissionColor = Color.black;

    public SlimeColor() { }

    public SlimeColor(Color startColor, Color startEmissionColor)
    {
        this.startColor = startColor;
        this.startEmissionColor = startEmissionColor;
    }
}
