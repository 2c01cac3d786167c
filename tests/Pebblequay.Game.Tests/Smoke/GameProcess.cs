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
        => Run(timeout, new Dictionary<string, string> { ["DISPLAY"] = display }, args);

    /// <summary>
    /// A headless or windowed run that writes its report to <paramref name="dataDir"/>/<paramref name="name"/>.json:
    /// it must end by itself with exit 0; <paramref name="locale"/> sets the player's number format.
    /// </summary>
    public static System.Text.Json.Nodes.JsonObject Report(string dataDir, string name, TimeSpan timeout, string? locale, params string[] args)
    {
        var report = Path.Combine(dataDir, name + ".json");
        var env = new Dictionary<string, string>();
        if (locale is not null) env["LANG"] = env["LC_ALL"] = locale;
        var r = Run(timeout, env, ["--data-dir", dataDir, "--report", report, .. args]);
        Xunit.Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stdout}{r.stderr}");
        return System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!.AsObject();
    }

    /// <summary>Runs the game with <paramref name="args"/> and the given environment, and collects what it prints.</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"The game did not quit within {timeout}; it printed:\n{stdout}\n{stderr}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
