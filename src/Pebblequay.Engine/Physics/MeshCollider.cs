namespace Pebblequay.Engine.Physics;

/// <summary>
/// Static triangle-mesh ground built from <see cref="sharedMesh"/> (vertices in the object's local space, scaled by
/// its lossy scale). It never moves with a rigid body, even one up its parent chain; it follows its own transform
/// when code moves it, and is rebuilt when the mesh or the scale changes. Meant for terrain, not for moving things.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;

    internal override bool Describe(Vector3 lossyScale, out ShapeGeometry g)
    {
        g = default;
        g.kind = ShapeKind.Mesh;
        g.axis = Quaternion.Identity;
        g.halfExtents = lossyScale; // the scale the triangles were baked with
        return sharedMesh is not null && sharedMesh.triangles.Length >= 3;
    }

    internal override Bounds ComputeWorldBounds(Vector3 position, Quaternion rotation, Vector3 lossyScale)
    {
        var mesh = sharedMesh;
        if (mesh is null || mesh.vertexCount == 0) return new Bounds(position, Vector3.Zero);
        var m = Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var verts = mesh.vertices;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < verts.Length; i++)
        {
            var p = Vector3.Transform(verts[i], m);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return new Bounds((lo + hi) * 0.5f, hi - lo);
    }
}
