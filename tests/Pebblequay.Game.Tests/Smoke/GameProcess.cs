using System.Diagnostics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Pebblequay.Game.Tests.Smoke;

/// <summary>Runs the built executable as a player would start it, and collects what it prints.</summary>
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

    /// <summary>
    /// Starts the game with <paramref name="args"/>, its output redirected; with <paramref name="fileLimitKb"/> under a
    /// file-size limit, so its writes fail as on a full disk.
    /// </summary>
    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, int fileLimitKb = 0)
        => TestProcess.Start(DesktopDll, args, environment, fileLimitKb);

    /// <summary>Runs the game on the X display <paramref name="display"/> and collects what it prints.</summary>
    public static TestProcess.Result Run(string display, TimeSpan timeout, params string[] args)
        => Run(timeout, new Dictionary<string, string> { ["DISPLAY"] = display }, args);

    /// <summary>Runs the game with <paramref name="args"/> and the given environment, and collects what it prints.</summary>
    public static TestProcess.Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
        => TestProcess.Run(DesktopDll, timeout, args, environment);

    /// <summary>
    /// A headless or windowed run that writes its report to <paramref name="dataDir"/>/<paramref name="name"/>.json:
    /// it must end by itself with exit 0; <paramref name="locale"/> sets the player's number format.
    /// </summary>
    public static JsonObject Report(string dataDir, string name, TimeSpan timeout, string? locale, params string[] args)
    {
        var env = new Dictionary<string, string>();
        if (locale is not null) env["LANG"] = env["LC_ALL"] = locale;
        return ReportIn(env, dataDir, name, timeout, args);
    }

    /// <summary>As <see cref="Report"/>, in the given environment.</summary>
    public static JsonObject ReportIn(IReadOnlyDictionary<string, string> environment, string dataDir, string name, TimeSpan timeout, params string[] args)
    {
        var report = Path.Combine(dataDir, name + ".json");
        var r = Run(timeout, environment, ["--data-dir", dataDir, "--report", report, .. args]);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stdout}{r.stderr}");
        return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
    }
}
