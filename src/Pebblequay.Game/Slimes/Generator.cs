namespace Pebblequay.Game.Slimes;

/// <summary>
/// Fills its zone with wild slimes when the map starts, keeps the zone asleep (switched off whole) while the
/// player is away, wakes it when the player walks into this object's trigger, makes partly pumped slimes whole
/// again when the player leaves, and brings fully pumped slimes back one per <see cref="timeToSpawn"/>.
/// The level manager may replace <see cref="startColor"/> and <see cref="startEmissionColor"/> before start.
/// </summary>
public class Generator : Behaviour
{
    /// <summary>Spawn at one of <see cref="spawnPoints"/> (true) or anywhere in the rectangle between the borders (false).</summary>
    public bool betweenSpawnPoints;
    public ObjectsToSpawn[] objectsToSpawn = [];
    /// <summary>One corner of the spawn rectangle; its height is the spawn height.</summary>
    public Transform firstBorder = null!;
    /// <summary>The opposite corner (only x and z count).</summary>
    public Transform secondBorder = null!;
    /// <summary>Parent of every spawned slime; switched on and off as a whole.</summary>
    public Transform slimeZone = null!;
    public Transform[] spawnPoints = [];
    public float timeToSpawn;
    public float startLevelPumping;
    public float startCrystalCost;
    public Color startColor = Color.white;
    public Color startEmissionColor = Color.black;

    public List<Slime> slimes = new();
    public Wait timeToSpawnDelay = null!;

    /// <summary>Player colliders inside the trigger now; the zone is never put to sleep under the player's feet.</summary>
    private int playerContacts;

    /// <summary>A random spawn position: a spawn point, or a point of the border rectangle at the first border's height.</summary>
    public Vector3 SpawnPosition()
    {
        if (betweenSpawnPoints) return spawnPoints[Random.Range(0, spawnPoints.Length - 1)].position;
        var a = firstBorder.position;
        var b = secondBorder.position;
        float x = Random.Range(a.X, b.X);
        float z = Random.Range(a.Z, b.Z);
        return new Vector3(x, a.Y, z);
    }

    /// <summary>
    /// Spawns every entry's slimes under the zone with this generator's colours, cost and pump level. Each copy's
    /// own start comes later, after these values are set, so its restorable cost is <see cref="startCrystalCost"/>.
    /// </summary>
    public override void Start()
    {
        timeToSpawnDelay = Wait.Seconds(timeToSpawn);
        slimes = new List<Slime>();
        foreach (var entry in objectsToSpawn)
        {
            while (entry.count > 0)
            {
                var copy = Object.Instantiate(entry.template, SpawnPosition(), EulerMath.FromEuler(0f, Random.Range(0, 359), 0f));
                copy.transform.SetParent(slimeZone, true);
                var slime = copy.GetComponent<Slime>()!;
                slime.crystalCost = startCrystalCost;
                slime.levelPumping = startLevelPumping;
                slime.SetColor(startColor);
                slime.SetEmissionColor(startEmissionColor);
                slimes.Add(slime);
                entry.count--;
            }
        }
        StartSequence(SlimeSpawn());
        StartSequence(ZoneDeactivate());
    }

    /// <summary>The slimes hop for half a second after the map starts, then sleep until the player comes.</summary>
    public IEnumerator<Wait> ZoneDeactivate()
    {
        yield return Wait.Seconds(0.5f);
        if (playerContacts == 0) slimeZone.gameObject.SetActive(false);
    }

    /// <summary>
    /// For the generator's lifetime: every <see cref="timeToSpawn"/> seconds the first collected slime (list order)
    /// comes back whole at a spawn position; it hops at once only if its zone is awake.
    /// </summary>
    public IEnumerator<Wait> SlimeSpawn()
    {
        while (true)
        {
            var slime = slimes.Find(s => s.removed);
            if (slime is not null)
            {
                slime.Respawn(SpawnPosition());
                yield return Wait.NextFrame;
                slime.gameObject.SetActive(true);
                if (slime.gameObject.activeInHierarchy) slime.StartSequence(slime.SlimeMoving());
            }
            yield return timeToSpawnDelay;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        playerContacts++;
        // Already awake (the first half second, or a second player collider): the slimes are hopping already.
        if (slimeZone.gameObject.activeSelf) return;
        slimeZone.gameObject.SetActive(true);
        foreach (var slime in slimes)
        {
            if (!slime.gameObject.activeInHierarchy) continue;
            slime.ResetFlower();
            slime.StartSequence(slime.SlimeMoving());
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        playerContacts = Math.Max(0, playerContacts - 1);
        if (playerContacts > 0) return;
        foreach (var slime in slimes)
            if (slime.gameObject.activeInHierarchy && slime.RemovedParts() > 0) slime.Respawn(SpawnPosition());
        slimeZone.gameObject.SetActive(false);
    }
}
