namespace Pebblequay.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="height"/> (end caps included) and <see cref="radius"/> around <see cref="center"/>,
/// along the local axis <see cref="direction"/> (0 x, 1 y, 2 z). The height scales with that axis of the lossy
/// scale and the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;
    public Vector3 center;

    internal override bool Describe(Vector3 lossyScale, out ShapeGeometry g)
    {
        g = default;
        g.kind = ShapeKind.Capsule;
        g.center = center * lossyScale;
        var s = Vector3.Abs(lossyScale);
        float axisScale, sideScale;
        switch (direction)
        {
            case 0:
                axisScale = s.X; sideScale = MathF.Max(s.Y, s.Z);
                g.axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f); // local y onto x
                break;
            case 2:
                axisScale = s.Z; sideScale = MathF.Max(s.X, s.Y);
                g.axis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // local y onto z
                break;
            default:
                axisScale = s.Y; sideScale = MathF.Max(s.X, s.Z);
                g.axis = Quaternion.Identity;
                break;
        }
        g.radius = MathF.Abs(radius) * sideScale;
        float half = MathF.Abs(height) * axisScale * 0.5f;
        g.halfLength = MathF.Max(0f, half - g.radius);
        return g.radius > ShapeGeometry.MinSize;
    }
}
