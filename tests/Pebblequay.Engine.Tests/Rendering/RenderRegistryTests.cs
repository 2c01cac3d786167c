/*
 * Checks that the runtime's lists of renderers and particle systems, and Light.main, follow the
 * state of the scene. The tests change that state by enabling, activating, destroying or loading,
 * then read the lists back. Objects are created without naming a runtime and still land in the
 * lists of rt, so the Runtime has to be constructed before them.
 */
namespace Pebblequay.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Only_active_enabled_renderers_are_listed_and_each_once()
    {
        using var rt = new Runtime();
        var parent = new GameObject("Parent");
        // Only A gets a parent, so that switching the parent off later reaches A and leaves B and
        // C alone.
        var a = Primitives.CreateObject("A", Primitives.Cube(), new Material(), parent.transform).GetComponent<MeshRenderer>()!;
        var b = Primitives.CreateObject("B", Primitives.Cube(), new Material()).GetComponent<MeshRenderer>()!;
        var c = Primitives.CreateObject("C", Primitives.Cube(), new Material()).GetComponent<MeshRenderer>()!;
        Assert.Equal(3, rt.activeRenderers.Count);

        // Two different ways out of the list: the component is disabled, or its object is
        // deactivated.
        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Same(c, Assert.Single(rt.activeRenderers));

        a.enabled = true;
        // Setting true twice must not add a second entry. A duplicate would survive the single
        // removal when the parent goes inactive, and the checks below would find it.
        a.enabled = true;
        b.gameObject.SetActive(true);
        parent.SetActive(false);
        Assert.Equal(2, rt.activeRenderers.Count);
        Assert.DoesNotContain(a, rt.activeRenderers);

        parent.SetActive(true);
        Object.Destroy(c.gameObject);
        // The frame runs before the list is read, so the test only asks that a destroyed object's
        // renderer is gone once the next frame is over.
        rt.Frame(1f / 60f);
        Assert.Equal(2, rt.activeRenderers.Count);
        Assert.Contains(a, rt.activeRenderers);
        Assert.Contains(b, rt.activeRenderers);
    }

    [Fact]
    public void A_scene_load_empties_the_lists()
    {
        using var rt = new Runtime();
        SceneManager.RegisterScene("one", 0, () =>
        {
            Primitives.CreateObject("Ball", Primitives.Sphere(), new Material());
            new GameObject("Sun").AddComponent<Light>();
            new GameObject("Sparks").AddComponent<ParticleSystem>();
        });
        SceneManager.RegisterScene("empty", 1, () => { });
        rt.LoadSceneNow("one");
        Assert.Single(rt.activeRenderers);
        Assert.Single(rt.activeParticleSystems);
        Assert.NotNull(Light.main);
        rt.LoadSceneNow("empty");
        Assert.Empty(rt.activeRenderers);
        Assert.Empty(rt.activeParticleSystems);
        Assert.Null(Light.main);
    }

    [Fact]
    public void The_main_light_is_the_earliest_active_enabled_one_and_shines_along_its_forward_axis()
    {
        using var rt = new Runtime();
        // The order of these two lines decides the result, since the light created first is the
        // main one.
        var sun = new GameObject("Sun").AddComponent<Light>();
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        // A pitch of 90 degrees turns the forward axis straight down, hence the expected direction
        // of -Y.
        sun.transform.rotation = EulerMath.FromEuler(90f, 0f, 0f);
        Assert.Same(sun, Light.main);
        Assert.True(Vector3.Distance(sun.direction, -Vector3.UnitY) < 1e-5f, $"{sun.direction}");
        // Nothing set the shadows, so this pins the default.
        Assert.Equal(LightShadows.Hard, sun.shadows);
        sun.enabled = false;
        Assert.Same(lamp, Light.main);
    }
}
