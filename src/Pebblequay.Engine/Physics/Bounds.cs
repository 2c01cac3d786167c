/*
 * Stores a box as center and full size and derives its corners on demand, so the point and overlap
 * tests work axis by axis on the minimum and maximum.
 */
namespace Pebblequay.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public readonly Vector3 center;
    public readonly Vector3 size;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = size;
    }

    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    /// <summary>
    /// Faces count as inside. A negative size puts min above max on that axis, so no point is
    /// contained.
    /// </summary>
    public bool Contains(Vector3 p)
    {
        var lo = min;
        var hi = max;
        return p.X >= lo.X && p.Y >= lo.Y && p.Z >= lo.Z && p.X <= hi.X && p.Y <= hi.Y && p.Z <= hi.Z;
    }

    /// <summary>
    /// Touching counts: boxes of size 2 centered at x = 0 and x = 2 meet at x = 1 and intersect.
    /// </summary>
    public bool Intersects(Bounds o)
    {
        var a0 = min; var a1 = max; var b0 = o.min; var b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public bool Equals(Bounds o) => center == o.center && size == o.size;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(center, size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override string ToString() => $"Bounds(center {center}, size {size})";
}
