namespace Pebblequay.Game.Farms;

/// <summary>
/// A farm pen: a fenced plot the player pours slimes into. An owned pen grows flowers, holds its slimes, collects
/// the crystals they drop, may carry an automatic cleaner, and merges its slimes into bigger ones. This file holds
/// the data, start-up, ownership, the slime list and the player's presence; the saved record, the flowers and
/// crystals, and merging live in the other partial files.
/// </summary>
public sealed partial class Ferm : Behaviour
{
    /// <summary>A pen is full at this total worth.</summary>
    public const int FullWorth = 30;

    /// <summary>Radius around the pen's origin in which flowers are looked for when they are freed.</summary>
    public const float FlowerSearchRadius = 2.5f;

    /// <summary>The starting pen: owned from the start whatever the store says.</summary>
    public bool isFirst;
    public bool hasCleaner;
    /// <summary>The pen's number, appended to every key of its record. All pens of a game use ids of one digit count.</summary>
    public int fermId;
    /// <summary>Uniform scale of a merged slime: [0] medium (worth 5), [1] big (worth 15).</summary>
    public float[] slimeSizes = [3f, 4f];
    /// <summary>The pen's slimes in arrival order.</summary>
    public List<Slime> slimesInside = new();
    /// <summary>Lower (x) and upper (y) bound of the local x and z at which flowers appear.</summary>
    public Vector2 borders = new(-1f, 1f);
    /// <summary>Seconds between two flower spawns.</summary>
    public float timeToSpawn = 5f;
    public int costFerm;
    /// <summary>Price of the pen's cleaner.</summary>
    public float costModernize;
    public float costMultiplier;
    public float percentTimer;
    public int maxFlowers = 3;
    public Template flower = null!;
    /// <summary>The slime a merge makes; also the template of every loaded slime not worth 1.</summary>
    public Template bigSlime = null!;
    public Template? bigSlimeTest;
    /// <summary>The template of every loaded slime worth 1.</summary>
    public Template slime = null!;
    /// <summary>The control stand; the player's contact with it opens the buy or cleaner panel.</summary>
    public Transform? fermControllerTransform;
    /// <summary>The cleaner machine's visual object.</summary>
    public Transform cleanerTransform = null!;
    /// <summary>A screen that lights up while the player is at the pen.</summary>
    public MeshRenderer? monitor;
    /// <summary>Body material per slime kind, indexed by the kind's value; may be empty.</summary>
    public Material[] slimeTypes = [];
    public int countFlowers;
    /// <summary>Crystals lying in the pen, in drop order.</summary>
    public List<Crystal> crystals = new();
    public bool purchased;
    public Wait timeToSpawnDelay = null!;

    /// <summary>
    /// Start-up, once: the flower loop starts before the record is loaded and before <see cref="isFirst"/> is
    /// applied, so an owned pen's first flower comes one interval after start.
    /// </summary>
    public override void Start()
    {
        timeToSpawnDelay = Wait.Seconds(timeToSpawn); // the authored interval; a loaded one does not retime it
        StartSequence(FlowerSpawn());
        if (Prefs.GetInt("FermSaved" + Key) == 1) LoadFerm();
        crystals = new List<Crystal>();
        if (isFirst) purchased = true;
        if (purchased)
        {
            transform.position += Vector3.UnitY * OwnedLift;
            fermControllerTransform?.gameObject.SetActive(true);
        }
        cleanerTransform.gameObject.SetActive(hasCleaner);
        if (hasCleaner) StartCleaner();
    }

    /// <summary>How far a pen found owned at start-up stands above its authored height.</summary>
    public const float OwnedLift = 0.8f;

    /// <summary>How far the raising after a purchase lifts the pen, and how fast.</summary>
    public const float PurchaseLift = 0.7f, PurchaseLiftSpeed = 5f;

    /// <summary>The pen id as it is appended to keys.</summary>
    private string Key => NumberText.Format(fermId);

    public bool IsPurchased() => purchased;

    /// <summary>Full at a total worth of 30; every entry counts, even one whose slime has gone.</summary>
    public bool IsFull()
    {
        int load = 0;
        foreach (var s in slimesInside) load += s.slimeInside;
        return load > FullWorth - 1;
    }

    /// <summary>The total worth of the live slimes.</summary>
    public int Worth()
    {
        int load = 0;
        foreach (var s in slimesInside)
            if (Object.Exists(s)) load += s.slimeInside;
        return load;
    }

    /// <summary>The player's pour hands over each new slime here.</summary>
    public void AddSlime(Slime slime)
    {
        slimesInside.Add(slime);
        slime.gameObject.tag = "SlimeInside";
        TryMerge();
        SaveFerm();
    }

    /// <summary>
    /// Empties the pen: every slime goes and the flowers they had claimed are free again. Crystals and the flower
    /// count stay.
    /// </summary>
    public void RemoveAllSlimes()
    {
        foreach (var s in slimesInside)
            if (Object.Exists(s)) Object.Destroy(s.gameObject);
        slimesInside.Clear();
        FreeFlowers();
        SaveFerm();
    }

    /// <summary>Tags every flower near the pen "Flower" again, so that slimes may choose it.</summary>
    private void FreeFlowers()
    {
        foreach (var c in Physics.OverlapSphere(transform.position, FlowerSearchRadius))
            if (c.GetComponent<Flower>() is not null) c.gameObject.tag = "Flower";
    }

    /// <summary>The player has paid <see cref="costFerm"/>: the pen is owned and rises out of the ground.</summary>
    public void Purchase()
    {
        purchased = true;
        fermControllerTransform?.gameObject.SetActive(true);
        StartSequence(AnimatePurchasing());
        SaveFerm();
        onPurchased.Invoke();
    }

    /// <summary>Raised after the pen was bought and saved: the map binds the rating invitation's moment to it.</summary>
    public readonly GameEvent onPurchased = new();

    /// <summary>The raising after a purchase: 0.7 up at 5 units a second, ending exactly at the target.</summary>
    public IEnumerator<Wait> AnimatePurchasing()
    {
        float target = transform.position.Y + PurchaseLift;
        while (transform.position.Y < target)
        {
            transform.position += Vector3.UnitY * (PurchaseLiftSpeed * Time.deltaTime);
            yield return Wait.NextFrame;
        }
        var p = transform.position;
        transform.position = new Vector3(p.X, target, p.Z);
    }

    /// <summary>The player has paid <see cref="costModernize"/>: the cleaner machine appears and starts its rounds.</summary>
    public void BuyCleaner()
    {
        hasCleaner = true;
        cleanerTransform.gameObject.SetActive(true);
        StartCleaner();
        if (UI.instance is { } ui) ui.UpdateCleanerPanel(hasCleaner, costModernize);
        SaveFerm();
    }

    private void StartCleaner()
    {
        var cleaner = GetComponent<AutoFermCleaner>();
        if (cleaner is not null) StartSequence(cleaner.AutoCollecting(this));
    }

    /// <summary>
    /// The island's zone switches the pen's slime meshers and lying crystals on as the player comes and off as the
    /// player goes, so an island nobody looks at costs nothing to draw.
    /// </summary>
    public void SetActiveSlimes(bool active)
    {
        foreach (var s in slimesInside)
            if (Object.Exists(s)) s.mCBlob.enabled = active;
        foreach (var c in crystals)
            if (Object.Exists(c)) c.gameObject.SetActive(active);
    }

    /// <summary>The shared colour match: red, green and blue each within 5/255; alpha is not compared.</summary>
    public static bool CompareColor(Color a, Color b) => Color.Match(a, b);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (monitor is not null) monitor.material.color = Color.white;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (monitor is not null) monitor.material.color = Color.black;
    }

    /// <summary>While the player stays at the pen, the control stand turns to face the player.</summary>
    public override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player") || fermControllerTransform is null) return;
        var p = other.transform.position;
        var s = fermControllerTransform.position;
        float yaw = MathF.Atan2(p.Z - s.Z, p.X - s.X) * -MathUtil.Rad2Deg - 90f;
        fermControllerTransform.rotation = EulerMath.FromEuler(0f, yaw, 0f);
    }
}
