/*
 * Checks how long the static RenderSettings values last and what they accept. A scene's builder
 * writes them during its load, they outlive the frames that follow, and the next load starts again
 * from the defaults. The second test covers the setters' lower bound and Reset without any scene.
 */
namespace Pebblequay.Engine.Tests.Rendering;

public class RenderSettingsTests
{
    [Fact]
    public void Settings_hold_for_their_scene_and_start_over_with_the_next_load()
    {
        using var rt = new Runtime();
        // Read before a scene is loaded and used as the baseline, so the test does not repeat the
        // default colour.
        var defaultFog = RenderSettings.fogColor;
        // This runs inside the load. The settings must be reset before it is called, or the values
        // written here would be lost.
        SceneManager.RegisterScene("foggy", 0, () =>
        {
            RenderSettings.fogColor = Color.red;
            RenderSettings.fogDensity = 0.5f;
            RenderSettings.sea = true;
        });
        SceneManager.RegisterScene("plain", 1, () => { });

        rt.LoadSceneNow("foggy");
        rt.Frame(1f / 60f);
        Assert.Equal(Color.red, RenderSettings.fogColor);
        Assert.Equal(0.5f, RenderSettings.fogDensity);
        Assert.True(RenderSettings.sea);

        rt.LoadSceneNow("plain");
        Assert.Equal(defaultFog, RenderSettings.fogColor);
        Assert.False(RenderSettings.sea);

        // Reloading the same scene starts over too: the builder's values, not what the last visit left.
        rt.LoadSceneNow("foggy");
        RenderSettings.fogDensity = 0.1f;
        rt.LoadSceneNow("foggy");
        Assert.Equal(0.5f, RenderSettings.fogDensity);
    }

    [Fact]
    public void Negative_amounts_are_held_at_zero_and_reset_restores_the_defaults()
    {
        using var rt = new Runtime();
        // Only kept for the comparison after Reset. By then the first two values have been pushed
        // to zero and the sea level to 9, so Reset has something to undo in the tuple.
        var defaults = (RenderSettings.fogDensity, RenderSettings.ambientIntensity, RenderSettings.seaLevel);
        RenderSettings.fogDensity = -1f;
        RenderSettings.ambientIntensity = -2f;
        RenderSettings.seaWaveHeight = -3f;
        Assert.Equal(0f, RenderSettings.fogDensity);
        Assert.Equal(0f, RenderSettings.ambientIntensity);
        Assert.Equal(0f, RenderSettings.seaWaveHeight);
        RenderSettings.seaLevel = 9f;
        RenderSettings.Reset();
        Assert.Equal(defaults, (RenderSettings.fogDensity, RenderSettings.ambientIntensity, RenderSettings.seaLevel));
    }
}
