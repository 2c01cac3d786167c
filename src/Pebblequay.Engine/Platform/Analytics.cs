/*
 * Turns each call into a kind and a text for the current runtime's platform, keeping no state of
 * its own.
 */
namespace Pebblequay.Engine.Platform;

/// <summary>The game-analytics hook. Events go to the platform's local sink.</summary>
public static class Analytics
{
    public enum ProgressionStatus { Start, Complete }

    public static void Initialize() => Runtime.Current.platform.AnalyticsEvent("initialize", "");

    /// <summary>
    /// Any status but Start is sent as "progression complete", so a new enum member needs its own
    /// case.
    /// </summary>
    public static void ProgressionEvent(ProgressionStatus status, string text)
        => Runtime.Current.platform.AnalyticsEvent(status == ProgressionStatus.Start ? "progression start" : "progression complete", text);

    public static void DesignEvent(string text) => Runtime.Current.platform.AnalyticsEvent("design", text);
}
