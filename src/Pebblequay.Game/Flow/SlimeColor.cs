namespace Pebblequay.Game;

/// <summary>The body and glow colours one wild-slime generator starts its slimes with.</summary>
[Serializable]
public sealed class SlimeColor
{
    public Color startColor = Color.white;
    public Color startEmissionColor = Color.black;
}
