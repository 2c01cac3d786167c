using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pebblequay.Engine.Physics;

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

    /// <summary>World corners and unit face normal (b - a) × (c - a), kept while the ground stands still.</summary>
    public Vector3 a, b, c, normal;

    /// <summary>Edges ab, bc, ca that continue flat or into a valley: a contact there is a face contact, not a bump.</summary>
    public bool smoothAB, smoothBC, smoothCA;

    public void RefreshWorld(in JVector position, in JQuaternion orientation)
    {
        var t = Mesh.Indices[Index];
        var v = Mesh.Vertices;
        Quaternion q = orientation;
        Vector3 p = position;
        a = p + Vector3.Transform((Vector3)v[t.IndexA], q);
        b = p + Vector3.Transform((Vector3)v[t.IndexB], q);
        c = p + Vector3.Transform((Vector3)v[t.IndexC], q);
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        normal = len > 1e-12f ? n / len : Vector3.UnitY;
    }

    /// <summary>Marks the smooth edges from the mesh's neighbours (in mesh space; a rigid pose does not change them).</summary>
    public void FindSmoothEdges()
    {
        var tris = Mesh.Indices;
        var v = Mesh.Vertices;
        var t = tris[Index];
        Vector3 va = v[t.IndexA], vb = v[t.IndexB], vc = v[t.IndexC];
        var n = Vector3.Normalize(Vector3.Cross(vb - va, vc - va));
        smoothAB = smoothBC = smoothCA = false;
        Span<int> neighbours = [t.NeighborA, t.NeighborB, t.NeighborC];
        foreach (int k in neighbours)
        {
            if (k < 0 || k >= tris.Length) continue;
            var u = tris[k];
            bool hasA = Shares(u, t.IndexA), hasB = Shares(u, t.IndexB), hasC = Shares(u, t.IndexC);
            int far = !Shares(t, u.IndexA) ? u.IndexA : !Shares(t, u.IndexB) ? u.IndexB : u.IndexC;
            // The neighbour's far corner on or in front of our plane: flat or a valley.
            bool smooth = Vector3.Dot((Vector3)v[far] - va, n) > -1e-4f * (1f + (vb - va).Length());
            if (hasA && hasB) smoothAB = smooth;
            else if (hasB && hasC) smoothBC = smooth;
            else if (hasC && hasA) smoothCA = smooth;
        }
    }

    private static bool Shares(in TriangleMesh.Triangle t, int vertex) => t.IndexA == vertex || t.IndexB == vertex || t.IndexC == vertex;
}

/// <summary>
/// A trigger as the broad phase hands it out. Triggers stay out of Jitter's world (it has no sensors): their shapes
/// are not attached to a body, so they form no Jitter pairs and weigh nothing; we test them ourselves.
/// </summary>
internal sealed class TriggerProxy(ColliderEntry entry) : IDynamicTreeProxy
{
    public readonly ColliderEntry entry = entry;

    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => entry.gridBox;
}
