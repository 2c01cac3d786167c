namespace Pebblequay.Engine.Ui;

/// <summary>
/// The player's volumes, each 0..1 and 1 while none is stored: the master volume under "Volume", the music under
/// "MusicVolume" and the effects (ambient beds among them) under "EffectsVolume". The mixer follows them every frame.
/// </summary>
public static class AudioSettings
{
    public const string VolumeKey = "Volume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";

    public static float volume
    {
        get => Get(VolumeKey);
        set => Set(VolumeKey, value);
    }

    public static float musicVolume
    {
        get => Get(MusicVolumeKey);
        set => Set(MusicVolumeKey, value);
    }

    public static float effectsVolume
    {
        get => Get(EffectsVolumeKey);
        set => Set(EffectsVolumeKey, value);
    }

    private static float Get(string key) => MathUtil.Clamp01(Prefs.GetFloat(key, 1f));

    private static void Set(string key, float value)
    {
        if (float.IsNaN(value)) return;
        Prefs.SetFloat(key, MathUtil.Clamp01(value));
    }
}
