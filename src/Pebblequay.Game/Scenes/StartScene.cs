/*
 * Builds the start screen in code: a canvas, a ConflictSolver and two hidden panels. Build makes
 * the solver first, gives it the save version and scene names, then stores on it the two panels it
 * may show. Each panel builder takes a card from Card, fills it through the small label and button
 * helpers, and leaves references to the changing texts and the buttons on a ConflictPanel or
 * StartAgainPanel component. Nothing here reads the save or picks a panel; control returns through
 * the buttons, which call the solver's Solve or LoadGame.
 */
namespace Pebblequay.Game.Scenes;

/// <summary>
/// The start scene (build index 1): the language default, the save-version check and the choice of scene.
/// It shows one of its two panels only when the player has to answer: the conflict panel for a saved record of
/// another version (start anew, erasing the store, or keep the save and play on), and the start-again panel once
/// the closing comic has been shown (a new game, erasing the store, or keep playing the last map).
/// </summary>
public static class StartScene
{
    /// <summary>
    /// MapScene's error panel and the story comics use this name to come back here, so it has to
    /// match the name the scene is known by to SceneManager.
    /// </summary>
    public const string Name = "Start";
    public const int BuildIndex = 1;

    // The panels' buttons, by object name (the autopilot finds them so).
    public const string ConflictNewButton = "ConflictNewButton", ConflictKeepButton = "ConflictKeepButton";
    public const string StartAgainNewButton = "StartAgainNewButton", StartAgainKeepButton = "StartAgainKeepButton";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build()
    {

        // Shares the comics' 1280 by 720 layout size, so the offsets below are in those units: the
        // taller card, 560 high, leaves 80 above and below it.
        var canvas = Canvas.Create("StartCanvas", StoryComics.ReferenceResolution, 0.5f);
        // Must exist before the panels, whose buttons bind to its methods. Its fields are filled
        // only after AddComponent returns, so code that runs while it is being added cannot count
        // on them.
        var solver = new GameObject("ConflictSolver").AddComponent<ConflictSolver>();
        solver.saveVersion = GameScenes.SaveVersion;
        solver.nameFirstScene = GameScenes.FirstScene;
        solver.conflictPanel = BuildConflictPanel(canvas.transform, solver);
        solver.startAgainPanel = BuildStartAgainPanel(canvas.transform, solver);
        solver.mapNames = [.. GameScenes.MapNames];
    }

    private static GameObject BuildConflictPanel(Transform root, ConflictSolver solver)
    {
        var (panel, card) = Card(root, "ConflictPanel", new Vector2(860f, 500f));
        Heading(card, "ConflictTitle", -34f);
        Body(card, "ConflictBody", -100f, 150f);

        var info = panel.AddComponent<ConflictPanel>();
        var row = RectTransform.Create("ConflictVersionRow", card);
        row.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(760f, 44f));
        row.pivot = new Vector2(0.5f, 1f);
        // The right-aligned label ends at 62% of the row and the left-aligned value starts at 64%,
        // so they meet around a gap of 2% of 760, about 15 units, whatever the length of either.
        var label = Translated(UiFactory.Label(row, "ConflictVersionLabel", "", 28f, TextAnchor.MiddleRight, UiFactory.Palette.mutedInk));
        label.rectTransform.anchorMax = new Vector2(0.62f, 1f);
        var value = UiFactory.Label(row, "ConflictVersionValue", "", 28f, TextAnchor.MiddleLeft, UiFactory.Palette.ink, bold: true);
        value.rectTransform.anchorMin = new Vector2(0.64f, 0f);
        // Takes exactly the place of the version row, so only one of the two can be shown at a
        // time; both go to the ConflictPanel as objects that can be switched on and off.
        var unreadable = Translated(UiFactory.Label(card, "ConflictUnreadableText", "", 28f, TextAnchor.MiddleCenter, UiFactory.Palette.mutedInk));
        unreadable.rectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(760f, 44f));
        info.versionRow = row.gameObject;
        info.versionText = value;
        info.unreadableText = unreadable.gameObject;

        (info.newGameButton, info.keepButton) = Buttons(card, ConflictNewButton, solver.Solve, ConflictKeepButton, solver.LoadGame);
        return panel;
    }

    private static GameObject BuildStartAgainPanel(Transform root, ConflictSolver solver)
    {
        var (panel, card) = Card(root, "StartAgainPanel", new Vector2(860f, 560f));
        Heading(card, "StartAgainTitle", -34f);
        Body(card, "StartAgainBody", -96f, 80f);

        var info = panel.AddComponent<StartAgainPanel>();
        // The rows are 48 high and 56 apart, which leaves 8 between them. The first starts at 190,
        // clear of the body text that ends at 96 + 80 = 176.
        info.moneyText = Figure(card, "StartAgainMoney", -190f, Image.Icon.Coin, UiFactory.Palette.gold);
        info.slimesText = Figure(card, "StartAgainSlimes", -246f, Image.Icon.Star, UiFactory.Palette.good);
        info.bridgesText = Figure(card, "StartAgainBridges", -302f, Image.Icon.Crystal, UiFactory.Palette.secondary);

        var note = Translated(UiFactory.Label(card, "StartAgainNote", "", 22f, TextAnchor.MiddleCenter, UiFactory.Palette.mutedInk));
        // Sits 14 above the buttons, whose top edge is 34 + 80 = 114 from the card's bottom.
        note.rectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 128f), new Vector2(760f, 34f));
        (info.newGameButton, info.keepButton) = Buttons(card, StartAgainNewButton, solver.Solve, StartAgainKeepButton, solver.LoadGame);
        return panel;
    }

    /// <summary>A hidden panel: a full-screen backdrop that takes every press, and a rounded card in the middle.</summary>
    private static (GameObject panel, Transform card) Card(Transform root, string name, Vector2 size)
    {
        var backdrop = UiFactory.Panel(root, name, Color.FromBytes(46, 120, 170), 0f, shadow: false);
        backdrop.rectTransform.Stretch();
        var card = UiFactory.Panel(backdrop.transform, name + "Card", cornerRadius: 28f);
        card.outlineColor = UiFactory.Palette.panelOutline;
        card.rectTransform.Anchor(Centre, Vector2.Zero, size);
        // The card is a child of the backdrop, so this hides both, and activating the returned
        // object shows the whole panel.
        backdrop.gameObject.SetActive(false);
        return (backdrop.gameObject, card.transform);
    }

    private static void Heading(Transform card, string key, float y)
    {
        var t = Translated(UiFactory.Label(card, key, "", 40f, TextAnchor.MiddleCenter, UiFactory.Palette.ink, bold: true));
        t.rectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(780f, 56f));
        // A long translation shrinks from 40 down to 22 to stay inside the fixed box.
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 22f;
        t.resizeTextMaxSize = 40f;
    }

    /// <summary>
    /// The caller gives the height because the room differs: 150 above the version row, 80 above
    /// the figures.
    /// </summary>
    private static void Body(Transform card, string key, float y, float height)
    {
        var t = Translated(UiFactory.Label(card, key, "", 27f, TextAnchor.UpperCenter, UiFactory.Palette.ink));
        t.rectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(760f, height));
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 16f;
        t.resizeTextMaxSize = 27f;
    }

    /// <summary>One line of the game's figures: an icon, the translated label and the number; returns the number's text.</summary>
    private static Text Figure(Transform card, string key, float y, Image.Icon icon, Color iconColor)
    {
        var row = RectTransform.Create(key + "Row", card);
        row.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(560f, 48f));
        UiFactory.Icon(row, key + "Icon", icon, iconColor).rectTransform.Anchor(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        var label = Translated(UiFactory.Label(row, key + "Label", "", 28f, TextAnchor.MiddleLeft, UiFactory.Palette.ink));
        // Starts the label 16 past the 40-wide icon; it ends at 75% of the row, where the number's
        // quarter begins.
        label.rectTransform.offsetMin = new Vector2(56f, 0f);
        label.rectTransform.anchorMax = new Vector2(0.75f, 1f);
        var value = UiFactory.Label(row, key + "Value", "0", 30f, TextAnchor.MiddleRight, UiFactory.Palette.ink, bold: true);
        value.rectTransform.anchorMin = new Vector2(0.75f, 0f);
        return value;
    }

    /// <summary>
    /// Both results are of type Button, so swapping their order here or in a caller still compiles
    /// but exchanges the two choices. Centres at -190 and 190 with a width of 340 leave 40 between
    /// the buttons.
    /// </summary>
    private static (Button fresh, Button keep) Buttons(Transform card, string newName, Action onNew, string keepName, Action onKeep)
    {
        var fresh = UiFactory.Button(card, newName, "", UiFactory.Palette.danger, 28f);
        fresh.rectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(-190f, 34f), new Vector2(340f, 80f));
        fresh.rectTransform.pivot = new Vector2(0.5f, 0f);
        // Relies on UiFactory.Button naming its text child after the button plus "Text"; with
        // another name, Find has nothing to return and building the scene fails.
        Translated(fresh.transform.Find(newName + "Text")!.GetComponent<Text>()!);
        fresh.onClick.AddListener(onNew);
        var keep = UiFactory.Button(card, keepName, "", UiFactory.Palette.good, 28f);
        keep.rectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(190f, 34f), new Vector2(340f, 80f));
        keep.rectTransform.pivot = new Vector2(0.5f, 0f);
        Translated(keep.transform.Find(keepName + "Text")!.GetComponent<Text>()!);
        keep.onClick.AddListener(onKeep);
        return (fresh, keep);
    }

    /// <summary>
    /// Marks a text for translation by its tag and returns it, so a call can wrap the label's
    /// creation. These texts start empty and are told apart by object name, so renaming one also
    /// changes the key it is known by. Numbers and versions are left untagged.
    /// </summary>
    private static Text Translated(Text t)
    {
        t.gameObject.tag = "TextToTranslate";
        return t;
    }
}
