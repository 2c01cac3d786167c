namespace Pebblequay.Game.Ui;

/// <summary>
/// A text widget that shows one of a list of long texts, one list per language, each list a long-text file (one
/// text per line). Lore tables keep their pages this way and the comics their captions; the language manager
/// calls <see cref="InitializeText"/> on every load, which shows text 0 again.
/// </summary>
public sealed class HeavyText : Behaviour
{
    /// <summary>This widget's own long-text file of each language, by language id.</summary>
    public TextAsset[] languageAssets = [];

    /// <summary>The lines of the current language's file.</summary>
    public List<string> texts = new();

    /// <summary>The text widget on the same object.</summary>
    public Text text = null!;

    public override void Awake() => text = GetComponent<Text>()!;

    /// <summary>Loads language <paramref name="langID"/>'s lines and shows the first one, if the file has any.</summary>
    public void InitializeText(int langID)
    {
        texts = LanguageFiles.LongTexts(languageAssets[langID].text);
        text = GetComponent<Text>()!;
        if (texts.Count > 0) text.text = texts[0];
    }

    /// <summary>Shows text number <paramref name="id"/>; callers pass numbers that exist.</summary>
    public void SetTextById(int id) => text.text = texts[id];

    public string GetText() => text.text;
}
