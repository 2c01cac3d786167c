using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pebblequay.Desktop.Audio;

/// <summary>
/// The window's sound: raylib's audio device playing one stream that the game's mixer fills from the device's
/// own thread (so a slow frame never starves it). Without an audio device it says so in one line and the game
/// plays silently; the cue log still fills. At quit, <c>--cue-log</c> writes every cue with the audio clock's
/// time at which it began to sound.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    private static AudioMixer? mixer;
    private AudioStream stream;
    private readonly bool open;

    public AudioMixer? Mixer => open ? mixer : null;

    private RaylibAudio(bool open) => this.open = open;

    /// <summary>Opens the device and starts the stream; with no device logs one line and returns a silent host.</summary>
    public static RaylibAudio Open(Runtime runtime)
    {
        runtime.MakeCurrent();
        if (NoDeviceReason() is { } reason)
        {
            Debug.Log($"No audio device ({reason}): the game plays silently (the cue log still records every sound)");
            return new RaylibAudio(false);
        }
        AskForHeadroom();
        // A failure is told once, below, not in the audio library's own words as well.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.Log("No audio device (none could be opened): the game plays silently (the cue log still records every sound)");
            return new RaylibAudio(false);
        }
        var host = new RaylibAudio(true);
        mixer = new AudioMixer();
        // Render the sounds on a worker while the first scene loads; a sound asked for sooner waits for its turn.
        Task.Run(() =>
        {
            foreach (var name in SoundBank.Names) SoundBank.Get(name);
        });
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        host.stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(host.stream, &Fill);
        Raylib.PlayAudioStream(host.stream);
        Raylib.SetMasterVolume(1f);
        runtime.audio.sink = mixer;
        mixer.SetVolumes(runtime.audio.masterVolume, runtime.audio.musicVolume, runtime.audio.effectsVolume);
        Debug.Log($"Audio: {AudioMixer.SampleRate} Hz stereo through raylib");
        return host;
    }

    /// <summary>
    /// On Linux, why no device can be there: no sound server socket and no sound card. Asked first, because the
    /// audio library's attempt on such a machine prints its failures line by line before giving up.
    /// </summary>
    private static string? NoDeviceReason()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return null;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return null;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return "no sound server and no sound card";
    }

    /// <summary>
    /// The milliseconds of sound a PulseAudio server (or PipeWire's stand-in for it) is asked to hold ahead of the
    /// game. With the audio library's default of a few tens, a busy machine that leaves the device's thread waiting
    /// makes the server run dry and play gaps of silence, heard as clicks; with this much, far fewer (measured on a
    /// loaded machine: 30 gaps in 70 s at the default, 1 in 23 s at 80 ms). The player's own setting wins.
    /// </summary>
    public const int ServerLatencyMs = 80;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>
    /// Sets PULSE_LATENCY_MSEC for the sound server's client library, unless the player set it. It reads the
    /// process's native environment, which .NET's own environment calls do not change on Linux.
    /// </summary>
    private static void AskForHeadroom()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_LATENCY_MSEC"))) return;
        try
        {
            SetNativeEnvironment("PULSE_LATENCY_MSEC", ServerLatencyMs.ToString(CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it the server keeps its default.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (mixer is { } m) m.Render(span);
            else span.Clear();
        }
        catch
        {
            // Nothing may escape into the device's thread: a failed block is silence.
            span.Clear();
        }
    }

    /// <summary>Writes the cue log: each cue the mixer began to sound (audio clock) and each the game raised (game clock).</summary>
    public void WriteCueLog(Runtime runtime, string path) => Write(runtime, path, Mixer);

    /// <summary>The cue log of a run without a mixer (headless): the game clock only.</summary>
    public static void WriteGameCues(Runtime runtime, string path) => Write(runtime, path, null);

    private static void Write(Runtime runtime, string path, AudioMixer? m)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var w = new StreamWriter(full);
        w.WriteLine("# clock\tseconds\tgameSeconds\tcue\tclass");
        if (m is not null)
            foreach (var s in m.TakeStarted())
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"audio\t{s.frame / (double)AudioMixer.SampleRate:0.0000}\t{s.gameTime:0.0000}\t{s.name}\t{s.soundClass}"));
        foreach (var e in runtime.audio.log.Entries)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game\t{e.time:0.0000}\t{e.time:0.0000}\t{e.name}\t{e.kind}"));
    }

    public void Dispose()
    {
        if (!open) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        mixer = null;
        Raylib.CloseAudioDevice();
    }
}
