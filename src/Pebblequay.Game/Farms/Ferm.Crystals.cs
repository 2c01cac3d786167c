namespace Pebblequay.Game.Farms;

// Flowers growing in the pen and the crystals lying in it.
public sealed partial class Ferm
{
    /// <summary>
    /// For the pen's whole life: every <see cref="timeToSpawn"/> seconds (as authored), an owned pen with room for
    /// another flower grows one at a random spot inside its borders. The first check runs inside start-up.
    /// </summary>
    public IEnumerator<Wait> FlowerSpawn()
    {
        while (true)
        {
            if (purchased && countFlowers < maxFlowers)
            {
                // The template's own height is its height in the pen.
                var go = Object.Instantiate(flower, transform);
                float x = Random.Range(borders.X, borders.Y);
                float z = Random.Range(borders.X, borders.Y);
                go.transform.localPosition = new Vector3(x, go.transform.localPosition.Y, z);
                go.GetComponent<Flower>()!.currentFerm = this;
                IncreaseFlowers();
            }
            yield return timeToSpawnDelay;
        }
    }

    public void IncreaseFlowers() => countFlowers++;

    /// <summary>A slime of this pen has eaten one of its flowers.</summary>
    public void DecreaseFlowers() => countFlowers--;

    /// <summary>A slime of this pen has dropped a crystal.</summary>
    public void AddCrystal(Crystal crystal) => crystals.Add(crystal);

    /// <summary>A copy of the lying crystals in drop order; entries whose crystal has gone are included.</summary>
    public Crystal[] GetCrystals() => crystals.ToArray();

    /// <summary>Forgets the lying crystals; the crystal objects themselves stay where they are.</summary>
    public void ClearCrystals() => crystals.Clear();

    /// <summary>
    /// Folds the lying crystals into one pile: the first live crystal takes over the first value of every other
    /// live one, which is destroyed; entries ahead of the pile that have gone are dropped. The flag does not
    /// change what it does; the island's zone calls it with false while the player is away.
    /// </summary>
    public void SetActiveCrystals(bool active)
    {
        _ = active;
        if (crystals.Count == 0) return;
        int pile = crystals.FindIndex(c => Object.Exists(c));
        if (pile > 0) crystals.RemoveRange(0, pile);
        if (Object.Exists(crystals[0])) crystals[0].FillMissingValues();
        while (crystals.Count >= 2)
        {
            var other = crystals[1];
            if (Object.Exists(other))
            {
                var keep = crystals[0];
                // Keep the three lists parallel: a burst piece's crystal (worth nothing) has no grade, and counts as small.
                if (other.color.Count > 0)
                {
                    keep.color.Add(other.color[0]);
                    keep.cost.Add(other.cost.Count > 0 ? other.cost[0] : 0f);
                    keep.type.Add(other.type.Count > 0 ? other.type[0] : 0);
                }
                Object.Destroy(other.gameObject);
            }
            crystals.RemoveAt(1);
        }
    }
}
