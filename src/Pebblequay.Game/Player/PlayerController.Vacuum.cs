namespace Pebblequay.Game.Player;

// The vacuum and the bottle: pumping a wild slime part by part, the bottle's blended colour, cost and kind, the
// back blobs, and emptying the bottle.
public sealed partial class PlayerController
{
    /// <summary>Seconds of wind-up before the first part of a slime moves.</summary>
    public const float PumpWindUp = 3.5f;

    /// <summary>A pulled part closer than this to the gun's mouth is taken.</summary>
    public const float TakeDistance = 0.3f;

    /// <summary>Height between two back blobs on the stack.</summary>
    public const float BackBlobStep = 0.15f;

    /// <summary>Radius a back blob's sphere gets for each part it holds.</summary>
    public const float BackBlobPartRadius = 0.1f;

    /// <summary>Parts in the bottle: the slider holds them.</summary>
    public float partsInBottle => slimeCount.value;

    public bool bottleFull => slimeCount.value >= slimeCount.maxValue;

    // The physics step in which the vacuum last acted. A slime touches the character with several colliders at once
    // (every part has a sphere and a capsule); the wind-up and the pull advance once per step, not once per collider,
    // so the wind-up lasts its 3.5 s and parts move at the pump's speed however many colliders touch.
    private long vacuumStep = -1;

    /// <summary>A lasting contact with a collider tagged "Slime": starts pumping from standing, or pumps one step.</summary>
    private void PumpContact(Collider other)
    {
        long step = Runtime.Current.physicsStepCount;
        if (step == vacuumStep) return;
        if (currentState == PlayerState.Idle) StartPumping(other, step);
        else if (currentState == PlayerState.SlimeCollect)
        {
            vacuumStep = step;
            PumpStep(other.transform.position);
        }
    }

    private void StartPumping(Collider other, long step)
    {
        if (bottleFull) return;
        var slime = other.transform.parent?.gameObject.GetComponent<Slime>();
        // Only wild slimes: a pen's slimes belong to the pen's saved list, and taking one would copy it.
        if (slime is null || slime.removed || Object.Exists(slime.currentFerm)) return;
        vacuumStep = step;
        ChangeState(PlayerState.SlimeCollect);
        slimeToCollect = slime;
        coolDownCollectTime = PumpWindUp;
        toBottleParticles.gameObject.SetActive(true);
        toBottleParticles.Play();
        if (pumpWatch is { } old) StopSequence(old);
        pumpWatch = StartSequence(WatchPumping());
    }

    private SequenceHandle? pumpWatch;

    /// <summary>
    /// How far from the sensing sphere's middle the gun keeps its hold on the slime it is pumping. A half-eaten
    /// slime still hops, and its remnant often lands just outside the sensing sphere: while the character stands
    /// still the pump goes on pulling it from there, so a slime once started is pumped to its end.
    /// </summary>
    public const float HoldReach = 2.6f;

    /// <summary>
    /// Pumping advances in the lasting contacts of a slime's colliders. After every physics step in which no
    /// collider of the slime being pumped touched the character, the gun keeps its hold on that slime if its
    /// nearest part is within <see cref="HoldReach"/> and pumps one step toward that part; a slime beyond it has
    /// got away, and pumping ends (the suction stops). Standing next to a slime again starts it afresh.
    /// </summary>
    private IEnumerator<Wait> WatchPumping()
    {
        while (true)
        {
            yield return Wait.NextPhysicsStep;
            if (currentState != PlayerState.SlimeCollect) break;
            long step = Runtime.Current.physicsStepCount;
            if (vacuumStep == step) continue;
            if (HeldPart(slimeToCollect) is { } held)
            {
                vacuumStep = step;
                PumpStep(held.position);
                if (currentState == PlayerState.SlimeCollect) continue;
                break;
            }
            ChangeState(PlayerState.Idle);
            break;
        }
        pumpWatch = null;
    }

    /// <summary>The slime's active part nearest the sensing sphere, when it is within the gun's hold.</summary>
    private Rigidbody? HeldPart(Slime? slime)
    {
        if (!Object.Exists(slime) || slime!.removed || !slime.gameObject.activeInHierarchy) return null;
        var middle = transform.position + PlayerEquipment.SenseCentre;
        Rigidbody? best = null;
        float bestDistance = HoldReach;
        foreach (var part in slime.slimeParts)
        {
            if (!part.gameObject.activeInHierarchy) continue;
            float d = Vector3.Distance(part.position, middle);
            if (d > bestDistance) continue;
            bestDistance = d;
            best = part;
        }
        return best;
    }

    /// <summary>The pull speed for a slime: a strongly held slime above the pump's level does not move at all.</summary>
    public static float PullSpeed(float speedPumping, float levelPumping, bool stronglyPump)
        => stronglyPump && levelPumping > speedPumping ? 0f : speedPumping / levelPumping;

    /// <summary>One step of pumping; <paramref name="at"/> is where the touching collider is, to turn toward.</summary>
    private void PumpStep(Vector3 at)
    {
        var slime = slimeToCollect;
        if (!Object.Exists(slime) || slime!.removed)
        {
            ChangeState(PlayerState.Idle);
            return;
        }
        float dt = Time.deltaTime;
        float pull = PullSpeed(speedPumping, slime.levelPumping, slime.stronglyPump);
        var me = transform.position;
        float yaw = MathF.Atan2(at.Z - me.Z, at.X - me.X) * -MathUtil.Rad2Deg + 90f;
        transform.rotation = MathUtil.Lerp(transform.rotation, EulerMath.FromEuler(0f, yaw, 0f), dt * speedMoving);
        coolDownCollectTime -= dt;
        if (bottleFull || coolDownCollectTime >= 0f) return;

        Rigidbody? part = null;
        foreach (var p in slime.slimeParts)
        {
            if (!p.gameObject.activeInHierarchy) continue;
            part = p;
            break;
        }
        if (part is null) return;
        var mouth = gunEnter.position;
        var offset = mouth - part.position;
        if (offset.LengthSquared() > 0f) part.position += Vector3.Normalize(offset) * (pull * dt);
        part.velocity = Vector3.Zero;
        if (Vector3.Distance(part.position, mouth) < TakeDistance && slime.mCBlob.BlobObjectsLocations.Count > 0)
            TakePart(slime, part);
    }

    /// <summary>One part arrives in the gun: the bottle fills by one and a ball flies to the back blob.</summary>
    internal void TakePart(Slime slime, Rigidbody part)
    {
        slime.Removed();
        if (part.GetComponent<SphereCollider>() is { } sphere) sphere.radius = 0f;
        part.gameObject.SetActive(false);

        if (currentSlimeParts == 0)
        {
            var copy = Object.Instantiate(slimeBack!, startSlimeBackPosition);
            copy.transform.localPosition = new Vector3(0f, BackBlobStep * slimesBack.Count, 0f);
            copy.transform.localRotation = Quaternion.Identity;
            slimesBack.Add(copy.GetComponent<MCBlob>()!);
        }
        var top = slimesBack[^1];
        top.BlobObjectsLocations[currentSlimeParts].radius = BackBlobPartRadius;
        top.isoLevel += 1f;

        var emission = slime.GetEmissionColor();
        Sound.Play(Cues.PartPopped, gunEnter.position);
        LaunchBall(gunEnter.position, slime.color, emission, top.transform);
        currentSlimeParts++;

        BlendIntoBottle((int)partsInBottle, slime.color, emission, slime.crystalCost, slime.slimeType);
        PaintBottle();

        slimeCount.value = partsInBottle + 1f;
        slimeCountText.text = NumberText.Format((int)partsInBottle / partForSlime);
        var level = slimeBottleLevel.localScale;
        slimeBottleLevel.localScale = new Vector3(level.X, level.Y, level.Z + deltaFilling);
        slimeBottleLevel.gameObject.SetActive(true);

        slime.mCBlob.isoLevel -= 0.5f;
        if (currentSlimeParts == partForSlime)
        {
            Sound.Play(Cues.BackBlobSealed, top.transform.position);
            StartSequence(SlimeOff(top));
            currentSlimeParts = 0;
        }
        cameraController.distance += cameraDelta;
        if (slime.removed) ChangeState(PlayerState.Idle);
    }

    /// <summary>A ball of the given colours from a point toward a target.</summary>
    private void LaunchBall(Vector3 from, Color color, Color emission, Transform target)
    {
        var ball = Object.Instantiate(moveBall!, from, Quaternion.Identity);
        var material = ball.GetComponent<MeshRenderer>()!.material;
        material.color = color;
        material.SetColor(Material.EmissionColor, emission);
        ball.GetComponent<MoveBall>()!.Move(target);
    }

    /// <summary>
    /// Adds one part to the bottle's running means (<paramref name="v"/> parts already in it): the first part is
    /// copied whole, alpha included; later ones average red, green and blue with alpha 1. The kinds combine.
    /// </summary>
    internal void BlendIntoBottle(int v, Color color, Color emission, float cost, SlimeType type)
    {
        if (v > 0)
        {
            resultSlimeColor = BlendColors(resultSlimeColor * v, color, v + 1);
            resultEmissionColor = BlendColors(resultEmissionColor * v, emission, v + 1);
            resultSlimeCost = (v * resultSlimeCost + cost) / (v + 1);
        }
        else
        {
            resultSlimeColor = color;
            resultEmissionColor = emission;
            resultSlimeCost = cost;
        }
        resultSlimeType = (int)((SlimeType)resultSlimeType).Combine(type);
    }

    /// <summary>The bottle's colour on its level, on every back blob and on the HUD's bottle picture.</summary>
    private void PaintBottle()
    {
        resultSlimeCRenderer.material.color = resultSlimeColor;
        foreach (var blob in slimesBack)
        {
            var m = blob.GetComponent<MeshRenderer>()!.material;
            m.color = resultSlimeColor;
            m.SetColor(Material.EmissionColor, resultEmissionColor);
        }
        UI.instance.slimeLevelImage.color = resultSlimeColor;
    }

    public static Color BlendColors(Color color1, Color color2, float count)
        => new((color1.r + color2.r) / count, (color1.g + color2.g) / count, (color1.b + color2.b) / count, 1f);

    /// <summary>A completed back blob keeps its last surface: its mesher stops 0.1 s later.</summary>
    public IEnumerator<Wait> SlimeOff(MCBlob blob)
    {
        yield return zeroOneDelay;
        if (Object.Exists(blob)) blob.enabled = false;
    }

    /// <summary>
    /// The HUD's empty-the-bottle button. Refused while a pour runs. The level indicator empties and hides too, so
    /// an emptied bottle never shows itself full.
    /// </summary>
    public void ClearSlimes()
    {
        if (pouring) return;
        foreach (var blob in slimesBack) Object.Destroy(blob.gameObject);
        slimesBack.Clear();
        slimeCount.value = 0f;
        slimeCountText.text = "0";
        cameraController.ResetDistance();
        currentSlimeParts = 0;
        resultEmissionColor = Color.black;
        resultSlimeColor = Color.black;
        resultSlimeCost = 0f;
        resultSlimeType = 0;
        var level = slimeBottleLevel.localScale;
        slimeBottleLevel.localScale = new Vector3(level.X, level.Y, 0f);
        slimeBottleLevel.gameObject.SetActive(false);
    }
}
