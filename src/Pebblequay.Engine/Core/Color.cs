/*
 * Holds a colour as four plain floats and gives two separate ways to compare them. Match and
 * BridgeMatch allow a tolerance per channel and skip alpha, while Equals, the operators == and !=
 * and the hash use the exact values of all four channels. Nothing clamps the channels, so
 * arithmetic can leave 0..1; only the factor of Lerp is limited.
 */
namespace Pebblequay.Engine.Core;

/// <summary>A colour of four floats in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Two colours match when each of |Δr|, |Δg|, |Δb| is below 5/255; alpha is never compared.</summary>
    public const float MatchTolerance = 0.019607844f;

    /// <summary>The looser match the bridges use: 8/255.</summary>
    public const float BridgeMatchTolerance = 0.03137255f;

    /// <summary>
    /// The comparison is strict and per channel: with the default tolerance, reds 4/255 apart match
    /// and reds 6/255 apart don't. Matching doesn't chain: 0 matches 4/255 and 4/255 matches 8/255,
    /// but 0 doesn't match 8/255.
    /// </summary>
    public static bool Match(Color x, Color y, float tolerance = MatchTolerance)
        => MathF.Abs(x.r - y.r) < tolerance && MathF.Abs(x.g - y.g) < tolerance && MathF.Abs(x.b - y.b) < tolerance;

    public static bool BridgeMatch(Color x, Color y) => Match(x, y, BridgeMatchTolerance);

    /// <summary>Interpolation with its factor clamped to 0..1, alpha included.</summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = MathUtil.Clamp01(t);
        // Colour and alpha move independently, so halfway from clear to white is (0.5, 0.5, 0.5,
        // 0.5), a grey.
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Alpha is scaled too: white * 0.5f is half transparent. Chain WithAlpha to keep the alpha.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    /// <summary>
    /// A zero divisor doesn't throw; it gives infinite or NaN channels.
    /// </summary>
    public static Color operator /(Color c, float k) => new(c.r / k, c.g / k, c.b / k, c.a / k);

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    /// <summary>
    /// In bytes this is (255, 235, 4), not pure red plus green.
    /// </summary>
    public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>A colour from 0..255 channels.</summary>
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public readonly Vector4 ToVector4() => new(r, g, b, a);

    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    /// <summary>
    /// The invariant culture keeps the decimal point on every machine; rounding to three decimals
    /// can make unequal colours print alike.
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
