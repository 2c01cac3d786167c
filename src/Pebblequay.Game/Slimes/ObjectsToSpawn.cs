namespace Pebblequay.Game.Slimes;

/// <summary>One line of a generator's spawn list: which slime and how many. The generator counts <see cref="count"/> down to 0.</summary>
[Serializable]
public sealed class ObjectsToSpawn
{
    public Template template = null!;
    public int count;

    public ObjectsToSpawn() { }

    public ObjectsToSpawn(Template template, int count)
    {
        this.template = template;
        this.count = count;
    }
}
