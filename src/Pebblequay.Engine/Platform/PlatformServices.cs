namespace Pebblequay.Engine.Platform;

/// <summary>
/// The services the game asks of the machine: the log, analytics, the URL opener, the system language and text assets.
/// The default instance keeps the log in memory and writes nothing to disk, which is what tests want.
/// </summary>
public class PlatformServices
{
    public readonly List<string> logLines = new();

    /// <summary>Safe to call from any thread (the store's writer logs too).</summary>
    public virtual void Log(LogLevel level, string message)
    {
        lock (logLines) logLines.Add($"[{level}] {message}");
    }

    public virtual string SystemLanguage() => "English";

    public virtual void OpenUrl(string url) => Log(LogLevel.Info, $"open url {url}");

    public virtual void AnalyticsEvent(string kind, string text) { }

    /// <summary>A text asset shipped next to the program (headless runs and tests read the same files the window does).</summary>
    public virtual string? LoadTextAsset(string relativePath) => AssetFolder.Read(AssetFolder.Beside, relativePath);
}

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log.</summary>
public static class Debug
{
    public static void Log(string message) => Runtime.Current.platform.Log(LogLevel.Info, message);
    public static void LogWarning(string message) => Runtime.Current.platform.Log(LogLevel.Warning, message);
    public static void LogError(string message) => Runtime.Current.platform.Log(LogLevel.Error, message);
    public static void LogException(Exception e) => Runtime.Current.platform.Log(LogLevel.Error, e.ToString());
}
