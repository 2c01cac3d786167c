using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pebblequay.Engine;

/// <summary>Jitter shapes that know the collider they stand for, so filters and queries find it without a lookup.</summary>
internal interface IColliderShape
{
    ColliderEntry entry { get; }
}

internal sealed class SphereProxy(float radius, ColliderEntry entry) : SphereShape(radius), IColliderShape
{
    public ColliderEntry entry { get; } = entry;
}

internal sealed class CapsuleProxy(float radius, float length, ColliderEntry entry) : CapsuleShape(radius, length), IColliderShape
{
    public ColliderEntry entry { get; } = entry;
}

internal sealed class BoxProxy(JVector size, ColliderEntry entry) : BoxShape(size), IColliderShape
{
    public ColliderEntry entry { get; } = entry;
}

/// <summary>A shape away from its body's origin or turned against it (child colliders, centres, capsule axes).</summary>
internal sealed class OffsetProxy(RigidBodyShape shape, JVector translation, JMatrix transform, ColliderEntry entry)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public ColliderEntry entry { get; } = entry;
}

internal sealed class TriangleProxy(TriangleMesh mesh, int index, ColliderEntry entry) : TriangleShape(mesh, index), IColliderShape
{
    public ColliderEntry entry { get; } = entry;
}
