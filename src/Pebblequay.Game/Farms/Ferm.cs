namespace Pebblequay.Game;

/// <summary>
/// A farm pen. Minimal for now: the slimes and crystals it holds, its flower count, and the operations the slimes
/// and the island zones call on it. Purchase, saving, flower spawning, the cleaner and merging come with the pen.
/// </summary>
public class Ferm : Behaviour
{
    /// <summary>The pen's slimes in arrival order.</summary>
    public List<Slime> slimesInside = new();
    /// <summary>Crystals lying in the pen, in drop order.</summary>
    public List<Crystal> crystals = new();
    public int countFlowers;

    /// <summary>A slime of this pen has dropped a crystal.</summary>
    public void AddCrystal(Crystal crystal) => crystals.Add(crystal);

    /// <summary>A slime of this pen has eaten one of its flowers.</summary>
    public void DecreaseFlowers() => countFlowers--;

    /// <summary>
    /// The island's zone calls this as the player comes (true) and goes (false): the slimes' meshers and the
    /// lying crystals are switched to match, so an empty island costs nothing to draw.
    /// </summary>
    public void SetActiveSlimes(bool active)
    {
        foreach (var slime in slimesInside)
            if (Object.Exists(slime)) slime.mCBlob.enabled = active;
        foreach (var crystal in crystals)
            if (Object.Exists(crystal)) crystal.gameObject.SetActive(active);
    }

    /// <summary>
    /// Folds the lying crystals into one pile: the first live crystal takes over the first value of every other
    /// live one, which is destroyed. The flag does not change what it does; the zone calls it with false while the
    /// player is away.
    /// </summary>
    public void SetActiveCrystals(bool active)
    {
        _ = active;
        if (crystals.Count == 0) return;
        int pile = crystals.FindIndex(Object.Exists);
        if (pile > 0) crystals.RemoveRange(0, pile);
        while (crystals.Count >= 2)
        {
            var other = crystals[1];
            if (Object.Exists(other))
            {
                var keep = crystals[0];
                // A burst piece's crystal has no grade: take what there is.
                if (other.color.Count > 0) keep.color.Add(other.color[0]);
                if (other.cost.Count > 0) keep.cost.Add(other.cost[0]);
                if (other.type.Count > 0) keep.type.Add(other.type[0]);
                Object.Destroy(other.gameObject);
            }
            crystals.RemoveAt(1);
        }
    }
}
