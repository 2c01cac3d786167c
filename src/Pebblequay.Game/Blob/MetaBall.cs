namespace Pebblequay.Game.Blob;

/// <summary>
/// A ball melted into its <see cref="Container"/>'s surface. It is expected to be a child of the container: its
/// local position is its place in the container's unit box. A negative ball carves a hollow where it overlaps others.
/// </summary>
public class MetaBall : Behaviour
{
    public float radius = 0.1f;
    public bool negativeBall;

    /// <summary>The ball's strength in the field: radius², negated for a negative ball. Set on start.</summary>
    public float factor;

    public override void Start() => factor = FactorOf(radius, negativeBall);

    public static float FactorOf(float radius, bool negative) => negative ? -(radius * radius) : radius * radius;
}
