using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pebblequay.Engine.Physics;

/// <summary>
/// One Jitter body: a registered <see cref="Rigidbody"/>, or the static holder of one collider that has no
/// rigid body up its parent chain (it follows the collider's transform when code moves it).
/// </summary>
internal sealed class BodyEntry
{
    public RigidBody body = null!;
    public readonly Rigidbody? rigidbody;
    public readonly Transform transform;
    public int syncedVersion;
    public int index = -1;
    public int depth;
    public bool massDirty = true;
    public bool dampingDirty = true;
    public float dampingStep;
    public bool kinematicMoving;

    /// <summary>Colliders whose shapes this body carries.</summary>
    public readonly List<ColliderEntry> colliders = new(2);
    /// <summary>Built spring joints on either side of this body.</summary>
    public readonly List<SpringJoint> joints = new(2);
    /// <summary>Bodies this one does not collide with because a joint joins them (one entry per joint).</summary>
    public readonly List<BodyEntry> noCollide = new(2);

    public BodyEntry(Rigidbody? rigidbody, Transform transform)
    {
        this.rigidbody = rigidbody;
        this.transform = transform;
    }

    public bool isStatic => rigidbody is null;
    public bool isDynamic => rigidbody is { isKinematic: false };
    public bool hasBody => body is { IsValid: true };

    public bool IgnoresCollisionWith(BodyEntry other)
    {
        var list = noCollide;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == other) return true;
        return false;
    }

    /// <summary>The collider whose shape is one of the two ids of a contact (a body of one collider needs no search).</summary>
    public ColliderEntry? FindCollider(ulong shapeA, ulong shapeB)
    {
        var list = colliders;
        if (list.Count == 1) return list[0];
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i].shape;
            if (s is not null && (s.ShapeId == shapeA || s.ShapeId == shapeB)) return list[i];
        }
        return null;
    }

    public void ApplyMotionType()
    {
        var rb = rigidbody!;
        if (rb.isKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(true);
        }
        kinematicMoving = false;
        massDirty = true;
    }

    public void ApplyConstraints() => body.AllowedMotion = rigidbody!.AllowedAxes();

    public void ApplyDamping(float step)
    {
        var rb = rigidbody!;
        // Jitter multiplies the velocity by (1 - factor) each step; this factor makes that v / (1 + drag × step).
        float lin = rb.drag * step / (1f + rb.drag * step);
        float ang = rb.angularDrag * step / (1f + rb.angularDrag * step);
        body.Damping = (lin, ang);
        dampingStep = step;
        dampingDirty = false;
    }

    /// <summary>Mass from the component, inertia from the solid shapes (triggers weigh nothing), about the body's origin.</summary>
    public void ApplyMass()
    {
        massDirty = false;
        var rb = rigidbody;
        if (rb is null) return;
        float m = rb.mass;
        var sum = JSymmetricMatrix.Zero;
        float volume = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.trigger || c.empty || c.shape is null || c.triangles is not null) continue;
            c.shape.CalculateMassInertia(out var inertia, out _, out var v);
            sum = sum + inertia;
            volume += v;
        }
        JSymmetricMatrix result;
        if (volume > 1e-12f) result = sum * (m / volume);
        else result = JSymmetricMatrix.Identity * (0.1f * m); // a solid ball of radius 0.5
        float floor = 1e-5f * m;
        if (result.M11 < floor) result.M11 = floor;
        if (result.M22 < floor) result.M22 = floor;
        if (result.M33 < floor) result.M33 = floor;
        body.SetMassInertia(in result, m, false);
    }
}
