/*
 * Checks the metaball surface builder from the bytes of its records up to a running scene, on the
 * CPU compute device. The earlier tests call CubeGrid directly, on a bare grid, to pin record
 * sizes, table rows, index lists and cell positions. The later ones have Box build a Container
 * with its balls inside a GameRuntime, step it with Frames, and read back the mesh, the grid or
 * the log. They change state between frames, so an assertion depends on how many frames have run
 * since the change. Setting windowDraws moves a scene from headless behaviour, where the surface
 * follows its ball every frame, to the rules for boxes that are unseen or small.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pebblequay.Game.Blob;

namespace Pebblequay.Game.Tests.Blob;

public class MetaballGridTests
{
    [Fact]
    public void The_kernel_records_have_the_sizes_the_kernel_reads()
    {
        // A word is 4 bytes, so 108 bytes are 27 words, 16 are 4, and 148 are 37: the case index
        // plus twelve edge points of three floats. Unsafe.SizeOf measures the layout in managed
        // memory and Marshal.SizeOf the marshalled one. Both are pinned because a field added or
        // padded on this side alone would shift what the kernel reads.
        Assert.Equal(108, Unsafe.SizeOf<GPUPositions>());
        Assert.Equal(108, Marshal.SizeOf<GPUPositions>());
        Assert.Equal(16, Unsafe.SizeOf<GPUBall>());
        Assert.Equal(16, Marshal.SizeOf<GPUBall>());
        Assert.Equal(148, Unsafe.SizeOf<GPUEdgeVertices>());
        Assert.Equal(148, Marshal.SizeOf<GPUEdgeVertices>());
        Assert.Equal(MetaballKernel.PositionWords * 4, Unsafe.SizeOf<GPUPositions>());
        Assert.Equal(MetaballKernel.OutputWords * 4, Unsafe.SizeOf<GPUEdgeVertices>());
        // The kernel's own edge table is the standard one.
        Assert.Equal(MarchingCubesTables.edgeTable.ToArray(), MetaballKernel.edgeMask.Select(m => (int)m).ToArray());
    }

    public static TheoryData<string> CaseNames => new(MetaballCheck.cases.Select(c => c.name));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_cpu_device_answers_every_fixed_case(string name)
    {
        // Single throws when two cases share a name, so names in the case list must stay unique.
        var c = MetaballCheck.cases.Single(k => k.name == name);
        var grid = MetaballCheck.Run(CpuComputeDevice.shared, c);
        MetaballAnswers.AssertFacts(c, grid.vertices.Count, grid.lastAnswer.ToArray());
    }

    private static GPUEdgeVertices Record(int index)
    {
        // Each edge's point says its own number, so the order of the appended points shows which edges were used.
        var r = new GPUEdgeVertices { index = index };
        // The span runs over 36 floats from edge0, which relies on the twelve edge points lying
        // one after another in the record. Only each X is written, so Y and Z stay zero and
        // reading X back gives the edge number.
        var span = MemoryMarshal.CreateSpan(ref Unsafe.As<Vector3, float>(ref r.edge0), 36);
        for (int e = 0; e < 12; e++) span[3 * e] = e;
        return r;
    }

    private static CubeGrid LooseGrid() => new(CpuComputeDevice.shared.LoadShader(MetaballKernel.ProgramName), 8, 8, 8, 1f);

    /// <summary>
    /// Cases 0 and 255 have all corners on one side and so add nothing. Row 1 of the table is 0 8
    /// 3, which comes out as 0, 3, 8 once the last two points of the triangle are swapped.
    /// </summary>
    [Theory]
    [InlineData(0, new float[0])]
    [InlineData(255, new float[0])]
    [InlineData(1, new float[] { 0, 3, 8 })]
    // Row 3 of the table is 1 8 3, 9 8 1: each triangle as a, c, b.
    [InlineData(3, new float[] { 1, 3, 8, 9, 1, 8 })]
    public void A_cell_adds_its_cases_triangles_as_a_c_b(int index, float[] edges)
    {
        var grid = LooseGrid();
        var r = Record(index);
        grid.updateVertices2(in r);
        Assert.Equal(edges, grid.vertices.Select(v => v.X).ToArray());
    }

    [Fact]
    public void Edge_numbers_past_ten_all_give_edge_eleven()
    {
        var r = Record(0);
        Assert.Equal(10f, CubeGrid.findVertex(in r, 10).X);
        Assert.Equal(11f, CubeGrid.findVertex(in r, 11).X);
        // Numbers outside 0 to 11, above or below, fall through to the last edge instead of
        // throwing.
        Assert.Equal(11f, CubeGrid.findVertex(in r, 12).X);
        Assert.Equal(11f, CubeGrid.findVertex(in r, -1).X);
    }

    [Fact]
    public void The_running_index_list_grows_with_the_vertices_and_is_never_shortened()
    {
        var grid = LooseGrid();
        grid.evaluateAll(MetaballCheck.cases[0].frames[1].AsSpan());
        int many = grid.vertices.Count;
        // Each vertex is used once, so the indices simply count up from 0.
        Assert.Equal(Enumerable.Range(0, many), grid.getTriangles().ToArray());

        grid.evaluateAll([MetaballCheck.Ball(0.2f, 0f, 0f, 0f)]);
        int few = grid.vertices.Count;
        // The second surface must be smaller but not empty, or the check on the kept list below
        // would prove nothing.
        Assert.InRange(few, 3, many - 1);
        Assert.Equal(Enumerable.Range(0, few), grid.getTriangles().ToArray());
        // The backing list still has the length of the larger surface, while getTriangles hands
        // out only the first few entries of it. Code that reads triangleBuffer directly must
        // therefore stop at the vertex count.
        Assert.Equal(many, grid.triangleBuffer!.Count);

        grid.destroy();
        Assert.Null(grid.triangleBuffer);
        Assert.Null(grid.verticesBuffer);
        Assert.False(grid.initized);
    }

    [Fact]
    public void Corner_offsets_and_cell_centres_follow_the_corner_order()
    {
        // Three different side lengths make a swapped axis show up in the corner offsets.
        var grid = new CubeGrid(CpuComputeDevice.shared.LoadShader(MetaballKernel.ProgramName), 8, 16, 24, 1f);
        grid.init();
        Assert.Equal(new Vector3(-0.5f / 8, -0.5f / 16, -0.5f / 24), grid.edgeMap[0]);
        Assert.Equal(new Vector3(0.5f / 8, 0.5f / 16, -0.5f / 24), grid.edgeMap[2]);
        Assert.Equal(new Vector3(-0.5f / 8, 0.5f / 16, 0.5f / 24), grid.edgeMap[7]);
        // A centre is index / size - 0.5 with no half-cell shift, so cell 0 is centred on the
        // box's face at -0.5. Here all three coordinates come to -0.375.
        Assert.Equal(new Vector3(1f / 8 - 0.5f, 2f / 16 - 0.5f, 3f / 24 - 0.5f), grid.positionMap[1, 2, 3]);
        // Cells are stored with x running fastest, then y, then z: cell (1, 2, 3) is at 1 + 8 * (2
        // + 16 * 3) = 401.
        var p = grid.precomputedPositions[1 + 8 * (2 + 16 * 3)];
        Assert.Equal(grid.positionMap[1, 2, 3], p.centerPos);
        Assert.Equal(p.centerPos + grid.edgeMap[6], p.edge6Pos);
        grid.destroy();
    }

    /// <summary>A container of the given box with balls (radius, local position, negative) as children; built as a scene load builds.</summary>
    private static Container Box(GameRuntime g, Vector3 scale, float resolution, params (float radius, Vector3 at, bool negative)[] balls)
    {
        return g.Build(() =>
        {
            var go = new GameObject("Lamp jelly");
            go.transform.localScale = scale;
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>();
            var c = go.AddComponent<Container>();
            c.resolution = resolution;
            c.threshold = 1f;
            c.computeShader = CpuComputeDevice.shared.LoadShader(MetaballKernel.ProgramName);
            c.fieldNormals = true;
            foreach (var (radius, at, negative) in balls)
            {
                var b = new GameObject("Ball");
                // Passing false leaves the ball's local scale at 1, and the position set next
                // counts in the box's own units, where the box spans -0.5 to 0.5. In a box of 4, a
                // local offset of 0.1 is 0.4 in the world.
                b.transform.SetParent(go.transform, false);
                b.transform.localPosition = at;
                var m = b.AddComponent<MetaBall>();
                m.radius = radius;
                m.negativeBall = negative;
            }
            return c;
        });
    }

    [Fact]
    public void A_box_of_4_at_resolution_half_is_one_group_of_8_cells_a_side_and_its_mesh_is_the_balls_surface()
    {
        using var g = new GameRuntime();
        // The first two balls are 0.25 apart with radii 0.25 and 0.2, so they overlap. The
        // negative one sits 30 box units off on each axis, far enough to leave the surface alone
        // while its factor can still be checked.
        var c = Box(g, new Vector3(4f), 0.5f, (0.25f, new Vector3(-0.1f, 0f, 0f), false), (0.2f, new Vector3(0.15f, 0f, 0f), false), (2f, new Vector3(30f, 30f, 30f), true));
        g.Frames(1);
        var grid = c.grid!;
        Assert.Equal((8, 8, 8), (grid.width, grid.height, grid.depth));
        Assert.Equal((1, 1, 1), grid.groups);
        // The factor is the radius squared, with the sign turned for a negative ball: -(2 * 2) =
        // -4.
        Assert.Equal(-4f, c.GetComponentsInChildren<MetaBall>().Single(b => b.negativeBall).factor);

        var mesh = c.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.True(mesh.vertexCount > 30 && mesh.vertexCount == grid.vertices.Count);
        Assert.Equal(Enumerable.Range(0, mesh.vertexCount), mesh.triangles);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        // The normals point out of the balls: away from the nearer ball's centre.
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            // Mesh vertices are in the box's local space, so they compare directly with the balls'
            // local positions.
            var v = mesh.vertices[i];
            var nearer = (v - new Vector3(-0.1f, 0f, 0f)).Length() < (v - new Vector3(0.15f, 0f, 0f)).Length() ? new Vector3(-0.1f, 0f, 0f) : new Vector3(0.15f, 0f, 0f);
            Assert.True(Vector3.Dot(mesh.normals[i], v - nearer) > 0f, $"vertex {v}: normal {mesh.normals[i]}");
        }
    }

    [Fact]
    public void In_a_window_a_box_out_of_view_keeps_its_last_surface_until_it_is_seen_again()
    {
        using var g = new GameRuntime();
        var c = Box(g, new Vector3(4f), 0.5f, (0.25f, Vector3.Zero, false));
        var ball = c.GetComponentsInChildren<MetaBall>().Single();
        // Looks the mesh up anew on each call and copies its vertices, so an earlier result stays
        // as it was when the mesh is remade.
        var mesh = () => c.GetComponent<MeshFilter>()!.sharedMesh!.vertices.ToArray();
        g.Frames(1);
        var first = mesh();

        // Headless nothing is ever in view, and the surface follows its ball every frame.
        ball.transform.localPosition = new Vector3(0.1f, 0f, 0f);
        g.Frames(1);
        var followed = mesh();
        Assert.NotEqual(first, followed);

        // A window that has not drawn the box lately: the ball moves, the surface waits.
        g.rt.windowDraws = true;
        ball.transform.localPosition = new Vector3(-0.1f, 0f, 0f);
        g.Frames(2);
        Assert.Equal(followed, mesh());

        // Drawn in the last frame: the next frame brings the surface up to date.
        c.GetComponent<Renderer>()!.lastSeenFrame = Time.frameCount;
        g.Frames(1);
        Assert.NotEqual(followed, mesh());
    }

    [Theory]
    // A box of 4 (its ball 3.5 across) through a 60° camera in a 720-pixel window: about 430 pixels tall at 10
    // units, 22 at 200.
    [InlineData(10f, 6)]
    [InlineData(200f, 3)]
    public void In_a_window_a_box_that_looks_small_is_remade_every_other_frame(float distance, int remade)
    {
        using var g = new GameRuntime();
        var c = Box(g, new Vector3(4f), 0.5f, (0.25f, Vector3.Zero, false));
        g.Build(() =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 0f, -distance);
            return cam;
        });
        Camera.SetScreenSize(1280, 720);
        // This frame runs before windowDraws is set, so the mesh exists by the time it is fetched
        // below.
        g.Frames(1);
        g.rt.windowDraws = true;
        var mesh = c.GetComponent<MeshFilter>()!.sharedMesh!;
        var renderer = c.GetComponent<Renderer>()!;
        int n = 0;
        for (int i = 0; i < 6; i++)
        {
            // Marked as seen before every frame, so being out of view cannot hold back a remake
            // and only the size on screen decides.
            renderer.lastSeenFrame = Time.frameCount;
            int before = mesh.version;
            g.Frames(1);
            // The ball stands still, so a remake gives the same vertices; the version is what
            // tells that one took place.
            if (mesh.version != before) n++;
        }
        Assert.Equal(remade, n);
        // The limit of 50 only separates the two rows: the box at 10 must reach smallOnScreen and
        // the one at 200 must stay below it.
        Assert.Equal(distance < 50f, c.ScreenHeight() >= Container.smallOnScreen);
    }

    [Fact]
    public void A_box_that_is_not_whole_groups_of_8_cells_says_so_naming_itself_and_draws_nothing()
    {
        using var g = new GameRuntime();
        // At resolution 0.5 the sides come to 8, 6 and 8 cells, and 6 is not a multiple of 8.
        var c = Box(g, new Vector3(4f, 3f, 4f), 0.5f, (0.3f, Vector3.Zero, false));
        g.Frames(2);
        Assert.Null(c.grid);
        Assert.Null(c.GetComponent<MeshFilter>()!.sharedMesh);
        // Two frames have run, so a single line also shows that the error is not repeated each
        // frame.
        var line = Assert.Single(g.rt.platform.logLines, l => l.StartsWith("[Error]"));
        Assert.Contains("\"Lamp jelly\"", line);
        Assert.Contains("8 × 6 × 8 cells", line);
    }

    [Fact]
    public void More_balls_than_the_grid_holds_are_left_out_with_one_warning()
    {
        using var g = new GameRuntime();
        // 512 specks, then eight big balls at the centre: the grid of 512 cells holds the specks only.
        var specks = Enumerable.Range(0, 512).Select(i => (0.001f, new Vector3((i % 8) / 10f - 0.4f, (i / 8 % 8) / 10f - 0.4f, (i / 64) / 10f - 0.4f), false));
        // These come after the specks in the child order, so they are the ones past the limit of
        // 512. If one got in, its radius of 0.3 at the centre would put corners inside and the
        // empty surface below would fail.
        var big = Enumerable.Range(0, 8).Select(i => (0.3f, new Vector3(0.01f * i, 0f, 0f), false));
        var c = Box(g, new Vector3(4f), 0.5f, [.. specks, .. big]);
        g.Frames(3);
        var line = Assert.Single(g.rt.platform.logLines, l => l.StartsWith("[Warning]"));
        Assert.Contains("\"Lamp jelly\": 520 metaballs", line);
        Assert.Contains("holds 512", line);
        Assert.Empty(c.grid!.vertices);
        Assert.All(c.grid.lastAnswer.ToArray(), r => Assert.Equal(0, r.index));
    }

    [Fact]
    public void A_bouncing_ball_at_the_far_x_wall_turns_back_and_is_pulled_inside_before_it_moves_on()
    {
        using var g = new GameRuntime();
        var c = Box(g, new Vector3(4f), 0.5f);
        c.safeZone = 0.1f;
        var ball = g.Build(() =>
        {
            var b = new GameObject("Bouncer");
            b.transform.SetParent(c.transform, false);
            var m = b.AddComponent<BouncingBall>();
            m.radius = 0.3f;
            m.speed = 1f;
            return m;
        });
        // The first frame lets the ball find its container and take a direction of unit length;
        // the test replaces that direction afterwards.
        g.Frames(1);
        Assert.Same(c, ball.container);
        Assert.Equal(1f, ball.direction.Length(), 4);

        // Touching the +x wall (2 from the centre, less radius and margin) while flying out along +x and up.
        var start = new Vector3(2f - 0.4f + 0.001f, 0f, 0f);
        // The limit is 2 - 0.3 - 0.1 = 1.6, so the ball starts 0.001 beyond it.
        ball.transform.position = start;
        ball.direction = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        g.Frames(1);
        var d = Vector3.Normalize(new Vector3(-1f, 1f, 0f));
        Assert.Equal(d.X, ball.direction.X, 5);
        Assert.Equal(d.Y, ball.direction.Y, 5);
        // The order matters: x is turned first, then the ball is pulled in by 0.01, then it moves
        // for a 0.02 s frame at speed 1 along the new direction. That gives x = 1.601 - 0.01 -
        // 0.0141 = 1.5769 and y = 0.0141.
        var expected = start + new Vector3(-0.01f, 0f, 0f) + 1f * d * 0.02f;
        Assert.True(Vector3.Distance(expected, ball.transform.position) < 1e-5f, $"at {ball.transform.position}, expected {expected}");
    }

    [Fact]
    public void The_pulsing_light_follows_its_balls_stray_and_a_slow_swell()
    {
        using var g = new GameRuntime();
        var c = Box(g, new Vector3(4f), 0.5f, (0.3f, new Vector3(0.3f, 0.4f, 0f), false));
        var ball = c.GetComponentsInChildren<MetaBall>().Single();
        var light = g.Build(() =>
        {
            var go = new GameObject("Glow");
            var l = go.AddComponent<Light>();
            l.shadows = LightShadows.None;
            var m = go.AddComponent<MetaLight>();
            m.linkedMetaball = ball;
            m.intensity = 2f;
            return m;
        });
        g.Frames(1);
        Assert.InRange(light.phaseShift, 0f, MathF.PI);
        Assert.Same(light.GetComponent<Light>(), light.lightComponent);
        // The 0.5 is the ball's local offset, the length of (0.3, 0.4, 0); in the world it is 2
        // away. The phase is read back from the light because the test only knows its range. With
        // intensity 2 the result swings between 1 and 5, once in about 12.6 s.
        float expected = 2f * (0.5f + MathF.Sin(light.phaseShift + 0.5f * Time.time) + 1f);
        Assert.Equal(expected, light.lightComponent!.intensity, 4);
    }
}
