namespace Pebblequay.Engine.Ui;

/// <summary>The master volume, 0..1, kept under "Volume" (1 while none is stored). The window host applies it to its audio.</summary>
public static class AudioSettings
{
    public const string VolumeKey = "Volume";

    public static float volume
    {
        get => MathUtil.Clamp01(Prefs.GetFloat(VolumeKey, 1f));
        set
        {
            if (float.IsNaN(value)) return;
            Prefs.SetFloat(VolumeKey, MathUtil.Clamp01(value));
        }
    }
}
