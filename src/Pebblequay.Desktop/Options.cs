/*
 * Turns the command line into an Options object, or into a message or request that the caller acts
 * on instead. The static Option objects define the syntax: BuildCommand puts them in a
 * RootCommand, Parse uses the same objects as keys to fetch values, and Usage lists them with
 * their descriptions. A new option therefore needs its static definition, a place in
 * BuildCommand's array, and a line in Parse that copies its value to a field.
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
    /// Null means no limit. With both this and frames set, the run stops at whichever is reached
    /// first.
    /// </summary>
    public double? seconds;
    public long? frames;
    /// <summary>
    /// Not checked in Parse: the name is compared with the registered scenes once the session
    /// exists.
    /// </summary>
    public string? scene;
    public bool autoplay;
    /// <summary>
    /// Stays 0 when --seed is not given, so runs without it share one seed.
    /// </summary>
    public int seed;
    public string? screenshot;
    public string? report;
    public string? computeShaderDir;
    public string? computeCheck;
    public string? cueLog;

    private static readonly Option<string> DataDir = new("--data-dir") { Description = "keep the preference store and logs in DIR", HelpName = "DIR" };
    private static readonly Option<bool> Headless = new("--headless") { Description = "no window: frames of a fixed 1/60 s, as fast as the machine runs them" };
    // Numbers are read as text and parsed here, so a bad one gets a message in the player's words, not the parser's types.
    private static readonly Option<string> Seconds = new("--seconds") { Description = "stop after S seconds of game time, quitting as the player would", HelpName = "S" };
    private static readonly Option<string> Frames = new("--frames") { Description = "stop after N frames, quitting as the player would", HelpName = "N" };
    private static readonly Option<string> Scene = new("--scene") { Description = "start in that scene instead of the boot scene", HelpName = "NAME" };
    private static readonly Option<bool> Autoplay = new("--autoplay") { Description = "the autopilot plays, through the joystick and the HUD buttons" };
    private static readonly Option<string> Seed = new("--seed") { Description = "the random seed", HelpName = "N" };
    private static readonly Option<string> Screenshot = new("--screenshot") { Description = "with a window: write the last frame as PNG before quitting", HelpName = "FILE" };
    private static readonly Option<string> Report = new("--report") { Description = "at exit, write a JSON summary of the run", HelpName = "FILE" };
    /// <summary>
    /// Parse answers --version from the raw arguments, so this definition's value is never read; it
    /// puts the option in the usage text.
    /// </summary>
    private static readonly Option<bool> Version = new("--version") { Description = "print the game's version and exit" };
    private static readonly Option<string> ComputeShaderDir = new("--compute-shader-dir") { Description = "with a window: read the compute kernels (Program.Kernel.comp.glsl) from DIR instead of the built-in ones", HelpName = "DIR" };
    private static readonly Option<string> ComputeCheck = new("--compute-check") { Description = "with a window: run the fixed metaball field on the window's compute device and write its answer to FILE", HelpName = "FILE" };
    private static readonly Option<string> CueLog = new("--cue-log") { Description = "at exit, write every sound cue with its time (and, with an audio device, the audio clock's)", HelpName = "FILE" };

    public static RootCommand BuildCommand()
    {
        // RootCommand brings its own help and version options. The loop below runs backwards
        // because RemoveAt shifts the later items down, and it must finish before our own
        // --version is added under the same name.
        var root = new RootCommand("Pebblequay: a 3D arcade farming game of soft jelly slimes.");
        // Our own --version and --help are handled before anything else; the parser's would print and carry on.
        for (int i = root.Options.Count - 1; i >= 0; i--)
            if (root.Options[i] is System.CommandLine.Help.HelpOption or VersionOption) root.Options.RemoveAt(i);
        // The order here is the order of the usage text.
        foreach (var o in new Option[] { DataDir, Headless, Seconds, Frames, Scene, Autoplay, Seed, Screenshot, Report, Version, ComputeShaderDir, ComputeCheck, CueLog })
            root.Options.Add(o);
        return root;
    }

    /// <summary>
    /// Play also accompanies every error, so a caller must test options for null before starting a
    /// game.
    /// </summary>
    public enum Request { Play, Help, Version }

    /// <summary>Parses the arguments; on an error returns null and the message to print with the usage.</summary>
    public static (Options? options, string? error, Request request) Parse(string[] args)
    {
        // Looks at the raw arguments before parsing, so help wins over --version and over mistakes
        // elsewhere: "--seed x --help" shows the help, not the seed error.
        if (args.Any(a => a is "--help" or "-h" or "-?")) return (null, null, Request.Help);
        if (args.Any(a => a == "--version")) return (null, null, Request.Version);
        var root = BuildCommand();
        var result = root.Parse(args);
        // Unknown options and missing values end here, before any value is read; each message gets
        // its own line.
        if (result.Errors.Count > 0) return (null, string.Join(Environment.NewLine, result.Errors.Select(e => e.Message)), Request.Play);
        var o = new Options
        {
            dataDir = result.GetValue(DataDir),
            headless = result.GetValue(Headless),
            scene = result.GetValue(Scene),
            autoplay = result.GetValue(Autoplay),
            screenshot = result.GetValue(Screenshot),
            report = result.GetValue(Report),
            computeShaderDir = result.GetValue(ComputeShaderDir),
            computeCheck = result.GetValue(ComputeCheck),
            cueLog = result.GetValue(CueLog),
        };
        // Makes "1.5" mean one and a half whatever decimal separator the system's culture uses.
        var inv = CultureInfo.InvariantCulture;
        if (result.GetValue(Seconds) is { } secondsText)
        {
            // Written as !(s > 0) because NaN fails every comparison: s <= 0 would let "NaN"
            // through. Infinity is refused too, as the run would never reach it.
            if (!double.TryParse(secondsText, NumberStyles.Float, inv, out var s) || !(s > 0) || double.IsInfinity(s))
                return (null, $"--seconds must be a positive number of seconds, not \"{secondsText}\"", Request.Play);
            o.seconds = s;
        }
        if (result.GetValue(Frames) is { } framesText)
        {
            // Refuses 0, fractions such as "1.5" and anything beyond the range of long.
            if (!long.TryParse(framesText, NumberStyles.Integer, inv, out var f) || f <= 0)
                return (null, $"--frames must be a positive whole number, not \"{framesText}\"", Request.Play);
            o.frames = f;
        }
        if (result.GetValue(Seed) is { } seedText)
        {
            // Zero and negative seeds are valid; only text that is no whole number, or one outside
            // int such as 3000000000, is refused.
            if (!int.TryParse(seedText, NumberStyles.Integer, inv, out var seed))
                return (null, $"--seed must be a whole number from {int.MinValue} to {int.MaxValue}, not \"{seedText}\"", Request.Play);
            o.seed = seed;
        }
        // The ?? yields whichever of the two was given, so the test holds if at least one was.
        // Combinations are checked last, so a bad number is reported first.
        if (o.headless && (o.computeCheck ?? o.computeShaderDir) is not null)
            return (null, "--compute-check and --compute-shader-dir are about the window's graphics processor; they cannot be combined with --headless", Request.Play);
        if (o.headless && o.screenshot is not null)
            return (null, "--screenshot needs a window; it cannot be combined with --headless", Request.Play);
        return (o, null, Request.Play);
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
            // A bool option is a flag and shows its name alone; the others add their value's
            // placeholder, as in "--seed N".
            var head = o is Option<bool> ? o.Name : $"{o.Name} {o.HelpName}";
            // Pads to 20 columns but never cuts: "--seed N" gets 12 spaces, while
            // "--compute-shader-dir DIR", at 24 characters, pushes its description to the right.
            sw.WriteLine($"  {head,-20} {o.Description}");
        }
        sw.WriteLine();
        sw.WriteLine("Scenes for --scene NAME:");
        foreach (var e in GameScenes.Catalogue) sw.WriteLine($"  {e.name,-20} {e.about}");
        return sw.ToString();
    }
}
