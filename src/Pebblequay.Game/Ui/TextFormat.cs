namespace Pebblequay.Game.Ui;

/// <summary>
/// Counts in words: a text that names a count comes in the forms its language needs, as keys KEY + "One",
/// KEY + "Few" and KEY + "Many". Russian takes all three (1, 21 кристалл; 2, 3, 4, 22 кристалла; 5, 11, 12, 25
/// кристаллов), English "One" and "Many", Chinese only "Many". A form a file lacks falls back to "Many".
/// </summary>
public static class TextFormat
{
    public enum PluralForm { One, Few, Many }

    /// <summary>The form of a count in a language (0 Russian, 1 English, 2 Chinese).</summary>
    public static PluralForm Plural(int language, long n)
    {
        n = Math.Abs(n);
        switch (language)
        {
            case GameSettings.Russian:
                long tens = n % 100, units = n % 10;
                if (units == 1 && tens != 11) return PluralForm.One;
                if (units is >= 2 and <= 4 && tens is < 12 or > 14) return PluralForm.Few;
                return PluralForm.Many;
            case GameSettings.English:
                return n == 1 ? PluralForm.One : PluralForm.Many;
            default:
                return PluralForm.Many;
        }
    }

    /// <summary>The forms a language's files hold for each count text.</summary>
    public static PluralForm[] FormsOf(int language) => language switch
    {
        GameSettings.Russian => [PluralForm.One, PluralForm.Few, PluralForm.Many],
        GameSettings.English => [PluralForm.One, PluralForm.Many],
        _ => [PluralForm.Many],
    };

    /// <summary>The text of the count <paramref name="n"/> under <paramref name="key"/> in the stored language, with n as {0}.</summary>
    public static string Count(string key, long n) => CountIn(GameText.StoredLanguage(), key, n);

    public static string CountIn(int language, string key, long n)
    {
        var form = key + Plural(language, n);
        if (!GameText.Table(language).ContainsKey(form)) form = key + nameof(PluralForm.Many);
        return GameText.FormatIn(language, form, n);
    }
}
