namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// The weather of a scene: sky, fog, ambient light, the sea and the sun. One preset per look, shared by every map and
/// look scene: "meadow" (bright midday over a blue sea), "autumn" (warm late afternoon), "mist" (a cool, misty shore
/// in a low light where glowing slimes stand out).
/// </summary>
public static class Atmosphere
{
    private sealed record Preset(
        Color fog, float fogDensity, Color ambientSky, Color ambientGround, float ambientIntensity,
        Color sea, float seaLevel, float seaWaves, Color skyTop, Color skyHorizon,
        Color sun, float sunIntensity, Vector3 sunEuler, Color grass);

    private static readonly Dictionary<string, Preset> presets = new()
    {
        ["meadow"] = new(
            Color.FromBytes(206, 232, 248), 0.008f, Color.FromBytes(160, 188, 228), Color.FromBytes(140, 122, 104), 0.75f,
            Color.FromBytes(38, 158, 210), -4f, 0.25f, Color.FromBytes(78, 156, 235), Color.FromBytes(206, 232, 248),
            Color.FromBytes(255, 246, 228), 1.05f, new Vector3(48f, -35f, 0f), Color.FromBytes(118, 196, 88)),
        ["autumn"] = new(
            Color.FromBytes(246, 222, 196), 0.010f, Color.FromBytes(214, 182, 150), Color.FromBytes(150, 110, 80), 0.72f,
            Color.FromBytes(52, 128, 170), -4f, 0.3f, Color.FromBytes(120, 150, 210), Color.FromBytes(248, 214, 178),
            Color.FromBytes(255, 218, 170), 1.0f, new Vector3(32f, -60f, 0f), Color.FromBytes(196, 160, 72)),
        ["mist"] = new(
            Color.FromBytes(170, 190, 206), 0.022f, Color.FromBytes(120, 140, 172), Color.FromBytes(80, 84, 96), 0.62f,
            Color.FromBytes(44, 92, 120), -4f, 0.2f, Color.FromBytes(74, 92, 130), Color.FromBytes(170, 190, 206),
            Color.FromBytes(200, 214, 240), 0.7f, new Vector3(24f, 30f, 0f), Color.FromBytes(92, 150, 120)),
    };

    public static IReadOnlyCollection<string> Looks => presets.Keys;

    /// <summary>Sets the scene's weather for <paramref name="look"/>; <paramref name="sun"/> takes the preset's colour, strength and angle.</summary>
    public static void Apply(string look, Camera camera, Light? sun = null)
    {
        var p = presets[look];
        RenderSettings.fog = true;
        RenderSettings.fogColor = p.fog;
        RenderSettings.fogDensity = p.fogDensity;
        RenderSettings.ambientSkyColor = p.ambientSky;
        RenderSettings.ambientGroundColor = p.ambientGround;
        RenderSettings.ambientIntensity = p.ambientIntensity;
        RenderSettings.sea = true;
        RenderSettings.seaColor = p.sea;
        RenderSettings.seaLevel = p.seaLevel;
        RenderSettings.seaWaveHeight = p.seaWaves;
        camera.skyTopColor = p.skyTop;
        camera.skyHorizonColor = p.skyHorizon;
        if (sun is null) return;
        sun.color = p.sun;
        sun.intensity = p.sunIntensity;
        sun.transform.rotation = EulerMath.FromEuler(p.sunEuler.X, p.sunEuler.Y, p.sunEuler.Z);
    }

    /// <summary>The colour of the grass under a look (the map's colour in its generator colours).</summary>
    public static Color GrassColor(string look) => presets[look].grass;
}
