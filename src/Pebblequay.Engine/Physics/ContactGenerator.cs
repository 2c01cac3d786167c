using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pebblequay.Engine.Physics;

/// <summary>
/// Closed-form contacts for the pairs a farm is made of: spheres against spheres, capsules, boxes and ground
/// triangles, and capsules against capsules and ground triangles. Jitter's general convex test costs about 2 µs per
/// pair and a few hundred slime parts resting on terrain make thousands of pairs a step; these cost a tenth of that.
/// Called from the broad-phase filter inside Jitter's narrow phase: a handled pair registers its contacts itself
/// (or none when apart) and is kept from Jitter's own test; any other pair is left to Jitter. Ground triangles get
/// their inner-edge handling here (Jitter's edge filter costs about 3 µs a contact).
/// </summary>
internal static class ContactGenerator
{
    public static bool TryGenerate(World world, ColliderEntry ea, RigidBodyShape sa, ColliderEntry eb, RigidBodyShape sb)
    {
        var ka = ea.geo.kind;
        var kb = eb.geo.kind;
        if (ka is not (ShapeKind.Sphere or ShapeKind.Capsule))
        {
            if (kb is not (ShapeKind.Sphere or ShapeKind.Capsule)) return false;
            (ea, eb) = (eb, ea);
            (sa, sb) = (sb, sa);
            (ka, kb) = (kb, ka);
        }
        if (ka == ShapeKind.Capsule && kb == ShapeKind.Sphere)
        {
            (ea, eb) = (eb, ea);
            (sa, sb) = (sb, sa);
            (ka, kb) = (kb, ka);
        }

        if (ka == ShapeKind.Sphere)
        {
            var c = ShapeTests.WorldCenter(ea);
            float r = ea.geo.radius;
            switch (kb)
            {
                case ShapeKind.Sphere:
                    CoreContact(world, sa, sb, c, r, ShapeTests.WorldCenter(eb), eb.geo.radius);
                    return true;
                case ShapeKind.Capsule:
                    {
                        Segment(eb, out var q0, out var q1);
                        CoreContact(world, sa, sb, c, r, ClosestOnSegment(c, q0, q1), eb.geo.radius);
                        return true;
                    }
                case ShapeKind.Box:
                    SphereBox(world, sa, sb, eb, c, r);
                    return true;
                case ShapeKind.Mesh when sb is TriangleProxy tri:
                    SphereTriangle(world, sa, tri, c, r);
                    return true;
                default:
                    return false;
            }
        }

        // Capsule first.
        Segment(ea, out var p0, out var p1);
        float rc = ea.geo.radius;
        switch (kb)
        {
            case ShapeKind.Capsule:
                {
                    Segment(eb, out var q0, out var q1);
                    ClosestSegmentSegment(p0, p1, q0, q1, out var a, out var b);
                    CoreContact(world, sa, sb, a, rc, b, eb.geo.radius);
                    return true;
                }
            case ShapeKind.Mesh when sb is TriangleProxy tri:
                {
                    Vector3 va = tri.a, vb = tri.b, vc = tri.c;
                    // Far apart (the bounding sphere of the capsule misses the triangle): nothing to do.
                    var mid = (p0 + p1) * 0.5f;
                    float reach = ea.geo.halfLength + rc;
                    if (Vector3.DistanceSquared(mid, ClosestOnTriangle(mid, va, vb, vc)) >= reach * reach) return true;
                    var n = Vector3.Cross(vb - va, vc - va);
                    float h0 = Vector3.Dot(p0 - va, n), h1 = Vector3.Dot(p1 - va, n);
                    if (h0 * h1 < 0f) return false; // pierces the triangle's plane: leave the deep case to Jitter
                                                    // The two end spheres carry a lying capsule; the closest point to the triangle's edges catches a ridge.
                    SphereTriangle(world, sa, tri, p0, rc);
                    SphereTriangle(world, sa, tri, p1, rc);
                    float best = float.MaxValue;
                    Vector3 bestS = default;
                    EdgeCandidate(p0, p1, va, vb, ref best, ref bestS);
                    EdgeCandidate(p0, p1, vb, vc, ref best, ref bestS);
                    EdgeCandidate(p0, p1, vc, va, ref best, ref bestS);
                    float e0 = Vector3.DistanceSquared(p0, bestS), e1 = Vector3.DistanceSquared(p1, bestS);
                    if (best < rc * rc && e0 > 1e-4f && e1 > 1e-4f) SphereTriangle(world, sa, tri, bestS, rc);
                    return true;
                }
            default:
                return false;
        }
    }

    private static void EdgeCandidate(Vector3 p0, Vector3 p1, Vector3 e0, Vector3 e1, ref float best, ref Vector3 onSegment)
    {
        ClosestSegmentSegment(p0, p1, e0, e1, out var s, out var t);
        float d = Vector3.DistanceSquared(s, t);
        if (d < best)
        {
            best = d;
            onSegment = s;
        }
    }

    /// <summary>Two rounded cores (points on A's and B's core, radii): one contact when they overlap.</summary>
    private static void CoreContact(World world, RigidBodyShape sa, RigidBodyShape sb, Vector3 pa, float ra, Vector3 pb, float rb)
    {
        var d = pb - pa;
        float dist2 = d.LengthSquared();
        float reach = ra + rb;
        if (dist2 >= reach * reach) return;
        float dist = MathF.Sqrt(dist2);
        var n = dist > 1e-7f ? d / dist : Vector3.UnitY;
        Emit(world, sa, sb, pa + n * ra, pb - n * rb, n);
    }

    private static void SphereBox(World world, RigidBodyShape sa, RigidBodyShape sb, ColliderEntry box, Vector3 c, float r)
    {
        var center = ShapeTests.WorldCenter(box);
        var rot = ShapeTests.WorldRotation(box);
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(c - center, inv);
        var h = box.geo.halfExtents;
        bool inside = MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
        if (!inside)
        {
            var q = Vector3.Transform(Vector3.Clamp(local, -h, h), rot) + center;
            var d = q - c;
            float dist2 = d.LengthSquared();
            if (dist2 >= r * r) return;
            float dist = MathF.Sqrt(dist2);
            var n = dist > 1e-7f ? d / dist : -Vector3.UnitY;
            Emit(world, sa, sb, c + n * r, q, n);
            return;
        }
        // Centre inside: out through the nearest face.
        float dx = h.X - MathF.Abs(local.X), dy = h.Y - MathF.Abs(local.Y), dz = h.Z - MathF.Abs(local.Z);
        Vector3 face;
        Vector3 surface = local;
        if (dx <= dy && dx <= dz)
        {
            face = new Vector3(MathF.Sign(local.X) is 0 ? 1f : MathF.Sign(local.X), 0f, 0f);
            surface.X = face.X * h.X;
        }
        else if (dy <= dz)
        {
            face = new Vector3(0f, MathF.Sign(local.Y) is 0 ? 1f : MathF.Sign(local.Y), 0f);
            surface.Y = face.Y * h.Y;
        }
        else
        {
            face = new Vector3(0f, 0f, MathF.Sign(local.Z) is 0 ? 1f : MathF.Sign(local.Z));
            surface.Z = face.Z * h.Z;
        }
        var outward = Vector3.Transform(face, rot);
        Emit(world, sa, sb, c - outward * r, Vector3.Transform(surface, rot) + center, -outward);
    }

    /// <summary>
    /// A sphere against a ground triangle from either side (as Jitter's own triangle test): out along the nearest
    /// way, except across a smooth edge or corner (flat or a valley beyond), where the face normal holds, so a ball
    /// rolling over a flat mesh feels no bump at the seams.
    /// </summary>
    private static void SphereTriangle(World world, RigidBodyShape sa, TriangleProxy tri, Vector3 c, float r)
    {
        var q = ShapeTests.ClosestOnTriangle(c, tri.a, tri.b, tri.c, out int region);
        var d = q - c;
        float dist2 = d.LengthSquared();
        if (dist2 >= r * r) return;
        var face = tri.normal;
        float h = Vector3.Dot(c - tri.a, face);
        if (h < 0f)
        {
            face = -face;
            h = -h;
        }
        bool smooth = region switch
        {
            0 => true,
            1 => tri.smoothAB && tri.smoothCA,
            2 => tri.smoothAB && tri.smoothBC,
            3 => tri.smoothBC && tri.smoothCA,
            4 => tri.smoothAB,
            5 => tri.smoothCA,
            _ => tri.smoothBC,
        };
        if (smooth)
        {
            if (h >= r) return;
            Emit(world, sa, tri, c - face * r, c - face * h, -face);
            return;
        }
        float dist = MathF.Sqrt(dist2);
        var n = dist > 1e-7f ? d / dist : -face;
        Emit(world, sa, tri, c + n * r, q, n);
    }

    /// <summary>Registers a contact whose normal points from A to B (B is pushed along it), in Jitter's shape-id order.</summary>
    private static void Emit(World world, RigidBodyShape sa, RigidBodyShape sb, Vector3 onA, Vector3 onB, Vector3 normal)
    {
        JVector pa = onA, pb = onB, n = normal;
        if (sa.ShapeId < sb.ShapeId)
        {
            world.RegisterContact(sa.ShapeId, sb.ShapeId, sa.RigidBody, sb.RigidBody, in pa, in pb, in n);
        }
        else
        {
            var m = -n;
            world.RegisterContact(sb.ShapeId, sa.ShapeId, sb.RigidBody, sa.RigidBody, in pb, in pa, in m);
        }
    }

    private static void Segment(ColliderEntry e, out Vector3 p0, out Vector3 p1)
    {
        var c = ShapeTests.WorldCenter(e);
        var axis = Vector3.Transform(Vector3.UnitY, ShapeTests.WorldRotation(e)) * e.geo.halfLength;
        p0 = c - axis;
        p1 = c + axis;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? MathUtil.Clamp01(Vector3.Dot(p - a, ab) / len2) : 0f;
        return a + ab * t;
    }

    /// <summary>The closest points of segments p0p1 and q0q1.</summary>
    public static void ClosestSegmentSegment(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            onP = p0;
            onQ = q0;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = MathUtil.Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = MathUtil.Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? MathUtil.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = MathUtil.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = MathUtil.Clamp01((b - c) / a);
                }
            }
        }
        onP = p0 + d1 * s;
        onQ = q0 + d2 * t;
    }

    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c) => ShapeTests.ClosestOnTriangle(p, a, b, c);
}
