namespace Pebblequay.Game.World;

/// <summary>
/// An island improvement station. For now it holds what the player reads when stepping onto it: where the camera
/// goes, the price and level of the next improvement, and the objects each level switches on. Buying levels and
/// saving them come with the island work.
/// </summary>
public class Builder : Behaviour
{
    /// <summary>Where the follow camera goes while the player stands at the station.</summary>
    public Transform cameraTarget = null!;
    public int islandId;
    /// <summary>Levels bought so far.</summary>
    public int currentLevel;
    /// <summary>Price of the next level.</summary>
    public int cost;
    public float multiplier = 1.5f;
    /// <summary>One object per level, in order; their number is the number of levels.</summary>
    public GameObject[] improvedObjects = [];

    /// <summary>True once every level is bought.</summary>
    public bool AllPurchased() => currentLevel >= improvedObjects.Length;
}
