using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Pebblequay.Engine.Physics;

/// <summary>
/// The triggers' broad phase: a flat grid over x and z of their exact boxes, rebuilt whenever one of them moved
/// (every step while slimes hop). A rebuild is one counting sort, so it costs the same however far they moved, where a
/// tree pays a walk for every trigger that left its fattened box. A trigger no more than a cell across sits in the
/// cell of its box's centre; a larger one (a zone, a pen) is kept aside and looked at by every query.
/// </summary>
internal sealed class TriggerGrid
{
    internal const float Cell = 2f;
    private const float InvCell = 1f / Cell;
    // Centres farther out than this are not bucketed (their cell numbers would overflow); they go with the large ones.
    private const float Far = 1e6f;

    private TriggerProxy[] small = new TriggerProxy[64];
    private int smallCount;
    private TriggerProxy[] sorted = new TriggerProxy[64];
    private int sortedCount;
    private int[] bucketStart = new int[65];
    private int[] cursor = new int[64];
    private int mask;
    private readonly List<TriggerProxy> large = new(8);
    private int stamp;

    /// <summary>Every trigger the grid holds, small and large (ray queries look at them all).</summary>
    public int count => smallCount + large.Count;

    public void Build(List<ColliderEntry> triggers)
    {
        smallCount = 0;
        large.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var proxy = triggers[i].triggerProxy;
            if (proxy is not { placed: true }) continue;
            ref readonly var b = ref proxy.tight;
            float cx = 0.5f * (b.Min.X + b.Max.X), cz = 0.5f * (b.Min.Z + b.Max.Z);
            if (b.Max.X - b.Min.X <= Cell && b.Max.Z - b.Min.Z <= Cell && MathF.Abs(cx) < Far && MathF.Abs(cz) < Far)
            {
                if (smallCount == small.Length) Array.Resize(ref small, 2 * small.Length);
                proxy.cellX = (int)MathF.Floor(cx * InvCell);
                proxy.cellZ = (int)MathF.Floor(cz * InvCell);
                small[smallCount++] = proxy;
            }
            else large.Add(proxy); // NaN boxes too: they overlap nothing
        }

        int buckets = 16;
        while (buckets < 2 * smallCount) buckets *= 2;
        if (bucketStart.Length < buckets + 1) bucketStart = new int[buckets + 1];
        if (cursor.Length < buckets) cursor = new int[buckets];
        if (sorted.Length < smallCount) sorted = new TriggerProxy[small.Length];
        mask = buckets - 1;
        Array.Clear(bucketStart, 0, buckets + 1);
        for (int i = 0; i < smallCount; i++)
        {
            var p = small[i];
            p.bucket = Bucket(p.cellX, p.cellZ);
            bucketStart[p.bucket + 1]++;
        }
        for (int b = 0; b < buckets; b++)
        {
            bucketStart[b + 1] += bucketStart[b];
            cursor[b] = bucketStart[b];
        }
        // In the triggers' own order within a bucket, so queries hand them out the same way in every run.
        for (int i = 0; i < smallCount; i++)
        {
            var p = small[i];
            sorted[cursor[p.bucket]++] = p;
        }
        Array.Clear(small, 0, smallCount); // the sorted copy holds them; drop the stale references
        if (sortedCount > smallCount) Array.Clear(sorted, smallCount, sortedCount - smallCount);
        sortedCount = smallCount;
    }

    private int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & mask;

    /// <summary>Appends every trigger whose exact box overlaps <paramref name="box"/>, each once.</summary>
    public void Query(in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        int s = ++stamp;
        // A small trigger's centre is within half a cell of every point of its box.
        float x0 = MathF.Floor((box.Min.X - 0.5f * Cell) * InvCell), x1 = MathF.Floor((box.Max.X + 0.5f * Cell) * InvCell);
        float z0 = MathF.Floor((box.Min.Z - 0.5f * Cell) * InvCell), z1 = MathF.Floor((box.Max.Z + 0.5f * Cell) * InvCell);
        float cells = (x1 - x0 + 1f) * (z1 - z0 + 1f);
        if (!(cells <= mask + 1) || MathF.Abs(x0) > Far || MathF.Abs(x1) > Far || MathF.Abs(z0) > Far || MathF.Abs(z1) > Far)
        {
            // A box wider than the table (or not finite): look at each trigger once.
            for (int i = 0; i < smallCount; i++)
                if (!JBoundingBox.Disjoint(in sorted[i].tight, in box)) into.Add(sorted[i]);
        }
        else
        {
            for (int x = (int)x0; x <= (int)x1; x++)
                for (int z = (int)z0; z <= (int)z1; z++)
                {
                    int b = Bucket(x, z);
                    for (int i = bucketStart[b], end = bucketStart[b + 1]; i < end; i++)
                    {
                        var p = sorted[i];
                        if (p.stamp == s) continue; // another cell of the query shares this bucket
                        p.stamp = s;
                        if (!JBoundingBox.Disjoint(in p.tight, in box)) into.Add(p);
                    }
                }
        }
        for (int i = 0; i < large.Count; i++)
            if (!JBoundingBox.Disjoint(in large[i].tight, in box)) into.Add(large[i]);
    }

    /// <summary>Appends every trigger whose exact box the ray enters.</summary>
    public void Query(in JVector origin, in JVector direction, List<IDynamicTreeProxy> into)
    {
        for (int i = 0; i < smallCount; i++)
            if (sorted[i].tight.RayIntersect(in origin, in direction)) into.Add(sorted[i]);
        for (int i = 0; i < large.Count; i++)
            if (large[i].tight.RayIntersect(in origin, in direction)) into.Add(large[i]);
    }

    public void Clear()
    {
        Array.Clear(sorted, 0, sortedCount);
        smallCount = sortedCount = 0;
        large.Clear();
    }
}
