namespace Pebblequay.Game.Ui;

/// <summary>
/// The player's volumes, each 0..1 and 1 while none is stored: the master volume under "Volume", the music under
/// "MusicVolume" and the effects (ambient beds among them) under "EffectsVolume". Setting one stores it and hands
/// all three to the engine's sound (<see cref="Sound.SetVolumes"/>); <see cref="Apply"/> hands over what is stored,
/// at the start of every scene.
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

    /// <summary>Gives the engine's sound the stored volumes.</summary>
    public static void Apply() => Sound.SetVolumes(volume, musicVolume, effectsVolume);

    private static float Get(string key) => MathUtil.Clamp01(Prefs.GetFloat(key, 1f));

    private static void Set(string key, float value)
    {
        if (float.IsNaN(value)) return;
        Prefs.SetFloat(key, MathUtil.Clamp01(value));
        Apply();
    }
}
