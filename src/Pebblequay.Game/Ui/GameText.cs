using System.Globalization;
using System.Runtime.CompilerServices;

namespace Pebblequay.Game.Ui;

/// <summary>
/// Texts that code composes (a tag's "Level 3", a count, a confirmation) come from the same key/text files as the
/// tagged widgets: <see cref="Get"/> gives the current language's text of a key, else the English one, else the
/// key itself, so a missing translation shows up plainly instead of as nothing. <see cref="changed"/> is raised
/// after the language manager switched the language; whoever composed a text from these makes it again.
/// The files are read once per running game and language.
/// </summary>
public static class GameText
{
    private sealed class State
    {
        public readonly Dictionary<string, string>?[] tables = new Dictionary<string, string>?[3];
        public readonly GameEvent changed = new();
    }

    private static readonly ConditionalWeakTable<Runtime, State> States = new();

    private static State Current => States.GetValue(Runtime.Current, _ => new State());

    /// <summary>Raised after a language change was applied to the scene's widgets.</summary>
    public static GameEvent changed => Current.changed;

    /// <summary>The stored language, English when none (or no language id) is stored.</summary>
    public static int StoredLanguage()
    {
        int id = Prefs.GetInt(GameSettings.LanguageKey, GameSettings.English);
        return id is >= GameSettings.Russian and <= GameSettings.Chinese ? id : GameSettings.English;
    }

    /// <summary>The key/text table of a language, read on first use.</summary>
    public static IReadOnlyDictionary<string, string> Table(int language)
    {
        var state = Current;
        return state.tables[language] ??= LanguageFiles.KeyTextTable(new TextAsset(LanguageFiles.KeyTextPaths[language]).text);
    }

    /// <summary>The text of <paramref name="key"/> in the current language, else in English, else the key.</summary>
    public static string Get(string key) => GetIn(StoredLanguage(), key);

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, else in English, else the key.</summary>
    public static string GetIn(int language, string key)
    {
        if (Table(language).TryGetValue(key, out var text)) return text;
        if (language != GameSettings.English && Table(GameSettings.English).TryGetValue(key, out text)) return text;
        return key;
    }

    /// <summary>True when the current language's file (or the English one) has the key.</summary>
    public static bool Has(string key)
        => Table(StoredLanguage()).ContainsKey(key) || Table(GameSettings.English).ContainsKey(key);

    /// <summary>
    /// The text of <paramref name="key"/> with its "{0}", "{1}"... filled in, numbers in the player's own number
    /// format (whole numbers plain; a placeholder may carry a fixed format such as "{0:0.0}"). A text whose
    /// placeholders a translator broke falls back to the English text, so the number is still shown.
    /// </summary>
    public static string Format(string key, params object[] args) => FormatIn(StoredLanguage(), key, args);

    /// <summary><see cref="Format"/> in a given language.</summary>
    public static string FormatIn(int language, string key, params object[] args)
    {
        if (TryFormat(GetIn(language, key), args, out var s)) return s;
        if (TryFormat(GetIn(GameSettings.English, key), args, out s)) return s;
        return key;
    }

    private static bool TryFormat(string template, object[] args, out string result)
    {
        try
        {
            result = string.Format(CultureInfo.CurrentCulture, template, args);
            return true;
        }
        catch (FormatException)
        {
            result = "";
            return false;
        }
    }

    /// <summary>Tells every listener that the language changed; the language manager calls it after a switch.</summary>
    public static void RaiseChanged() => Current.changed.Invoke();
}
