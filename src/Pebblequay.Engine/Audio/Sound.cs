namespace Pebblequay.Engine.Audio;

/// <summary>
/// The game's voice: sound cues raised by name, at a place in the world or without one (the HUD's sounds), the
/// looping effects, the music and the ambient beds. Every call is written to the cue log with the game time; a
/// host with an audio device also hears it. A name no sound is defined for is logged and stays silent.
/// </summary>
public static class Sound
{
    public static AudioState state => Runtime.Current.audio;

    /// <summary>The cues raised so far in this run.</summary>
    public static CueLog log => Runtime.Current.audio.log;

    /// <summary>
    /// The player's volumes (everything, the music, the effects), each 0..1; the sink follows them from the end of
    /// this frame. The game keeps them wherever it keeps its settings and hands them here when they change.
    /// </summary>
    public static void SetVolumes(float master, float music, float effects) => Runtime.Current.audio.SetVolumes(master, music, effects);

    /// <summary>A one-shot cue at a place in the world: it pans and fades with its distance from the camera.</summary>
    public static void Play(string cue, Vector3 position, float pitch = 1f, float gain = 1f) => Raise(cue, position, pitch, gain);

    /// <summary>A one-shot cue heard the same wherever the camera is (the HUD's sounds).</summary>
    public static void Play(string cue, float pitch = 1f, float gain = 1f) => Raise(cue, null, pitch, gain);

    private static void Raise(string cue, Vector3? position, float pitch, float gain)
    {
        var a = Runtime.Current.audio;
        a.log.Add(new CueEntry(Time.timeAsDouble, Time.frameCount, cue, position, pitch, CueKind.Play));
        if (a.Clip(cue) is { } clip) a.sink!.Play(clip, position, pitch, gain, Time.timeAsDouble);
    }

    /// <summary>Starts a looping effect at a place; it plays until its <see cref="LoopSound.Stop"/>.</summary>
    public static LoopSound StartLoop(string cue, Vector3 position, float pitch = 1f, float gain = 1f)
    {
        var a = Runtime.Current.audio;
        int id = a.NewLoop(cue);
        a.log.Add(new CueEntry(Time.timeAsDouble, Time.frameCount, cue, position, pitch, CueKind.LoopStart));
        if (a.Clip(cue) is { } clip) a.sink!.StartLoop(id, clip, position, pitch, gain, Time.timeAsDouble);
        return new LoopSound(id);
    }

    /// <summary>The theme to play from now on: the one playing crossfades into it; the same theme again does nothing.</summary>
    public static void PlayMusic(string? theme)
    {
        var a = Runtime.Current.audio;
        if (a.music == theme) return;
        a.music = theme;
        a.log.Add(new CueEntry(Time.timeAsDouble, Time.frameCount, theme ?? "", null, 1f, CueKind.Music));
        if (a.sink is null) return;
        a.sink.SetMusic(theme is null ? null : a.Clip(theme), Time.timeAsDouble);
    }

    /// <summary>The ambient beds to play from now on: beds no longer named fade out, new ones fade in.</summary>
    public static void SetBeds(params string[] beds)
    {
        var a = Runtime.Current.audio;
        if (a.beds.SequenceEqual(beds)) return;
        a.beds = beds.ToArray();
        a.log.Add(new CueEntry(Time.timeAsDouble, Time.frameCount, string.Join("+", beds), null, 1f, CueKind.Beds));
        if (a.sink is null) return;
        var clips = new List<SoundClip>(beds.Length);
        foreach (var b in beds)
            if (a.Clip(b) is { } clip) clips.Add(clip);
        a.sink.SetBeds(clips, Time.timeAsDouble);
    }
}
