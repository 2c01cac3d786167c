namespace Pebblequay.Game;

/// <summary>
/// The map's HUD: references to every panel and widget, and one operation per kind of update with fixed text
/// formats. It decides nothing; the player, pen, builder and level code call it. Reached through <see cref="instance"/>.
/// </summary>
public sealed class UI : Behaviour
{
    public static UI instance = null!;

    public GameObject takePetPanel = null!;
    public GameObject[] bonusPanels = [];

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Null hides every bonus panel; "home" then shows the first one; any other key changes nothing.</summary>
    public void UpdateBonusPanels(string? bonus)
    {
        if (bonus is null)
            foreach (var p in bonusPanels) p.SetActive(false);
        if (bonus == "home") bonusPanels[0].SetActive(true);
    }
}
