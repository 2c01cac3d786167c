namespace Pebblequay.Engine.Physics;

internal enum ShapeKind : byte { Sphere, Capsule, Box, Mesh }

/// <summary>A collider's shape after scaling, in its own object's frame (rotation only, no scale left).</summary>
internal struct ShapeGeometry
{
    /// <summary>Sizes at or below this have no volume: the shape leaves the world until it grows again.</summary>
    public const float MinSize = 1e-5f;

    public ShapeKind kind;
    public float radius;        // sphere, capsule
    public float halfLength;    // capsule: half of the straight part between the caps
    public Vector3 halfExtents; // box; the baked scale for a mesh
    public Vector3 center;      // scaled centre in the object's frame
    public Quaternion axis;     // capsule direction

    public readonly bool SameSize(in ShapeGeometry o)
        => kind == o.kind && radius == o.radius && halfLength == o.halfLength && halfExtents == o.halfExtents;
}
