
namespace Pebblequay.Game.Tests.Blob;

public class MCBlobPassTests
{
    /// <summary>
    /// Takes the first unused slot of each kind: pass vertP and triP to check the tail, or 0 and 0
    /// to demand an empty mesh. Three zero indices name the same vertex, so a cleared triangle has
    /// no area and draws nothing.
    /// </summary>
    private static void AssertCleared(Mesh mesh, int fromVertex, int fromIndex)
    {
        for (int i = fromVertex; i < mesh.vertexCount; i++)
        {
            Assert.Equal(Vector3.Zero, mesh.vertices[i]);
            Assert.Equal(Vector3.Zero, mesh.normals[i]);
            Assert.Equal(Vector2.Zero, mesh.uv[i]);
        }
        for (int i = fromIndex; i < mesh.triangles.Length; i++) Assert.Equal(0, mesh.triangles[i]);
    }

    /// <summary>
    /// Checks the array lengths, not the live counts; positions, normals and texture coordinates
    /// must stay equally long because one index addresses all three.
    /// </summary>
    private static void AssertSlots(Mesh mesh, int vertices, int indices)
    {
        Assert.Equal(vertices, mesh.vertices.Length);
        Assert.Equal(vertices, mesh.normals.Length);
        Assert.Equal(vertices, mesh.uv.Length);
        Assert.Equal(indices, mesh.triangles.Length);
    }

    [Fact]
    public void An_empty_collider_list_gives_a_mesh_of_cleared_slots_at_the_default_sizes()
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt);
        game.Frame();

        var mesh = BlobFixture.MeshOf(blob);
        Assert.True(mesh.isDynamic);
        AssertSlots(mesh, 3857, 20250);
        AssertCleared(mesh, 0, 0);
    }

    [Fact]
    public void Slots_a_pass_does_not_fill_are_cleared_of_the_previous_surface()
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, (new Vector3(-0.1f, 0f, 0f), 0.12f), (new Vector3(0.15f, 0f, 0f), 0.06f));
        game.Frame();
        int bigV = blob.vertP, bigT = blob.triP;

        // A part sucked away: radius 0 adds nothing to the field, so the body shrinks.
        blob.BlobObjectsLocations[0].radius = 0f;
        game.Frame();
        Assert.InRange(blob.vertP, 1, bigV - 1);
        Assert.InRange(blob.triP, 3, bigT - 3);
        var mesh = BlobFixture.MeshOf(blob);
        AssertSlots(mesh, 3857, 20250);
        AssertCleared(mesh, blob.vertP, blob.triP);

        blob.BlobObjectsLocations[1].radius = 0f;
        game.Frame();
        AssertCleared(mesh, 0, 0);
    }

    /// <summary>
    /// Both sizes are whole-number divisions of N = x * y * z. 30 * 30 * 30 = 27000 gives 27000 / 7
    /// = 3857 vertices and 27000 * 3 / 4 = 20250 indices; N = 7 gives 1 and 5; N = 1 gives no slots
    /// at all, which a pass must survive.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Lattices => new()
    {
        { 30, 30, 30, 3857, 20250 },
        { 10, 20, 5, 142, 750 },
        { 7, 1, 1, 1, 5 },
        { 1, 1, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Lattices))]
    public void The_mesh_always_has_N_over_7_vertex_slots_and_three_quarters_N_index_slots(int x, int y, int z, int vertices, int indices)
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, (Vector3.Zero, 0.1f), (new Vector3(0.2f, 0.1f, 0f), 0.05f));
        blob.dimX = x;
        blob.dimY = y;
        blob.dimZ = z;
        for (int f = 0; f < 3; f++)
        {
            blob.BlobObjectsLocations[1].transform.localPosition = new Vector3(0.1f * f, 0.1f, 0f);
            blob.isoLevel = 1.5f + f;
            game.Frame();
            var mesh = BlobFixture.MeshOf(blob);
            AssertSlots(mesh, vertices, indices);
            Assert.True(blob.vertP <= vertices && blob.triP <= indices && blob.triP % 3 == 0);
        }
    }

    [Fact]
    public void A_new_collider_count_rebuilds_lattice_and_mesh_on_the_next_pass_while_radius_and_position_changes_do_not()
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, (Vector3.Zero, 0.1f));
        // Enabling built the lattice and an empty mesh before any frame.
        var mesh = BlobFixture.MeshOf(blob);
        var records = blob.blobs;

        var part = blob.BlobObjectsLocations[0];
        part.radius = 0.15f;
        part.transform.localPosition = new Vector3(0.1f, 0.05f, 0f);
        game.Frame();
        Assert.Same(mesh, BlobFixture.MeshOf(blob));
        Assert.Same(records, blob.blobs);
        Assert.Equal(new Vector4(0.1f, 0.05f, 0f, 0.3f), blob.blobs![0]);

        var added = rt.Construct(() => BlobFixture.AddPart(blob.gameObject, new Vector3(-0.2f, 0f, 0f), 0.1f));
        blob.BlobObjectsLocations.Add(added);
        Assert.Same(records, blob.blobs);
        game.Frame();
        Assert.NotSame(mesh, BlobFixture.MeshOf(blob));
        Assert.NotSame(records, blob.blobs);
        Assert.Equal(2, blob.blobs!.Length);
        Assert.True(BlobFixture.MeshOf(blob).isDynamic);
        Assert.True(blob.triP > 0);

        mesh = BlobFixture.MeshOf(blob);
        records = blob.blobs;
        blob.BlobObjectsLocations.RemoveAt(0);
        game.Frame();
        Assert.NotSame(mesh, BlobFixture.MeshOf(blob));
        Assert.NotSame(records, blob.blobs);
        Assert.Single(blob.blobs!);
    }

    [Fact]
    public void A_disabled_mesher_keeps_its_last_mesh()
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, (Vector3.Zero, 0.1f));
        game.Frame();
        var mesh = BlobFixture.MeshOf(blob);
        int version = mesh.version;

        blob.enabled = false;
        blob.BlobObjectsLocations[0].radius = 0.2f;
        game.Frame();
        Assert.Equal(version, mesh.version);

        blob.enabled = true;
        game.Frame();
        Assert.True(mesh.version > version);
    }

    [Fact]
    public void A_meshing_pass_allocates_nothing()
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, BlobFixture.fivePartSlime);
        game.Frame();
        var parts = blob.BlobObjectsLocations;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 20; f++)
        {
            parts[f % parts.Count].transform.localPosition += new Vector3(0.002f, -0.001f, 0.001f);
            parts[(f + 2) % parts.Count].radius = 0.07f + 0.001f * f;
            blob.isoLevel = 2f + 0.05f * f;
            blob.UpdateBlobs();
            blob.doFrame();
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(blob.triP > 0);
        Assert.Equal(0, after - before);

        // The same through the engine's frame, where the late update runs it. The physics world sizes its
        // pools on its first steps with these colliders, so the frame is measured once it has settled.
        for (int w = 0; w < 10; w++) game.Frame();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 10; f++)
        {
            parts[f % parts.Count].transform.localPosition -= new Vector3(0.002f, -0.001f, 0.001f);
            game.Frame();
        }
        after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }

    [Fact]
    public void Meshers_meshed_side_by_side_allocate_nothing_on_the_main_thread()
    {
        // The off-thread part of a pass is the code doFrame runs (allocation-free above); this covers the hand-off.
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blobs = Enumerable.Range(0, 4).Select(_ => BlobFixture.Build(rt, BlobFixture.fivePartSlime)).ToArray();
        for (int w = 0; w < 10; w++) game.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 10; f++)
        {
            foreach (var blob in blobs) blob.isoLevel = 2f + 0.05f * f;
            game.Frame();
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.All(blobs, b => Assert.True(b.triP > 0));
        Assert.Equal(0, after - before);
    }

    [Fact]
    public void A_surface_larger_than_the_mesh_is_cut_to_whole_triangles_that_fit()
    {
        // 27 separate balls at a high iso level need more vertices and indices than the mesh's slots.
        var parts = new List<(Vector3, float)>();
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
                for (int k = -1; k <= 1; k++)
                    parts.Add((new Vector3(i, j, k) * 0.3f, 0.08f));
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, parts.ToArray());
        blob.isoLevel = 8f;
        game.Frame();
        var scan = BlobFixture.FullScan(blob);
        Assert.True(scan.crossings > 3857 && scan.triangles * 3 > 20250);

        Assert.True(blob.overflowed);
        var mesh = BlobFixture.MeshOf(blob);
        AssertSlots(mesh, 3857, 20250);
        Assert.Equal(0, blob.triP % 3);
        // Stopped only because the next triangle needed a slot that was not there.
        Assert.True(blob.triP > 20250 - 3 || blob.vertP > 3857 - 3, $"vertP {blob.vertP}, triP {blob.triP}");
        AssertCleared(mesh, blob.vertP, blob.triP);

        var tris = BlobFixture.LiveTriangles(mesh);
        Assert.Equal(blob.triP / 3, tris.Count);
        // Every vertex written is used, every index points at a written vertex, and the piece is a clean patch
        // of the closed surface: no edge used twice in one direction.
        var used = new bool[blob.vertP];
        foreach (var (a, b, c) in tris)
        {
            Assert.True(a < blob.vertP && b < blob.vertP && c < blob.vertP);
            used[a] = used[b] = used[c] = true;
        }
        Assert.All(used, Assert.True);
        Assert.Equal(0, BlobFixture.Analyse(tris).overusedEdges);

        // Down to the middle ball: the next pass fits and is whole again.
        for (int i = 0; i < parts.Count; i++)
            if (i != 13) blob.BlobObjectsLocations[i].radius = 0f;
        game.Frame();
        Assert.False(blob.overflowed);
        Assert.True(blob.triP > 0);
        Assert.Equal(BlobFixture.FullScan(blob).triangles * 3, blob.triP);
    }

    /// <summary>
    /// The expected values follow 0.5 + 0.5 * n for x and y of the carried, normalised normal.
    /// Moved by 1000, the normal (0, 1, 0) becomes (1000, 1, 0), close to (1, 0.001, 0), which
    /// gives about (1, 0.5).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector2> TopUvs => new()
    {
        // The uv of the body's top vertex, whose local normal is +y.
        { "identity", Vector3.Zero, Vector3.Zero, new Vector2(0.5f, 1f) },
        { "upside down", Vector3.Zero, new Vector3(0f, 0f, 180f), new Vector2(0.5f, 0f) },
        // The translation is part of the transform: far to the right, every normal maps near +x.
        { "moved far right", new Vector3(1000f, 0f, 0f), Vector3.Zero, new Vector2(1f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(TopUvs))]
    public void Texture_coordinates_come_from_the_normal_carried_by_the_full_object_transform(string name, Vector3 position, Vector3 euler, Vector2 expected)
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, (Vector3.Zero, 0.15f));
        blob.transform.position = position;
        blob.transform.eulerAngles = euler;
        game.Frame();

        var mesh = BlobFixture.MeshOf(blob);
        int top = 0;
        for (int i = 1; i < blob.vertP; i++)
            if (mesh.vertices[i].Y > mesh.vertices[top].Y) top = i;
        Assert.True(mesh.normals[top].Y > 0.99f, name);
        Assert.Equal(expected.X, mesh.uv[top].X, 2);
        Assert.Equal(expected.Y, mesh.uv[top].Y, 2);
    }

    [Fact]
    public void Passes_stay_correct_when_the_pass_number_wraps()
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, BlobFixture.fivePartSlime);
        // The edge tag wraps on this first pass, so it marks its edges with tag 1, which a later pass takes again.
        int lastEdgeTag = (1 << (32 - MesherLattice.vertexBits)) - 1;
        MesherLattice.ForThisThread.edgeTag = lastEdgeTag;
        game.Frame();
        var expected = BlobFixture.MeshOf(blob).triangles.ToArray();
        var expectedVertices = BlobFixture.MeshOf(blob).vertices.ToArray();
        var part = blob.BlobObjectsLocations[0].transform;
        var home = part.localPosition;

        // All counters at once: the mesher's own, the stamp of the thread's lattice the pass marks points with, the
        // tag it marks edges with and the byte it marks visited cells with.
        blob.pctr = int.MaxValue - 1;
        MesherLattice.ForThisThread.stamp = int.MaxValue - 1;
        MesherLattice.ForThisThread.edgeTag = lastEdgeTag - 1;
        MesherLattice.ForThisThread.cellMark = byte.MaxValue - 1;
        for (int f = 0; f < 4; f++)
        {
            // Away and back, so every frame runs a pass (an unchanged body is not meshed again).
            part.localPosition = f % 2 == 0 ? home + new Vector3(0.01f, 0f, 0f) : home;
            game.Frame();
            if (f % 2 == 1)
            {
                Assert.Equal(expected, BlobFixture.MeshOf(blob).triangles);
                Assert.Equal(expectedVertices, BlobFixture.MeshOf(blob).vertices);
            }
            int seed = blob.getCube(18, 15, 15); // the first blob's centre cell, where its seed search starts
            Assert.Equal(blob.pctr, blob.cube(seed).cntr);
        }
        // Max, then the stamps were cleared and counting began again.
        Assert.Equal(3, blob.pctr);
        Assert.Equal(3, MesherLattice.ForThisThread.stamp);
        Assert.Equal(3, MesherLattice.ForThisThread.edgeTag);
        Assert.Equal(3, MesherLattice.ForThisThread.cellMark);
    }

    [Fact]
    public void A_body_whose_inputs_are_unchanged_is_not_meshed_again_and_any_change_remeshes_it()
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, BlobFixture.fivePartSlime);
        game.Frame();
        var mesh = BlobFixture.MeshOf(blob);
        int pass = blob.pctr, version = mesh.version;
        var triangles = mesh.triangles.ToArray();
        var uv = mesh.uv.ToArray();

        game.Frame();
        Assert.Equal(pass, blob.pctr);
        Assert.Equal(version, mesh.version);
        Assert.Equal(triangles, mesh.triangles);

        var part = blob.BlobObjectsLocations[0];
        // Each change alone remeshes on the next frame; the frame after it, nothing changed again.
        var changes = new (string what, Action change)[]
        {
            ("iso level", () => blob.isoLevel += 0.05f),
            ("part position", () => part.transform.localPosition += new Vector3(0f, 0.01f, 0f)),
            ("part radius", () => part.radius *= 1.1f),
            ("object turned", () => blob.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f)),
            ("mesh written by someone else", () => mesh.SetTriangles(new int[mesh.triangles.Length])),
        };
        foreach (var (what, change) in changes)
        {
            change();
            game.Frame();
            Assert.True(blob.pctr == pass + 1, what);
            Assert.True(mesh.version > version, what);
            pass = blob.pctr;
            version = mesh.version;
            game.Frame();
            Assert.True(blob.pctr == pass && mesh.version == version, what + ": meshed again unchanged");
        }
        // Turning the object changes only the texture coordinates; the last change put the triangles back.
        Assert.NotEqual(uv, mesh.uv);
        Assert.NotEqual(triangles, mesh.triangles);
        Assert.Contains(mesh.triangles, i => i != 0);
    }
}
