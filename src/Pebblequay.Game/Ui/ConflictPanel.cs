namespace Pebblequay.Game.Ui;

/// <summary>
/// The start scene's panel for a saved record of another version: when it is shown it says what it found, the
/// record's version tag or that the record cannot be read (it has no tag at all).
/// </summary>
public sealed class ConflictPanel : Behaviour
{
    public GameObject versionRow = null!;
    public Text versionText = null!;
    public GameObject unreadableText = null!;
    /// <summary>Starts a new game over the old record.</summary>
    public Button newGameButton = null!;
    /// <summary>Keeps the old record and plays on from it.</summary>
    public Button keepButton = null!;

    public override void OnEnable()
    {
        var tag = FoundVersion(Prefs.GetString("PlayerInfo"));
        versionRow.SetActive(tag is not null);
        unreadableText.SetActive(tag is null);
        versionText.text = string.IsNullOrEmpty(tag) ? "—" : tag;
    }

    /// <summary>The version tag of a stored record (its second-to-last field), or null when it has none.</summary>
    public static string? FoundVersion(string playerInfo)
    {
        var f = playerInfo.Split('_');
        return f.Length >= 2 ? f[^2] : null;
    }
}
