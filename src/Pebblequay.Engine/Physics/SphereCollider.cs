namespace Pebblequay.Engine.Physics;

/// <summary>
/// A sphere of <see cref="radius"/> around <see cref="center"/> (both in the object's local space; the radius is
/// scaled by the largest axis of the lossy scale). The radius may change between steps; at 0 the sphere has no
/// volume and touches nothing, which ends its contacts.
/// </summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
    public Vector3 center;

    internal override bool Describe(Vector3 lossyScale, out ShapeGeometry g)
    {
        g = default;
        g.kind = ShapeKind.Sphere;
        g.axis = Quaternion.Identity;
        g.center = center * lossyScale;
        g.radius = MathF.Abs(radius) * MaxAbs(lossyScale);
        return g.radius > ShapeGeometry.MinSize;
    }
}
