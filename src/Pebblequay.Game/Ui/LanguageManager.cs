namespace Pebblequay.Game.Ui;

/// <summary>
/// One per scene: puts the current language's texts on every text widget tagged "TextToTranslate", keyed by the
/// widget's object name (every widget of a name gets that name's text), and initialises the long-text widgets.
/// It works when first enabled and again on each language change (from the pause menu, through
/// <see cref="GameSettings.languageChanged"/>, or a HUD button calling <see cref="ChangeLanguage"/>); widgets made
/// after a load wait for the next one. After a change it raises <see cref="GameText.changed"/>, so texts that code
/// composes from the files are made again.
/// </summary>
public sealed class LanguageManager : Behaviour
{
    public const string TranslateTag = "TextToTranslate";

    /// <summary>The language shown now: 0 Russian, 1 English, 2 Chinese.</summary>
    public int currentLanguage;

    /// <summary>The key/text file of each language, by language id.</summary>
    public TextAsset[] languageAssets = [];

    /// <summary>The scene's own key/text file of each language (a map's island names, pets and lore), applied after
    /// <see cref="languageAssets"/>; empty for a scene without texts of its own.</summary>
    public TextAsset[] sceneAssets = [];

    /// <summary>Every tagged text widget, by its object name; rebuilt on each load.</summary>
    public Dictionary<string, List<Text>> allTexts = new();

    private bool loaded;
    private Action<int>? onSettingChanged;

    public override void OnEnable()
    {
        onSettingChanged ??= ChangeLanguage;
        GameSettings.languageChanged.AddListener(onSettingChanged);
        if (loaded) return;
        loaded = true;
        currentLanguage = GameText.StoredLanguage();
        LoadHeavyTexts();
        if (languageAssets.Length > 0) LoadLanguage(currentLanguage);
    }

    public override void OnDisable()
    {
        if (onSettingChanged is not null) GameSettings.languageChanged.RemoveListener(onSettingChanged);
    }

    /// <summary>
    /// Shows language <paramref name="id"/> everywhere and stores the choice under "Language". The language shown
    /// now does nothing, not even a store write.
    /// </summary>
    public void ChangeLanguage(int id)
    {
        if (id == currentLanguage) return;
        currentLanguage = id;
        Prefs.SetInt(GameSettings.LanguageKey, id);
        LoadHeavyTexts();
        LoadLanguage(id);
        GameText.RaiseChanged();
    }

    /// <summary>
    /// Gathers every tagged text widget of the scene, active or not, into <see cref="allTexts"/>; a tagged widget
    /// with a <see cref="HeavyText"/> shows its first long text of the current language. The names go to the log
    /// in one line, so a missing translation can be told from a widget that was never tagged.
    /// </summary>
    public void LoadHeavyTexts()
    {
        allTexts = new Dictionary<string, List<Text>>(StringComparer.Ordinal);
        foreach (var t in Object.FindObjectsOfType<Text>(includeInactive: true))
        {
            var go = t.gameObject;
            if (go.tag != TranslateTag) continue;
            go.GetComponent<HeavyText>()?.InitializeText(currentLanguage);
            if (!allTexts.TryGetValue(go.name, out var list)) allTexts[go.name] = list = new List<Text>(1);
            list.Add(t);
        }
        if (allTexts.Count > 0)
            Debug.Log($"Texts to translate in this scene ({allTexts.Count}): " + string.Join(", ", allTexts.Keys));
    }

    /// <summary>Applies language <paramref name="id"/>'s key/text file, line by line; widgets no line names keep their text.</summary>
    public void LoadLanguage(int id)
    {
        Apply(languageAssets[id]);
        if (sceneAssets.Length > 0) Apply(sceneAssets[id]);
    }

    private void Apply(TextAsset file)
    {
        foreach (var (key, text) in LanguageFiles.KeyTexts(file.text))
        {
            if (!allTexts.TryGetValue(key, out var widgets)) continue;
            foreach (var w in widgets) w.text = text;
        }
    }

    /// <summary>
    /// Gives the scene being built its own key/text files (one per language, as <see cref="LanguageFiles.SceneTextAssets"/>
    /// names them). Called by a scene's builder; the scene's manager applies them when it first works.
    /// </summary>
    public static void UseSceneTexts(TextAsset[] files)
    {
        foreach (var m in Object.FindObjectsOfType<LanguageManager>(includeInactive: true)) m.sceneAssets = files;
    }

    /// <summary>A manager with the game's three key/text files, on its own object.</summary>
    public static LanguageManager Create()
    {
        var manager = new GameObject("LanguageManager").AddComponent<LanguageManager>();
        manager.languageAssets = LanguageFiles.KeyTextAssets();
        return manager;
    }
}
