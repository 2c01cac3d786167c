namespace Pebblequay.Game.Scenes.Maps;

/// <summary>
/// A map scene: reads its data file and its texts, then builds it. A file that does not make sense builds nothing of
/// the map; the player sees a panel with the reason (named by file, place and field) and a way back to the start.
/// </summary>
public static class MapScene
{
    /// <summary>Where the character starts: at home, or (for the look scenes) before the guard, at the first bridge, at the first builder.</summary>
    public enum Start { Home, BeforeGuard, AtBridge, AtBuilder, AtLoreTable }

    /// <summary>The message of the last map that failed to build (for the tests and the log).</summary>
    public static string? lastError { get; private set; }

    public static void Build(string file) => Build(file, Start.Home);

    public static void Build(string file, Start start)
    {
        var (layout, error) = Load(file);
        if (layout is null)
        {
            lastError = error;
            Debug.LogError("The map cannot be built: " + error);
            ErrorPanel(error!);
            return;
        }
        lastError = null;
        Vector3? homeSpot = start switch
        {
            Start.BeforeGuard when layout.guard is { } g => g.door + new Vector3(-4.5f, 0f, -6.5f),
            Start.AtBridge when layout.bridges.Count > 0 => Vector3.Lerp(layout.bridges[0].from, layout.bridges[0].to, 0.45f),
            Start.AtBuilder when layout.builders.Count > 0 => layout.builders[0].at + Vector3.Normalize(layout.builders[0].site - layout.builders[0].at) * 1.5f,
            Start.AtLoreTable when layout.loreTables.Count > 0 => layout.loreTables[0].at + new Vector3(0f, 0f, -1.2f),
            _ => null,
        };
        LanguageManager.UseSceneTexts(TextFiles(file));
        MapBuilder.Build(layout, homeSpot);
    }

    /// <summary>The layout of a map file, checked, or the reason it cannot be built.</summary>
    public static (MapLayout? layout, string? error) Load(string file) =>
        MapFile.Parse(file, Runtime.Current.platform.LoadTextAsset(file), name => SceneManager.HasScene(name));

    /// <summary>The map's own key/text files (island names, pets, lore pages): "lang/maps/NAME.ru.txt", ".en", ".zh".</summary>
    public static TextAsset[] TextFiles(string file) => LanguageFiles.SceneTextAssets("maps/" + Path.GetFileNameWithoutExtension(file));

    /// <summary>The panel a broken map leaves the player: what is wrong, and a button back to the start scene.</summary>
    private static void ErrorPanel(string error)
    {
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        Atmosphere.Apply("meadow", camera);
        RenderSettings.sea = false;

        var canvas = Canvas.Create("MapErrorCanvas", new Vector2(720f, 1280f), 0.5f);
        var panel = UiFactory.Panel(canvas.transform, "MapErrorPanel");
        panel.rectTransform.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 720f));
        var title = UiFactory.Label(panel.transform, "MapErrorTitle", "", 34f, TextAnchor.UpperCenter);
        title.rectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(580f, 60f));
        title.gameObject.tag = "TextToTranslate";
        var detail = UiFactory.Label(panel.transform, "MapErrorDetail", error, 22f, TextAnchor.UpperLeft);
        detail.rectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(580f, 440f));
        var back = UiFactory.Button(panel.transform, "MapErrorBack", "", UiFactory.Palette.primary);
        back.rectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(360f, 88f));
        var label = back.GetComponentInChildren<Text>();
        if (label is not null) label.gameObject.tag = "TextToTranslate";
        back.onClick.AddListener(() => SceneManager.LoadScene(StartScene.Name));
    }
}
