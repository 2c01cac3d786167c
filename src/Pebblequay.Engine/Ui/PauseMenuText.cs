namespace Pebblequay.Engine.Ui;

/// <summary>The pause overlay's labels in the game's three languages (0 Russian, 1 English, 2 Chinese).</summary>
public static class PauseMenuText
{
    public sealed record Labels(string paused, string resume, string language, string fastGraphics, string volume, string quit);

    private static readonly Labels[] ByLanguage =
    [
        new("Пауза", "Продолжить", "Язык", "Быстрая графика", "Громкость", "Выйти из игры"),
        new("Paused", "Resume", "Language", "Fast graphics", "Volume", "Quit to desktop"),
        new("暂停", "继续", "语言", "快速图形", "音量", "退出游戏"),
    ];

    /// <summary>Each language's own name, shown on its button whatever the current language.</summary>
    public static readonly string[] LanguageNames = ["Русский", "English", "中文"];

    /// <summary>The labels of a language; English for an id that is not a language.</summary>
    public static Labels For(int language) => language is >= 0 and < 3 ? ByLanguage[language] : ByLanguage[1];

    /// <summary>Every text the overlay can show, for the font's glyph atlas and its coverage test.</summary>
    public static IEnumerable<string> AllTexts()
    {
        foreach (var l in ByLanguage)
        {
            yield return l.paused;
            yield return l.resume;
            yield return l.language;
            yield return l.fastGraphics;
            yield return l.volume;
            yield return l.quit;
        }
        foreach (var n in LanguageNames) yield return n;
        yield return "0123456789%";
    }
}
