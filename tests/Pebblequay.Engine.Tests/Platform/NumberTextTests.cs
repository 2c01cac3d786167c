/*
 * Checks that numbers are written and read as the same text whatever culture the thread has, first
 * through `NumberText` alone and then through a preference store on disk. `InCulture` switches the
 * thread's culture around a block of assertions, and the tests use cultures with a decimal comma,
 * where a dependence on the current format would show. The last test writes records under one
 * culture and reads them under another.
 */
using System.Globalization;

namespace Pebblequay.Engine.Tests.Platform;

public sealed class NumberTextTests
{
    /// <summary>Runs <paramref name="body"/> with the thread's number format and UI language set to <paramref name="culture"/>.</summary>
    private static void InCulture(string culture, Action body)
    {
        // Saved and put back in a `finally`, so a failed assertion does not leave the culture
        // changed for later work on this thread. The body must finish synchronously, as the
        // culture is restored when it returns.
        var (oldCulture, oldUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            body();
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = (oldCulture, oldUi);
        }
    }

    /// <summary>
    /// Rows sit on both sides of the switch to exponents: 1234567 has seven digits and stays plain,
    /// 12000000 has eight and does not; 0.0001 stays plain, 0.00001 does not.
    /// </summary>
    public static readonly TheoryData<float, string> Floats = new()
    {
        { 12.5f, "12.5" },
        { 12_000_000f, "1.2E+07" },
        { 12_345_678f, "1.234568E+07" },
        { 1_234_567f, "1234567" },
        { 0.0001f, "0.0001" },
        { 0.00001f, "1E-05" },
        { 0.1f, "0.1" },
        { -3f, "-3" },
        { 1f / 3f, "0.3333333" },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatsAreWrittenInGeneralFormatWithSevenDigitsWhateverTheNumberFormat(float value, string text)
    {
        // A comma locale and a locale with another minus sign: neither leaks into the text.
        foreach (var culture in (string[])["ru-RU", "sv-SE"])
        {
            InCulture(culture, () =>
            {
                Assert.Equal(text, NumberText.Format(value));
                Assert.True(NumberText.TryParseFloat(text, out var back));
                // Compared with the parsed text, not with `value`, because seven digits can lose
                // some: 12345678 is written as 1.234568E+07 and reads back as 12345680.
                Assert.Equal(float.Parse(text, CultureInfo.InvariantCulture), back);
            });
        }
    }

    /// <summary>
    /// Text, whether it parses, and the value. Outer spaces are allowed, but "12,5" and "1 000" are
    /// refused instead of being taken as grouped digits.
    /// </summary>
    public static readonly TheoryData<string, bool, float> FloatTexts = new()
    {
        { "1.2E+07", true, 12_000_000f },
        { " 12.5 ", true, 12.5f },
        { "-0.5", true, -0.5f },
        { "12,5", false, 0f },
        { "1 000", false, 0f },
        { "", false, 0f },
        { "abc", false, 0f },
    };

    [Theory]
    [MemberData(nameof(FloatTexts))]
    public void FloatParseAcceptsOnlyInvariantText(string text, bool ok, float value)
    {
        // A comma is the decimal sign in this culture, so "12,5" would be accepted if the current
        // format were used.
        InCulture("ru-RU", () =>
        {
            Assert.Equal(ok, NumberText.TryParseFloat(text, out var parsed));
            Assert.Equal(value, parsed);
            // The fallback 7 differs from the 0 that a failed parse leaves in `parsed`, so the two
            // cannot be confused.
            Assert.Equal(ok ? value : 7f, NumberText.ParseFloatOr(text, 7f));
        });
    }

    [Theory]
    [InlineData("10", true, 10)]
    [InlineData("-2147483648", true, int.MinValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("1.5", false, 0)]
    [InlineData("1e3", false, 0)]
    [InlineData("", false, 0)]
    public void IntsAreWrittenAndReadAsPlainDecimal(string text, bool ok, int value)
    {
        Assert.Equal(ok, NumberText.TryParseInt(text, out var parsed));
        Assert.Equal(value, parsed);
        Assert.Equal(ok ? value : 5, NumberText.ParseIntOr(text, 5));
        // Only accepted rows are written back, and they must give exactly the text they were read
        // from.
        if (ok) Assert.Equal(text, NumberText.Format(value));
    }

    /// <summary>A record saved on a machine with a decimal comma loads the same on one with a decimal point, and the reverse.</summary>
    [Theory]
    [InlineData("ru-RU", "en-US")]
    [InlineData("en-US", "ru-RU")]
    [InlineData("fr-FR", "de-DE")]
    public void RecordsSavedUnderOneNumberFormatLoadIdenticallyUnderAnother(string writeCulture, string readCulture)
    {
        using var dir = new TempDir();
        // Values that survive seven digits unchanged, so exact equality can be asked for after
        // loading; 12000000 also sends an exponent through the record.
        float[] floats = [12.5f, 1234.75f, 0.3f, 12_000_000f, -3f];
        const int capacity = 10;

        InCulture(writeCulture, () =>
        {
            // Closed at the end of this block, before the other culture opens the same folder.
            using var store = SqlitePreferenceStore.Open(dir.path, new PlatformServices());
            var fields = floats.Select(NumberText.Format).Append(NumberText.Format(capacity)).Append("v2");
            // Every field is followed by "_", the last included, so splitting yields an empty
            // eighth part. The floats take indexes 0 to 4, the capacity 5 and "v2" 6.
            store.SetString("PlayerInfo", string.Concat(fields.Select(f => f + "_")));
            store.SetString("Crystal0", string.Join('_', NumberText.Format(3), NumberText.Format(0.25f), NumberText.Format(2)));
            store.SetFloat("Money", 1234.75f);
        });

        InCulture(readCulture, () =>
        {
            using var store = SqlitePreferenceStore.Open(dir.path, new PlatformServices());
            var info = store.GetString("PlayerInfo");
            Assert.Equal("12.5_1234.75_0.3_1.2E+07_-3_10_v2_", info);
            var parts = info.Split('_');
            for (int i = 0; i < floats.Length; i++)
            {
                Assert.True(NumberText.TryParseFloat(parts[i], out var f));
                Assert.Equal(floats[i], f);
            }
            // -1 is not a stored value here, so a failed parse cannot pass for a loaded one.
            Assert.Equal(capacity, NumberText.ParseIntOr(parts[5], -1));
            var crystal = store.GetString("Crystal0").Split('_');
            Assert.Equal((3, 0.25f, 2), (NumberText.ParseIntOr(crystal[0], -1), NumberText.ParseFloatOr(crystal[1], -1f), NumberText.ParseIntOr(crystal[2], -1)));
            Assert.Equal(1234.75f, store.GetFloat("Money"));
        });
    }
}
