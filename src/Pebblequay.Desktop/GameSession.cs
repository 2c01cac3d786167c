using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pebblequay.Desktop;

/// <summary>
/// One run of the game as the executable starts it: the runtime with its store and platform services in the
/// data folder, the game's scenes, the first scene, frame timing, the stop conditions and the exit report.
/// The window host and the headless loop both drive it.
/// </summary>
public sealed class GameSession : IDisposable
{
    public readonly Options options;
    public readonly Runtime runtime;
    public readonly string dataDir;
    private readonly List<float> frameMs = new(1 << 16);
    private readonly Stopwatch frameWatch = new();

    /// <summary>With --autoplay: the autopilot, which plays through the same input feed a player's devices write.</summary>
    public readonly Autopilot? autopilot;
    /// <summary>PEBBLEQUAY_AUTOPILOT_TRACE=1 prints each new goal of the autopilot with its game time.</summary>
    private readonly bool traceAutopilot = Environment.GetEnvironmentVariable("PEBBLEQUAY_AUTOPILOT_TRACE") == "1";
    private string lastGoal = "";
    /// <summary>PEBBLEQUAY_STATE_TRACE=N prints the game's state hash every N frames (and PEBBLEQUAY_STATE_DUMP=1 the state itself), to compare two runs.</summary>
    private readonly int stateTraceEvery = int.TryParse(Environment.GetEnvironmentVariable("PEBBLEQUAY_STATE_TRACE"), out var n) ? n : 0;
    private readonly bool stateDump = Environment.GetEnvironmentVariable("PEBBLEQUAY_STATE_DUMP") == "1";

    public GameSession(Options options)
    {
        this.options = options;
        dataDir = DataFolder.Resolve(options.dataDir);
        Directory.CreateDirectory(dataDir);
        var platform = new DesktopPlatform(dataDir);
        var prefs = SqlitePreferenceStore.Open(dataDir, platform);
        runtime = new Runtime(options.seed, prefs, platform);
        // The same seed and inputs replay the same game: contacts and joints are solved in a fixed order.
        runtime.MakeCurrent();
        Physics.deterministic = true;
        GameScenes.Register(runtime);
        if (options.autoplay) autopilot = new Autopilot(options.seed);
    }

    /// <summary>Loads the first scene (the boot scene unless the command line names another).</summary>
    public void LoadFirstScene() => runtime.LoadSceneNow(options.scene ?? GameScenes.BootScene);

    public bool ShouldStop
    {
        get
        {
            if (runtime.quitRequested) return true;
            if (options.frames is { } n && runtime.time.frameCount >= n) return true;
            if (options.seconds is { } s && runtime.time.timeAsDouble >= s - 1e-9) return true;
            return false;
        }
    }

    /// <summary>Runs one frame and records the time the machine spent on it.</summary>
    public void Frame(float dt)
    {
        // The autopilot's hands come first, as the devices' input does; its own thinking is not the game's frame time.
        if (autopilot is not null)
        {
            autopilot.Frame(runtime, dt, Screen.width, Screen.height);
            if (traceAutopilot && autopilot.goal != lastGoal)
            {
                lastGoal = autopilot.goal;
                var at = Pebblequay.Engine.Core.Object.FindObjectOfType<PlayerController>()?.transform.position ?? default;
                Console.Error.WriteLine($"[autopilot {runtime.time.timeAsDouble:0.0}s] {lastGoal} at ({at.X:0.0}, {at.Z:0.0})");
            }
        }
        frameWatch.Restart();
        runtime.Frame(dt);
        frameWatch.Stop();
        frameMs.Add((float)frameWatch.Elapsed.TotalMilliseconds);
        if (stateTraceEvery > 0 && runtime.time.frameCount % stateTraceEvery == 0)
        {
            runtime.MakeCurrent();
            var text = GameStateHash.Text();
            Console.Error.WriteLine($"[state {runtime.time.frameCount}] {GameStateHash.Of(text):x16}");
            if (stateDump) Console.Error.Write(text);
        }
    }

    /// <summary>Adds time spent outside <see cref="Frame"/> (the window's drawing) to the last frame's figure.</summary>
    public void AddToLastFrame(double ms)
    {
        if (frameMs.Count > 0) frameMs[^1] += (float)ms;
    }

    /// <summary>Quits as the player would: quit calls run and the store is committed; then the report is written.</summary>
    public void Quit()
    {
        runtime.ApplicationQuit();
        if (options.report is { } path) WriteReport(path);
    }

    public void WriteReport(string path)
    {
        var report = new JsonObject
        {
            ["frames"] = runtime.time.frameCount,
            ["gameSeconds"] = Math.Round(runtime.time.timeAsDouble, 3),
            ["scene"] = runtime.activeSceneName,
            ["frameMs"] = Percentiles(),
        };
        foreach (var (key, value) in GameReport.Collect(runtime)) report[key] = value;
        report["scenesVisited"] = new JsonArray(runtime.scenesVisitedList.Select(s => (JsonNode)s!).ToArray());
        report["exceptions"] = runtime.exceptionCount;
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private JsonObject Percentiles()
    {
        if (frameMs.Count == 0) return new JsonObject();
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        double P(double q) => Math.Round(sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)], 3);
        return new JsonObject { ["p50"] = P(0.50), ["p99"] = P(0.99), ["max"] = Math.Round(sorted[^1], 3) };
    }

    public void Dispose()
    {
        runtime.prefs.Dispose();
        (runtime.platform as IDisposable)?.Dispose();
        runtime.Dispose();
    }
}

/// <summary>The loop without a window: frames of a fixed 1/60 s, as fast as the machine runs them.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public static int Run(GameSession session)
    {
        session.LoadFirstScene();
        while (!session.ShouldStop) session.Frame(FrameTime);
        session.Quit();
        return 0;
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture ??= CultureInfo.CurrentCulture;
        var (options, error, help) = Options.Parse(args);
        if (help)
        {
            Console.Out.Write(Options.Usage());
            return 0;
        }
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.Write(Options.Usage());
            return 2;
        }
        using var session = new GameSession(options);
        return options.headless ? HeadlessHost.Run(session) : WindowHost.Run(session);
    }
}
