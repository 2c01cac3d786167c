
namespace Pebblequay.Game.Tests.Blob;

/// <summary>The game's mesher against the plain one (<see cref="ReferenceMesher"/>): the same mesh, bit for bit.</summary>
public class MCBlobReferenceTests
{
    public static TheoryData<string, (Vector3, float)[], int, int, int, float> Bodies => new()
    {
        { "five-part slime", BlobFixture.fivePartSlime, 30, 30, 30, 2.25f },
        { "five-part slime, game iso", BlobFixture.fivePartSlime, 30, 30, 30, 4f },
        { "five-part slime, coarse", BlobFixture.fivePartSlime, 20, 20, 20, 2.25f },
        { "five-part slime, fine", BlobFixture.fivePartSlime, 64, 64, 64, 4f },
        { "uneven lattice", BlobFixture.fivePartSlime, 37, 23, 29, 3f },
        {
            "separate and touching bodies", [
                (new Vector3(-0.25f, 0f, 0f), 0.08f), (new Vector3(-0.12f, 0.02f, 0f), 0.07f),
                (new Vector3(0.3f, 0.3f, -0.3f), 0.05f), (new Vector3(0.2f, -0.35f, 0.3f), 0.06f),
            ], 30, 30, 30, 2.25f
        },
        { "open at the lattice faces", [(new Vector3(0.4f, -0.1f, 0.2f), 0.2f), (new Vector3(-0.3f, 0.45f, 0.1f), 0.15f)], 30, 30, 30, 2.25f },
        { "centre outside the lattice", [(new Vector3(0f, 0f, 0f), 0.15f), (new Vector3(0.62f, 0f, 0f), 0.2f)], 30, 30, 30, 2.25f },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void The_mesh_is_bit_for_bit_the_plain_meshers(string name, (Vector3, float)[] parts, int nx, int ny, int nz, float iso)
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, parts);
        blob.isoLevel = iso;
        if (nx != 30 || ny != 30 || nz != 30)
        {
            blob.dimX = nx;
            blob.dimY = ny;
            blob.dimZ = nz;
        }
        blob.transform.position = new Vector3(3f, 1f, -2f);
        blob.transform.eulerAngles = new Vector3(10f, 40f, 0f);
        blob.transform.localScale = new Vector3(1.5f, 1.2f, 1.5f);
        var mesh = BlobFixture.MeshOf(blob);

        // Several passes, the body moving between them, so lattice state left from one pass must not leak into the next;
        // once a part jumps several cells, out of where the last surface was.
        for (int pass = 0; pass < 5; pass++)
        {
            var colliders = blob.BlobObjectsLocations;
            var step = pass == 3 ? new Vector3(-0.16f, 0.15f, -0.17f) : new Vector3(0.013f, -0.007f, 0.011f);
            colliders[pass % colliders.Count].transform.localPosition += step;
            game.Frame();
            Assert.False(blob.overflowed, name);

            var records = colliders.Select(c => new Vector4(c.transform.localPosition, c.radius * c.transform.localScale.X * 2f)).ToArray();
            var (v, n, uv, t) = new ReferenceMesher(nx, ny, nz, records, iso).Mesh(blob.transform.localToWorldMatrix);
            Assert.True(t.Any(i => i != 0), name);
            Assert.Equal(v, mesh.vertices);
            Assert.Equal(n, mesh.normals);
            Assert.Equal(uv, mesh.uv);
            Assert.Equal(t, mesh.triangles);
        }
    }

    [Fact]
    public void A_lattice_resized_between_passes_meshes_as_the_plain_mesher_does()
    {
        // What a pass plans for the next (the box it samples) belongs to the lattice it was planned on.
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var blob = BlobFixture.Build(rt, BlobFixture.fivePartSlime);
        var mesh = BlobFixture.MeshOf(blob);
        foreach (var (nx, ny, nz) in new[] { (30, 30, 30), (20, 20, 20), (64, 64, 64), (37, 23, 29) })
        {
            if (blob.dimX != nx) blob.dimX = nx;
            if (blob.dimY != ny) blob.dimY = ny;
            if (blob.dimZ != nz) blob.dimZ = nz;
            mesh = BlobFixture.MeshOf(blob);
            for (int pass = 0; pass < 2; pass++)
            {
                blob.BlobObjectsLocations[pass].transform.localPosition += new Vector3(0.01f, 0f, -0.01f);
                game.Frame();
                var records = blob.BlobObjectsLocations.Select(c => new Vector4(c.transform.localPosition, c.radius * c.transform.localScale.X * 2f)).ToArray();
                var (v, n, uv, t) = new ReferenceMesher(nx, ny, nz, records, blob.isoLevel).Mesh(blob.transform.localToWorldMatrix);
                Assert.Contains(t, i => i != 0);
                Assert.Equal(v, mesh.vertices);
                Assert.Equal(n, mesh.normals);
                Assert.Equal(uv, mesh.uv);
                Assert.Equal(t, mesh.triangles);
            }
        }
    }

    [Theory]
    [InlineData(37, 23, 29, 2.25f)]
    [InlineData(64, 64, 64, 4f)]
    public void A_body_drifting_a_cell_or_two_a_pass_meshes_as_the_plain_mesher_does(int nx, int ny, int nz, float iso)
    {
        // Each pass's surface lies partly outside what the last one sampled and classified ahead of the walk (its
        // box and the cases worked out from it), so every pass mixes cells read from there with cells met lazily,
        // at the box's and the window's edges, along rows that do not start or end on whole blocks.
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var blob = BlobFixture.Build(game.rt, BlobFixture.fivePartSlime);
        blob.isoLevel = iso;
        blob.dimX = nx;
        blob.dimY = ny;
        blob.dimZ = nz;
        var mesh = BlobFixture.MeshOf(blob);
        var colliders = blob.BlobObjectsLocations;
        for (int pass = 0; pass < 12; pass++)
        {
            var step = new Vector3(0.045f, -0.03f, 0.05f) * (pass < 6 ? 1f : -1f);
            foreach (var c in colliders) c.transform.localPosition += step;
            colliders[pass % colliders.Count].transform.localPosition += new Vector3(0f, 0.02f, -0.02f);
            game.Frame();
            var records = colliders.Select(c => new Vector4(c.transform.localPosition, c.radius * c.transform.localScale.X * 2f)).ToArray();
            var (v, n, uv, t) = new ReferenceMesher(nx, ny, nz, records, iso).Mesh(blob.transform.localToWorldMatrix);
            Assert.Contains(t, i => i != 0);
            Assert.Equal(v, mesh.vertices);
            Assert.Equal(n, mesh.normals);
            Assert.Equal(uv, mesh.uv);
            Assert.Equal(t, mesh.triangles);
        }
    }
}
