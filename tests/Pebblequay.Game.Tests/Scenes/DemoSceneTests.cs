/*
 * Loads the demo and look scenes into an in-process `Runtime`, steps them by hand at 60 frames a
 * second and inspects the resulting objects. Each test gets its own runtime from `Load` and
 * disposes it. Static lookups such as `Camera.main` and `UI.instance` are read only after a load
 * has filled them.
 */
namespace Pebblequay.Game.Tests.Scenes;

public class DemoSceneTests
{
    /// <summary>
    /// The fixed seed makes runs repeatable, and rethrowing turns a script's exception into a test
    /// failure. Scenes must be registered before one is loaded by name. The caller disposes the
    /// result.
    /// </summary>
    private static Runtime Load(string scene)
    {
        var rt = new Runtime(seed: 1) { rethrowExceptions = true };
        GameScenes.Register(rt);
        rt.LoadSceneNow(scene);
        return rt;
    }

    /// <summary>The distinct meshes the scene draws; the window smoke test expects each uploaded once.</summary>
    internal static int DistinctMeshes(Runtime rt)
    {
        // A mesh shared by several renderers counts once; renderers without a filter or a mesh are
        // left out.
        var set = new HashSet<Mesh>();
        foreach (var r in rt.activeRenderers)
            if (r.GetComponent<MeshFilter>()?.sharedMesh is { } m) set.Add(m);
        return set.Count;
    }

    [Theory]
    [InlineData(TestMapScene.HudDemoName)]
    [InlineData(TestMapScene.HudPenCardName)]
    public void The_HUD_look_scenes_show_their_three_stacks_again_after_a_saved_run(string scene)
    {
        using var rt = Load(scene);
        for (int i = 0; i < 5; i++) rt.Frame(1f / 60f);
        // The quit of the first run saves what the look scene filled in; the next run loads it first.
        Object.FindObjectOfType<PlayerController>()!.SavePlayer();
        rt.LoadSceneNow(scene);
        for (int i = 0; i < 5; i++) rt.Frame(1f / 60f);
        var player = Object.FindObjectOfType<PlayerController>()!;
        Assert.Equal([12, 4, 1], player.crystalValues.Select(c => c.count));
        // Six panels here would mean that the scene added its three stacks on top of the three
        // loaded from the save.
        Assert.Equal(3, UI.instance.crystalPanels.Count);
    }

    [Theory]
    [InlineData(DemoScene.Name, LightShadows.Hard)]
    [InlineData(DemoScene.FastName, LightShadows.None)]
    public void The_demo_has_its_camera_sun_and_every_kind_of_surface(string scene, LightShadows shadows)
    {
        using var rt = Load(scene);
        Assert.NotNull(Camera.main);
        Assert.Equal(shadows, Light.main!.shadows);
        Assert.True(RenderSettings.sea);
        Assert.True(RenderSettings.fog);

        var materials = rt.activeRenderers.Select(r => r.sharedMaterial!).ToList();
        // The `!` above only quiets the compiler; this is the real null check, made before the
        // materials are read.
        Assert.All(materials, Assert.NotNull);
        Assert.Contains(materials, m => m.look == Material.Look.Jelly);
        Assert.Contains(materials, m => m.look == Material.Look.Gem);
        Assert.Contains(materials, m => m.transparent && m.color.a < 1f);
        Assert.Contains(materials, m => m.look == Material.Look.Standard && m.emission.r + m.emission.g + m.emission.b > 1f);

        foreach (var r in rt.activeRenderers)
        {
            var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
            // Three indices make a triangle, each must point at an existing vertex, and each
            // vertex needs its own normal.
            Assert.True(mesh.triangles.Length > 0 && mesh.triangles.Length % 3 == 0, mesh.name);
            Assert.All(mesh.triangles, i => Assert.InRange(i, 0, mesh.vertexCount - 1));
            Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        }
    }

    [Fact]
    public void Frames_run_the_fountain_and_rewrite_the_jelly_mesh_in_place()
    {
        using var rt = Load(DemoScene.Name);
        var jelly = Object.FindObjectsOfType<MeshFilter>().Single(f => f.gameObject.name == "Jelly").sharedMesh!;
        Assert.True(jelly.isDynamic);
        // Holding the array itself lets `Assert.Same` below prove that 120 frames of wobble
        // allocated no new one.
        var arrays = jelly.vertices;
        int version = jelly.version;
        for (int i = 0; i < 120; i++) rt.Frame(1f / 60f);

        // One rewrite per frame is the least allowed; more than one also passes.
        Assert.True(jelly.version >= version + 120);
        Assert.Same(arrays, jelly.vertices);
        Assert.True(rt.activeParticleSystems.Sum(p => p.particleCount) > 50);
        Assert.Equal(0, rt.exceptionCount);
    }

    [Fact]
    public void The_test_card_puts_its_colours_where_the_camera_shows_x_right_and_y_up()
    {
        using var rt = Load(DemoScene.CheckName);
        Camera.SetScreenSize(1280, 720);
        var cam = Camera.main!;
        // `Single` fails the test if a name is missing or used twice.
        Vector3 At(string name) => cam.WorldToScreenPoint(Object.FindObjectsOfType<MeshRenderer>().Single(r => r.gameObject.name == name).transform.position);
        // The centre of a 1280 by 720 screen is (640, 360), so x must be off by more than 160
        // pixels. Screen y counts down from the top, so a point higher in the world has a smaller
        // Y.
        Assert.True(At("PlusX").X > 800f);
        Assert.True(At("MinusX").X < 480f);
        Assert.True(At("PlusY").Y < 250f);
        Assert.True(At("Front").X < 640f && At("Back").X > 640f);
    }
}
