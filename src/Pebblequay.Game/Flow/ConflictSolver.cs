namespace Pebblequay.Game.Flow;

/// <summary>
/// The start scene's one component. At creation it gives "Language" its default from the system language;
/// on start it checks the saved player record's version tag and either loads the right scene or shows one of
/// its two panels and waits for their buttons (<see cref="Solve"/>, <see cref="LoadGame"/>).
/// </summary>
public sealed class ConflictSolver : Behaviour
{
    public string saveVersion = "";
    public string nameFirstScene = "";
    public GameObject conflictPanel = null!;
    public GameObject startAgainPanel = null!;
    public string[] mapNames = [];

    public override void Awake()
    {
        if (Prefs.HasKey("Language")) return;
        Prefs.SetInt("Language", LanguageFor(Application.systemLanguage));
    }

    public override void Start()
    {
        // A finished game offers to start again even when its record is of another version.
        if (Prefs.HasKey("EndComicsShowed"))
        {
            startAgainPanel.SetActive(true);
            return;
        }
        if (Prefs.HasKey("PlayerInfo") && !IsCompatible(Prefs.GetString("PlayerInfo"), saveVersion))
        {
            conflictPanel.SetActive(true);
            return;
        }
        LoadGame();
    }

    /// <summary>The conflict panel's "start over": erases the whole store, then goes on as a new game.</summary>
    public void Solve()
    {
        Prefs.DeleteAll();
        LoadGame();
    }

    public void LoadGame() => SceneManager.LoadScene(SceneToLoad());

    /// <summary>
    /// The opening scene for a game that has not shown its comics yet, else the map of the level reached. A new
    /// game has no level until its first map stores one, so right after the opening comic it is at level 1: asking
    /// for the opening scene again there would play the comic over and over and never reach a map.
    /// </summary>
    internal string SceneToLoad()
    {
        if (!Prefs.HasKey("StartComicsShowed") || mapNames.Length == 0) return nameFirstScene;
        int level = Prefs.HasKey("CurrentLevel") ? Prefs.GetInt("CurrentLevel") : 1;
        // A level below 1 plays the first map and one past the list plays the last, so a hand-edited store still starts.
        int index = Math.Clamp(level - 1, 0, mapNames.Length - 1);
        return mapNames[index];
    }

    /// <summary>
    /// A record written by the player ends with "_", so its version tag is the second-to-last field. One that
    /// splits into fewer than two fields has no tag at all and counts as another version, so the player is asked.
    /// </summary>
    internal static bool IsCompatible(string playerInfo, string version)
    {
        var fields = playerInfo.Split('_');
        return fields.Length >= 2 && fields[^2] == version;
    }

    /// <summary>0 Russian (also for Ukrainian and Belarusian), 2 Chinese in any script, 1 for everything else.</summary>
    internal static int LanguageFor(string systemLanguage)
    {
        var name = systemLanguage.Replace(" ", "", StringComparison.Ordinal);
        return name switch
        {
            "Chinese" or "ChineseSimplified" or "ChineseTraditional" => 2,
            "Russian" or "Ukrainian" or "Belarusian" => 0,
            _ => 1,
        };
    }
}
