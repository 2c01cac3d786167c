namespace Pebblequay.Engine.Audio;

/// <summary>
/// A runtime's sound: the cue log, the loops that are playing, the music and beds asked for, and the sink that
/// makes them heard (none headless: then the log is all there is). Reached through <see cref="Sound"/>.
/// </summary>
public sealed class AudioState
{
    public readonly CueLog log = new();

    /// <summary>The mixer the host plays, or null (headless, or no audio device).</summary>
    public IAudioSink? sink;

    private int nextLoopId;
    private readonly Dictionary<int, string> loops = new();
    private readonly HashSet<string> warned = new();
    internal string? music;
    internal string[] beds = [];

    /// <summary>The player's volumes, each 0..1: everything, the music, the effects (ambient beds among them).</summary>
    public float masterVolume { get; private set; } = 1f;
    public float musicVolume { get; private set; } = 1f;
    public float effectsVolume { get; private set; } = 1f;

    /// <summary>Sets the volumes the sink follows from the end of this frame; each is clamped to 0..1, NaN keeps the old one.</summary>
    public void SetVolumes(float master, float music, float effects)
    {
        masterVolume = Volume(master, masterVolume);
        musicVolume = Volume(music, musicVolume);
        effectsVolume = Volume(effects, effectsVolume);
    }

    private static float Volume(float v, float old) => float.IsNaN(v) ? old : MathUtil.Clamp01(v);

    public IReadOnlyDictionary<int, string> playingLoops => loops;
    public string? currentMusic => music;
    public IReadOnlyList<string> currentBeds => beds;

    /// <summary>Null (and one warning per name) for a cue no sound is defined for.</summary>
    internal SoundClip? Clip(string name)
    {
        if (!SoundBank.IsDefined(name))
        {
            if (warned.Add(name)) Debug.LogWarning($"No sound is defined for the cue '{name}'; it stays silent");
            return null;
        }
        // Nothing hears it: the log is enough, and rendering can wait until a sink asks.
        return sink is null ? null : SoundBank.Get(name);
    }

    internal int NewLoop(string name)
    {
        int id = ++nextLoopId;
        loops[id] = name;
        return id;
    }

    internal bool EndLoop(int id) => loops.Remove(id);

    internal bool IsLoopPlaying(int id) => loops.ContainsKey(id);

    /// <summary>Called at the end of each frame: the listener follows the main camera, and the sink the volumes.</summary>
    internal void EndFrame()
    {
        if (sink is null) return;
        if (Rendering.Camera.main is { } cam)
        {
            var t = cam.transform;
            sink.SetListener(t.position, Vector3.Transform(Vector3.UnitX, t.rotation));
        }
        sink.SetVolumes(masterVolume, musicVolume, effectsVolume);
    }
}
