namespace Pebblequay.Engine.Audio;

/// <summary>
/// One rendered sound: mono samples at <see cref="SampleRate"/>, normalised for its class. A looping clip is
/// periodic: its last sample leads into its first as any two neighbours do.
/// </summary>
public sealed class SoundClip
{
    public const int SampleRate = 44100;

    public readonly string name;
    public readonly SoundClass soundClass;
    public readonly float[] samples;
    public readonly bool loop;
    public readonly CuePolicy policy;

    public SoundClip(string name, SoundClass soundClass, float[] samples, bool loop, CuePolicy? policy = null)
    {
        this.name = name;
        this.soundClass = soundClass;
        this.samples = samples;
        this.loop = loop;
        this.policy = policy ?? CuePolicy.Default;
    }

    public float seconds => samples.Length / (float)SampleRate;
}

/// <summary>
/// How the mixer treats a cue raised again and again. A run (the sale's ticks, one a frame) plays at most one
/// note per <see cref="minInterval"/> and steps through <see cref="runPitches"/> while the calls keep coming, so
/// sixty calls a second become a rising tune rather than a roar; a gap longer than <see cref="runReset"/> starts
/// the tune again from its first note. <see cref="maxVoices"/> caps how many copies sound at once (the oldest
/// makes way). <see cref="pitchJitter"/> varies each copy's pitch by up to that share either way, so a sound
/// heard often (a footstep, a hop) never repeats exactly.
/// </summary>
public sealed record CuePolicy(float minInterval = 0f, float[]? runPitches = null, float runReset = 0.35f, int maxVoices = 6, float pitchJitter = 0f)
{
    public static readonly CuePolicy Default = new();
}
