using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Pebblequay.Engine.Physics;

/// <summary>
/// The contact layer's broad phase for what moves: a flat grid over x and z of the exact boxes of every trigger and
/// of every solid shape on a dynamic or kinematic body. A shape no more than a cell across sits in the cell of its
/// box's centre; a larger one (a zone, a pen) is kept aside and looked at by every query. A shape that moves within
/// its cell only changes its box (<see cref="Moved"/>), so the grid is rebuilt only when a shape came, went, or moved
/// to another cell: one counting sort, costing the same however far things moved, where a tree
/// pays a walk for each shape that left its fattened box. Static shapes are not here: a listening trigger keeps those
/// near it from the world's tree (see <c>PhysicsScene.DetectTriggers</c>).
/// </summary>
internal sealed class ShapeGrid
{
    internal const float Cell = 2f;
    private const float InvCell = 1f / Cell;
    // Centres farther out than this are not bucketed (their cell numbers would overflow); they go with the large ones.
    private const float Far = 1e6f;

    private ColliderEntry[] small = new ColliderEntry[64];
    private int smallCount;
    private ColliderEntry[] sorted = new ColliderEntry[64];
    // Beside each filed collider, what a query looks at first, side by side in memory: its box and the query that
    // last saw it. A query then reads the colliders themselves only for the boxes it meets.
    private Slot[] slots = new Slot[64];
    private int sortedCount;
    private int[] bucketStart = new int[65];
    private int[] cursor = new int[64];
    private int mask = 15;
    private readonly List<ColliderEntry> large = new(8);
    private int triggerCount;
    private int stamp;

    private struct Slot
    {
        public JBoundingBox box;
        public int stamp;
        public bool trigger;
    }

    /// <summary>How many triggers the grid holds.</summary>
    public int triggers => triggerCount;

    /// <summary>Whether <paramref name="e"/> belongs in the grid: a placed shape that is a trigger or rides a body that moves.</summary>
    public static bool Holds(ColliderEntry e)
        => e.registered && !e.empty && e.shape is not null && e.owner is not null && e.triangles is null
           && (e.trigger ? e.triggerProxy is not null : !e.owner.isStatic);

    /// <summary>Files every collider of <paramref name="colliders"/> marked <see cref="ColliderEntry.inGrid"/> by its <see cref="ColliderEntry.gridBox"/>.</summary>
    public void Build(List<ColliderEntry> colliders)
    {
        smallCount = 0;
        triggerCount = 0;
        large.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var e = colliders[i];
            if (!e.inGrid) continue;
            if (e.trigger) triggerCount++;
            e.gridLarge = !Place(in e.gridBox, out e.cellX, out e.cellZ);
            if (e.gridLarge) large.Add(e); // NaN boxes too: they overlap nothing
            else
            {
                if (smallCount == small.Length) Array.Resize(ref small, 2 * small.Length);
                small[smallCount++] = e;
            }
        }

        int buckets = 16;
        while (buckets < 2 * smallCount) buckets *= 2;
        if (bucketStart.Length < buckets + 1) bucketStart = new int[buckets + 1];
        if (cursor.Length < buckets) cursor = new int[buckets];
        if (sorted.Length < smallCount) Array.Resize(ref sorted, small.Length);
        if (slots.Length < sorted.Length) slots = new Slot[sorted.Length];
        mask = buckets - 1;
        Array.Clear(bucketStart, 0, buckets + 1);
        for (int i = 0; i < smallCount; i++)
        {
            var e = small[i];
            e.bucket = Bucket(e.cellX, e.cellZ);
            bucketStart[e.bucket + 1]++;
        }
        for (int b = 0; b < buckets; b++)
        {
            bucketStart[b + 1] += bucketStart[b];
            cursor[b] = bucketStart[b];
        }
        // In the colliders' own order within a bucket, so queries hand them out the same way in every run.
        for (int i = 0; i < smallCount; i++)
        {
            var e = small[i];
            int at = cursor[e.bucket]++;
            sorted[at] = e;
            e.gridSlot = at;
            slots[at] = new Slot { box = e.gridBox, trigger = e.trigger };
        }
        for (int i = 0; i < large.Count; i++) large[i].gridSlot = -1;
        Array.Clear(small, 0, smallCount); // the sorted copy holds them; drop the stale references
        if (sortedCount > smallCount) Array.Clear(sorted, smallCount, sortedCount - smallCount);
        sortedCount = smallCount;
    }

    /// <summary>Takes the new <see cref="ColliderEntry.gridBox"/> of a collider that moved within its cell since the last build.</summary>
    public void Moved(ColliderEntry e)
    {
        if (e.gridSlot >= 0 && e.gridSlot < sortedCount && sorted[e.gridSlot] == e) slots[e.gridSlot].box = e.gridBox;
    }

    /// <summary>The cell a shape with this box is filed in, or false (and <see cref="int.MinValue"/>) for one kept aside.</summary>
    private static bool Place(in JBoundingBox b, out int cellX, out int cellZ)
    {
        float cx = 0.5f * (b.Min.X + b.Max.X), cz = 0.5f * (b.Min.Z + b.Max.Z);
        if (b.Max.X - b.Min.X <= Cell && b.Max.Z - b.Min.Z <= Cell && MathF.Abs(cx) < Far && MathF.Abs(cz) < Far)
        {
            cellX = (int)MathF.Floor(cx * InvCell);
            cellZ = (int)MathF.Floor(cz * InvCell);
            return true;
        }
        cellX = cellZ = int.MinValue;
        return false;
    }

    /// <summary>Whether <paramref name="e"/>, filed by the last build, would be filed in the same place with box <paramref name="box"/>.</summary>
    public static bool SamePlace(ColliderEntry e, in JBoundingBox box)
    {
        bool small = Place(in box, out int x, out int z);
        return small ? !e.gridLarge && x == e.cellX && z == e.cellZ : e.gridLarge;
    }

    private int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & mask;

    private static IDynamicTreeProxy Proxy(ColliderEntry e) => e.trigger ? e.triggerProxy! : e.shape!;

    /// <summary>Appends the shape of every collider whose box overlaps <paramref name="box"/>, each once (only triggers when asked).</summary>
    public void Query(in JBoundingBox box, List<IDynamicTreeProxy> into, bool triggersOnly = false)
    {
        scratch.Clear();
        Query(in box, scratch, triggersOnly);
        for (int i = 0; i < scratch.Count; i++) into.Add(Proxy(scratch[i]));
        scratch.Clear();
    }

    private readonly List<ColliderEntry> scratch = new(16);

    /// <summary>Appends every collider whose box overlaps <paramref name="box"/>, each once (only triggers when asked).</summary>
    public void Query(in JBoundingBox box, List<ColliderEntry> into, bool triggersOnly = false)
    {
        int s = ++stamp;
        // A small shape's centre is within half a cell of every point of its box.
        float x0 = MathF.Floor((box.Min.X - 0.5f * Cell) * InvCell), x1 = MathF.Floor((box.Max.X + 0.5f * Cell) * InvCell);
        float z0 = MathF.Floor((box.Min.Z - 0.5f * Cell) * InvCell), z1 = MathF.Floor((box.Max.Z + 0.5f * Cell) * InvCell);
        float cells = (x1 - x0 + 1f) * (z1 - z0 + 1f);
        if (!(cells <= mask + 1) || MathF.Abs(x0) > Far || MathF.Abs(x1) > Far || MathF.Abs(z0) > Far || MathF.Abs(z1) > Far)
        {
            // A box wider than the table (or not finite): look at each shape once.
            for (int i = 0; i < smallCount; i++)
            {
                var e = sorted[i];
                if ((e.trigger || !triggersOnly) && !JBoundingBox.Disjoint(in e.gridBox, in box)) into.Add(e);
            }
        }
        else
        {
            for (int x = (int)x0; x <= (int)x1; x++)
                for (int z = (int)z0; z <= (int)z1; z++)
                {
                    int b = Bucket(x, z);
                    for (int i = bucketStart[b], end = bucketStart[b + 1]; i < end; i++)
                    {
                        ref var slot = ref slots[i];
                        if (slot.stamp == s) continue; // another cell of the query shares this bucket
                        slot.stamp = s;
                        if ((slot.trigger || !triggersOnly) && !JBoundingBox.Disjoint(in slot.box, in box)) into.Add(sorted[i]);
                    }
                }
        }
        for (int i = 0; i < large.Count; i++)
        {
            var e = large[i];
            if ((e.trigger || !triggersOnly) && !JBoundingBox.Disjoint(in e.gridBox, in box)) into.Add(e);
        }
    }

    /// <summary>Appends every trigger whose box the ray enters.</summary>
    public void QueryTriggers(in JVector origin, in JVector direction, List<IDynamicTreeProxy> into)
    {
        for (int i = 0; i < smallCount; i++)
            if (sorted[i].trigger && sorted[i].gridBox.RayIntersect(in origin, in direction)) into.Add(Proxy(sorted[i]));
        for (int i = 0; i < large.Count; i++)
            if (large[i].trigger && large[i].gridBox.RayIntersect(in origin, in direction)) into.Add(Proxy(large[i]));
    }

    public void Clear()
    {
        Array.Clear(sorted, 0, sortedCount);
        smallCount = sortedCount = triggerCount = 0;
        large.Clear();
    }
}
