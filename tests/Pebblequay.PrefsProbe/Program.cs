/*
 * Command-line tool that works on a preference store in a given directory, so that another process
 * can write it, read it or watch it being committed. Main picks the command from the first
 * argument, and each command opens its own platform and SQLite store on that directory. Results go
 * to standard output, and the exit code is 0 for success, 2 for wrong usage and 3 when a burst
 * frame leaves the store dirty.
 */
using System.Globalization;
using System.Text.Json;

namespace Pebblequay.PrefsProbe;

/// <summary>
/// Usage:
///   write DIR KEY=int:5 KEY=float:1.5 KEY=string:text ...   sets the values, commits, exits
///   dump DIR                                                prints every stored value as a JSON line
///   burst DIR FRAMES                                        runs frames that each write and commit, printing
///                                                           "committed N" after each frame's commit
/// Numbers on the command line are invariant text.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2) return Usage();
        var dir = args[1];
        switch (args[0])
        {
            case "write": return Write(dir, args[2..]);
            case "dump": return Dump(dir);
            // A burst with any other number of arguments falls through to the usage message; a
            // frame count that is not a number throws.
            case "burst" when args.Length == 3: return Burst(dir, long.Parse(args[2], CultureInfo.InvariantCulture));
            default: return Usage();
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: write DIR KEY=TYPE:VALUE... | dump DIR | burst DIR FRAMES");
        return 2;
    }

    private static int Write(string dir, string[] assignments)
    {
        var platform = new DesktopPlatform(dir);
        using var store = SqlitePreferenceStore.Open(dir, platform);
        foreach (var assignment in assignments)
        {
            // The type ends at the first colon after the first equals sign, so the value may
            // contain both: "a=string:x=y:z" gives key "a" and text "x=y:z". An empty key or a
            // missing separator is refused.
            int eq = assignment.IndexOf('='), colon = assignment.IndexOf(':', eq + 1);
            if (eq <= 0 || colon < 0) return Usage();
            var key = assignment[..eq];
            var type = assignment[(eq + 1)..colon];
            var text = assignment[(colon + 1)..];
            switch (type)
            {
                case "int": store.SetInt(key, int.Parse(text, CultureInfo.InvariantCulture)); break;
                case "float": store.SetFloat(key, float.Parse(text, CultureInfo.InvariantCulture)); break;
                case "string": store.SetString(key, text); break;
                default: return Usage();
            }
        }
        store.Commit();
        platform.Dispose();
        return 0;
    }

    private static int Dump(string dir)
    {
        // The platform's own output is sent to the error stream, so standard output carries
        // nothing but JSON lines for the reader to parse.
        var platform = new DesktopPlatform(dir, stdout: Console.Error);
        using var store = SqlitePreferenceStore.Open(dir, platform);
        // Ordinal order makes the dump the same under any culture.
        foreach (var (key, e) in store.All.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            // Values become text whatever their type; "R" writes a float so that it parses back to
            // the same number.
            var value = e.type switch
            {
                PreferenceStore.ValueType.Int => e.i.ToString(CultureInfo.InvariantCulture),
                PreferenceStore.ValueType.Float => e.f.ToString("R", CultureInfo.InvariantCulture),
                _ => e.s,
            };
            Console.Out.WriteLine(JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["key"] = key,
                ["type"] = e.type.ToString(),
                ["value"] = value,
            }));
        }
        platform.Dispose();
        return 0;
    }

    private static int Burst(string dir, long frames)
    {
        var platform = new DesktopPlatform(dir, stdout: Console.Error);
        var store = SqlitePreferenceStore.Open(dir, platform);
        using var runtime = new Runtime(0, store, platform) { rethrowExceptions = true };
        // Made after the runtime, which has to exist before objects can join its scene.
        new GameObject("burst").AddComponent<BurstWriter>();
        for (long i = 0; i < frames; i++)
        {
            runtime.Frame(1f / 60f); // the frame's end hands what BurstWriter set to the store's writer
            // Still dirty here means the frame's end did not hand the values over, so the run
            // stops before it reports a commit.
            if (store.isDirty) return 3;
            store.Commit(); // reported only once it is written
            // Prints the stored number, not the loop index: a second burst of 5 on the same
            // directory reports 6 to 10.
            Console.Out.WriteLine($"committed {store.GetInt(BurstWriter.FrameKey)}");
        }
        store.Dispose();
        platform.Dispose();
        return 0;
    }
}
