using Pebblequay.Game.Scenes.Demos;
using Pebblequay.Game.Scenes.Maps;

namespace Pebblequay.Game.Scenes;

/// <summary>
/// Every scene of the game in one table: its name, build index, kind and builder. The flow, <c>--scene</c> and the
/// tests read it; no scene picks its own index. Maps come in level order: the map of level n is the n-th map.
/// </summary>
public static class GameScenes
{
    public enum Kind { Boot, Start, Comic, Map, Look }

    public sealed record Entry(string name, int buildIndex, Kind kind, Action build, string about);

    public const string BootScene = "Boot";

    /// <summary>The player record's format tag: the start scene accepts what the maps write. Never contains "_".</summary>
    public const string SaveVersion = "pq1";

    /// <summary>Where a new game begins: the opening comic.</summary>
    public const string FirstScene = StoryComics.StartName;

    /// <summary>Where the last map's boat leads: the closing comic, after which the start scene offers to start again.</summary>
    public const string EndScene = StoryComics.EndName;

    public const string Map1 = "Map1";

    public static readonly IReadOnlyList<Entry> Catalogue =
    [
        new(BootScene, 0, Kind.Boot, BuildBoot, "starts the analytics and loads the start scene"),
        new(StartScene.Name, 1, Kind.Start, StartScene.Build, "the language default, the save check and the choice of scene"),
        new(StoryComics.StartName, 750, Kind.Comic, StoryComics.BuildStart, "the opening comic: who the farmer is, why the islands drifted apart, the first slimes"),
        new(StoryComics.EndName, 751, Kind.Comic, StoryComics.BuildEnd, "the closing comic, after the last map's boat"),
        new(Map1, 2, Kind.Map, () => MapScene.Build("maps/map1.json"), "the first map: the home island, the north island and the lighthouse island"),
        new("Map2", 3, Kind.Map, () => MapScene.Build("maps/map2.json"), "the second map: an autumn archipelago"),
        new("Map3", 4, Kind.Map, () => MapScene.Build("maps/map3.json"), "the third map: a misty shore of glowing slimes"),

        new("map1-north", 940, Kind.Look, () => MapScene.Build("maps/map1.json", MapScene.Start.BeforeGuard), "the first map with the character before the guard"),
        new("map1-bridge", 941, Kind.Look, () => MapScene.Build("maps/map1.json", MapScene.Start.AtBridge), "the first map with the character at the bridge to the lighthouse island"),
        new("map1-bridge-half", 943, Kind.Look, () => { FillBridge(1, 8); MapScene.Build("maps/map1.json", MapScene.Start.AtBridge); }, "the first map's bridge half built (writes its progress to the store: use a --data-dir of its own)"),
        new("map1-bridge-done", 944, Kind.Look, () => { FillBridge(1, 15); MapScene.Build("maps/map1.json", MapScene.Start.AtBridge); }, "the first map's bridge built (writes its progress to the store: use a --data-dir of its own)"),
        new("map1-lore", 945, Kind.Look, () => MapScene.Build("maps/map1.json", MapScene.Start.AtLoreTable), "the first map with the character at a lore table"),
        new("map1-builder", 942, Kind.Look, () => MapScene.Build("maps/map1.json", MapScene.Start.AtBuilder), "the first map with the character at the lighthouse's builder"),
        new(GuardViewDemo.Name, GuardViewDemo.BuildIndex, Kind.Look, GuardViewDemo.Build, "the first map's view of the guard and its door, as the pump grows strong enough for it"),
        new(TestMapScene.Name, 50, Kind.Look, TestMapScene.Build, "a small island with two pets, for trying the character"),
        new(CharacterDemoScene.Name, 51, Kind.Look, CharacterDemoScene.Build, "the character's poses and walk"),
        new(TestMapScene.HudDemoName, 52, Kind.Look, TestMapScene.BuildHudDemo, "the HUD filled as in a game in progress"),
        new(TestMapScene.HudPenCardName, 53, Kind.Look, TestMapScene.BuildHudPenCard, "a pen's card with its empty button asking to be sure"),
        new(TestMapScene.HudMechanicCardName, 720, Kind.Look, TestMapScene.BuildHudMechanicCard, "the mechanic's card, for its texts in each language"),
        new(DemoScene.Name, 100, Kind.Look, () => DemoScene.Build(shadows: true), "the renderer's demo: lit shapes, glass, glow, a jelly ball, gems, the HUD"),
        new(DemoScene.FastName, 101, Kind.Look, () => DemoScene.Build(shadows: false), "the demo with fast graphics (no shadows)"),
        new(DemoScene.CheckName, 102, Kind.Look, DemoScene.BuildCheck, "a test card for the renderer's axes and colours"),
        new(UiDemoScene.Name, 902, Kind.Look, UiDemoScene.Build, "every HUD widget"),
        new(SlimeZoneDemo.Name, 910, Kind.Look, SlimeZoneDemo.Build, "an island of hopping wild slimes"),
        new(PenDemoScene.Name, 920, Kind.Look, PenDemoScene.Build, "a pen whose slimes merge"),
        new(PenDemoScene.RecordName, 921, Kind.Look, PenDemoScene.BuildRecord, "a pen loaded from its saved record"),
        new(VacuumDemoScene.LoopName, 930, Kind.Look, () => VacuumDemoScene.Build(VacuumDemoDirector.Mode.None), "the vacuum loop's island"),
        new(VacuumDemoScene.PumpName, 931, Kind.Look, () => VacuumDemoScene.Build(VacuumDemoDirector.Mode.Pump), "a pump, for looking at"),
        new(VacuumDemoScene.PourName, 932, Kind.Look, () => VacuumDemoScene.Build(VacuumDemoDirector.Mode.Pour), "a pour, for looking at"),
        new(VacuumDemoScene.SellName, 933, Kind.Look, () => VacuumDemoScene.Build(VacuumDemoDirector.Mode.Sell), "a sale, for looking at"),
        new(StoryComics.StartSheetName, 752, Kind.Look, () => StoryComics.BuildSheet(StoryComics.StartPages), "every page of the opening comic at once"),
        new(StoryComics.EndSheetName, 753, Kind.Look, () => StoryComics.BuildSheet(StoryComics.EndPages), "every page of the closing comic at once"),
        new(SlimeKindsScene.Name, SlimeKindsScene.BuildIndex, Kind.Look, SlimeKindsScene.BuildAll, "one wild slime of every kind, each with its name"),
        new(SlimeKindsScene.InvisibleName, SlimeKindsScene.InvisibleIndex, Kind.Look, SlimeKindsScene.BuildInvisible, "an invisible slime half way through a fade"),
        new(SlimeKindsScene.LightningName, SlimeKindsScene.LightningIndex, Kind.Look, SlimeKindsScene.BuildLightning, "a lightning slime in the middle of a flash"),
        new(SlimeKindsScene.MapName, SlimeKindsScene.MapIndex, Kind.Look, () => MapScene.Build("maps/kinds-map.json"), "the first map with meadows of the special kinds beside its own"),
        new(VacuumDemoScene.TourName, 934, Kind.Look, () => VacuumDemoScene.Build(VacuumDemoDirector.Mode.Tour), "the character at the mechanic, the boat and the lore table"),
        new(JellyLampScene.Name, JellyLampScene.BuildIndex, Kind.Look, JellyLampScene.Build, "the jelly lamp beside the mechanic's booth: metaballs on the compute device"),
        new(MetaballBenchScene.NameFor(32), 701, Kind.Look, () => MetaballBenchScene.Build(32), "8 bouncing metaballs on a grid of 32 cells a side, for timing the compute device"),
        new(MetaballBenchScene.NameFor(64), 702, Kind.Look, () => MetaballBenchScene.Build(64), "8 bouncing metaballs on a grid of 64 cells a side, for timing the compute device"),
        new(MetaballBenchScene.NameFor(128), 703, Kind.Look, () => MetaballBenchScene.Build(128), "8 bouncing metaballs on a grid of 128 cells a side, for timing the compute device"),
        new(EnvironmentLookScenes.TreeHiderName, EnvironmentLookScenes.TreeHiderBuildIndex, Kind.Look, EnvironmentLookScenes.BuildTreeHider, "the character walks behind a tree, which fades, and out again"),
        new(EnvironmentLookScenes.SeasonZoneName, EnvironmentLookScenes.SeasonZoneBuildIndex, Kind.Look, EnvironmentLookScenes.BuildSeasonZone, "the character walks into an autumn grove and the island takes its colour"),
        new(EnvironmentLookScenes.RateInvitationName, EnvironmentLookScenes.RateInvitationBuildIndex, Kind.Look, EnvironmentLookScenes.BuildRateInvitation, "the HUD with the rating invitation, unless the player has rated"),
        new(EnvironmentLookScenes.RateGivenName, EnvironmentLookScenes.RateGivenBuildIndex, Kind.Look, EnvironmentLookScenes.BuildRateGiven, "the rating invitation answered with five stars (writes \"Rated\": use a --data-dir of its own)"),
    ];

    /// <summary>The map of level n is entry n - 1.</summary>
    public static readonly string[] MapNames = [.. Catalogue.Where(e => e.kind == Kind.Map).Select(e => e.name)];

    public static Entry? Find(string name) => Catalogue.FirstOrDefault(e => e.name == name);

    /// <summary>The scene a completed map leads to: the next map of <see cref="MapNames"/>, or the closing comic after the last.</summary>
    public static string SceneAfterMap(string map) => SceneAfterMap(map, MapNames);

    /// <summary>
    /// The scene completing <paramref name="map"/> leads to in the map list <paramref name="maps"/>: the next entry,
    /// or the closing comic after the last one (and for a map the list does not hold, so a stray map never strands
    /// the player).
    /// </summary>
    public static string SceneAfterMap(string map, IReadOnlyList<string> maps)
    {
        int i = -1;
        for (int k = 0; k < maps.Count; k++)
            if (maps[k] == map) i = k;
        return i >= 0 && i + 1 < maps.Count ? maps[i + 1] : EndScene;
    }

    public static void Register(Runtime runtime)
    {
        runtime.MakeCurrent();
        // Every scene shows its texts in the chosen language, has the pause menu and plays at the player's volumes.
        runtime.sceneSetup = () =>
        {
            LanguageManager.Create();
            PauseMenu.Create();
            AudioSettings.Apply();
        };
        AudioSettings.Apply();
        GameSounds.Register();
        foreach (var e in Catalogue)
            SceneManager.RegisterScene(e.name, e.buildIndex, e.build);
    }

    /// <summary>For the look scenes: the first bridge of a map given <paramref name="crystals"/> small crystals first, then medium ones.</summary>
    private static void FillBridge(int id, int crystals)
    {
        int small = Math.Min(crystals, 12);
        Prefs.SetInt("BridgeCount" + NumberText.Format(id) + "0", small);
        Prefs.SetInt("BridgeCount" + NumberText.Format(id) + "1", Math.Min(3, crystals - small));
        Prefs.SetInt("Bridge" + NumberText.Format(id), crystals);
    }

    private static void BuildBoot()
    {
        new GameObject("AnalyticsSetup").AddComponent<AnalyticsSetup>();
    }
}
