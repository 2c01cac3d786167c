namespace Pebblequay.Game.Ui;

/// <summary>The pause menu's labels, from the language files like every other text.</summary>
public static class PauseMenuText
{
    public sealed record Labels(string paused, string resume, string language, string fastGraphics, string volume, string quit,
        string feedback, string feedbackHint, string send, string thanks, string music, string effects);

    /// <summary>The keys of the languages' names, by language id.</summary>
    public static readonly string[] LanguageNameKeys = ["LanguageRussian", "LanguageEnglish", "LanguageChinese"];

    /// <summary>The labels in <paramref name="language"/>.</summary>
    public static Labels For(int language) => new(
        GameText.GetIn(language, "PauseTitle"), GameText.GetIn(language, "PauseResume"), GameText.GetIn(language, "PauseLanguage"),
        GameText.GetIn(language, "PauseFastGraphics"), GameText.GetIn(language, "PauseVolume"), GameText.GetIn(language, "PauseQuit"),
        GameText.GetIn(language, "PauseFeedback"), GameText.GetIn(language, "PauseFeedbackHint"), GameText.GetIn(language, "PauseSend"),
        GameText.GetIn(language, "PauseThanks"),
        GameText.GetIn(language, "PauseMusic"), GameText.GetIn(language, "PauseEffects"));

    /// <summary>The labels in the stored language.</summary>
    public static Labels Current() => For(GameText.StoredLanguage());

    /// <summary>A language's name as that language writes it, shown on its button whatever the current language.</summary>
    public static string LanguageName(int id) => GameText.GetIn(id, LanguageNameKeys[id]);
}
