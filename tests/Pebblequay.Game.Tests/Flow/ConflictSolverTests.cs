/*
 * Checks what the start scene decides from stored preferences: the default language, and whether
 * to load a scene or show one of two panels. Each test seeds the store first and builds the solver
 * afterwards, because the solver reads the store as it comes up. Table rows hold the stored
 * entries as short text, which Seed turns into preferences. The last test goes on from the
 * conflict panel through Solve to the first scene.
 */
namespace Pebblequay.Game.Tests.Flow;

public class ConflictSolverTests
{
    private const string Version = "v3";

    /// <summary>Seeds the store from "i:Key=1;s:Key=text" (i for int, s for string).</summary>
    private static void Seed(string entries)
    {
        foreach (var e in entries.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kind = e[0];
            // Skips the kind letter and its colon, then splits at the first equals sign only:
            // "s:PlayerInfo=" gives the key PlayerInfo with an empty text, which differs from an
            // absent key.
            var kv = e[2..].Split('=', 2);
            if (kind == 'i') Prefs.SetInt(kv[0], int.Parse(kv[1]));
            else Prefs.SetString(kv[0], kv[1]);
        }
    }

    /// <summary>
    /// Both panels start inactive, so an active one later was shown by the solver. The fields are
    /// filled inside the build batch, before the solver gets to use them.
    /// </summary>
    private static (ConflictSolver solver, GameObject conflict, GameObject startAgain) BuildStart(GameRuntime g)
        => g.Build(() =>
        {
            var conflict = new GameObject("ConflictPanel");
            conflict.SetActive(false);
            var again = new GameObject("StartAgainPanel");
            again.SetActive(false);
            var s = new GameObject("ConflictSolver").AddComponent<ConflictSolver>();
            s.saveVersion = Version;
            s.nameFirstScene = "Intro";
            s.conflictPanel = conflict;
            s.startAgainPanel = again;
            s.mapNames = ["Map1", "Map2", "Map3"];
            return (s, conflict, again);
        });

    /// <summary>
    /// With nothing stored, three languages give 0, names beginning with Chinese give 2, and
    /// others, even an empty name, give 1. The last two rows store a value that disagrees with the
    /// system, and the stored one wins.
    /// </summary>
    public static TheoryData<string, string, int> LanguageCases => new()
    {
        // stored entries, system language, "Language" afterwards
        { "", "Ukrainian", 0 },
        { "", "Russian", 0 },
        { "", "Belarusian", 0 },
        { "", "Chinese", 2 },
        { "", "Chinese Simplified", 2 },
        { "", "ChineseTraditional", 2 },
        { "", "German", 1 },
        { "", "", 1 },
        { "i:Language=1", "Chinese", 1 },
        { "i:Language=0", "English", 0 },
    };

    [Theory, MemberData(nameof(LanguageCases))]
    public void LanguageDefaultComesFromTheSystemOnlyWhenNoneIsStored(string stored, string system, int expected)
    {
        using var g = new GameRuntime();
        g.platform.language = system;
        g.EmptyScenes("Intro", "Map1", "Map2", "Map3");
        Seed(stored);
        // No frame is run after this, so the language must already be stored when the build
        // returns.
        BuildStart(g);
        Assert.Equal(expected, Prefs.GetInt("Language"));
    }

    /// <summary>
    /// The version tag is the last field before the closing underscore, and its case matters: V3 is
    /// not v3. Finished-game rows show startAgain even with an old tag. Levels outside the three
    /// maps are clamped: 0 and -7 give Map1, 9 gives Map3.
    /// </summary>
    public static TheoryData<string, string> VersionCases => new()
    {
        // stored entries, outcome: the scene loaded or the panel shown
        { "", "scene Intro" },
        { "s:PlayerInfo=10_10_1_0_10_0_0_0_v3_;s:StartComicsShowed=1;i:CurrentLevel=3", "scene Map3" },
        { "s:PlayerInfo=10_10_1_0_10_0_0_0_v3_;i:CurrentLevel=3", "scene Intro" },
        // Just after the opening comic a new game has no level yet: it is at level 1, not sent back to the comic.
        { "s:StartComicsShowed=1", "scene Map1" },
        { "s:PlayerInfo=10_10_1_0_10_0_0_0_v2_;s:StartComicsShowed=1;i:CurrentLevel=1", "panel conflict" },
        { "s:PlayerInfo=10_10_1_0_10_0_0_0_V3_", "panel conflict" },
        { "s:PlayerInfo=10_10_1_0_10_0_0_0_v2_;s:EndComicsShowed=1", "panel startAgain" },
        { "s:EndComicsShowed=1", "panel startAgain" },
        // A record without any "_" has no tag: another version, so the player is asked.
        { "s:PlayerInfo=garbage;s:StartComicsShowed=1;i:CurrentLevel=1", "panel conflict" },
        { "s:PlayerInfo=", "panel conflict" },
        { "s:PlayerInfo=v3_;s:StartComicsShowed=1;i:CurrentLevel=2", "scene Map2" },
        { "s:StartComicsShowed=1;i:CurrentLevel=0", "scene Map1" },
        { "s:StartComicsShowed=1;i:CurrentLevel=-7", "scene Map1" },
        { "s:StartComicsShowed=1;i:CurrentLevel=9", "scene Map3" },
    };

    [Theory, MemberData(nameof(VersionCases))]
    public void VersionCheckShowsAPanelOrLoadsTheLevelReached(string stored, string outcome)
    {
        using var g = new GameRuntime();
        g.EmptyScenes("Intro", "Map1", "Map2", "Map3");
        // The solver is built only when the scene loads, so seeding after this line still comes in
        // time.
        g.rt.RegisterScene("Start", 1, () => BuildStart(g));
        Seed(stored);
        g.rt.LoadSceneNow("Start");
        // The panels are fetched before the frame runs, since that frame may replace the scene
        // they belong to.
        var conflict = g.rt.AllObjects().Single(o => o.name == "ConflictPanel");
        var again = g.rt.AllObjects().Single(o => o.name == "StartAgainPanel");
        g.Frames(1);

        // The scene is looked at first; a panel counts only while Start is still active.
        var seen = g.rt.activeSceneName != "Start" ? $"scene {g.rt.activeSceneName}"
            : conflict.activeSelf ? "panel conflict"
            : again.activeSelf ? "panel startAgain"
            : "nothing";
        Assert.Equal(outcome, seen);
        // Never both panels, and a panel means no scene change.
        Assert.False(conflict.activeSelf && again.activeSelf);
    }

    [Fact]
    public void SolveErasesEverythingSoTheGameStartsOverFromTheFirstScene()
    {
        using var g = new GameRuntime();
        g.EmptyScenes("Intro", "Map1", "Map2", "Map3");
        Seed("s:PlayerInfo=1_1_1_1_1_0_0_0_old_;s:StartComicsShowed=1;i:CurrentLevel=2;i:Language=0");
        // Built directly and not as a registered scene, so the active scene name stays null until
        // Solve causes a load.
        var (solver, conflict, _) = BuildStart(g);
        g.Frames(1);
        Assert.True(conflict.activeSelf);
        Assert.Null(g.rt.activeSceneName);

        solver.Solve();
        Assert.False(Prefs.HasKey("PlayerInfo"));
        // The language choice goes too, although it has nothing to do with the version conflict.
        Assert.False(Prefs.HasKey("Language"));
        // The store is emptied at once, but the scene changes only when a frame runs.
        g.Frames(1);
        Assert.Equal("Intro", g.rt.activeSceneName);
    }
}
