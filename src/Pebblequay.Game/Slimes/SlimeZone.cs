namespace Pebblequay.Game.Slimes;

/// <summary>
/// An island's zone (a box trigger). Tells the island's pens when the player comes and goes, and every 8 seconds
/// that find the player outside the zone's box has them fold their lying crystals into one pile.
/// </summary>
public class SlimeZone : Behaviour
{
    public Ferm[] ferms = [];
    public BoxCollider col = null!;
    public Wait checkDelay = Wait.Seconds(8f);

    private readonly List<Collider> hits = new(32);

    public override void Start()
    {
        StartSequence(CheckPlayer());
        col = GetComponent<BoxCollider>()!;
    }

    /// <summary>For the zone's lifetime: wait 8 seconds, look for the player in the zone's box, tidy the pens if absent.</summary>
    public IEnumerator<Wait> CheckPlayer()
    {
        while (true)
        {
            yield return checkDelay;
            var bounds = col.bounds;
            Physics.OverlapBox(bounds.center, bounds.extents, hits);
            bool playerInside = false;
            foreach (var hit in hits)
                if (hit.CompareTag("Player")) playerInside = true;
            if (playerInside) continue;
            foreach (var ferm in ferms) ferm.SetActiveCrystals(false);
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        foreach (var ferm in ferms) ferm.SetActiveSlimes(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        foreach (var ferm in ferms) ferm.SetActiveSlimes(false);
    }
}
