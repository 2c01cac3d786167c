using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pebblequay.Game.Tests.Smoke;

/// <summary>
/// An X display for the window tests: the one in DISPLAY when a server answers there, else an Xvfb of 1280×720
/// started here on a free display number (and stopped again at the end). When neither can be had,
/// <see cref="skipReason"/> says why.
/// </summary>
public class DisplayServer : IDisposable
{
    public readonly string? display;
    public readonly string? skipReason;
    private readonly Process? xvfb;

    public DisplayServer() : this(ownServer: false)
    {
    }

    /// <param name="ownServer">Always start an Xvfb of its own, even where DISPLAY answers.</param>
    protected DisplayServer(bool ownServer)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!ownServer && !string.IsNullOrEmpty(existing) && !IsDeadLocalDisplay(existing))
        {
            display = existing;
            return;
        }
        if (!OperatingSystem.IsLinux())
        {
            skipReason = ownServer ? "No display: starting Xvfb is only done on Linux." : "No display: DISPLAY is unset and starting Xvfb is only done on Linux.";
            return;
        }
        var path = FindOnPath("Xvfb");
        if (path is null)
        {
            skipReason = ownServer ? "No display: Xvfb is not installed (apt-get install xvfb)." : "No display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb).";
            return;
        }
        for (int n = 90; n < 120 && display is null; n++)
        {
            // A live server holds the lock; a stale lock of a dead one Xvfb clears by itself.
            if (LockHolderAlive($"/tmp/.X{n}-lock")) continue;
            var socket = $"/tmp/.X11-unix/X{n}";
            var psi = new ProcessStartInfo(path)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            for (int i = 0; i < 100 && !p.HasExited && !(File.Exists(socket) && LockHeldBy($"/tmp/.X{n}-lock", p.Id)); i++) Thread.Sleep(50);
            if (!p.HasExited && LockHeldBy($"/tmp/.X{n}-lock", p.Id))
            {
                xvfb = p;
                display = $":{n}";
            }
            else
            {
                Stop(p);
            }
        }
        if (display is null) skipReason = ownServer ? "No display: Xvfb did not start on any of :90 to :119." : "No display: DISPLAY is unset and Xvfb did not start on any of :90 to :119.";
    }

    /// <summary>A local display (":N") whose socket nobody listens on; such a DISPLAY is ignored and an Xvfb started.</summary>
    private static bool IsDeadLocalDisplay(string value)
    {
        var m = System.Text.RegularExpressions.Regex.Match(value, @"^(?:unix)?:(\d+)(?:\.\d+)?$");
        if (!m.Success || !OperatingSystem.IsLinux()) return false;
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{m.Groups[1].Value}"));
            return false;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return true;
        }
    }

    private static int? LockPid(string lockFile)
    {
        try
        {
            return File.Exists(lockFile) && int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) ? pid : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static bool LockHeldBy(string lockFile, int pid) => LockPid(lockFile) == pid;

    private static bool LockHolderAlive(string lockFile) => LockPid(lockFile) is { } pid && Directory.Exists($"/proc/{pid}");

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Asks the server to end (SIGTERM, so it removes its lock and socket), and kills it only if it will not.</summary>
    private static void Stop(Process p)
    {
        if (!p.HasExited)
        {
            SendSignal(p.Id, 15);
            if (!p.WaitForExit(5000)) p.Kill();
            p.WaitForExit(5000);
        }
        p.Dispose();
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (xvfb is not null) Stop(xvfb);
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// An Xvfb for one test class alone. A window another test opens on a shared display takes the focus, and a game
/// that loses it pauses and goes silent: the sound recording must not share its screen.
/// </summary>
public sealed class PrivateDisplayServer : DisplayServer
{
    public PrivateDisplayServer() : base(ownServer: true)
    {
    }
}
