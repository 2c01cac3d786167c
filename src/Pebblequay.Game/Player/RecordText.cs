using System.Globalization;

namespace Pebblequay.Game;

/// <summary>
/// Numbers inside saved records. Written in the invariant format, so a save reads back the same whatever the
/// player's number format: ints in plain decimal, floats in general format with at most seven significant
/// digits (twelve million is "1.2E+07"). A field that does not parse, or parses to something that is not a
/// finite number, keeps the value the caller already has, so a hand-edited store never stops a load.
/// </summary>
internal static class RecordText
{
    public static string Write(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string Write(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static float Read(string text, float current)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : current;

    public static int Read(string text, int current)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : current;
}
