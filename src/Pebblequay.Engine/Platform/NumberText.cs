using System.Globalization;

namespace Pebblequay.Engine.Platform;

/// <summary>
/// How numbers are written inside stored records ("12.5_10_..."). Always the invariant culture, whatever the
/// player's number format: a save written on a machine with a decimal comma must read back the same on a machine
/// with a decimal point, and the reverse.
/// Floats use the general format with at most 7 significant digits ("12.5", "1.2E+07"); ints plain decimal.
/// </summary>
public static class NumberText
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string Format(float value) => value.ToString("G7", Invariant);

    public static string Format(int value) => value.ToString(Invariant);

    /// <summary>Reads a float written by <see cref="Format(float)"/>; on failure returns false and leaves 0 in <paramref name="value"/>.</summary>
    public static bool TryParseFloat(ReadOnlySpan<char> text, out float value)
        => float.TryParse(text, NumberStyles.Float, Invariant, out value);

    /// <summary>Reads an int written by <see cref="Format(int)"/>; on failure returns false and leaves 0 in <paramref name="value"/>.</summary>
    public static bool TryParseInt(ReadOnlySpan<char> text, out int value)
        => int.TryParse(text, NumberStyles.Integer, Invariant, out value);

    /// <summary>The parsed float, or <paramref name="current"/> when the text is not a number.</summary>
    public static float ParseFloatOr(ReadOnlySpan<char> text, float current) => TryParseFloat(text, out var v) ? v : current;

    /// <summary>The parsed int, or <paramref name="current"/> when the text is not a whole number.</summary>
    public static int ParseIntOr(ReadOnlySpan<char> text, int current) => TryParseInt(text, out var v) ? v : current;
}
