using System.Runtime.CompilerServices;

namespace Pebblequay.Game.Ui;

/// <summary>
/// The player's settings that the pause menu changes: the language (0 Russian, 1 English, 2 Chinese, under
/// "Language") and fast graphics (1 or 0 under "FastGraphics"). A change is stored and then announced, so the
/// language manager and the level code can apply it. The events belong to the running game: a listener added by a
/// component is removed when that component goes (its OnDisable), as with any event of a longer-lived object.
/// </summary>
public static class GameSettings
{
    public const string LanguageKey = "Language";
    public const string FastGraphicsKey = "FastGraphics";
    public const int Russian = 0, English = 1, Chinese = 2;

    private sealed class Events
    {
        public readonly GameEvent<int> languageChanged = new();
        public readonly GameEvent<bool> fastGraphicsChanged = new();
    }

    private static readonly ConditionalWeakTable<Runtime, Events> ByRuntime = new();

    private static Events Current => ByRuntime.GetValue(Runtime.Current, _ => new Events());

    /// <summary>Raised with the new language id after it was stored.</summary>
    public static GameEvent<int> languageChanged => Current.languageChanged;

    /// <summary>Raised with the new fast-graphics choice after it was stored.</summary>
    public static GameEvent<bool> fastGraphicsChanged => Current.fastGraphicsChanged;

    /// <summary>The stored language, English while none is stored.</summary>
    public static int language => Prefs.GetInt(LanguageKey, English);

    public static bool fastGraphics => Prefs.GetInt(FastGraphicsKey) == 1;

    /// <summary>Stores and announces a language. An id outside 0..2 is a caller error; choosing the stored one does nothing.</summary>
    public static void SetLanguage(int id)
    {
        if (id is < Russian or > Chinese) throw new ArgumentOutOfRangeException(nameof(id), id, "Language ids are 0 (Russian), 1 (English) and 2 (Chinese)");
        if (Prefs.HasKey(LanguageKey) && Prefs.GetInt(LanguageKey, -1) == id) return;
        Prefs.SetInt(LanguageKey, id);
        var e = languageChanged;
        Announce(() => e.Invoke(id));
    }

    /// <summary>Stores and announces the fast-graphics choice; the stored choice again does nothing.</summary>
    public static void SetFastGraphics(bool on)
    {
        int v = on ? 1 : 0;
        if (Prefs.HasKey(FastGraphicsKey) && Prefs.GetInt(FastGraphicsKey, -1) == v) return;
        Prefs.SetInt(FastGraphicsKey, v);
        var e = fastGraphicsChanged;
        Announce(() => e.Invoke(on));
    }

    // A listener's fault is the runtime's to report; the choice is stored either way.
    private static void Announce(Action invoke)
    {
        try
        {
            invoke();
        }
        catch (Exception ex)
        {
            Runtime.Current.ReportException(ex, null);
        }
    }
}
