using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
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
    private readonly FrameStats stats = new();
    private readonly Stopwatch frameWatch = new();

    /// <summary>With --autoplay: the autopilot, which plays through the same input feed a player's devices write.</summary>
    public readonly Autopilot? autopilot;
    /// <summary>PEBBLEQUAY_AUTOPILOT_TRACE=1 prints each new goal of the autopilot with its game time.</summary>
    private readonly bool traceAutopilot = Environment.GetEnvironmentVariable("PEBBLEQUAY_AUTOPILOT_TRACE") == "1";
    private string lastGoal = "";
    /// <summary>PEBBLEQUAY_STATE_TRACE=N prints the game's state hash every N frames (and PEBBLEQUAY_STATE_DUMP=1 the state itself), to compare two runs.</summary>
    private readonly int stateTraceEvery = int.TryParse(Environment.GetEnvironmentVariable("PEBBLEQUAY_STATE_TRACE"), out var n) ? n : 0;
    private readonly bool stateDump = Environment.GetEnvironmentVariable("PEBBLEQUAY_STATE_DUMP") == "1";

    /// <summary>Held for the whole run: no other game may use this data folder meanwhile.</summary>
    private readonly DataFolderLock? folderLock;

    /// <summary>
    /// Starts a run on a data folder that <see cref="Program"/> has checked and locked (the lock is the session's
    /// from here on, and is let go when it ends).
    /// </summary>
    public GameSession(Options options, string dataDir, DataFolderLock? folderLock)
    {
        this.options = options;
        this.dataDir = dataDir;
        this.folderLock = folderLock;
        var platform = new DesktopPlatform(dataDir);
        var prefs = SqlitePreferenceStore.Open(dataDir, platform);
        runtime = new Runtime(options.seed, prefs, platform);
        // The same seed and inputs replay the same game: contacts and joints are solved in a fixed order.
        runtime.MakeCurrent();
        Physics.deterministic = true;
        GameScenes.Register(runtime);
        if (options.autoplay)
        {
            autopilot = new Autopilot(options.seed)
            {
                // PEBBLEQUAY_AUTOPILOT_NEW_GAME=1: on the start-again panel, start a new game; PEBBLEQUAY_AUTOPILOT_WATCH_COMICS=1: watch the comics through.
                startNewGameAtEnd = Environment.GetEnvironmentVariable("PEBBLEQUAY_AUTOPILOT_NEW_GAME") == "1",
                watchComics = Environment.GetEnvironmentVariable("PEBBLEQUAY_AUTOPILOT_WATCH_COMICS") == "1",
            };
        }
    }

    /// <summary>Loads the first scene (the boot scene unless the command line names another).</summary>
    public void LoadFirstScene() => runtime.LoadSceneNow(options.scene ?? GameScenes.BootScene);

    public bool ShouldStop
    {
        get
        {
            if (Volatile.Read(ref runtime.quitRequested)) return true;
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
            long before = Stopwatch.GetTimestamp();
            autopilot.Frame(runtime, dt, Screen.width, Screen.height);
            stats.AddAutopilot(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
            if (traceAutopilot && autopilot.goal != lastGoal)
            {
                lastGoal = autopilot.goal;
                var at = Pebblequay.Engine.Core.Object.FindObjectOfType<PlayerController>()?.transform.position ?? default;
                var named = autopilot.goalName.Length > 0 ? autopilot.goalName + ": " : "";
                Console.Error.WriteLine($"[autopilot {runtime.time.timeAsDouble:0.0}s] {named}{lastGoal} at ({at.X:0.0}, {at.Z:0.0})");
            }
        }
        stats.BeginFrame(runtime.activeSceneName);
        frameWatch.Restart();
        runtime.Frame(dt);
        frameWatch.Stop();
        stats.EndFrame(frameWatch.Elapsed.TotalMilliseconds, runtime.phaseTimes);
        if (stateTraceEvery > 0 && runtime.time.frameCount % stateTraceEvery == 0)
        {
            runtime.MakeCurrent();
            var text = GameStateHash.Text();
            Console.Error.WriteLine($"[state {runtime.time.frameCount}] {GameStateHash.Of(text):x16}");
            if (stateDump) Console.Error.Write(text);
        }
    }

    /// <summary>Adds time spent outside <see cref="Frame"/> (the window's drawing) to the last frame's figure.</summary>
    public void AddToLastFrame(double ms) => stats.AddToLastFrame(ms);

    /// <summary>Asks the loop to stop after this frame and quit as the player would. Any thread (a signal handler).</summary>
    public void RequestQuit(string why)
    {
        runtime.platform.Log(LogLevel.Info, $"Quitting: {why}.");
        Volatile.Write(ref runtime.quitRequested, true);
    }

    /// <summary>
    /// Quits as the player would: quit calls run and the store is committed; then the report is written.
    /// False when the report could not be written (said on the console and in the log).
    /// </summary>
    public bool Quit()
    {
        runtime.ApplicationQuit();
        if (options.report is not { } path) return true;
        try
        {
            WriteReport(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.platform.Log(LogLevel.Error, $"The report {Path.GetFullPath(path)} cannot be written ({e.Message}).");
            return false;
        }
    }

    /// <summary>Why <paramref name="path"/> cannot take the report, or null when a file can be written there.</summary>
    public static string? ReportPathProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.Append, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    public void WriteReport(string path)
    {
        var report = new JsonObject
        {
            ["frames"] = runtime.time.frameCount,
            ["gameSeconds"] = Math.Round(runtime.time.timeAsDouble, 3),
            ["scene"] = runtime.activeSceneName,
            ["frameMs"] = FrameStats.Percentiles(stats.frameMs),
            ["frameMsByScene"] = stats.ByScene(),
            ["framePhases"] = stats.Whole(),
        };
        if (autopilot is not null) report["autopilotMs"] = stats.Autopilot();
        foreach (var (key, value) in GameReport.Collect(runtime)) report[key] = value;
        report["scenesVisited"] = new JsonArray(runtime.scenesVisitedList.Select(s => (JsonNode)s!).ToArray());
        // When each map was first left for the next scene: the game time of the next scene's arrival.
        var left = new JsonObject();
        var arrivals = runtime.sceneArrivals;
        for (int i = 0; i + 1 < arrivals.Count; i++)
            if (GameScenes.Find(arrivals[i].name)?.kind == GameScenes.Kind.Map && !left.ContainsKey(arrivals[i].name))
                left[arrivals[i].name] = Math.Round(arrivals[i + 1].time, 1);
        if (left.Count > 0) report["mapsLeftAt"] = left;
        report["exceptions"] = runtime.exceptionCount;
        int dropped = DropNonFinite(report);
        if (dropped > 0)
            runtime.platform.Log(LogLevel.Warning, $"The report leaves out {dropped} values that are not finite numbers.");
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// Removes fields holding NaN or an infinity (JSON has no such numbers): a value that is not a number is
    /// left out, never written as something else. Returns how many went.
    /// </summary>
    internal static int DropNonFinite(JsonNode? node)
    {
        int n = 0;
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, child) in o.ToArray())
                {
                    if (IsNonFinite(child))
                    {
                        o.Remove(key);
                        n++;
                    }
                    else n += DropNonFinite(child);
                }
                break;
            case JsonArray a:
                for (int i = a.Count - 1; i >= 0; i--)
                {
                    if (IsNonFinite(a[i]))
                    {
                        a.RemoveAt(i);
                        n++;
                    }
                    else n += DropNonFinite(a[i]);
                }
                break;
        }
        return n;
    }

    private static bool IsNonFinite(JsonNode? node)
        => node is JsonValue v && ((v.TryGetValue<double>(out var d) && !double.IsFinite(d)) || (v.TryGetValue<float>(out var f) && !float.IsFinite(f)));

    public void Dispose()
    {
        runtime.prefs.Dispose();
        (runtime.platform as IDisposable)?.Dispose();
        runtime.Dispose();
        folderLock?.Dispose();
    }
}

/// <summary>The loop without a window: frames of a fixed 1/60 s, as fast as the machine runs them.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public static int Run(GameSession session)
    {
        Pebblequay.Engine.Platform.Debug.Log("Headless: no sound is played (the cue log records every sound)");
        // Nothing is drawn, so nothing is ever in view: what only changes the look (the jelly lamp's surface) is made
        // once and then waits, as it does in a window while it is out of view. The game plays the same.
        session.runtime.windowDraws = true;
        session.LoadFirstScene();
        while (!session.ShouldStop) session.Frame(FrameTime);
        bool quitOk = session.Quit();
        if (session.options.cueLog is { } cues) RaylibAudio.WriteGameCues(session.runtime, cues);
        return quitOk ? 0 : 1;
    }
}

public static class Program
{
    /// <summary>Exit code of a bad command line; 3 when the save is in use by another running game.</summary>
    public const int BadCommandLine = 2, SaveInUse = 3;

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture ??= CultureInfo.CurrentCulture;
        var (options, error, request) = Options.Parse(args);
        if (request == Options.Request.Help)
        {
            Console.Out.Write(Options.Usage());
            return 0;
        }
        if (request == Options.Request.Version)
        {
            Console.Out.WriteLine($"Pebblequay {GameVersion}");
            return 0;
        }
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.Write(Options.Usage());
            return BadCommandLine;
        }
        if (options.report is { } report && GameSession.ReportPathProblem(report) is { } reportProblem)
            return Fail($"the report file {report} cannot be written ({reportProblem})");

        var dataDir = DataFolder.Resolve(options.dataDir);
        if (File.Exists(dataDir))
            return Fail($"the data folder {dataDir} is a file, not a folder");
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder named on the command line is the player's mistake; the default one failing still lets them play.
            if (options.dataDir is not null) return Fail($"the data folder {dataDir} cannot be created ({e.Message})");
        }

        var folderLock = DataFolderLock.TryTake(dataDir, out bool inUse, out _);
        if (inUse)
        {
            var line = SaveNotices.For(SaveNotices.Notice.InUse, SaveNotices.SystemLanguage()) + $" ({dataDir})";
            Console.Error.WriteLine($"Pebblequay: {line}");
            if (!options.headless) WindowHost.ShowNotice(SaveNotices.Notice.InUse, TimeSpan.FromSeconds(options.seconds ?? 8), options.screenshot);
            return SaveInUse;
        }

        using var session = new GameSession(options, dataDir, folderLock);
        if (options.scene is { } scene && !session.runtime.RegisteredScenes.Any(s => s.name == scene))
        {
            var names = string.Join(", ", session.runtime.RegisteredScenes.Select(s => s.name).Order(StringComparer.Ordinal));
            return Fail($"there is no scene named \"{scene}\"; the scenes are: {names}");
        }

        // Being told to stop (a terminal closed, Ctrl+C, the system shutting down) quits as the player would.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => OnSignal(c, session, "SIGTERM"));
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => OnSignal(c, session, "SIGINT"));
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => OnSignal(c, session, "SIGHUP"));
        return options.headless ? HeadlessHost.Run(session) : WindowHost.Run(session);
    }

    private static void OnSignal(PosixSignalContext context, GameSession session, string name)
    {
        context.Cancel = true; // the loop ends the frame, then quits through the quit path
        session.RequestQuit($"{name} received");
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"Pebblequay: {message}.");
        return BadCommandLine;
    }

    public static string GameVersion
        => typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
            ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "unknown";
}
