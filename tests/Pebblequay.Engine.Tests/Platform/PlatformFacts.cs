namespace Pebblequay.Engine.Tests.Platform;

/// <summary>A test that reads a store through the sqlite3 command line; skipped, saying why, where it is not installed.</summary>
public sealed class Sqlite3FactAttribute : FactAttribute
{
    public static readonly string? Sqlite3 = FindOnPath(OperatingSystem.IsWindows() ? "sqlite3.exe" : "sqlite3");

    public Sqlite3FactAttribute()
    {
        if (Sqlite3 is null) Skip = "sqlite3 is not on the PATH (.ci/run installs it)";
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A table of cases that needs a Unix shell (a stand-in URL opener is a shell script).</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "the stand-in URL opener is a shell script";
    }
}
