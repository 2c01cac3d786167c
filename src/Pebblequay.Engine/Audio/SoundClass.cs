namespace Pebblequay.Engine.Audio;

/// <summary>
/// What a sound is for. Each class has its own loudness, which every sound of the class is normalised to, and its
/// own place in the mix: music and beds sit under the effects, and the big moments duck them.
/// </summary>
public enum SoundClass
{
    /// <summary>Buttons and toggles: heard while paused too.</summary>
    Ui,
    /// <summary>Footsteps: the quietest effects.</summary>
    Step,
    /// <summary>Small creature sounds: hops, eating, the pet.</summary>
    Creature,
    /// <summary>Ordinary actions: the pump, parts, crystals, doors.</summary>
    Action,
    /// <summary>The big moments (pours, sales, purchases, upgrades, merges): the loudest, and they duck music and beds.</summary>
    Big,
    /// <summary>The looping theme of a map or of the comics.</summary>
    Music,
    /// <summary>Ambient beds: sea, wind, birds.</summary>
    Bed,
}

public static class SoundClasses
{
    /// <summary>
    /// The loudness each class is normalised to, in dB of the full scale (the mean power of the sound's audible
    /// part, see <see cref="ClipTools.Loudness"/>). The big moments stand well above music and beds.
    /// </summary>
    public static float TargetLoudness(SoundClass c) => c switch
    {
        SoundClass.Ui => -24f,
        SoundClass.Step => -30f,
        SoundClass.Creature => -26f,
        SoundClass.Action => -22f,
        SoundClass.Big => -15f,
        SoundClass.Music => -25f,
        SoundClass.Bed => -29f,
        _ => -24f,
    };

    /// <summary>
    /// The most the loudest 100 ms of a sound of the class may reach (see <see cref="ClipTools.Momentary"/>), or null
    /// where the class has no such bound. A bell's strike or a thud can stand 7 dB over its own loudness; held
    /// here, even two or three everyday sounds together stay well under a pour or a sale (whose strikes reach
    /// about −12 dB), so the big moments are the ones that stand out. Music and beds sit under the effects and
    /// are ducked by the big moments anyway.
    /// </summary>
    public static float? MomentaryCeiling(SoundClass c) => c switch
    {
        SoundClass.Ui => -20f,
        SoundClass.Step => -27f,
        SoundClass.Creature => -23f,
        SoundClass.Action => -19.5f,
        _ => null,
    };

    /// <summary>Whether the class plays through the music slider (the rest go through the effects slider).</summary>
    public static bool IsMusic(SoundClass c) => c == SoundClass.Music;

    /// <summary>Whether sounds of the class loop until stopped.</summary>
    public static bool Loops(SoundClass c) => c is SoundClass.Music or SoundClass.Bed;
}
