using Jitter2.Collision;
using Jitter2.LinearMath;
using Pebblequay.Engine.Physics;

namespace Pebblequay.Engine.Tests;

public class ShapeGridTests
{
    /// <summary>
    /// A field of boxes the grid has to get right: small ones of every size up to a cell and beyond it, on both sides
    /// of zero and across cell borders, large zones, one far out where cell numbers would overflow, one of NaN; half of
    /// them solids. Entries stand alone (no runtime): the grid reads only their boxes and flags.
    /// </summary>
    private static (ShapeGrid grid, List<ColliderEntry> entries) Field(int seed)
    {
        var rng = new System.Random(seed);
        var entries = new List<ColliderEntry>();
        void Add(JVector min, JVector max, bool trigger)
        {
            var e = new ColliderEntry(null!) { inGrid = true, trigger = trigger, gridBox = new JBoundingBox(min, max) };
            if (trigger) e.triggerProxy = new TriggerProxy(e);
            else e.shape = new SphereProxy(0.5f, e);
            entries.Add(e);
        }
        for (int i = 0; i < 400; i++)
        {
            var c = new JVector((float)(rng.NextDouble() * 80 - 40), (float)(rng.NextDouble() * 4 - 2), (float)(rng.NextDouble() * 80 - 40));
            // Mostly parts and slimes (0.1 to 2.2 across, so some are just over a cell), now and then a zone.
            float size = i % 40 == 0 ? 10f + (float)rng.NextDouble() * 30f : 0.1f + (float)rng.NextDouble() * 2.1f;
            var half = new JVector(size * 0.5f, 0.4f, size * (float)(0.2 + rng.NextDouble() * 0.3));
            Add(c - half, c + half, i % 2 == 0);
        }
        Add(new JVector(2f, 0f, 2f), new JVector(2f, 0f, 2f), true); // a point exactly on a cell corner
        Add(new JVector(1e7f, 0f, 1e7f), new JVector(1e7f + 1f, 1f, 1e7f + 1f), true);
        Add(new JVector(float.NaN), new JVector(float.NaN), true);
        var grid = new ShapeGrid();
        grid.Build(entries);
        return (grid, entries);
    }

    private static IDynamicTreeProxy Proxy(ColliderEntry e) => e.trigger ? e.triggerProxy! : e.shape!;

    public static TheoryData<float, float, float, float> Boxes => new()
    {
        { 0f, 0f, 1.4f, 1.4f },         // a slime's sense sphere
        { -3.9f, 7.1f, 0.4f, 0.4f },    // a part
        { 2f, 2f, 0f, 0f },             // a point on a cell corner
        { -20f, 5f, 30f, 12f },         // a pen's box
        { 0f, 0f, 2000f, 2000f },       // wider than the table: every shape looked at once
        { 1e7f + 0.5f, 1e7f + 0.5f, 2f, 2f }, // out where the far box is
        { 0f, 0f, float.PositiveInfinity, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void QueryFindsExactlyTheShapesWhoseBoxesOverlapEachOnce(float x, float z, float width, float depth)
    {
        var (grid, entries) = Field(7);
        var box = new JBoundingBox(new JVector(x - width / 2, -1f, z - depth / 2), new JVector(x + width / 2, 1f, z + depth / 2));
        foreach (bool triggersOnly in new[] { false, true })
        {
            var found = new List<IDynamicTreeProxy>();
            grid.Query(in box, found, triggersOnly);
            var expected = entries.Where(e => (e.trigger || !triggersOnly) && !JBoundingBox.Disjoint(in e.gridBox, in box)).Select(Proxy).ToHashSet();
            Assert.Equal(found.Count, found.Distinct().Count());
            Assert.True(expected.SetEquals(found), $"triggersOnly={triggersOnly}: expected {expected.Count}, found {found.Count}");
        }
        // A small query must not come back empty-handed by chance: the field is dense enough that most do find something.
        if (width < 100f && x < 1000f)
        {
            int some = 0;
            for (int i = 0; i < 50; i++)
            {
                var c = new JVector(i * 1.6f - 40f, 0f, i * 1.3f - 32f);
                var found = new List<IDynamicTreeProxy>();
                var b = new JBoundingBox(c - new JVector(1f), c + new JVector(1f));
                grid.Query(in b, found);
                if (found.Count > 0) some++;
                Assert.Equal(entries.Count(e => !JBoundingBox.Disjoint(in e.gridBox, in b)), found.Count);
            }
            Assert.True(some > 10, $"only {some} of 50 small queries met a shape");
        }
    }

    [Fact]
    public void ShapesMovedWithinTheirCellsAreFoundWhereTheyAreNowWithoutARebuild()
    {
        var (grid, entries) = Field(5);
        var rng = new System.Random(9);
        int moved = 0, crossed = 0;
        foreach (var e in entries)
        {
            var shift = new JVector((float)(rng.NextDouble() - 0.5) * 1.2f, 0f, (float)(rng.NextDouble() - 0.5) * 1.2f);
            var box = new JBoundingBox(e.gridBox.Min + shift, e.gridBox.Max + shift);
            // The scene rebuilds when a shape changes cells; only those that stay put are moved here.
            if (!ShapeGrid.SamePlace(e, in box))
            {
                crossed++;
                continue;
            }
            e.gridBox = box;
            grid.Moved(e);
            moved++;
        }
        Assert.True(moved > 100 && crossed > 20, $"moved {moved}, crossed {crossed}");
        // A box grown past a cell no longer fits one, and a large zone shrunk to a part's size would fit one.
        var part = entries.First(e => !e.gridLarge && e.gridBox.Max.X - e.gridBox.Min.X < 1f);
        Assert.False(ShapeGrid.SamePlace(part, new JBoundingBox(part.gridBox.Min - new JVector(1.5f, 0f, 0f), part.gridBox.Max)));
        var zone = entries.First(e => e.gridLarge && e.gridBox.Max.X - e.gridBox.Min.X > 10f);
        var small = new JBoundingBox(zone.gridBox.Min, zone.gridBox.Min + new JVector(0.5f));
        Assert.False(ShapeGrid.SamePlace(zone, in small));

        for (int i = 0; i < 60; i++)
        {
            var c = new JVector(i * 1.37f - 41f, 0f, 40f - i * 1.21f);
            var b = new JBoundingBox(c - new JVector(0.7f, 1f, 0.7f), c + new JVector(0.7f, 1f, 0.7f));
            var found = new List<ColliderEntry>();
            grid.Query(in b, found);
            var expected = entries.Where(e => !JBoundingBox.Disjoint(in e.gridBox, in b)).ToHashSet();
            Assert.Equal(found.Count, found.Distinct().Count());
            Assert.True(expected.SetEquals(found), $"query {i}: expected {expected.Count}, found {found.Count}");
        }
    }

    [Fact]
    public void RayFindsEveryTriggerItsLineEnters()
    {
        var (grid, entries) = Field(11);
        var origin = new JVector(-45f, 0f, -30f);
        var dir = JVector.Normalize(new JVector(1f, 0f, 0.7f));
        var found = new List<IDynamicTreeProxy>();
        grid.QueryTriggers(in origin, in dir, found);
        var expected = entries.Where(e => e.trigger && e.gridBox.RayIntersect(in origin, in dir)).Select(Proxy).ToHashSet();
        Assert.NotEmpty(expected);
        Assert.True(expected.SetEquals(found));
    }

    [Fact]
    public void RebuildingForgetsWhatLeft()
    {
        var (grid, entries) = Field(3);
        foreach (var e in entries) e.inGrid = false;
        var kept = entries[10];
        kept.inGrid = true;
        grid.Build(entries);
        var found = new List<IDynamicTreeProxy>();
        var all = new JBoundingBox(new JVector(-50f), new JVector(50f));
        grid.Query(in all, found);
        Assert.Equal([Proxy(kept)], found);
        Assert.Equal(kept.trigger ? 1 : 0, grid.triggers);
    }
}
