namespace Pebblequay.Game.Scenes;

/// <summary>
/// The start scene (build index 1): the language default, the save-version check and the choice of scene.
/// It shows one of its two panels only when the player has to answer.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";
    public const int BuildIndex = 1;

    public static void Build()
    {
        var conflictPanel = new GameObject("ConflictPanel");
        conflictPanel.SetActive(false);
        var startAgainPanel = new GameObject("StartAgainPanel");
        startAgainPanel.SetActive(false);

        var solver = new GameObject("ConflictSolver").AddComponent<ConflictSolver>();
        solver.saveVersion = GameScenes.SaveVersion;
        // Until the opening comic is part of the build, a new game opens the first map.
        solver.nameFirstScene = SceneManager.HasScene(GameScenes.FirstScene) ? GameScenes.FirstScene : GameScenes.MapNames[0];
        solver.conflictPanel = conflictPanel;
        solver.startAgainPanel = startAgainPanel;
        solver.mapNames = [.. GameScenes.MapNames];
    }
}
