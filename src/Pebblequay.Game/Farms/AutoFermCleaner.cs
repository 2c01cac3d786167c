namespace Pebblequay.Game.Farms;

/// <summary>
/// The pen's automatic cleaner: every <see cref="timeForCollect"/> seconds it hands every crystal value lying in the
/// pen to the player, wherever the player is, and takes the crystals away. It sits on the pen's own object; the pen
/// runs its loop.
/// </summary>
public sealed class AutoFermCleaner : Behaviour
{
    public PlayerController? player;
    /// <summary>Seconds between two collecting passes.</summary>
    public float timeForCollect = 5f;
    public Wait timeForCollectDelay = null!;

    public override void Start()
    {
        timeForCollectDelay ??= Wait.Seconds(timeForCollect);
        player ??= FindPlayer();
    }

    private static PlayerController? FindPlayer()
    {
        foreach (var p in Object.FindObjectsOfType<PlayerController>())
            if (p.gameObject.CompareTag("Player")) return p;
        return null;
    }

    /// <summary>
    /// The collecting loop for one pen, for ever; the first pass runs at once. The pen may start it before this
    /// component's own start has run (its list is empty then), so the wait and the player are also found here.
    /// </summary>
    public IEnumerator<Wait> AutoCollecting(Ferm ferm)
    {
        timeForCollectDelay ??= Wait.Seconds(timeForCollect);
        while (true)
        {
            if (!Object.Exists(player)) player = FindPlayer();
            // Without a player there is nobody to hand the crystals to: they stay in the pen for later.
            if (player is not null)
            {
                foreach (var crystal in ferm.GetCrystals())
                {
                    if (!Object.Exists(crystal)) continue;
                    crystal.FillMissingValues();
                    for (int k = 0; k < crystal.color.Count; k++)
                        player.AddCrystalValue(crystal.color[k], crystal.cost[k], crystal.type[k]);
                    crystal.gameObject.tag = "Untagged"; // the player cannot pick it up as well
                    Object.Destroy(crystal.gameObject);
                }
                ferm.ClearCrystals();
            }
            yield return timeForCollectDelay;
        }
    }
}
