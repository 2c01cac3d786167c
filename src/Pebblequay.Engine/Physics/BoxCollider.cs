namespace Pebblequay.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's local space, scaled by its lossy scale. Ground, fences and zones use it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    public Vector3 center;

    internal override bool Describe(Vector3 lossyScale, out ShapeGeometry g)
    {
        g = default;
        g.kind = ShapeKind.Box;
        g.axis = Quaternion.Identity;
        g.center = center * lossyScale;
        g.halfExtents = Vector3.Abs(size * lossyScale) * 0.5f;
        return g.halfExtents.X > ShapeGeometry.MinSize && g.halfExtents.Y > ShapeGeometry.MinSize && g.halfExtents.Z > ShapeGeometry.MinSize;
    }
}
