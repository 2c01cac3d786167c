using System.Buffers;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pebblequay.Engine.Platform;

/// <summary>
/// The platform services of a desktop run, with or without a window: the debug log on the console and in
/// <c>pebblequay.log</c>, analytics events as JSON lines in <c>analytics.jsonl</c> (both in the data folder), the
/// system's URL opener, the system language, and text assets from the <c>assets</c> folder next to the executable.
/// Unlike the base class it keeps no log lines in memory, so a long run does not grow.
/// Called from the main thread; the log is also safe to call from others.
/// </summary>
public sealed class DesktopPlatform : PlatformServices, IDisposable
{
    public const string LogFileName = "pebblequay.log";
    public const string AnalyticsFileName = "analytics.jsonl";

    // A log that reached this size at start is moved to pebblequay.log.old (replacing an older one), and one
    // session writes at most this much, so an error repeated every frame cannot fill the disk.
    private const long LogFileLimit = 8L << 20;

    public readonly string dataDir;
    public readonly string assetsDir;

    /// <summary>The program that opens URLs; tests point it at a stand-in.</summary>
    internal string urlOpener = DefaultUrlOpener();

    private readonly TextWriter stdout, stderr;
    private readonly object logLock = new();
    private StreamWriter? logFile;
    private long logBytes;
    private FileStream? analyticsFile;
    private bool analyticsFailed;
    private readonly ArrayBufferWriter<byte> jsonBuffer = new(256);
    private Utf8JsonWriter? jsonWriter;

    public DesktopPlatform(string dataDir, string? assetsDir = null, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        this.dataDir = Path.GetFullPath(dataDir);
        this.assetsDir = Path.GetFullPath(assetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        this.stdout = stdout ?? Console.Out;
        this.stderr = stderr ?? Console.Error;
        OpenLogFile();
    }

    // ---------------------------------------------------------------- log

    private void OpenLogFile()
    {
        var path = Path.Combine(dataDir, LogFileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            var old = new FileInfo(path);
            if (old.Exists && old.Length >= LogFileLimit) File.Move(path, path + ".old", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            // Every line reaches the file at once: a crash must not lose the lines that explain it.
            logFile = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            this.stderr.WriteLine($"[Warning] The log file {path} cannot be opened ({e.Message}); logging to the console only.");
        }
    }

    public override void Log(LogLevel level, string message)
    {
        lock (logLock)
        {
            var console = level == LogLevel.Info ? stdout : stderr;
            console.WriteLine($"[{level}] {message}");
            if (logFile is null) return;
            try
            {
                var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} [{level}] {message}");
                logBytes += line.Length + 1;
                if (logBytes > LogFileLimit)
                {
                    logFile.WriteLine("[Warning] The log is full for this session; further lines go to the console only.");
                    CloseLogFile();
                    return;
                }
                logFile.WriteLine(line);
            }
            catch (IOException e)
            {
                CloseLogFile();
                stderr.WriteLine($"[Warning] Writing the log file failed ({e.Message}); logging to the console only.");
            }
        }
    }

    private void CloseLogFile()
    {
        try
        {
            logFile?.Dispose();
        }
        catch (IOException)
        {
            // Nothing more can be done about a log that cannot be written.
        }
        logFile = null;
    }

    // ---------------------------------------------------------------- analytics

    /// <summary>Appends {"time": UTC ISO 8601, "kind": ..., "text": ...} as one line of analytics.jsonl.</summary>
    public override void AnalyticsEvent(string kind, string text)
    {
        if (analyticsFailed) return;
        try
        {
            analyticsFile ??= new FileStream(Path.Combine(dataDir, AnalyticsFileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
            jsonBuffer.ResetWrittenCount();
            if (jsonWriter is null) jsonWriter = new Utf8JsonWriter(jsonBuffer);
            else jsonWriter.Reset(jsonBuffer);
            jsonWriter.WriteStartObject();
            jsonWriter.WriteString("time", DateTime.UtcNow);
            jsonWriter.WriteString("kind", kind);
            jsonWriter.WriteString("text", text);
            jsonWriter.WriteEndObject();
            jsonWriter.Flush();
            jsonBuffer.Write("\n"u8);
            // One write per line, so a line is never interleaved with another writer's.
            analyticsFile.Write(jsonBuffer.WrittenSpan);
            analyticsFile.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            analyticsFailed = true;
            Log(LogLevel.Warning, $"Analytics events cannot be written ({e.Message}); the rest of this run's events are dropped.");
            CloseAnalytics();
        }
    }

    // ---------------------------------------------------------------- URLs

    /// <summary>The platform's own opener, unless PEBBLEQUAY_URL_OPENER names another program (tests name a harmless one).</summary>
    private static string DefaultUrlOpener()
    {
        if (Environment.GetEnvironmentVariable("PEBBLEQUAY_URL_OPENER") is { Length: > 0 } chosen) return chosen;
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }

    /// <summary>
    /// Hands a web or mail address to the system's opener. Other schemes (file:, a bare path, anything the opener
    /// might run or open locally) are refused: the game only ever opens its store page and its feedback mail.
    /// Failures are logged, never thrown.
    /// </summary>
    public override void OpenUrl(string url) => StartUrlOpener(url)?.Dispose();

    /// <summary>Starts the opener for <paramref name="url"/> and returns its process (null when refused or failed).</summary>
    internal Process? StartUrlOpener(string url)
    {
        if (!IsOpenableUrl(url))
        {
            Log(LogLevel.Warning, $"Refused to open \"{url}\": only http, https and mailto addresses are opened.");
            return null;
        }
        var start = new ProcessStartInfo(urlOpener) { UseShellExecute = false };
        start.ArgumentList.Add(url); // one argument, never parsed by a shell
        try
        {
            var p = Process.Start(start);
            if (p is null) Log(LogLevel.Warning, $"The URL opener {urlOpener} did not start for {url}.");
            return p;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log(LogLevel.Warning, $"The URL opener {urlOpener} could not open {url} ({e.Message}).");
            return null;
        }
    }

    internal static bool IsOpenableUrl(string url)
        => !string.IsNullOrWhiteSpace(url)
            && !url.Any(char.IsControl)
            && Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    // ---------------------------------------------------------------- language

    public override string SystemLanguage()
        => LanguageName(CultureInfo.CurrentUICulture, Environment.GetEnvironmentVariable);

    /// <summary>
    /// The language as a plain English name ("Russian", "ChineseSimplified", "English"). An invariant culture
    /// (a process started without a locale) falls back to the locale variables, in the order POSIX reads them.
    /// </summary>
    internal static string LanguageName(CultureInfo ui, Func<string, string?> environment)
    {
        var culture = ui;
        if (culture.Name.Length == 0)
        {
            culture = CultureInfo.InvariantCulture;
            foreach (var variable in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
            {
                var value = environment(variable);
                if (string.IsNullOrEmpty(value)) continue;
                culture = CultureFromLocale(value) ?? CultureInfo.InvariantCulture;
                break;
            }
        }
        return NameOf(culture);
    }

    /// <summary>"ru_RU.UTF-8@euro" as a culture; null for "C", "POSIX" or a locale the system does not know.</summary>
    private static CultureInfo? CultureFromLocale(string locale)
    {
        int cut = locale.IndexOfAny(['.', '@']);
        var name = (cut >= 0 ? locale[..cut] : locale).Replace('_', '-');
        if (name.Length == 0 || name is "C" or "POSIX") return null;
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    private static string NameOf(CultureInfo culture)
    {
        var lang = culture.TwoLetterISOLanguageName;
        if (lang == "zh")
        {
            // zh-Hans, zh-CN and zh-SG are written in simplified characters; zh-Hant, zh-TW, zh-HK and zh-MO in traditional.
            var name = culture.Name;
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
                return "ChineseTraditional";
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-CN", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-SG", StringComparison.OrdinalIgnoreCase))
                return "ChineseSimplified";
            return "Chinese";
        }
        return Languages.TryGetValue(lang, out var english) ? english : lang == "iv" ? "English" : "Unknown";
    }

    private static readonly Dictionary<string, string> Languages = new()
    {
        ["af"] = "Afrikaans",
        ["ar"] = "Arabic",
        ["eu"] = "Basque",
        ["be"] = "Belarusian",
        ["bg"] = "Bulgarian",
        ["ca"] = "Catalan",
        ["cs"] = "Czech",
        ["da"] = "Danish",
        ["nl"] = "Dutch",
        ["en"] = "English",
        ["et"] = "Estonian",
        ["fo"] = "Faroese",
        ["fi"] = "Finnish",
        ["fr"] = "French",
        ["de"] = "German",
        ["el"] = "Greek",
        ["he"] = "Hebrew",
        ["hu"] = "Hungarian",
        ["is"] = "Icelandic",
        ["id"] = "Indonesian",
        ["it"] = "Italian",
        ["ja"] = "Japanese",
        ["ko"] = "Korean",
        ["lv"] = "Latvian",
        ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian",
        ["nn"] = "Norwegian",
        ["no"] = "Norwegian",
        ["pl"] = "Polish",
        ["pt"] = "Portuguese",
        ["ro"] = "Romanian",
        ["ru"] = "Russian",
        ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian",
        ["bs"] = "SerboCroatian",
        ["sk"] = "Slovak",
        ["sl"] = "Slovenian",
        ["es"] = "Spanish",
        ["sv"] = "Swedish",
        ["th"] = "Thai",
        ["tr"] = "Turkish",
        ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese",
        ["hi"] = "Hindi",
        ["fa"] = "Persian",
    };

    // ---------------------------------------------------------------- text assets

    /// <summary>
    /// The text of assets/<paramref name="relativePath"/> (either slash), or null when it does not exist. Paths that
    /// would leave the assets folder (rooted, "..", a drive) are refused and logged.
    /// </summary>
    public override string? LoadTextAsset(string relativePath)
    {
        var full = ResolveAsset(relativePath);
        if (full is null)
        {
            Log(LogLevel.Warning, $"Refused to load the asset \"{relativePath}\": asset paths are relative and stay inside {assetsDir}.");
            return null;
        }
        try
        {
            return File.Exists(full) ? File.ReadAllText(full) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log(LogLevel.Warning, $"The asset {full} cannot be read ({e.Message}).");
            return null;
        }
    }

    internal string? ResolveAsset(string relativePath) => AssetFolder.Resolve(assetsDir, relativePath);

    /// <summary>Closes the events file; a line it could not take (a full disk) is dropped, not thrown at the closer.</summary>
    private void CloseAnalytics()
    {
        var f = analyticsFile;
        analyticsFile = null;
        if (f is null) return;
        try
        {
            f.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The buffered line goes with the stream; the file keeps every line written before it.
            Log(LogLevel.Warning, $"The last analytics event could not be written ({e.Message}).");
        }
    }

    public void Dispose()
    {
        CloseAnalytics();
        lock (logLock) CloseLogFile();
        jsonWriter?.Dispose();
    }
}
