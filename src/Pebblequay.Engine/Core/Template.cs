namespace Pebblequay.Engine.Core;

/// <summary>
/// A recipe that builds a fresh object tree. Copying a template runs its builder, so the new
/// components get their creation calls exactly as a scene load gives them.
/// </summary>
public sealed class Template
{
    public readonly string name;
    private readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    /// <summary>Runs the builder; called by the runtime inside a construction batch.</summary>
    internal GameObject Build() => build();

    public override string ToString() => $"Template({name})";
}
