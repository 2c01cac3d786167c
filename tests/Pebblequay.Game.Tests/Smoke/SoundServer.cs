using System.Diagnostics;

namespace Pebblequay.Game.Tests.Smoke;

/// <summary>
/// A private PulseAudio server for one test class: a null sink named "rec" whose monitor can be recorded, behind
/// a socket in a temporary folder, so nothing of the machine's own sound is touched. <see cref="skipReason"/>
/// says why there is none (not Linux, PulseAudio not installed, or it would not start).
/// </summary>
public sealed class SoundServer : IDisposable
{
    public const string Sink = "rec";

    public readonly string? skipReason;
    public readonly string folder = Path.Combine(Path.GetTempPath(), "pebblequay-pulse-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly Process? server;

    /// <summary>The environment that points a client at this server.</summary>
    public IReadOnlyDictionary<string, string> environment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = "unix:" + Socket,
        ["XDG_RUNTIME_DIR"] = folder,
        ["HOME"] = folder,
    };

    private string Socket => Path.Combine(folder, "pulse", "native");

    public SoundServer()
    {
        if (!OperatingSystem.IsLinux())
        {
            skipReason = "No audio server: the recording test runs PulseAudio, on Linux only.";
            return;
        }
        var pulse = DisplayServer.FindOnPath("pulseaudio");
        if (pulse is null || DisplayServer.FindOnPath("parec") is null)
        {
            skipReason = "No audio server: pulseaudio and parec are not installed (apt-get install pulseaudio pulseaudio-utils).";
            return;
        }
        Directory.CreateDirectory(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var psi = new ProcessStartInfo(pulse) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm", "--use-pid-file=no", "--load=module-null-sink sink_name=" + Sink, "--load=module-native-protocol-unix" })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        psi.Environment.Remove("PULSE_SERVER");
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        for (int i = 0; i < 100 && !p.HasExited && !File.Exists(Socket); i++) Thread.Sleep(50);
        if (p.HasExited || !File.Exists(Socket))
        {
            if (!p.HasExited) p.Kill();
            skipReason = "No audio server: PulseAudio did not start with a null sink.";
            return;
        }
        server = p;
    }

    /// <summary>Starts recording the sink's monitor (16-bit stereo at 44.1 kHz, raw) into a file.</summary>
    public Process Record(string file)
    {
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec parec -d \"$1\" --format=s16le --rate=44100 --channels=2 --raw > \"$2\"");
        psi.ArgumentList.Add("parec");
        psi.ArgumentList.Add(Sink + ".monitor");
        psi.ArgumentList.Add(file);
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server?.Dispose();
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
