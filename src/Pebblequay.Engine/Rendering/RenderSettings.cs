namespace Pebblequay.Engine.Rendering;

/// <summary>
/// The loaded scene's environment: fog, ambient sky light and the sea. Each scene starts from the defaults
/// below (the first use after a scene load resets them), and its builder sets what it wants.
/// </summary>
public static class RenderSettings
{
    private static RenderSettingsState S
    {
        get
        {
            var r = Runtime.Current;
            var s = r.rendering.settings;
            if (s.sceneLoad != r.scenes.loadCount)
            {
                s.SetDefaults();
                s.sceneLoad = r.scenes.loadCount;
            }
            return s;
        }
    }

    /// <summary>Exponential-squared distance fog toward <see cref="fogColor"/>.</summary>
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }

    /// <summary>Fog density per world unit: the view is about 63% fogged at 1 / density units away.</summary>
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = MathF.Max(0f, value); }

    /// <summary>Ambient light from above (surfaces facing up get it all).</summary>
    public static Color ambientSkyColor { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }

    /// <summary>Ambient light from below (surfaces facing down get it all).</summary>
    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }

    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = MathF.Max(0f, value); }

    /// <summary>Whether the host draws the endless, gently moving sea at <see cref="seaLevel"/>.</summary>
    public static bool sea { get => S.sea; set => S.sea = value; }
    public static Color seaColor { get => S.seaColor; set => S.seaColor = value; }
    public static float seaLevel { get => S.seaLevel; set => S.seaLevel = value; }

    /// <summary>Height of the sea's swell in world units.</summary>
    public static float seaWaveHeight { get => S.seaWaveHeight; set => S.seaWaveHeight = MathF.Max(0f, value); }

    /// <summary>Back to the defaults a new scene starts with.</summary>
    public static void Reset() => S.SetDefaults();
}

/// <summary>The values behind <see cref="RenderSettings"/>, one set per runtime.</summary>
internal sealed class RenderSettingsState
{
    public int sceneLoad = -1;
    public bool fog;
    public Color fogColor;
    public float fogDensity;
    public Color ambientSkyColor;
    public Color ambientGroundColor;
    public float ambientIntensity;
    public bool sea;
    public Color seaColor;
    public float seaLevel;
    public float seaWaveHeight;

    public RenderSettingsState() => SetDefaults();

    public void SetDefaults()
    {
        fog = true;
        fogColor = Color.FromBytes(214, 236, 250);
        fogDensity = 0.008f;
        ambientSkyColor = Color.FromBytes(170, 200, 235);
        ambientGroundColor = Color.FromBytes(120, 110, 95);
        ambientIntensity = 1f;
        sea = false;
        seaColor = Color.FromBytes(40, 150, 200);
        seaLevel = 0f;
        seaWaveHeight = 0.15f;
    }
}
