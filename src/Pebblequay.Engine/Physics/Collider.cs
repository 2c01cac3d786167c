namespace Pebblequay.Engine.Physics;

/// <summary>
/// A collision shape on an object, given in the object's local space and scaled by its lossy scale.
/// Enabled and active, it joins the physics world: as part of the nearest rigid body up its parent chain,
/// or, without one, as a static shape that still follows its transform when code moves it.
/// Triggers report contacts and never push. Shape values may change between steps; the next step uses them.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    internal ColliderEntry? entry;

    /// <summary>The rigid body this collider moves with: its own object's or the nearest ancestor's.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            var owner = entry?.owner?.rigidbody;
            return owner ?? GetComponentInParent<Rigidbody>();
        }
    }

    /// <summary>The world-space axis-aligned box around the shape, from the transform as it is now.</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            return ComputeWorldBounds(t.position, t.rotation, t.lossyScale);
        }
    }

    /// <summary>Describes the shape in the collider object's frame for the given lossy scale; false when it has no volume.</summary>
    internal abstract bool Describe(Vector3 lossyScale, out ShapeGeometry geometry);

    internal virtual Bounds ComputeWorldBounds(Vector3 position, Quaternion rotation, Vector3 lossyScale)
    {
        if (!Describe(lossyScale, out var g)) return new Bounds(position + Vector3.Transform(g.center, rotation), Vector3.Zero);
        var rot = rotation * g.axis;
        var c = position + Vector3.Transform(g.center, rotation);
        Vector3 half = g.kind switch
        {
            ShapeKind.Sphere => new Vector3(g.radius),
            ShapeKind.Capsule => AbsRotate(new Vector3(0f, g.halfLength, 0f), rot) + new Vector3(g.radius),
            _ => AbsRotateBox(g.halfExtents, rot),
        };
        return new Bounds(c, half * 2f);
    }

    private static Vector3 AbsRotate(Vector3 v, Quaternion q)
    {
        var r = Vector3.Transform(v, q);
        return Vector3.Abs(r);
    }

    private static Vector3 AbsRotateBox(Vector3 half, Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row vectors: rows of m are the rotated axes.
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    // Joins the world when it becomes enabled and active (before its own OnEnable) and leaves it when it stops
    // being so (after OnDisable). Leaving ends its contacts: the other side gets the exit call in the next step.
    internal override void EngineActivated() => Runtime.Current.physics.AddCollider(this);

    internal override void EngineDeactivated() => Runtime.Current.physics.RemoveCollider(this);
}
