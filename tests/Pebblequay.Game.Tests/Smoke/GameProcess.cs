/*
 * Starts the game's built dll under the dotnet host, waits for it to quit, and returns its exit
 * code with all it printed; a run that outlasts the timeout is killed and reported as an exception
 * carrying the output so far.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Pebblequay.Game.Tests.Smoke;

/// <summary>Runs the built executable as a player would start it, on a given X display, and collects what it prints.</summary>
public static class GameProcess
{
    public static string DesktopDll
    {
        get
        {
            var dir = typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .First(a => a.Key == "DesktopOutputDir").Value!;
            return Path.GetFullPath(Path.Combine(dir, "Pebblequay.dll"));
        }
    }

    public sealed record Result(int exitCode, string stdout, string stderr);

    public static Result Run(string display, TimeSpan timeout, params string[] args)
    {
        // An unset, empty or stale DOTNET_HOST_PATH falls back to the dotnet command found through
        // PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var p = Process.Start(psi)!;
        // The handlers run on other threads, hence the lock; null data marks the end of the
        // stream.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        // Both streams are drained while the game runs, as a full pipe would block it.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"The game did not quit within {timeout}; it printed:\n{stdout}\n{stderr}");
        }
        // The wait with a timeout can return before the last output lines have arrived; this one
        // also waits for both streams to end.
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
