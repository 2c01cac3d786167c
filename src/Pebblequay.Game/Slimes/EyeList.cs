namespace Pebblequay.Game.Slimes;

/// <summary>One decoy's eyes, in the same order as the slime's own.</summary>
[Serializable]
public sealed class EyeList
{
    public Transform[] eyes = [];

    public EyeList() { }

    public EyeList(params Transform[] eyes) => this.eyes = eyes;
}
