/*
 * Drives the real scenes in-process: a test creates a runtime with the scenes registered, seeds
 * Prefs, loads a scene, and reads the outcome from the active scene, the visited list and Prefs.
 * The seeding has to come before the load, because the start scene picks its panel or next scene
 * from those keys in its first frames. Until covers long stretches of game time, while Find, Label
 * and Press reach the panels by object name. Two tests stay off the scenes' play and check the map
 * order alone, from the list and from the map files.
 */
namespace Pebblequay.Game.Tests.Flow;

/// <summary>
/// The game's road from end to end, headless on the real scenes: the comics as authored, the start scene's two
/// panels and their buttons, the opening comic leading to the first map, the last map's boat to the closing comic
/// and the start-again panel, and the autopilot's answers.
/// </summary>
public class StoryFlowTests
{
    private static GameRuntime Game()
    {
        var g = new GameRuntime();
        GameScenes.Register(g.rt);
        return g;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, within <paramref name="seconds"/> of game time.</summary>
    private static void Until(GameRuntime g, Func<bool> done, double seconds, Pebblequay.Game.Tooling.Autopilot? autopilot = null)
    {
        // Drops the hook of an autopilot left by an earlier call on this runtime, so a call
        // without one runs with no input.
        g.beforeFrame = null;
        if (autopilot is not null) g.Autoplay(autopilot);
        g.Until(done, seconds, () => "scenes " + string.Join(", ", g.rt.scenesVisitedList));
    }

    /// <summary>
    /// The number is a floor for the page count, not the exact count, so pages can be added without
    /// touching the row.
    /// </summary>
    public static TheoryData<string, string, int> Comics => new()
    {
        { StoryComics.StartName, StoryComics.StartKey, 6 },
        { StoryComics.EndName, StoryComics.EndKey, 4 },
    };

    [Theory, MemberData(nameof(Comics))]
    public void EachComicIsWhollyAuthoredInEveryLanguageAndDrawsEveryPageFromACameraOfItsOwn(string scene, string key, int fewestPages)
    {
        using var g = Game();
        Assert.Equal(GameScenes.Kind.Comic, GameScenes.Find(scene)!.kind);
        g.rt.LoadSceneNow(scene);
        var comics = Object.FindObjectOfType<ComicsManager>()!;
        Assert.Equal(key, comics.saveKey);
        Assert.Equal(StartScene.Name, comics.conflictScene);
        Assert.True(comics.pages.Length >= fewestPages);
        Assert.Equal("TextToTranslate", comics.comicsText.gameObject.tag);
        Assert.NotNull(comics.comicsTextGO.GetComponent<RectTransform>());
        Assert.Single(Object.FindObjectsOfType<LanguageManager>());
        Assert.All(new object?[] { comics.comicsPicture, comics.fadePicture, comics.pageProgress, comics.comicsText.text }, Assert.NotNull);
        // InitializeText swaps the texts held by the one shared comicsText, so the count and the
        // fault check must follow it within the same pass; checking after the loop would cover
        // language 2 only.
        for (int lang = 0; lang < 3; lang++)
        {
            Assert.True(comics.comicsText.languageAssets[lang].exists, comics.comicsText.languageAssets[lang].path);
            comics.comicsText.InitializeText(lang);
            Assert.Equal(comics.pages.Length, comics.comicsText.texts.Count);
            Assert.Null(comics.AuthoringFault());
            // A page with textSide NONE may have an empty text, but it still needs its entry,
            // since the texts are matched to pages by index and the counts must be equal.
            for (int p = 0; p < comics.pages.Length; p++)
                Assert.True(comics.pages[p].textSide == ComicsTextSide.NONE || comics.comicsText.texts[p].Length > 0, $"language {lang}, page {p}");
        }

        // Every page has a picture of its own that a camera of its own draws into; the stage asks them all to draw.
        var cameras = Object.FindObjectsOfType<Camera>();
        var pictures = comics.pages.Select(p => p.picture).ToList();
        Assert.All(pictures, p => Assert.True(p is { isRenderTarget: true }));
        // Two pages sharing a picture would lower the distinct count, for example six pictures
        // giving five.
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        Assert.All(pictures, p => Assert.Single(cameras, c => c.targetTexture == p));
        Assert.Null(Camera.main);
        g.Frames(20);
        Assert.True(Object.FindObjectOfType<ComicsStage>()!.done);
        // Each call takes one waiting request and null ends the loop. The comparison below is
        // ordered, so it demands one request per page, in page order.
        var asked = new List<Camera>();
        while (g.rt.TakeRenderRequest() is { } c) asked.Add(c);
        Assert.Equal(pictures, asked.Select(c => c.targetTexture));
    }

    [Fact]
    public void ANewGameGoesFromBootThroughTheOpeningComicToTheFirstMap()
    {
        using var g = Game();
        g.rt.LoadSceneNow(GameScenes.BootScene);
        // Nothing taps here, so the comic has to play out by itself within the limit, which is 45
        // seconds of game time and not of the clock.
        Until(g, () => g.rt.activeSceneName == GameScenes.Map1, 45);
        // The start scene appears twice: with no StartKey stored it leads to the comic, and the
        // comic returns to it once the key is set, so the second visit goes on to the map.
        Assert.Equal([GameScenes.BootScene, StartScene.Name, StoryComics.StartName, StartScene.Name, GameScenes.Map1], g.rt.scenesVisitedList);
        Assert.Equal(1, Prefs.GetInt(StoryComics.StartKey));
        Assert.False(Prefs.HasKey(StoryComics.EndKey));
        Assert.Equal(1, Prefs.GetInt("CurrentLevel"));
    }

    [Fact]
    public void TheLastMapsBoatLeadsToTheClosingComicAndTheStartAgainPanelWhoseButtonsPlayOnOrStartANewGame()
    {
        using var g = Game();
        // With StartKey stored the opening comic counts as seen. CurrentLevel counts from 1, so
        // the length of MapNames stands for the last map.
        Prefs.SetInt(StoryComics.StartKey, 1);
        Prefs.SetInt("CurrentLevel", GameScenes.MapNames.Length);
        var last = GameScenes.MapNames[^1];
        g.rt.LoadSceneNow(last);
        g.Frames(5);
        var level = Object.FindObjectOfType<LevelManager>()!;
        Assert.Equal(StoryComics.EndName, level.nextMapName);
        // The level is completed by a direct call, so the test covers the road after the last map
        // and not the play that finishes it.
        level.CompleteLevel();
        Until(g, () => g.rt.activeSceneName == StartScene.Name, 40);
        Assert.Equal([last, StoryComics.EndName, StartScene.Name], g.rt.scenesVisitedList);
        Assert.Equal(1, Prefs.GetInt(StoryComics.EndKey));

        var solver = Object.FindObjectOfType<ConflictSolver>()!;
        // The wait above ends as soon as the scene's name changes, so the scene gets a frame to
        // choose its panel.
        g.Frames(1);
        Assert.True(solver.startAgainPanel.activeInHierarchy);
        Assert.False(solver.conflictPanel.activeInHierarchy);
        // No language is stored in this test, and the recording platform answers English, for
        // which the text of language 1 is expected.
        Assert.Equal(GameText.GetIn(1, "StartAgainTitle"), Label(solver.startAgainPanel, "StartAgainTitle"));
        Press(solver.startAgainPanel, StartScene.StartAgainKeepButton);
        g.Frames(1);
        Assert.Equal(last, g.rt.activeSceneName);
        // Keeping the game leaves EndKey in place, which is why the start-again panel is there
        // again on the next visit below.
        Assert.True(Prefs.HasKey(StoryComics.EndKey));

        // Back at the start, a new game erases the finished one and opens with the comic.
        g.rt.LoadSceneNow(StartScene.Name);
        g.Frames(1);
        Press(Object.FindObjectOfType<ConflictSolver>()!.startAgainPanel, StartScene.StartAgainNewButton);
        g.Frames(1);
        Assert.Equal(StoryComics.StartName, g.rt.activeSceneName);
        Assert.False(Prefs.HasKey(StoryComics.EndKey));
        Assert.False(Prefs.HasKey("PlayerInfo"));
    }

    /// <summary>
    /// The rows take the first, middle and last map, a list of one, and a name that is not in the
    /// list. The stray name leads to the closing comic just as the last map does.
    /// </summary>
    public static TheoryData<string[], string, string> MapLists => new()
    {
        { ["A", "B", "C"], "A", "B" },
        { ["A", "B", "C"], "B", "C" },
        { ["A", "B", "C"], "C", StoryComics.EndName },
        { ["A"], "A", StoryComics.EndName },
        { ["A", "B"], "Stray", StoryComics.EndName },
    };

    [Theory, MemberData(nameof(MapLists))]
    public void AMapLeadsToTheNextOfTheListAndTheLastToTheClosingComic(string[] maps, string map, string next)
        => Assert.Equal(next, GameScenes.SceneAfterMap(map, maps));

    [Fact]
    public void EveryMapFileOfTheLevelListNamesTheSceneTheListLeadsTo()
    {
        using var g = Game();
        var files = Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "assets", "maps"), "*.json").ToList();
        var layouts = files.Select(f => Pebblequay.Game.Scenes.Maps.MapFile.Parse(f, File.ReadAllText(f), _ => true).layout!).ToList();
        // The folder may hold maps outside the level list, and those are parsed but not compared.
        // Single fails both when a listed name has no file and when two files claim it.
        foreach (var map in GameScenes.MapNames)
            Assert.Equal(GameScenes.SceneAfterMap(map), Assert.Single(layouts, l => l.name == map).nextMap);
    }

    [Fact]
    public void TheStartAgainPanelSaysWhatTheFinishedGameAchieved()
    {
        using var g = Game();
        Prefs.SetInt(StoryComics.EndKey, 1);
        // Split on '_', the fourth field is the money and the ninth the tag.
        Prefs.SetString("PlayerInfo", "90_60_3_1873.9_20_0_0_-7_pq1_");
        Prefs.SetInt("SlimesCountFerm1", 4);
        Prefs.SetInt("SlimesCountFerm2", 3);
        Prefs.SetInt("BridgeCrafted1", 1);
        Prefs.SetInt("BridgeCrafted2", 0);
        g.rt.LoadSceneNow(StartScene.Name);
        g.Frames(1);
        var panel = Object.FindObjectOfType<ConflictSolver>()!.startAgainPanel;
        // The money 1873.9 is cut to 1873 and not rounded up, the slimes of both farms add up as 4
        // + 3 = 7, and only the bridge whose flag is 1 is counted.
        Assert.Equal(("1873", "7", "1"), (Label(panel, "StartAgainMoneyValue"), Label(panel, "StartAgainSlimesValue"), Label(panel, "StartAgainBridgesValue")));
    }

    /// <summary>
    /// The pq0 record has its fields in place but a tag the solver does not accept, so the panel
    /// can show that tag. The word garbage has no separator, so there is no tag field to show.
    /// </summary>
    public static TheoryData<string, bool, string> ConflictCases => new()
    {
        // stored record, whether its tag is shown (else "cannot be read"), the button pressed
        { "1_1_1_5_10_0_0_0_pq0_", true, StartScene.ConflictKeepButton },
        { "1_1_1_5_10_0_0_0_pq0_", true, StartScene.ConflictNewButton },
        { "garbage", false, StartScene.ConflictKeepButton },
    };

    [Theory, MemberData(nameof(ConflictCases))]
    public void TheConflictPanelSaysWhatItFoundInThePlayersLanguageAndBothButtonsWork(string record, bool tagged, string button)
    {
        using var g = Game();
        Prefs.SetString("PlayerInfo", record);
        // Marks the opening comic as seen, so that keeping the record leads to a map and a return
        // of the comic can only come from the new-game button.
        Prefs.SetInt(StoryComics.StartKey, 1);
        Prefs.SetInt("CurrentLevel", 1);
        Prefs.SetInt("Language", 0);
        g.rt.LoadSceneNow(StartScene.Name);
        g.Frames(1);
        var solver = Object.FindObjectOfType<ConflictSolver>()!;
        var panel = solver.conflictPanel;
        Assert.True(panel.activeInHierarchy);
        Assert.Equal(StartScene.Name, g.rt.activeSceneName);
        Assert.Equal(GameText.GetIn(0, "ConflictTitle"), Label(panel, "ConflictTitle"));
        // Shows that the two languages really differ in this title; if they were equal, the check
        // above would pass in the wrong language too.
        Assert.NotEqual(GameText.GetIn(1, "ConflictTitle"), Label(panel, "ConflictTitle"));
        Assert.Equal(tagged, Find(panel, "ConflictVersionRow").activeInHierarchy);
        Assert.Equal(!tagged, Find(panel, "ConflictUnreadableText").activeInHierarchy);
        if (tagged) Assert.Equal("pq0", Label(panel, "ConflictVersionValue"));

        Press(panel, button);
        g.Frames(1);
        // Keeping opens the first map, even for the unreadable record. A new game erases the
        // record and StartKey as well, and without that key the comic plays again.
        if (button == StartScene.ConflictKeepButton)
        {
            Assert.Equal(GameScenes.MapNames[0], g.rt.activeSceneName);
            Assert.True(Prefs.HasKey("PlayerInfo"));
        }
        else
        {
            Assert.Equal(StoryComics.StartName, g.rt.activeSceneName);
            Assert.False(Prefs.HasKey("PlayerInfo"));
            Assert.False(Prefs.HasKey(StoryComics.StartKey));
        }
    }

    public static TheoryData<string, bool, string> AutopilotCases => new()
    {
        // what the store holds, the autopilot's flag to start a new game, where it ends up
        { "conflict", false, GameScenes.Map1 },
        { "finished", false, GameScenes.Map1 },
        { "finished", true, StoryComics.StartName },
    };

    [Theory, MemberData(nameof(AutopilotCases))]
    public void TheAutopilotAnswersThePanelsAsAPlayerWould(string store, bool startNewGameAtEnd, string endsIn)
    {
        using var g = Game();
        Prefs.SetInt(StoryComics.StartKey, 1);
        Prefs.SetInt("CurrentLevel", 1);
        // The tag picks the panel: pq0 brings up the conflict, while pq1 is accepted and leaves
        // the choice to EndKey, set on the next line for a finished game.
        Prefs.SetString("PlayerInfo", store == "conflict" ? "1_1_1_5_10_0_0_0_pq0_" : "1_1_1_5_10_0_0_0_pq1_");
        if (store == "finished") Prefs.SetInt(StoryComics.EndKey, 1);
        var autopilot = new Pebblequay.Game.Tooling.Autopilot { startNewGameAtEnd = startNewGameAtEnd };
        g.rt.LoadSceneNow(StartScene.Name);
        Until(g, () => g.rt.activeSceneName != StartScene.Name, 5, autopilot);
        Assert.Equal(endsIn, g.rt.activeSceneName);
        // The record is gone only in the row that starts a new game; the other two keep it.
        Assert.Equal(startNewGameAtEnd, !Prefs.HasKey("PlayerInfo"));
        // One tap in total: a single button answers the panel, with no stray or repeated presses.
        Assert.Equal(1, autopilot.hands.taps);
    }

    [Fact]
    public void TheAutopilotSkipsAComicPageByPageUnlessToldToWatch()
    {
        using var g = Game();
        var autopilot = new Pebblequay.Game.Tooling.Autopilot();
        g.rt.LoadSceneNow(StoryComics.EndName);
        Until(g, () => g.rt.activeSceneName == StartScene.Name, 4, autopilot);
        // One tap turns one page, so the taps equal the pages, and EndKey is stored for a skipped
        // comic too.
        Assert.Equal(StoryComics.EndPages.Length, autopilot.hands.taps);
        Assert.Equal(1, Prefs.GetInt(StoryComics.EndKey));

        using var h = Game();
        var watcher = new Pebblequay.Game.Tooling.Autopilot { watchComics = true };
        h.rt.LoadSceneNow(StoryComics.EndName);
        // Runs past 8 seconds of game time, twice the limit that skipping had above, and the comic
        // must still be on screen with no tap made.
        Until(h, () => h.rt.time.timeAsDouble > 8, 9, watcher);
        Assert.Equal(StoryComics.EndName, h.rt.activeSceneName);
        Assert.Equal(0, watcher.hands.taps);
    }

    /// <summary>
    /// Hidden objects are included because tests also look up rows that must be inactive. Single
    /// throws when the name is missing under the root or occurs twice.
    /// </summary>
    private static GameObject Find(GameObject root, string name)
        => root.GetComponentsInChildren<Transform>(includeInactive: true).Single(t => t.gameObject.name == name).gameObject;

    private static string Label(GameObject root, string name) => Find(root, name).GetComponent<Text>()!.text;

    /// <summary>A press and a release on the button's centre, through the HUD's own input pass.</summary>
    private static void Press(GameObject root, string name)
    {
        var button = Find(root, name).GetComponent<Button>()!;
        var at = button.rectTransform.GetScreenRect(GameRuntime.ScreenWidth, GameRuntime.ScreenHeight).center;
        // The first pass feeds a press and the second a release, each in an input frame of its
        // own. No game frame runs here, so callers run one afterwards before they check the scene.
        foreach (bool down in new[] { true, false })
        {
            InputFeed.BeginFrame();
            InputFeed.SetPointer(at, down, down, !down);
            EventSystem.Process(Runtime.Current, GameRuntime.ScreenWidth, GameRuntime.ScreenHeight);
        }
    }
}
