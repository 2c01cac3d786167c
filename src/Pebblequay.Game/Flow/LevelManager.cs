namespace Pebblequay.Game.Flow;

/// <summary>
/// One per map. At creation, before anything on the map is enabled, it makes sure a current level exists and
/// hands the generators their colours; on start it applies the stored fast-graphics choice and reports the
/// level's start; <see cref="CompleteLevel"/> moves on to the next map.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public bool deleteAll;
    public PlayerController playerController = null!;
    public List<GeneratorColor> slimeColors = new();
    /// <summary>The map's wild-slime generators, in the order of the colour set's entries.</summary>
    public Generator[] slimeGenerators = [];
    public Light light = null!;
    public string nextMapName = "";

    public override void Awake()
    {
        if (deleteAll) Prefs.DeleteAll();
        if (!Prefs.HasKey("CurrentLevel")) Prefs.SetInt("CurrentLevel", 1);
        // Before any generator starts: each takes its colours from the first colour set, by position.
        for (int i = 0; i < slimeGenerators.Length; i++)
        {
            slimeGenerators[i].startColor = slimeColors[0].slimeColors[i].startColor;
            slimeGenerators[i].startEmissionColor = slimeColors[0].slimeColors[i].startEmissionColor;
        }
    }

    public override void Start()
    {
        if (Prefs.GetInt("FastGraphics") == 1)
        {
            UI.instance.fastGraphicsToggle.isOn = true;
            light.shadows = LightShadows.None;
        }
        Analytics.ProgressionEvent(Analytics.ProgressionStatus.Start, "start");
        MapSoundscape.PlayFor(Runtime.Current.activeSceneName);
    }

    // The pause menu's switch stores the same key; the HUD toggle follows it, which applies it here.
    public override void OnEnable() => GameSettings.fastGraphicsChanged.AddListener(FollowSettings);

    public override void OnDisable() => GameSettings.fastGraphicsChanged.RemoveListener(FollowSettings);

    private void FollowSettings(bool on) => UI.instance.fastGraphicsToggle.isOn = on;

    /// <summary>The HUD's fast-graphics toggle changed: no shadows while it is on, hard shadows when off.</summary>
    public void SetFastGraphics()
    {
        bool on = UI.instance.fastGraphicsToggle.isOn;
        light.shadows = on ? LightShadows.None : LightShadows.Hard;
        Prefs.SetInt("FastGraphics", on ? 1 : 0);
    }

    /// <summary>
    /// The HUD's next-map button: the next level is stored before the player is saved, and both before the next
    /// map loads (at the end of this frame).
    /// </summary>
    public void CompleteLevel()
    {
        SendAnalyticsMsg(Design.MapCompleted(Prefs.GetInt("CurrentLevel")));
        Prefs.SetInt("CurrentLevel", Prefs.GetInt("CurrentLevel") + 1);
        playerController.SavePlayer();
        Sound.Play(Cues.BoatHorn);
        Application.CollectGarbage();
        SceneManager.LoadScene(nextMapName);
    }

    /// <summary>Scene events report their moments through this.</summary>
    public void SendAnalyticsMsg(string m) => Analytics.DesignEvent(m);

    /// <summary>The design events' texts: a category, what happened, and which one (colon-separated, as analytics dashboards group them).</summary>
    public static class Design
    {
        private static string N(int n) => NumberText.Format(n);
        public static string PenBought(int fermId) => "Pen:Bought:" + N(fermId);
        public static string GunUpgraded(int level) => "Upgrade:Gun:" + N(level);
        public static string BottleUpgraded(int level) => "Upgrade:Bottle:" + N(level);
        public static string CleanerBought(int fermId) => "Upgrade:Cleaner:" + N(fermId);
        public static string BridgeCrafted(int bridgeId) => "Bridge:Crafted:" + N(bridgeId);
        public static string MapCompleted(int level) => "Map:Completed:" + N(level);
        public static string ComicSkipped(string comic) => "Comic:Skipped:" + comic;
    }

    public override void OnApplicationQuit() => Analytics.ProgressionEvent(Analytics.ProgressionStatus.Complete, "end");
}
