using System.Globalization;

namespace Pebblequay.Game.Ui;

/// <summary>
/// The window's notices about the save: the save is in use by another running game, saving fails just now, this run
/// will not be saved. Their texts are in the key/text files like every other text; the first one is shown before any
/// game runs, so they are read straight from the shipped files (once per language) rather than through a runtime.
/// </summary>
public static class SaveNotices
{
    public enum Notice { InUse, Failing, NotSaved }

    /// <summary>The key of each notice in the key/text files, by <see cref="Notice"/>.</summary>
    public static readonly string[] Keys = ["SaveInUseNotice", "SavesFailingNotice", "RunNotSavedNotice"];

    private static readonly Dictionary<string, string>?[] Tables = new Dictionary<string, string>?[3];

    /// <summary>The text of a notice in a language (English for an id that is not one, and where a file lacks it).</summary>
    public static string For(Notice notice, int language)
    {
        var key = Keys[(int)notice];
        if (language is >= GameSettings.Russian and <= GameSettings.Chinese && Table(language).TryGetValue(key, out var text)) return text;
        return Table(GameSettings.English).GetValueOrDefault(key, key);
    }

    /// <summary>The language to show a notice in: the stored one while a game runs, else the system's.</summary>
    public static int Language() => Runtime.HasCurrent ? GameText.StoredLanguage() : SystemLanguage();

    /// <summary>The player's language from the system, for a notice shown before any store is open.</summary>
    public static int SystemLanguage()
        => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName switch
        {
            "ru" or "uk" or "be" => GameSettings.Russian,
            "zh" => GameSettings.Chinese,
            _ => GameSettings.English,
        };

    private static Dictionary<string, string> Table(int language)
    {
        lock (Tables)
            return Tables[language] ??= LanguageFiles.KeyTextTable(AssetFolder.Read(AssetFolder.Beside, LanguageFiles.KeyTextPaths[language]) ?? "");
    }
}
