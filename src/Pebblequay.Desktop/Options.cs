/*
 * Turns the argument array into an Options instance, an error message or a request for help. The
 * static Option objects serve both as the declarations BuildCommand registers and as the keys
 * Parse reads values with, and Usage prints its text from the same registered list. The caller
 * must test the help flag before the null options, since both help and errors return null there.
 */
using System.CommandLine;
using System.Globalization;

namespace Pebblequay.Desktop;

/// <summary>The executable's command line.</summary>
public sealed class Options
{
    public string? dataDir;
    public bool headless;
    /// <summary>
    /// Null sets no limit; when both seconds and frames are given, the session stops at whichever
    /// is reached first.
    /// </summary>
    public double? seconds;
    public long? frames;
    public string? scene;
    public bool autoplay;
    public int seed;
    public string? screenshot;
    public string? report;

    private static readonly Option<string> DataDir = new("--data-dir") { Description = "keep the preference store and logs in DIR", HelpName = "DIR" };
    private static readonly Option<bool> Headless = new("--headless") { Description = "no window: frames of a fixed 1/60 s, as fast as the machine runs them" };
    private static readonly Option<double?> Seconds = new("--seconds") { Description = "stop after S seconds of game time, quitting as the player would", HelpName = "S" };
    private static readonly Option<long?> Frames = new("--frames") { Description = "stop after N frames, quitting as the player would", HelpName = "N" };
    private static readonly Option<string> Scene = new("--scene") { Description = "start in that scene instead of the boot scene", HelpName = "NAME" };
    private static readonly Option<bool> Autoplay = new("--autoplay") { Description = "the autopilot plays, through the joystick and the HUD buttons" };
    private static readonly Option<int> Seed = new("--seed") { Description = "the random seed", HelpName = "N" };
    private static readonly Option<string> Screenshot = new("--screenshot") { Description = "with a window: write the last frame as PNG before quitting", HelpName = "FILE" };
    private static readonly Option<string> Report = new("--report") { Description = "at exit, write a JSON summary of the run", HelpName = "FILE" };

    public static RootCommand BuildCommand()
    {
        var root = new RootCommand("Pebblequay: a 3D arcade farming game of soft jelly slimes.");
        // A new option has to be added here as well as in the initializer in Parse; this list also
        // sets its place in the usage text.
        foreach (var o in new Option[] { DataDir, Headless, Seconds, Frames, Scene, Autoplay, Seed, Screenshot, Report })
            root.Options.Add(o);
        return root;
    }

    /// <summary>Parses the arguments; on an error returns null and the message to print with the usage.</summary>
    public static (Options? options, string? error, bool help) Parse(string[] args)
    {
        var root = BuildCommand();
        var result = root.Parse(args);
        // Help is looked for before errors, so --help beside a mistyped option still prints the
        // usage instead of failing.
        if (args.Any(a => a is "--help" or "-h" or "-?")) return (null, null, true);
        if (result.Errors.Count > 0) return (null, string.Join(Environment.NewLine, result.Errors.Select(e => e.Message)), false);
        var o = new Options
        {
            dataDir = result.GetValue(DataDir),
            headless = result.GetValue(Headless),
            seconds = result.GetValue(Seconds),
            frames = result.GetValue(Frames),
            scene = result.GetValue(Scene),
            autoplay = result.GetValue(Autoplay),
            seed = result.GetValue(Seed),
            screenshot = result.GetValue(Screenshot),
            report = result.GetValue(Report),
        };
        // NaN needs its own test because NaN <= 0 is false, and neither NaN nor infinity would
        // ever be reached by the game clock, leaving a run without an end.
        if (o.seconds is { } s && (s <= 0 || double.IsNaN(s) || double.IsInfinity(s)))
            return (null, string.Create(CultureInfo.InvariantCulture, $"--seconds must be a positive number, not {s}"), false);
        if (o.frames is { } f && f <= 0)
            return (null, $"--frames must be a positive whole number, not {f}", false);
        // The headless loop draws nothing, so there would be no last frame to write.
        if (o.headless && o.screenshot is not null)
            return (null, "--screenshot needs a window; it cannot be combined with --headless", false);
        return (o, null, false);
    }

    public static string Usage()
    {
        var sw = new StringWriter();
        var root = BuildCommand();
        sw.WriteLine("Usage: dotnet run --project src/Pebblequay.Desktop -- [options]");
        sw.WriteLine();
        foreach (var o in root.Options)
        {
            if (o.Description is null) continue;
            // A switch takes no value and shows its name alone; the others add their placeholder,
            // as in "--data-dir DIR". That is 14 characters, padded to 20 so the descriptions line
            // up; a longer head is not cut but pushes its description right.
            var head = o is Option<bool> ? o.Name : $"{o.Name} {o.HelpName}";
            sw.WriteLine($"  {head,-20} {o.Description}");
        }
        return sw.ToString();
    }
}
