using Pebblequay.Game.Scenes.Demos;

namespace Pebblequay.Game.Scenes;

/// <summary>Every scene of the game, registered by name and build index.</summary>
public static class GameScenes
{
    public const string BootScene = "Boot";

    /// <summary>The player record's format tag: the start scene accepts what the maps write. Never contains "_".</summary>
    public const string SaveVersion = "pq1";

    /// <summary>Where a new game begins: the opening comic.</summary>
    public const string FirstScene = "StartComics";

    /// <summary>The map of level n is entry n - 1.</summary>
    public static readonly string[] MapNames = [Map1Scene.Name];

    public static void Register(Runtime runtime)
    {
        runtime.MakeCurrent();
        SceneManager.RegisterScene(BootScene, 0, BuildBoot);
        SceneManager.RegisterScene(StartScene.Name, StartScene.BuildIndex, StartScene.Build);
        SceneManager.RegisterScene(Map1Scene.Name, Map1Scene.BuildIndex, Map1Scene.Build);
        SceneManager.RegisterScene(Map1Scene.NorthLookName, Map1Scene.NorthLookBuildIndex, Map1Scene.BuildNorthLook);
        SceneManager.RegisterScene(TestMapScene.Name, TestMapScene.BuildIndex, TestMapScene.Build);
        SceneManager.RegisterScene(TestMapScene.HudDemoName, TestMapScene.HudDemoBuildIndex, TestMapScene.BuildHudDemo);
        SceneManager.RegisterScene(TestMapScene.HudPenCardName, TestMapScene.HudPenCardBuildIndex, TestMapScene.BuildHudPenCard);
        SceneManager.RegisterScene(CharacterDemoScene.Name, CharacterDemoScene.BuildIndex, CharacterDemoScene.Build);
        SceneManager.RegisterScene(UiDemoScene.Name, UiDemoScene.BuildIndex, UiDemoScene.Build);
        DemoScene.Register();
        SceneManager.RegisterScene(SlimeZoneDemo.Name, SlimeZoneDemo.BuildIndex, SlimeZoneDemo.Build);
        VacuumDemoScene.Register();
        PenDemoScene.Register();
    }

    private static void BuildBoot()
    {
        new GameObject("AnalyticsSetup").AddComponent<AnalyticsSetup>();
    }
}
