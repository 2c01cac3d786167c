using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Pebblequay.Game.Tests.Smoke;

namespace Pebblequay.Game.Tests.Saves;

/// <summary>The built game as a separate process on a data folder of its own, and the store file it leaves.</summary>
public sealed class Game : IDisposable
{
    public readonly string dir;
    private readonly bool owned;
    public string db => Path.Combine(dir, "prefs.db");

    /// <summary>A fresh folder of its own, or (with <paramref name="existing"/>) another view of a folder someone else owns.</summary>
    public Game(string? existing = null)
    {
        owned = existing is null;
        dir = existing ?? Path.Combine(Path.GetTempPath(), "pebblequay-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        if (!owned) return;
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A read-only mount left by a failed test; /tmp is cleaned by the system.
        }
    }

    private static readonly Dictionary<string, string> English = new() { ["LANG"] = "en_US.UTF-8" };

    /// <summary>Starts the game with <paramref name="args"/> in English; <paramref name="fileLimitKb"/> as <see cref="GameProcess.Start"/>.</summary>
    public static Process Start(string[] args, int fileLimitKb = 0) => GameProcess.Start(args, English, fileLimitKb);

    public static TestProcess.Result Run(string[] args, int fileLimitKb = 0, int timeoutSeconds = 90)
        => TestProcess.Run(GameProcess.DesktopDll, TimeSpan.FromSeconds(timeoutSeconds), args, English, fileLimitKb);

    /// <summary>Headless, in this folder, for a number of frames, with a report; returns the result and the report (null if none).</summary>
    public (TestProcess.Result result, JsonObject? report) Play(string scene, int frames, int fileLimitKb = 0, string? reportPath = null, params string[] more)
    {
        var report = reportPath ?? Path.Combine(dir, "report.json");
        if (File.Exists(report)) File.Delete(report);
        var r = Run(["--headless", "--scene", scene, "--frames", frames.ToString(), "--data-dir", dir, "--report", report, .. more], fileLimitKb);
        return (r, File.Exists(report) ? JsonNode.Parse(File.ReadAllText(report))!.AsObject() : null);
    }

    /// <summary>Waits until the process has printed a line containing <paramref name="text"/> on either stream.</summary>
    public static void WaitFor(Process p, string text, StringBuilder seen)
    {
        var found = new ManualResetEventSlim(false);
        void Look(object _, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (seen) seen.AppendLine(e.Data);
            if (e.Data.Contains(text, StringComparison.Ordinal)) found.Set();
        }
        p.OutputDataReceived += Look;
        p.ErrorDataReceived += Look;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Assert.True(found.Wait(TimeSpan.FromSeconds(60)), $"the game never printed \"{text}\":\n{seen}");
    }

    public void Sql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL CHECK (type IN ('int','float','string')), value NOT NULL);" + sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>One stored value as SQLite holds it, or null.</summary>
    public object? Stored(string key, string? file = null)
    {
        using var c = new SqliteConnection($"Data Source={file ?? db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar();
    }
}

/// <summary>
/// The same folder where nothing can be written. Root writes through file modes, so as root it is a read-only bind
/// mount of the folder; otherwise the folder and its files lose their write permission until disposed.
/// </summary>
public sealed class ReadOnlyView : IDisposable
{
    public readonly string path;
    private readonly string source;
    private readonly bool mounted;

    private ReadOnlyView(string source, string path, bool mounted)
    {
        this.source = source;
        this.path = path;
        this.mounted = mounted;
    }

    public static ReadOnlyView Of(string source, string mountPoint)
    {
        if (Environment.UserName == "root")
        {
            Directory.CreateDirectory(mountPoint);
            Sh("mount", "--bind", source, mountPoint);
            Sh("mount", "-o", "remount,bind,ro", mountPoint);
            return new ReadOnlyView(source, mountPoint, true);
        }
        Sh("chmod", "-R", "a-w", source);
        return new ReadOnlyView(source, source, false);
    }

    private static void Sh(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} failed");
    }

    public void Dispose()
    {
        if (mounted)
        {
            Sh("umount", path);
            Directory.Delete(path);
        }
        else Sh("chmod", "-R", "u+w", source);
    }
}
