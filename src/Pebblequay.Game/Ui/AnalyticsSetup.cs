namespace Pebblequay.Game.Ui;

/// <summary>The boot scene's only job: start analytics, then go on to the scene with build index 1.</summary>
public sealed class AnalyticsSetup : Behaviour
{
    private bool done;

    public override void OnEnable()
    {
        if (done) return;
        done = true;
        Analytics.Initialize();
        SceneManager.LoadScene(1);
    }
}
