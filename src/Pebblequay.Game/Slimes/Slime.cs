namespace Pebblequay.Game.Slimes;

/// <summary>
/// A soft creature: a few small rigid parts on springs (children of this object) with a blob surface drawn
/// around them by the mesher on this object. This file holds the data, creation, start, the per-frame update
/// and the colour, cost and material operations; the parts' removal and respawn, the hopping and feeding, and
/// the body effects live in the other partial files.
/// </summary>
public sealed partial class Slime : Behaviour
{
    /// <summary>The shape of the collected event's listeners.</summary>
    public delegate void SlimeCollected();

    /// <summary>Raised once when the last part has been removed, after the slime object has been switched off.</summary>
    public GameEvent OnSlimeCollected = new();

    public SlimeType slimeType;
    /// <summary>Re-centre this object on its parts every frame, not only at every hop cycle.</summary>
    public bool highLevelUpdate;
    /// <summary>The vacuum does not pull this slime at all while the gun's pump speed is below <see cref="levelPumping"/>.</summary>
    public bool stronglyPump;
    /// <summary>The body parts in a fixed order; at least one.</summary>
    public Rigidbody[] slimeParts = [];
    /// <summary>Scale of the vertical part of a hop impulse.</summary>
    public float jumpValue;
    /// <summary>Scale of the horizontal part of a hop impulse and of the pull towards a flower.</summary>
    public float movingSpeed;
    /// <summary>Seconds between two hop impulses.</summary>
    public float timeToJump;
    /// <summary>Authored: seconds between two new hop directions. At run time: the countdown to the next one.</summary>
    public float moveTimer;
    public float crystalCost;
    public float levelPumping;
    /// <summary>Starting radius of the ring the parts form around a flower being eaten.</summary>
    public float eatingRadius;
    /// <summary>Radius of the ring the parts are laid out on at creation.</summary>
    public float r;
    /// <summary>Worth: how many ordinary slimes this one stands for (1, 5 or 15; 0 for the pieces of a burst).</summary>
    public int slimeInside = 1;
    /// <summary>Euler angles (degrees) of the world rotation the eyes get every frame.</summary>
    public Vector3 eyeRotation;
    public Transform eye1 = null!;
    public Transform? eye2;
    public Template crystalTemplate = null!;
    public Template bigSlimeTemplate = null!;

    public bool removed;
    public bool updatePosition = true;
    public bool toMerge;
    /// <summary>Lay the parts out on a ring at creation and let their springs find their anchors on start.</summary>
    public bool refreshPosititon;

    public MCBlob mCBlob = null!;
    public float rstMoveTimer;
    public float deltaMoveTime;
    public float rstTimeJump;
    public float rstMovingSpeed;
    public float rstIsoLevel;
    public float flowerTimer;
    public Vector3 direction;
    public Rigidbody? rb;
    public int removedParts;
    public Color color;
    public Color resetColor;
    public float resetCrystalCost;
    public MeshRenderer meshRenderer = null!;
    public Transform? currentFlower;
    public Ferm? currentFerm;
    public bool eating;
    public Wait timeToJumpDelay = null!;

    /// <summary>Called once when the slime is created (inside the copy of its template).</summary>
    public override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        mCBlob = GetComponent<MCBlob>()!;
        meshRenderer = GetComponent<MeshRenderer>()!;
        color = resetColor = meshRenderer.material.color;
        int n = slimeParts.Length;
        if (refreshPosititon)
        {
            for (int i = 0; i < n; i++)
            {
                float theta = i * 2f * MathF.PI / n;
                slimeParts[i].transform.localPosition = new Vector3(MathF.Cos(theta) * r, 0f, MathF.Sin(theta) * r);
            }
        }
        restLayout = new Vector3[n];
        for (int i = 0; i < n; i++) restLayout[i] = slimeParts[i].transform.localPosition;
        if (refreshPosititon) SetRestAnchors();
    }

    /// <summary>Called once before the first update; by then the generator or pen has set colour, cost and pump level.</summary>
    public override void Start()
    {
        timeToJumpDelay = Wait.Seconds(timeToJump);
        StartSequence(SlimeMoving());
        rstMoveTimer = moveTimer;
        rstTimeJump = timeToJump;
        rstMovingSpeed = movingSpeed;
        deltaMoveTime = 0.2f;
        rstIsoLevel = mCBlob.isoLevel;
        moveTimer = 0f; // the first frame draws a hop direction
        if (transform.parent is { } parent) currentFerm = parent.gameObject.GetComponent<Ferm>();
        resetCrystalCost = crystalCost;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (!HasFlower && !toMerge) moveTimer -= dt;
        if (moveTimer < 0f)
        {
            float a = Random.Range(-0.1f, 0.1f);
            float b = Random.Range(0.5f, 1f);
            float c = Random.Range(-0.1f, 0.1f);
            direction = new Vector3(a * movingSpeed, b * jumpValue, c * movingSpeed);
            moveTimer = rstMoveTimer;
        }
        if (HasFlower)
        {
            flowerTimer -= dt;
            if (flowerTimer < 0f) ResetFlower();
        }
        WatchApproach(dt);
        var eyes = EulerMath.FromEuler(eyeRotation);
        eye1.rotation = eyes;
        if (eye2 is not null) eye2.rotation = eyes;
        // While eating, the slime places itself and its parts; following the parts then would push the ring off
        // the flower (the centre rule is not the ring's middle), so the body would never settle on it.
        if (highLevelUpdate && !feeding)
        {
            var centre = BodyCentre(slimeParts, horizontalOnly: false);
            if (updatePosition) MoveOnto(centre);
        }
    }

    /// <summary>A destroyed flower counts as none.</summary>
    private bool HasFlower => Object.Exists(currentFlower);

    public Color GetColor() => color;

    /// <summary>Paints the body but keeps the material's own alpha (the invisible kind drives it); the slime remembers the full colour.</summary>
    public void SetColor(Color c)
    {
        var material = meshRenderer.material;
        material.color = new Color(c.r, c.g, c.b, material.color.a);
        color = c;
        resetColor = c;
    }

    public Color GetEmissionColor() => meshRenderer.material.GetColor(Material.EmissionColor);

    /// <summary>Writes the emission straight into the body material of this object's renderer; the slime keeps no copy.</summary>
    public void SetEmissionColor(Color c) => GetComponent<MeshRenderer>()!.material.SetColor(Material.EmissionColor, c);

    /// <summary>
    /// Swaps the body material. The pens hand the same material to many slimes, so the renderer takes it as its
    /// shared material and makes its own copy at the next colour change. The colour is not re-applied: callers
    /// follow with <see cref="SetColor"/>.
    /// </summary>
    public void SetMaterial(Material m) => meshRenderer.sharedMaterial = m;

    /// <summary>Sets the crystal cost; -1 restores the cost the slime had on start.</summary>
    public void ReplaceCost(int cost) => crystalCost = cost == -1 ? resetCrystalCost : cost;

    /// <summary>True reads the colour back from the body material; false restores the colour last given by <see cref="SetColor"/>.</summary>
    public void ReplaceColorFromRenderer(bool b) => color = b ? meshRenderer.material.color : resetColor;

    /// <summary>Parts tagged "Untagged" are left alone by the vacuum.</summary>
    public void SetAvailable(bool a)
    {
        foreach (var part in slimeParts) part.gameObject.tag = a ? "Slime" : "Untagged";
    }

    public int RemovedParts() => removedParts;

    public void SetFerm(Ferm ferm) => currentFerm = ferm;

    public void SetDirection(Vector3 direction) => this.direction = direction;

    /// <summary>Gives up the chosen flower unless the slime has committed to eating it.</summary>
    public void ResetFlower()
    {
        if (!HasFlower || eating) return;
        currentFlower!.gameObject.tag = "Flower";
        currentFlower = null;
        moveTimer = 0f;
    }
}
