/*
 * Reads and writes the positions and colours of map files for System.Text.Json, in place of its
 * default object form. Both converters leave number arrays to MapJson.ReadNumbers, which checks
 * token, count and finiteness. Faults are thrown as JsonException with a sentence of their own,
 * which MapFile shows together with the place.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pebblequay.Game.Scenes.Maps;

/// <summary>A position as the map file writes it: [x, y, z].</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Equal minimum and maximum: [1, 2] fails with "found 2 numbers".
        var v = MapJson.ReadNumbers(ref reader, 3, 3, "a position [x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}

/// <summary>A colour as the map file writes it: "#rrggbb", or [r, g, b] or [r, g, b, a] in 0..1.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var s = reader.GetString() ?? "";
            // Six hex digits fit an int without overflow. "#ff8000" splits by shift and mask into
            // 255, 128 and 0.
            if (s.Length == 7 && s[0] == '#'
                && int.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
                return Color.FromBytes((rgb >> 16) & 0xff, (rgb >> 8) & 0xff, rgb & 0xff);
            throw new JsonException($"\"{s}\" is not a colour: write \"#rrggbb\" or [r, g, b] with values from 0 to 1");
        }
        // Any token but a string lands here, and ReadNumbers refuses whatever is not an array.
        var v = MapJson.ReadNumbers(ref reader, 3, 4, "a colour \"#rrggbb\" or [r, g, b] / [r, g, b, a]");
        foreach (var x in v)
            if (x < 0f || x > 1f) throw new JsonException($"colour values run from 0 to 1, not {x.ToString(CultureInfo.InvariantCulture)}");
        // Three numbers mean an opaque colour.
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    /// <summary>
    /// Writes four numbers whichever form was read; Read accepts that array while the values lie in
    /// 0..1.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.r);
        writer.WriteNumberValue(value.g);
        writer.WriteNumberValue(value.b);
        writer.WriteNumberValue(value.a);
        writer.WriteEndArray();
    }
}

internal static class MapJson
{
    /// <summary>An array of <paramref name="min"/> to <paramref name="max"/> finite numbers.</summary>
    public static float[] ReadNumbers(ref Utf8JsonReader reader, int min, int max, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected {what}");
        var values = new List<float>(max);
        // Stops on the closing bracket, where a converter must leave the reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The token type is tested first because TryGetSingle throws on anything but a number.
            // IsFinite catches numbers too large for a float.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float f) || !float.IsFinite(f))
                throw new JsonException($"expected {what}, with numbers only");
            values.Add(f);
        }
        if (values.Count < min || values.Count > max) throw new JsonException($"expected {what}, found {values.Count} numbers");
        return [.. values];
    }
}
