namespace Pebblequay.Game.World;

/// <summary>
/// An island improvement station: each level bought switches on one more of its prepared objects (a building grows
/// on the island) and raises the price of the next. Its level and next price are saved at once after every purchase
/// and restored on start.
/// </summary>
public class Builder : Behaviour
{
    /// <summary>Where the follow camera goes while the player stands at the station.</summary>
    public Transform cameraTarget = null!;
    public int islandId;
    /// <summary>Levels bought so far.</summary>
    public int currentLevel;
    /// <summary>Price of the next level; as authored, the price of the first.</summary>
    public int cost;
    public float multiplier = 1.5f;
    /// <summary>One object per level, in order; their number is the number of levels.</summary>
    public GameObject[] improvedObjects = [];

    /// <summary>Raised with the level just bought, after its object is on (the build effect listens).</summary>
    public readonly GameEvent<int> OnLevelBought = new();

    private string LevelKey => "IslandLevel" + NumberText.Format(islandId);
    private string CostKey => "IslandLevelCost" + NumberText.Format(islandId);

    public override void Start()
    {
        // A damaged save never switches on more levels than there are, nor makes the next level free.
        currentLevel = Math.Clamp(Prefs.GetInt(LevelKey), 0, improvedObjects.Length);
        int storedCost = Prefs.GetInt(CostKey, cost);
        if (storedCost > 0) cost = storedCost;
        for (int i = 0; i < improvedObjects.Length; i++) improvedObjects[i].SetActive(i < currentLevel);
    }

    /// <summary>Buys the next level (the panel's button pays for it first).</summary>
    public void BuyNewLevel()
    {
        currentLevel += 1;
        for (int i = 0; i < currentLevel && i < improvedObjects.Length; i++) improvedObjects[i].SetActive(true);
        cost = (int)(multiplier * cost);
        Save();
        UI.instance.UpdateIslandImprovePanel(AllPurchased(), cost, currentLevel);
        OnLevelBought.Invoke(currentLevel);
    }

    /// <summary>True once every level is bought.</summary>
    public bool AllPurchased() => currentLevel >= improvedObjects.Length;

    public void Save()
    {
        Prefs.SetInt(LevelKey, currentLevel);
        Prefs.SetInt(CostKey, cost);
    }
}
