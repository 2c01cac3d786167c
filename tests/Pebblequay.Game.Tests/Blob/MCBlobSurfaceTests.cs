
namespace Pebblequay.Game.Tests.Blob;

public class MCBlobSurfaceTests
{
    private const float cell = 1f / 30f;

    public static TheoryData<string, (Vector3, float)[]> ClosedBodies => new()
    {
        { "one blob", [(new Vector3(0.03f, -0.02f, 0.01f), 0.2f)] },
        { "five-part slime", BlobFixture.fivePartSlime },
        { "two overlapping blobs", [(new Vector3(-0.1f, 0f, 0f), 0.1f), (new Vector3(0.1f, 0.02f, 0f), 0.1f)] },
    };

    [Theory]
    [MemberData(nameof(ClosedBodies))]
    public void A_body_inside_the_lattice_is_one_closed_outward_facing_surface(string name, (Vector3, float)[] parts)
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, parts);
        game.Frame();

        var mesh = BlobFixture.MeshOf(blob);
        var tris = BlobFixture.LiveTriangles(mesh);
        var topo = BlobFixture.Analyse(tris);
        Assert.True(tris.Count > 100, name);
        Assert.Equal(0, topo.unpairedEdges);
        Assert.Equal(0, topo.overusedEdges);
        Assert.Equal(2, topo.euler);
        Assert.Equal(1, topo.components);

        // The walk found the whole surface, each cell once, each crossing once: the same as scanning every cell.
        var scan = BlobFixture.FullScan(blob);
        Assert.Equal(scan.triangles, tris.Count);
        Assert.Equal(scan.crossings, blob.vertP);
        Assert.Equal(blob.vertP, topo.vertices);

        var v = mesh.vertices;
        var n = mesh.normals;
        for (int i = 0; i < blob.vertP; i++)
        {
            Assert.Equal(1f, n[i].Length(), 3);
            // Outward: the field falls along the normal.
            Assert.True(blob.FieldAt(v[i] + n[i] * (0.3f * cell)) < blob.FieldAt(v[i] - n[i] * (0.3f * cell)), $"{name}: vertex {i}");
        }
        foreach (var (a, b, c) in tris)
        {
            // Clockwise front faces: (b - a) × (c - a) points out of the front, which must agree with the normals.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-14f) continue;
            Assert.True(Vector3.Dot(face, n[a] + n[b] + n[c]) > 0f, $"{name}: triangle {a},{b},{c} faces inward");
        }
    }

    [Fact]
    public void A_second_overlapping_blob_searches_down_only_until_it_meets_the_first_walk()
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, (new Vector3(-0.1f, 0f, 0f), 0.1f), (new Vector3(0.1f, 0f, 0f), 0.1f));
        game.Frame();

        // Second blob's seed column: x = (0.1 + 0.5) * 30 = 18, y = z = 15. Its centre cell lies deep inside and is
        // not touched by the first walk, so the search visits it, then goes down and stops at the first visited
        // cell, well above the body's underside; the cells below the body in that column stay unvisited.
        Assert.Equal(blob.pctr, blob.cube(blob.getCube(18, 15, 15)).cntr);
        for (int z = 0; z <= 3; z++)
            Assert.True(blob.cube(blob.getCube(18, 15, z)).cntr != blob.pctr, $"cell (18, 15, {z}) was visited");

        var topo = BlobFixture.Analyse(BlobFixture.LiveTriangles(BlobFixture.MeshOf(blob)));
        Assert.Equal(1, topo.components);
        Assert.Equal(0, topo.overusedEdges);
    }

    public static TheoryData<string, (Vector3, float)[], bool> SeedSearches => new()
    {
        // Centre at x = 0.6 maps to cell 33: no search, though its field reaches well inside the lattice.
        { "centre outside the lattice", [(new Vector3(0.6f, 0f, 0f), 0.2f)], false },
        // Centre inside, body through the low-z face: the search runs down inside the body and out of the lattice.
        { "through the low-z face", [(new Vector3(0f, 0f, -0.45f), 0.12f)], false },
        { "centre inside", [(new Vector3(0f, 0f, 0.2f), 0.12f)], true },
    };

    [Theory]
    [MemberData(nameof(SeedSearches))]
    public void A_surface_is_found_only_from_a_seed_search_that_reaches_it(string name, (Vector3, float)[] parts, bool found)
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, parts);
        game.Frame();

        Assert.True(BlobFixture.FullScan(blob).triangles > 0, $"{name}: the field has a surface in the lattice");
        Assert.Equal(found, blob.triP > 0);
    }

    [Fact]
    public void A_blob_centred_outside_the_lattice_still_shapes_the_surface_reached_from_another()
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var alone = BlobFixture.Build(rt, (new Vector3(0.15f, 0f, 0f), 0.1f));
        var joined = BlobFixture.Build(rt, (new Vector3(0.15f, 0f, 0f), 0.1f), (new Vector3(0.6f, 0f, 0f), 0.15f));
        game.Frame();

        static float MaxX(MCBlob b) => BlobFixture.MeshOf(b).vertices.Take(b.vertP).Max(v => v.X);
        Assert.True(MaxX(joined) > MaxX(alone) + 2 * cell, $"{MaxX(joined)} vs {MaxX(alone)}");
        // The outside blob's own piece of surface near the +x face is never reached: one piece only.
        var topo = BlobFixture.Analyse(BlobFixture.LiveTriangles(BlobFixture.MeshOf(joined)));
        Assert.Equal(1, topo.components);
        Assert.True(BlobFixture.FullScan(joined).triangles > joined.triP / 3);
    }

    public static TheoryData<float> IsoLevels => new() { 1.5f, 2.25f, 3f, 4.5f };

    [Theory]
    [MemberData(nameof(IsoLevels))]
    public void The_body_radius_follows_the_iso_level(float iso)
    {
        // One blob of strength s: the field s / d equals iso at d = s / iso.
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, (Vector3.Zero, 0.3f));
        blob.isoLevel = iso;
        game.Frame();

        float expected = 0.6f / iso;
        var v = BlobFixture.MeshOf(blob).vertices;
        Assert.True(blob.vertP > 0);
        for (int i = 0; i < blob.vertP; i++)
            Assert.InRange(v[i].Length(), expected - 0.5f * cell, expected + 0.1f * cell);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void At_an_iso_level_of_zero_or_below_every_point_is_inside_and_there_is_no_surface(float iso)
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, (Vector3.Zero, 0.3f));
        game.Frame();
        Assert.True(blob.triP > 0);

        blob.isoLevel = iso;
        game.Frame();
        Assert.Equal(0, blob.triP);
        Assert.Equal(0, blob.vertP);
        Assert.All(BlobFixture.MeshOf(blob).triangles, t => Assert.Equal(0, t));
    }

    [Fact]
    public void A_lattice_point_exactly_at_the_iso_level_counts_as_outside()
    {
        // A small blob just off lattice point (15, 15, 15): that point has the highest field of the lattice.
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, (new Vector3(0.004f, 0.003f, 0.002f), 0.05f));
        blob.isoLevel = 1f;
        game.Frame();
        Assert.True(blob.triP > 0);
        float peak = blob.point(blob.getPoint(15, 15, 15)).i();

        blob.isoLevel = peak;
        game.Frame();
        Assert.Equal(0, blob.triP);

        blob.isoLevel = MathF.BitDecrement(peak);
        game.Frame();
        // Only the peak is inside: a small closed shell around it, one triangle in each of its eight cells.
        Assert.Equal(8 * 3, blob.triP);
        Assert.Equal(6, blob.vertP);
    }
}
