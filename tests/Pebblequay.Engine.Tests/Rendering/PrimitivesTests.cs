/*
 * Checks the generated meshes for winding, normals, size, repeatability and reduced detail. The
 * shape theories receive a name and build the mesh through Make, so a failure message can say
 * which shape broke, and the sizes expected in Extents come from the arguments written in Make.
 * The remaining tests call Primitives directly for islands, scene objects and the coarse versions
 * of round shapes.
 */
namespace Pebblequay.Engine.Tests.Rendering;

public class PrimitivesTests
{
    /// <summary>
    /// A name added here needs its own arm in Make: an unknown one falls through to the flattened
    /// sphere and would pass without testing the new shape.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "cube", "box", "sphere", "icosphere", "cylinder", "cone", "capsule", "plane", "quad", "rock", "island", "crystal", "flat sphere" };

    private static Mesh Make(string name) => name switch
    {
        "cube" => Primitives.Cube(2f),
        "box" => Primitives.Box(new Vector3(1f, 2f, 3f)),
        "sphere" => Primitives.Sphere(1f, 16, 8),
        "icosphere" => Primitives.Icosphere(1f, 2),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 12),
        "cone" => Primitives.Cone(0.5f, 1f, 12),
        "capsule" => Primitives.Capsule(0.5f, 2f, 12, 4),
        "plane" => Primitives.Plane(4f, 2f, 3),
        "quad" => Primitives.Quad(2f, 1f),
        "rock" => Primitives.Rock(3, 1f),
        "island" => Primitives.Island(5, 6f, 4f, 18),
        "crystal" => Primitives.Crystal(0.3f, 1f, 6),
        _ => Primitives.Flatten(Primitives.Sphere(1f, 12, 6)),
    };

    /// <summary>Shapes whose every face looks away from the origin.</summary>
    private static bool IsStarShaped(string name) => name is not ("plane" or "quad" or "island");

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_are_clockwise_from_the_side_their_normals_face(string shape)
    {
        using var rt = new Runtime();
        var m = Make(shape);
        var v = m.vertices;
        var n = m.normals;
        var t = m.triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, m.uv.Length);
        Assert.True(t.Length > 0 && t.Length % 3 == 0);
        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 1e-3f);
        for (int i = 0; i < t.Length; i += 3)
        {
            // Checked before the indices are used, so a bad one fails as an assertion instead of
            // an array exception.
            Assert.All(t.AsSpan(i, 3).ToArray(), k => Assert.InRange(k, 0, v.Length - 1));
            var a = v[t[i]];
            var face = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
            // The cross product's length is twice the triangle's area, so this skips slivers below
            // about 5e-7 in area, whose direction is only rounding noise.
            if (face.LengthSquared() < 1e-12f) continue;
            // Clockwise from the front means (b - a) × (c - a) points out of the front, as the mesh's normals do.
            var along = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, along) > 0f, $"{shape}: triangle {i / 3} faces against its normals");
            if (IsStarShaped(shape))
            {
                // The check above would pass a mesh whose winding and normals were both turned
                // inwards. For a shape around the origin, the centroid itself points outwards and
                // exposes that.
                var centroid = (a + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                Assert.True(Vector3.Dot(face, centroid) > 0f, $"{shape}: triangle {i / 3} faces inwards");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Recomputed_normals_agree_with_the_authored_ones(string shape)
    {
        using var rt = new Runtime();
        var m = Make(shape);
        // Copied first, so the authored values survive whatever the recalculation does to the
        // mesh's array.
        var authored = (Vector3[])m.normals.Clone();
        m.RecalculateNormals();
        // A vertex outside all triangles has no face to take a normal from, so it is left out; the
        // set also counts a shared vertex once.
        var used = new HashSet<int>(m.triangles);
        int disagree = 0;
        // For unit normals a dot product below 0.5 means more than 60 degrees apart, which leaves
        // room for smoothing differences.
        foreach (int i in used)
            if (Vector3.Dot(authored[i], m.normals[i]) < 0.5f) disagree++;
        // The poles and seams of round shapes share positions but not vertices; nothing may point the other way.
        Assert.True(disagree == 0, $"{shape}: {disagree} of {used.Count} normals turn away when recomputed");
    }

    /// <summary>
    /// Sizes are full extents centred on the origin: Box(1, 2, 3) reaches ±0.5, ±1 and ±1.5. The
    /// capsule's height of 2 includes its round ends, so it stops at y = ±1 just like the cylinder.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Extents => new()
    {
        { "cube", new Vector3(-1f), new Vector3(1f) },
        { "box", new Vector3(-0.5f, -1f, -1.5f), new Vector3(0.5f, 1f, 1.5f) },
        { "sphere", new Vector3(-1f), new Vector3(1f) },
        { "cylinder", new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { "capsule", new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { "plane", new Vector3(-2f, 0f, -1f), new Vector3(2f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Extents))]
    public void Sizes_are_the_ones_asked_for_around_the_origin(string shape, Vector3 min, Vector3 max)
    {
        using var rt = new Runtime();
        var (lo, hi) = Make(shape).bounds;
        Assert.True(Vector3.Distance(lo, min) < 1e-3f && Vector3.Distance(hi, max) < 1e-3f, $"{shape}: {lo} .. {hi}");
    }

    [Fact]
    public void Islands_have_a_grass_top_at_zero_over_rock_sides_and_repeat_for_a_seed()
    {
        using var rt = new Runtime();
        var island = Primitives.Island(seed: 9, radius: 6f, depth: 4f);
        var (lo, hi) = island.bounds;
        Assert.InRange(hi.Y, 0f, 0.6f);
        Assert.InRange(lo.Y, -4.5f, -3.5f);
        // The larger reach along +x or -x is taken, and the wide range around the radius of 6
        // allows for an uneven outline.
        Assert.InRange(MathF.Max(hi.X, -lo.X), 4f, 7.6f);

        var v = island.vertices;
        var n = island.normals;
        var c = island.colors;
        Assert.Equal(v.Length, c.Length);
        int grassUp = 0, grassDown = 0;
        for (int i = 0; i < v.Length; i++)
        {
            // Grass is recognised by vertex colour, with green more than 1.3 times red; anything
            // else counts as rock.
            bool grass = c[i].g > c[i].r * 1.3f;
            // A normal with Y above 0.8 is within about 37 degrees of straight up. Grass between 0
            // and 0.8 enters neither count.
            if (grass && n[i].Y > 0.8f) grassUp++;
            if (grass && n[i].Y < 0f) grassDown++;
        }
        Assert.True(grassUp > 30);
        Assert.Equal(0, grassDown);

        // Arrays are compared element by element, so one seed must give exactly the same vertices,
        // not merely similar ones.
        Assert.Equal(v, Primitives.Island(seed: 9, radius: 6f, depth: 4f).vertices);
        Assert.NotEqual(v, Primitives.Island(seed: 10, radius: 6f, depth: 4f).vertices);
    }

    [Fact]
    public void Create_object_gives_a_drawn_object_under_the_parent()
    {
        using var rt = new Runtime();
        var parent = new GameObject("Parent");
        var mesh = Primitives.Cube();
        var material = new Material { name = "Red", color = Color.red };
        var go = Primitives.CreateObject("Box", mesh, material, parent.transform);
        Assert.Same(parent.transform, go.transform.parent);
        Assert.Same(mesh, go.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Same(material, go.GetComponent<MeshRenderer>()!.sharedMaterial);
        // No frame has run yet, so the renderer must be registered as soon as the object is
        // created.
        Assert.Contains(go.GetComponent<MeshRenderer>()!, rt.activeRenderers);
    }

    [Fact]
    public void Fine_round_shapes_have_a_coarse_stand_in_for_when_they_look_small_which_any_change_drops()
    {
        foreach (var fine in new[] { Primitives.Sphere(0.5f, 20, 10), Primitives.Capsule(0.1f, 0.62f) })
        {
            var coarse = fine.lowDetail!;
            Assert.NotNull(coarse);
            Assert.True(coarse.triangles.Length * 2 < fine.triangles.Length, $"{fine.name}: {coarse.triangles.Length} of {fine.triangles.Length} indices");
            // The same shape, to the same bounds.
            Assert.Equal(fine.bounds, coarse.bounds);
            Assert.Null(coarse.lowDetail);
            // The switch lies at 24: anything below takes the coarse mesh, while 24 itself and
            // above keep the fine one.
            Assert.Same(coarse, fine.DetailFor(23f));
            Assert.Same(fine, fine.DetailFor(24f));
            Assert.Same(fine, fine.DetailFor(float.PositiveInfinity));
        }
        // A shape already coarse has none; one changed after it was made no longer matches it.
        Assert.Null(Primitives.Sphere(0.5f, 12, 6).lowDetail);
        var changed = Primitives.Sphere(0.5f, 20, 10);
        // Even a change that leaves positions alone must drop the coarse mesh, which would
        // otherwise show the old colours at small sizes.
        changed.SetColors(Enumerable.Repeat(Color.white, changed.vertexCount).ToArray());
        Assert.Null(changed.lowDetail);
        Assert.Same(changed, changed.DetailFor(1f));
    }
}
