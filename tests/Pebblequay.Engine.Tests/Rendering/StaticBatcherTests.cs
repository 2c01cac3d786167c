/*
 * Checks that static renderers sharing a look are merged into world-space batches, and that a
 * batch is rebuilt only when its pieces change. Piece makes a static renderer, and Frame plays the
 * host: it opens a batcher frame, offers the renderers that CanMerge accepts, and closes it.
 * Assertions on the batcher's current list come after that. The batcher keeps its batches between
 * frames, so the rebuild test runs one batcher through numbered frames, and each step starts from
 * the state the last one left.
 */
namespace Pebblequay.Engine.Tests.Rendering;

public class StaticBatcherTests
{
    /// <summary>Hands the batcher every active static renderer, as the host does once a frame.</summary>
    private static void Frame(Runtime rt, StaticBatcher batcher, long frame)
    {
        batcher.Begin(frame);
        foreach (var r in rt.activeRenderers)
        {
            if (r is not MeshRenderer mr || !mr.isStatic) continue;
            var world = mr.transform.localToWorldMatrix;
            var material = mr.sharedMaterial!;
            // CanMerge is the gate, so Offer is expected to take whatever passes it; a refusal
            // fails the calling test here.
            if (StaticBatcher.CanMerge(material, world)) Assert.True(batcher.Offer(mr, mr.GetComponent<MeshFilter>()!.sharedMesh!, material, world));
        }
        batcher.End();
    }

    private static MeshRenderer Piece(string name, Mesh mesh, Material m, Vector3 at, Quaternion rotation, Vector3 scale)
    {
        var go = Primitives.CreateObject(name, mesh, m);
        go.transform.position = at;
        go.transform.rotation = rotation;
        go.transform.localScale = scale;
        var r = go.GetComponent<MeshRenderer>()!;
        // Without this flag Frame would pass the piece over.
        r.isStatic = true;
        return r;
    }

    [Fact]
    public void Pieces_of_one_look_merge_in_world_space_with_their_normals_carried_as_the_shader_carries_them()
    {
        using var rt = new Runtime();
        var wood = new Material { color = new Color(0.6f, 0.4f, 0.2f, 1f) };
        var box = Primitives.Box(new Vector3(1f, 2f, 0.5f));
        var pieces = new[]
        {
            Piece("A", box, wood, new Vector3(1f, 0f, 2f), Quaternion.Identity, Vector3.One),
            Piece("B", box, wood, new Vector3(3f, 1f, 2f), EulerMath.FromEuler(10f, 35f, 0f), new Vector3(2f, 0.5f, 1f)),
            // Another instance of the same look merges too: a fading tree has its own material copy.
            Piece("C", box, new Material(wood), new Vector3(5f, 0f, 4f), EulerMath.FromEuler(0f, 90f, 0f), new Vector3(1f)),
        };
        var batcher = new StaticBatcher();
        Frame(rt, batcher, 1);

        // Single also returns the one batch, proving that three pieces with two material instances
        // ended up together.
        var batch = Assert.Single(batcher.current);
        var merged = batch.mesh;
        int n = box.vertexCount;
        Assert.Equal(3 * n, merged.vertexCount);
        Assert.Equal(3 * box.triangles.Length, merged.triangles.Length);
        // Pieces are laid out in the order they were made, so vertex i of piece p sits at p * n +
        // i.
        for (int p = 0; p < pieces.Length; p++)
        {
            var world = pieces[p].transform.localToWorldMatrix;
            Matrix4x4.Invert(world, out var inv);
            for (int i = 0; i < n; i++)
            {
                Assert.True(Vector3.Distance(Vector3.Transform(box.vertices[i], world), merged.vertices[p * n + i]) < 1e-4f);
                // Normals go through the inverse transpose and are deliberately compared without
                // normalising. Piece B is scaled by 2 along x, so its normal along x comes out
                // with length 0.5, and a batcher that normalised it would fail.
                var expected = Vector3.TransformNormal(box.normals[i], Matrix4x4.Transpose(inv));
                Assert.True(Vector3.Distance(expected, merged.normals[p * n + i]) < 1e-4f);
            }
            // Indices must be shifted by the vertices of the earlier pieces: index 3 of the third
            // piece becomes 2n + 3.
            for (int t = 0; t < box.triangles.Length; t++) Assert.Equal(p * n + box.triangles[t], merged.triangles[p * box.triangles.Length + t]);
        }
    }

    [Fact]
    public void A_batch_is_rebuilt_only_when_a_piece_leaves_changes_its_look_or_moves()
    {
        using var rt = new Runtime();
        var stone = new Material { color = new Color(0.5f, 0.5f, 0.5f, 1f) };
        var cube = Primitives.Cube();
        var a = Piece("A", cube, new Material(stone), new Vector3(0f, 0f, 0f), Quaternion.Identity, Vector3.One);
        var b = Piece("B", cube, new Material(stone), new Vector3(2f, 0f, 0f), Quaternion.Identity, Vector3.One);
        var c = Piece("C", cube, new Material(stone), new Vector3(4f, 0f, 0f), Quaternion.Identity, Vector3.One);
        // Four cells away along x, so it gets a batch of its own despite the equal look.
        var far = Piece("Far", cube, new Material(stone), new Vector3(4f * StaticBatcher.CellSize, 0f, 0f), Quaternion.Identity, Vector3.One);
        var batcher = new StaticBatcher();
        Frame(rt, batcher, 1);
        Assert.Equal(2, batcher.current.Count);
        // Taken as a baseline, since later steps care about the difference and not about how many
        // builds the first frame needed.
        long built = batcher.rebuilds;

        Frame(rt, batcher, 2);
        Assert.Equal(built, batcher.rebuilds);

        // Hidden: the batch is rebuilt in the same frame without it, so nothing is drawn that is not there.
        b.gameObject.SetActive(false);
        Frame(rt, batcher, 3);
        // This batch object is kept and checked again after later frames, so it must keep its
        // identity while its mesh changes.
        var near = batcher.current.Single(x => x.members.Contains(a));
        Assert.Equal(2 * cube.vertexCount, near.mesh.vertexCount);
        Assert.Equal(built + 1, batcher.rebuilds);

        // Fading begins: another colour is another look, drawn from a batch of its own.
        c.material.color = new Color(0.5f, 0.5f, 0.5f, 0.6f);
        Frame(rt, batcher, 4);
        // The three are A alone, the faded C, and Far. The lower alpha by itself does not stop C
        // from merging, as the transparent flag is not set.
        Assert.Equal(3, batcher.current.Count);
        Assert.Equal(cube.vertexCount, near.mesh.vertexCount);
        // The batch must hold on to its own look and not follow the material of a piece that has
        // left.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), near.material.color);

        // Back to its look: it joins the first batch again, and the emptied one is dropped.
        c.material.color = stone.color;
        Frame(rt, batcher, 5);
        Assert.Equal(2, batcher.current.Count);
        Assert.Equal(2 * cube.vertexCount, near.mesh.vertexCount);

        // Moved: its batch takes the new place.
        a.transform.position = new Vector3(0f, 3f, 0f);
        Frame(rt, batcher, 6);
        // C is still at y = 0, so a vertex above 3 can only come from A in its new place.
        Assert.Contains(near.mesh.vertices, v => v.Y > 3f);

        Object.Destroy(far.gameObject);
        // Object.Destroy is completed by the runtime's frame, so this has to run before the
        // batcher looks at the active renderers again.
        rt.Frame(1f / 60f);
        Frame(rt, batcher, 7);
        Assert.Same(near, Assert.Single(batcher.current));
    }

    /// <summary>
    /// Each row but the first changes one thing from a plain material at unit scale, so a wrong
    /// answer points to a single cause. The mirrored row is refused for its negative x scale, not
    /// for its material.
    /// </summary>
    public static TheoryData<string, Material, Vector3, bool> Surfaces => new()
    {
        { "plain", new Material(), Vector3.One, true },
        { "transparent", new Material { transparent = true }, Vector3.One, false },
        { "mirrored", new Material(), new Vector3(-1f, 1f, 1f), false },
        { "glowing", Glowing(), Vector3.One, false },
        { "furry", With(Material.Fur, 1f), Vector3.One, false },
        { "breathing", With(Material.GlowPulse, 0.5f), Vector3.One, false },
    };

    /// <summary>
    /// SetColor is a method call, which an object initializer cannot hold, so the row needs this
    /// helper; With does the same for float properties.
    /// </summary>
    private static Material Glowing()
    {
        var m = new Material();
        m.SetColor(Material.EmissionColor, new Color(1f, 0.5f, 0f, 1f));
        return m;
    }

    private static Material With(string property, float value)
    {
        var m = new Material();
        m.SetFloat(property, value);
        return m;
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Only_surfaces_that_look_the_same_merged_are_merged(string what, Material m, Vector3 scale, bool merges)
    {
        // The comparison is wrapped in Assert.True so that a failure can print the name of the
        // surface.
        Assert.True(StaticBatcher.CanMerge(m, Matrix4x4.CreateScale(scale)) == merges, what);
    }
}
