
/*
 * Plays one seeded slime scene twice, with parallel late work off and then on, and compares the
 * meshes. Run builds and disposes its own runtime, so the two simulations never overlap. It
 * returns snapshots in frame order, which the test pairs by index.
 */
namespace Pebblequay.Game.Tests.Blob;

/// <summary>The meshers of a frame run side by side on spare cores; the result must be what one core makes.</summary>
public class MCBlobParallelTests
{
    private static List<(Vector3[] v, Vector3[] n, Vector2[] uv, int[] t, int version)> Run(bool parallel, int frames)
    {
        using var rt = new Runtime(seed: 7) { rethrowExceptions = true, parallelLateWork = parallel };
        // Both runs need identical physics, or differently placed slimes would give different
        // meshes.
        Physics.deterministic = true;
        rt.RegisterScene(SlimeZoneDemo.Name, GameScenes.Find(SlimeZoneDemo.Name)!.buildIndex, SlimeZoneDemo.Build);
        rt.LoadSceneNow(SlimeZoneDemo.Name);
        var meshes = new List<(Vector3[], Vector3[], Vector2[], int[], int)>();
        for (int f = 0; f < frames; f++)
        {
            rt.Frame(1f / 60f);
            // Samples at f = 19, 39 and so on to 119, so 120 frames give six rounds.
            if (f % 20 != 19) continue;
            foreach (var s in Object.FindObjectsOfType<Slime>())
            {
                var m = s.GetComponent<MeshFilter>()!.sharedMesh!;
                // Copied, since later passes rewrite the same mesh's slots.
                meshes.Add((m.vertices.ToArray(), m.normals.ToArray(), m.uv.ToArray(), m.triangles.ToArray(), m.version));
            }
        }
        return meshes;
    }

    [Fact]
    public void Ten_slimes_meshed_side_by_side_give_bit_for_bit_the_meshes_of_meshing_them_one_after_another()
    {
        var one = Run(parallel: false, frames: 120);
        var many = Run(parallel: true, frames: 120);
        Assert.Equal(6 * SlimeZoneDemo.SlimeCount, one.Count);
        Assert.Equal(one.Count, many.Count);
        // Cleared index slots are zero, so without this two runs that meshed nothing would match.
        Assert.Contains(one, m => m.t.Any(i => i != 0));
        for (int k = 0; k < one.Count; k++)
        {
            Assert.Equal(one[k].v, many[k].v);
            Assert.Equal(one[k].n, many[k].n);
            Assert.Equal(one[k].uv, many[k].uv);
            Assert.Equal(one[k].t, many[k].t);
            Assert.Equal(one[k].version, many[k].version);
        }
    }
}
