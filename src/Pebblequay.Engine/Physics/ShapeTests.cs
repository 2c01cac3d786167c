/*
 * Decides whether collider shapes overlap, and supplies the ray and nearest-point geometry that
 * goes with it. Overlap sends a pair containing a sphere to SphereAgainst, which finds the point
 * of the other shape nearest the sphere's centre and compares squared distances; pairs without one
 * go to Jitter's NarrowPhase. World poses are read from the owner's body on each call through
 * WorldCenter and WorldRotation, so nothing is cached here, and the collider needs an owner.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pebblequay.Engine.Physics;

/// <summary>
/// Exact overlap tests for triggers and queries at the bodies' current poses. Spheres against spheres, capsules,
/// boxes and triangles are closed-form (the common cases: parts, pens, zones, ground); anything else goes through
/// Jitter's convex overlap test.
/// </summary>
internal static class ShapeTests
{
    public static bool Overlap(ColliderEntry a, RigidBodyShape sa, ColliderEntry b, RigidBodyShape sb)
    {
        if (a.geo.kind == ShapeKind.Sphere) return SphereAgainst(b, sb, WorldCenter(a), a.geo.radius);
        if (b.geo.kind == ShapeKind.Sphere) return SphereAgainst(a, sa, WorldCenter(b), b.geo.radius);
        var ba = a.owner!.body;
        var bb = b.owner!.body;
        // Jitter gets the bodies' poses, not the colliders' world centres, so each shape must
        // carry its own offset from its body.
        return NarrowPhase.Overlap(in sa, in sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    /// <summary>Whether a sphere at world point <paramref name="c"/> overlaps the collider's shape <paramref name="s"/>.</summary>
    public static bool SphereAgainst(ColliderEntry o, RigidBodyShape s, Vector3 c, float r)
    {
        switch (o.geo.kind)
        {
            case ShapeKind.Sphere:
                {
                    float rr = r + o.geo.radius;
                    // Strict, so shapes that only touch do not overlap: radii 1 and 0.5 with
                    // centres 1.5 apart give 2.25 < 2.25, false.
                    return Vector3.DistanceSquared(c, WorldCenter(o)) < rr * rr;
                }
            case ShapeKind.Capsule:
                {
                    var oc = WorldCenter(o);
                    // A capsule runs along its local Y. This is half the straight part only; the
                    // caps enter through the summed radii.
                    var axis = Vector3.Transform(Vector3.UnitY, WorldRotation(o)) * o.geo.halfLength;
                    float rr = r + o.geo.radius;
                    return SegmentDistanceSquared(c, oc - axis, oc + axis) < rr * rr;
                }
            case ShapeKind.Box:
                {
                    // Turning the centre into the box's frame lets a plain clamp find the nearest
                    // point. A centre inside clamps to itself, giving distance 0.
                    var local = Vector3.Transform(c - WorldCenter(o), Quaternion.Inverse(WorldRotation(o)));
                    var h = o.geo.halfExtents;
                    var q = Vector3.Clamp(local, -h, h);
                    return Vector3.DistanceSquared(local, q) < r * r;
                }
            case ShapeKind.Mesh when s is TriangleProxy tri:
                {
                    // The corners are compared with a world point as they stand, so they must be
                    // in world space.
                    var p = ClosestOnTriangle(c, tri.a, tri.b, tri.c);
                    return Vector3.DistanceSquared(c, p) < r * r;
                }
            default:
                {
                    var body = o.owner!.body;
                    var sphere = new SupportPrimitives.Sphere(r);
                    JVector jc = c;
                    return NarrowPhase.Overlap(in sphere, in s, JQuaternion.Identity, body.Orientation, jc, body.Position);
                }
        }
    }

    /// <summary>Whether an axis-aligned box overlaps the collider's shape.</summary>
    public static bool AabbAgainst(ColliderEntry o, RigidBodyShape s, Vector3 center, Vector3 half)
    {
        if (o.geo.kind == ShapeKind.Sphere)
        {
            var c = WorldCenter(o);
            var q = Vector3.Clamp(c, center - half, center + half);
            return Vector3.DistanceSquared(c, q) < o.geo.radius * o.geo.radius;
        }
        var body = o.owner!.body;
        var box = new SupportPrimitives.Box(half);
        JVector jc = center;
        return NarrowPhase.Overlap(in box, in s, JQuaternion.Identity, body.Orientation, jc, body.Position);
    }

    /// <summary>Ray against a triangle from either side, edges counted as inside; the normal faces the ray's origin.</summary>
    public static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero when the ray runs parallel to the triangle's plane or the triangle has no
        // area; dividing would blow up.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        // u and v are the hit's weights towards b and c; the small tolerance keeps rays along a
        // shared edge from slipping between neighbours.
        float u = Vector3.Dot(s, p) * inv;
        const float edge = 1e-6f;
        if (u < -edge || u > 1f + edge) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -edge || u + v > 1f + edge) return false;
        // Measured in lengths of dir: a hit 6 units away with a dir of length 2 gives 3.
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        // Not normalised: its length is twice the triangle's area.
        normal = Vector3.Cross(e1, e2);
        if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
        return true;
    }

    public static Vector3 WorldCenter(ColliderEntry e)
    {
        var body = e.owner!.body;
        return (Vector3)body.Position + Vector3.Transform(e.offset, (Quaternion)body.Orientation);
    }

    /// <summary>
    /// The collider's own turn applies first, then the body's.
    /// </summary>
    public static Quaternion WorldRotation(ColliderEntry e) => (Quaternion)e.owner!.body.Orientation * e.offsetRot;

    internal static float SegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of almost no length counts as point a, which avoids dividing by zero.
        float t = len2 > 1e-12f ? MathUtil.Clamp01(Vector3.Dot(p - a, ab) / len2) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    /// <summary>The point of triangle abc nearest to p (by the triangle's Voronoi regions).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c) => ClosestOnTriangle(p, a, b, c, out _);

    /// <summary>As above; <paramref name="region"/> tells where: 0 inside, 1 a, 2 b, 3 c, 4 edge ab, 5 edge ca, 6 edge bc.</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out int region)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // Set before each test, so whichever return is taken reports its own region.
        region = 1;
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        region = 2;
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        region = 4;
        // With a (0,0,0), b (4,0,0), c (0,4,0) and p (1,-2,0), d1 is 4 and d3 is -12, so the
        // result is a quarter along ab: (1,0,0).
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        region = 3;
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        region = 5;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        region = 6;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + d5 - d6));
        region = 0;
        float denom = 1f / (va + vb + vc);
        // Only a point projecting inside gets here; va, vb and vc, divided by their sum, are the
        // corners' weights.
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
