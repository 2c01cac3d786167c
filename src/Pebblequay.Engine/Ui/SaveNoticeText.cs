using System.Globalization;

namespace Pebblequay.Engine.Ui;

/// <summary>
/// The window's notices about the save, in the game's three languages (0 Russian, 1 English, 2 Chinese): the save is
/// in use by another running game, saving fails just now, this run will not be saved. Keys, as the language files
/// will name them: saveInUse, savesFailing, runNotSaved.
/// </summary>
public static class SaveNoticeText
{
    public enum Notice { InUse, Failing, NotSaved }

    private static readonly string[][] ByLanguage =
    [
        [
            "Это сохранение уже открыто другой запущенной игрой. Закройте её и запустите игру снова.",
            "Игра сейчас не может сохраниться: прогресс будет сохранён, как только это снова станет возможно.",
            "Сохранение прочитано, но эта игра не будет сохранена: папка с сохранением недоступна для записи.",
        ],
        [
            "This save is in use by another running game. Close that game, then start again.",
            "The game cannot save just now; your progress is kept as soon as saving works again.",
            "Your save was read, but this run will not be saved: the save folder cannot be written.",
        ],
        [
            "此存档正被另一个运行中的游戏使用。请关闭那个游戏后再启动。",
            "游戏暂时无法保存；一旦可以保存，进度会立即保存。",
            "已读取存档，但本次游戏不会被保存：存档文件夹无法写入。",
        ],
    ];

    /// <summary>The text of a notice; English for an id that is not a language.</summary>
    public static string For(Notice notice, int language)
        => (language is >= 0 and < 3 ? ByLanguage[language] : ByLanguage[1])[(int)notice];

    /// <summary>The player's language from the system, for a notice shown before any store is open.</summary>
    public static int DefaultLanguage()
        => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName switch
        {
            "ru" or "uk" or "be" => 0,
            "zh" => 2,
            _ => 1,
        };

    /// <summary>Every text a notice can show, for the font's glyph atlas and its coverage test.</summary>
    public static IEnumerable<string> AllTexts() => ByLanguage.SelectMany(l => l);
}
