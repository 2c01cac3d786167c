using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pebblequay.Engine.Physics;

internal sealed partial class PhysicsScene
{
    private readonly List<IDynamicTreeProxy> queryCandidates = new(64);
    private int queryStamp;

    /// <summary>Colliders whose shapes overlap the sphere, triggers included, each once, appended to <paramref name="results"/>.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results)
    {
        if (world is null || !(radius >= 0f)) return;
        SyncForQuery();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        Gather(in box);
        int start = results.Count;
        int stamp = ++queryStamp;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            if (!Resolve(queryCandidates[i], out var e, out var shape)) continue;
            if (e.queryStamp == stamp || e.empty || e.owner is null) continue;
            if (!ShapeTests.SphereAgainst(e, shape, center, radius)) continue;
            e.queryStamp = stamp;
            results.Add(e.collider);
        }
        SortById(results, start);
    }

    /// <summary>Colliders whose shapes overlap the axis-aligned box, triggers included, each once, appended to <paramref name="results"/>.</summary>
    public void OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results)
    {
        if (world is null) return;
        SyncForQuery();
        var half = Vector3.Abs(halfExtents);
        var box = new JBoundingBox(center - half, center + half);
        Gather(in box);
        int start = results.Count;
        int stamp = ++queryStamp;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            if (!Resolve(queryCandidates[i], out var e, out var shape)) continue;
            if (e.queryStamp == stamp || e.empty || e.owner is null) continue;
            if (!ShapeTests.AabbAgainst(e, shape, center, half)) continue;
            e.queryStamp = stamp;
            results.Add(e.collider);
        }
        SortById(results, start);
    }

    private static readonly Comparer<Collider> ColliderOrder = Comparer<Collider>.Create(static (x, y) => x.entry!.id.CompareTo(y.entry!.id));

    /// <summary>The colliders a query found, in the order of their ids: the trees hand them out in an order that differs between runs.</summary>
    private static void SortById(List<Collider> results, int start)
    {
        int n = results.Count - start;
        if (n > 1) results.Sort(start, n, ColliderOrder);
    }

    /// <summary>Candidates from the world's shapes and the grid's triggers.</summary>
    private void Gather(in JBoundingBox box)
    {
        queryCandidates.Clear();
        var sink = new ProxySink(queryCandidates);
        world!.DynamicTree.Query(ref sink, in box);
        shapeGrid.Query(in box, queryCandidates, triggersOnly: true);
    }

    private static bool Resolve(IDynamicTreeProxy proxy, out ColliderEntry entry, out RigidBodyShape shape)
    {
        if (proxy is TriggerProxy tp && tp.entry.shape is { } ts)
        {
            entry = tp.entry;
            shape = ts;
            return true;
        }
        if (proxy is RigidBodyShape rs && rs is IColliderShape cs)
        {
            entry = cs.entry;
            shape = rs;
            return true;
        }
        entry = null!;
        shape = null!;
        return false;
    }

    /// <summary>
    /// The nearest shape along the ray within <paramref name="maxDistance"/>; a ray starting inside a shape hits it at
    /// distance 0. Triangles are tested here, edges included, because ground rays often run exactly along a shared
    /// edge of a grid, where Jitter's own triangle test lets them through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (world is null || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        SyncForQuery();
        var dir = Vector3.Normalize(direction);
        queryCandidates.Clear();
        var sink = new ProxySink(queryCandidates);
        JVector jo = origin, jd = dir;
        world.DynamicTree.Query(ref sink, in jo, in jd);
        if (hitTriggers) shapeGrid.QueryTriggers(in jo, in jd, queryCandidates);
        float best = maxDistance;
        ColliderEntry? bestEntry = null;
        Vector3 bestNormal = default;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            if (!Resolve(queryCandidates[i], out var e, out var shape)) continue;
            if (e.empty || e.owner is null || (!hitTriggers && e.trigger)) continue;
            float t;
            Vector3 n;
            if (shape is TriangleProxy tri)
            {
                if (!ShapeTests.RayTriangle(origin, dir, tri.a, tri.b, tri.c, out t, out n)) continue;
            }
            else
            {
                // In the owner body's frame, which works for trigger shapes that no body carries.
                var body = e.owner.body;
                Quaternion rot = body.Orientation;
                var inv = Quaternion.Inverse(rot);
                JVector lo = Vector3.Transform(origin - (Vector3)body.Position, inv);
                JVector ld = Vector3.Transform(dir, inv);
                if (!shape.LocalRayCast(in lo, in ld, out var jn, out t)) continue;
                n = Vector3.Transform((Vector3)jn, rot);
            }
            // A tie goes to the lower id, whatever order the broad phase handed the two out in.
            if (t < 0f || t > best || (t == best && bestEntry is not null && e.id >= bestEntry.id)) continue;
            best = t;
            bestEntry = e;
            bestNormal = n;
        }
        if (bestEntry is null) return false;
        hit.collider = bestEntry.collider;
        hit.distance = best;
        hit.point = origin + dir * best;
        hit.normal = bestNormal.LengthSquared() > 0f ? Vector3.Normalize(bestNormal) : Vector3.Zero;
        return true;
    }
}
