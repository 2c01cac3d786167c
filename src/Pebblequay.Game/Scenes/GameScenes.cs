namespace Pebblequay.Game;

/// <summary>Every scene of the game, registered by name and build index.</summary>
public static class GameScenes
{
    public const string BootScene = "Boot";

    public static void Register(Runtime runtime)
    {
        runtime.MakeCurrent();
        SceneManager.RegisterScene(BootScene, 0, BuildBoot);
        SceneManager.RegisterScene(UiDemoScene.Name, UiDemoScene.BuildIndex, UiDemoScene.Build);
        DemoScene.Register();
        SceneManager.RegisterScene(SlimeZoneDemo.Name, SlimeZoneDemo.BuildIndex, SlimeZoneDemo.Build);
    }

    private static void BuildBoot()
    {
        new GameObject("AnalyticsSetup").AddComponent<AnalyticsSetup>();
    }
}
