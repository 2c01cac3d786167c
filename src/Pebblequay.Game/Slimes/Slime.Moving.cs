namespace Pebblequay.Game.Slimes;

// Hopping, choosing a flower, eating it and dropping a crystal.
public sealed partial class Slime
{
    /// <summary>Eating lays the parts on a ring around the flower, one every 72 degrees: a closed ring for five parts.</summary>
    public const float EatingRingStep = 72f;

    /// <summary>
    /// The hop sequence, for as long as the slime's sequences run. A cycle hops every active part once, in random
    /// order, one part per <see cref="timeToJump"/>; at the start of each cycle the slime object moves (x and z)
    /// onto its parts. A slime that has a flower aims at it and, once close, eats it before the next hop.
    /// The wait is retimed from <see cref="timeToJump"/> before every hop, so losing parts slows the hopping.
    /// </summary>
    public IEnumerator<Wait> SlimeMoving()
    {
        var queue = new List<Rigidbody>(slimeParts.Length);
        if (feeding)
        {
            // A meal cut short when the slime was switched off: give the parts back to physics.
            ReleaseParts();
            feeding = false;
        }
        while (true)
        {
            if (queue.Count == 0)
            {
                foreach (var part in slimeParts)
                    if (part.gameObject.activeInHierarchy) queue.Add(part);
                var centre = BodyCentre(slimeParts, horizontalOnly: true);
                if (queue.Count > 0) Sound.Play(Cues.Hop, transform.position, GameSounds.HopPitch(slimeInside));
                if (updatePosition) MoveOnto(new Vector3(centre.X, transform.position.Y, centre.Z));
            }
            if (queue.Count > 0)
            {
                int k = Random.Range(0, queue.Count - 1);
                Push(queue[k], direction);
                queue.RemoveAt(k);
            }
            if (HasFlower && !toMerge)
            {
                eating = true;
                AimAt(currentFlower!, 0.5f);
                if (Sidestepping) TurnAside();
                var d = currentFlower!.position - transform.position;
                if (d.X * d.X + d.Z * d.Z < 1f && HasFlower && !toMerge)
                {
                    var eat = Eating();
                    while (eat.MoveNext()) yield return eat.Current;
                }
            }
            timeToJumpDelay.duration = timeToJump;
            yield return timeToJumpDelay;
        }
    }

    /// <summary>
    /// Frame by frame: the parts, held by the slime (kinematic), gather on a shrinking ring around the flower,
    /// the body settles on it and the flower shrinks away; then the crystal drops.
    /// </summary>
    private IEnumerator<Wait> Eating()
    {
        float ring = eatingRadius;
        direction = Vector3.Zero;
        feeding = true;
        HoldParts();
        Sound.Play(Cues.Eat, transform.position);
        while (true)
        {
            if (!HasFlower)
            {
                // Someone else removed the flower: let go of it and of the parts.
                ReleaseParts();
                currentFlower = null;
                eating = false;
                feeding = false;
                yield break;
            }
            float dt = Time.deltaTime;
            float step = MathUtil.Clamp01(3f * dt);
            var flower = currentFlower!;
            var flowerPos = flower.position;
            for (int i = 0; i < slimeParts.Length; i++)
            {
                var part = slimeParts[i];
                float theta = i * EatingRingStep * MathUtil.Deg2Rad;
                part.isKinematic = true;
                var t = part.transform;
                t.position += Vector3.UnitY * (0.1f * dt);
                var body = transform.position;
                var target = new Vector3(body.X + MathF.Cos(theta) * ring, flowerPos.Y + 0.2f, body.Z + MathF.Sin(theta) * ring);
                t.position = Vector3.Lerp(t.position, target, step);
            }
            transform.position = Vector3.Lerp(transform.position, flowerPos, step);
            if (Vector3.Distance(transform.position, flowerPos) < 3f * dt)
            {
                if (flower.localScale.X <= 0.1f)
                {
                    DropCrystal(flower);
                    yield break;
                }
                flower.localScale -= Vector3.One * dt;
                if (flower.localScale.X < 0f) flower.localScale = new Vector3(0.06f);
                // A flower bigger than the ring would otherwise turn the ring inside out.
                ring = MathF.Max(0f, ring - dt);
            }
            yield return Wait.NextFrame;
        }
    }

    /// <summary>True while the eating frames run (parts held on the ring by the slime).</summary>
    private bool feeding;

    /// <summary>The solid colliders of the parts, made triggers while the slime holds its parts for a meal.</summary>
    private readonly List<Collider> heldColliders = new();

    /// <summary>
    /// The held parts are carried by hand (kinematic) onto the ring, and a kinematic body pushes with no limit:
    /// a neighbour caught between them and the fence would be squeezed through the fence. So while held they
    /// only touch, and push nothing.
    /// </summary>
    private void HoldParts()
    {
        foreach (var part in slimeParts)
            foreach (var c in part.gameObject.GetComponents<Collider>())
            {
                if (c.isTrigger) continue;
                c.isTrigger = true;
                heldColliders.Add(c);
            }
    }

    private void ReleaseParts()
    {
        foreach (var part in slimeParts) part.isKinematic = false;
        foreach (var c in heldColliders)
            if (Object.Exists(c)) c.isTrigger = false;
        heldColliders.Clear();
    }

    /// <summary>The end of a meal: the flower goes, a crystal of the slime's colour and value pops out.</summary>
    private void DropCrystal(Transform flower)
    {
        ReleaseParts();
        Object.Destroy(flower.gameObject);
        moveTimer = 0f;
        var copy = Object.Instantiate(crystalTemplate, transform.position + Vector3.UnitY * 0.8f, Quaternion.Identity);
        var crystal = copy.GetComponent<Crystal>()!;
        Sound.Play(Cues.CrystalDrop, copy.transform.position);
        crystal.color.Clear();
        crystal.cost.Clear();
        crystal.type.Clear();
        crystal.cost.Add(crystalCost * slimeInside);
        crystal.color.Add(color);
        if (CrystalGrade(slimeInside) is { } grade) crystal.type.Add(grade);
        copy.GetComponent<MeshRenderer>()!.material.color = color;
        float a = Random.Range(-1f, 1f);
        float b = Random.Range(-1f, 1f);
        if (copy.GetComponent<Rigidbody>() is { } body) Push(body, new Vector3(2f * a, 5f, 2f * b));
        if (currentFerm is not null)
        {
            currentFerm.AddCrystal(crystal);
            currentFerm.DecreaseFlowers();
        }
        currentFlower = null;
        eating = false;
        feeding = false;
    }

    /// <summary>The crystal grade for a slime's worth: 0 small, 1 medium, 2 large; none for any other worth.</summary>
    public static int? CrystalGrade(int worth) => worth switch
    {
        15 => 2,
        5 => 1,
        1 => 0,
        _ => null,
    };

    /// <summary>Next hop: horizontally towards the target at <paramref name="factor"/> × <see cref="movingSpeed"/>, 1 up.</summary>
    private void AimAt(Transform target, float factor)
    {
        var d = target.position - transform.position;
        var n = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        direction = new Vector3(n.X * movingSpeed * factor, 1f, n.Z * movingSpeed * factor);
    }

    /// <summary>
    /// Every physics step while something stays in the slime's trigger. A nearly whole slime that has no flower
    /// claims a free flower of its own pen (a wild slime only one that belongs to no pen); a wild slime is drawn
    /// towards a penguin.
    /// </summary>
    public override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("Flower") && removedParts <= 1 && !HasFlower && !toMerge)
        {
            var flower = other.GetComponent<Flower>();
            if (flower is null || flower.currentFerm != currentFerm) return;
            if (skipTimer > 0f && other.transform == skippedFlower) return;
            AimAt(other.transform, 0.5f);
            currentFlower = other.transform;
            other.gameObject.tag = "Untagged"; // no other slime may choose it now
            flowerTimer = 10f;
            StartApproach();
            foreach (var part in slimeParts) Push(part, Vector3.UnitY * 2f);
        }
        else if (currentFerm is null && other.gameObject.name == "Penguin")
        {
            AimAt(other.transform, 0.4f);
        }
    }

    // ---- Getting round what is in the way ----
    // The hop towards a flower is a straight line with little lift, so a slime (or the fence) between a slime
    // and its flower stops it dead, and a committed slime never gives its flower up: two slimes set on flowers
    // behind each other would push against each other for ever. A slime that stops getting closer first hops
    // aside now and then (all slimes turn the same way, so two that meet head-on pass each other), and one that
    // still gets nowhere gives the flower up and leaves that flower alone for a while.

    /// <summary>Seconds without getting closer to the flower before the slime starts hopping aside.</summary>
    public const float BlockedSeconds = 1f;
    /// <summary>Once blocked, the slime hops aside for this long, then straight for as long, and so on.</summary>
    public const float SidestepSeconds = 1f;
    /// <summary>Seconds without getting closer after which the slime gives its flower up, committed or not.</summary>
    public const float GiveUpSeconds = 6f;
    /// <summary>How long a flower given up that way is left alone by the slime that gave it up.</summary>
    public const float SkipSeconds = 10f;
    /// <summary>Getting this much closer (world units, horizontally) counts as progress.</summary>
    public const float ProgressStep = 0.05f;

    private float flowerBest = float.MaxValue;
    private float flowerStuck;
    private Transform? skippedFlower;
    private float skipTimer;

    private bool Sidestepping => flowerStuck >= BlockedSeconds && (flowerStuck - BlockedSeconds) % (2f * SidestepSeconds) < SidestepSeconds;

    /// <summary>Every frame: watches a committed slime's approach; gives the flower up when it gets nowhere.</summary>
    private void WatchApproach(float dt)
    {
        if (skipTimer > 0f) skipTimer -= dt;
        if (!eating || feeding || toMerge || !HasFlower) return;
        var d = currentFlower!.position - transform.position;
        float distance = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (distance < flowerBest - ProgressStep)
        {
            flowerBest = distance;
            flowerStuck = 0f;
            return;
        }
        flowerStuck += dt;
        if (flowerStuck < GiveUpSeconds) return;
        skippedFlower = currentFlower;
        skipTimer = SkipSeconds;
        eating = false;
        ResetFlower();
    }

    /// <summary>Turns the next hop 70 degrees to the same side for every slime, keeping its strength.</summary>
    private void TurnAside()
    {
        const float cos = 0.34202f, sin = 0.93969f;
        direction = new Vector3(direction.X * cos - direction.Z * sin, direction.Y, direction.X * sin + direction.Z * cos);
    }

    private void StartApproach()
    {
        flowerBest = float.MaxValue;
        flowerStuck = 0f;
    }

    /// <summary>An instant change of momentum.</summary>
    private static void Push(Rigidbody body, Vector3 impulse) => body.AddForce(impulse, ForceMode.Impulse);
}
