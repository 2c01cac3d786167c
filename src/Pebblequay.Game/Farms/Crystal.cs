namespace Pebblequay.Game.Farms;

/// <summary>
/// A faceted gem a slime drops. It holds crystal values as three parallel lists (entry k of each is one value):
/// a freshly dropped crystal holds one, a pile folded together while the player was away holds many. It settles
/// 1.8 s after it drops and flies to the player when the player comes to the pen.
/// </summary>
public sealed class Crystal : Behaviour
{
    public List<Color> color = new();
    public List<float> cost = new();
    /// <summary>Grade of each value: 0 small, 1 medium, 2 large.</summary>
    public List<int> type = new();

    /// <summary>How long a dropped crystal bounces about before it freezes where it lies.</summary>
    public const float SettleSeconds = 1.8f;

    /// <summary>Flight speed towards the player, and the distance at which the flight ends.</summary>
    public const float FlightSpeed = 15f, FlightEnd = 0.5f;

    private static readonly Wait settleDelay = Wait.Seconds(SettleSeconds);

    public override void Start() => StartSequence(PhysicsOff());

    /// <summary>
    /// Freezes the crystal where it has come to rest. Its colliders turn into triggers: slimes hop over lying
    /// crystals instead of being stopped by them (a frozen crystal cannot be pushed), and the player still meets them.
    /// </summary>
    public IEnumerator<Wait> PhysicsOff()
    {
        yield return settleDelay;
        if (GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        foreach (var c in gameObject.GetComponents<Collider>()) c.isTrigger = true;
        Sound.Play(Cues.CrystalChime, transform.position);
    }

    /// <summary>Sends the crystal flying to <paramref name="pointTransform"/>; the player's touch collects it.</summary>
    public void MoveTo(Transform pointTransform) => StartSequence(Moving(pointTransform));

    /// <summary>
    /// Straight at the target at 15 units a second until within 0.5 of it; the crystal then waits there. The body
    /// is held (kinematic) for the flight, so a crystal still bouncing does not fall out of it.
    /// </summary>
    public IEnumerator<Wait> Moving(Transform target)
    {
        Sound.Play(Cues.CrystalFly, transform.position);
        if (GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        while (Object.Exists(target) && Vector3.Distance(transform.position, target.position) > FlightEnd)
        {
            var offset = Vector3.Normalize(transform.position - target.position);
            transform.position -= offset * (FlightSpeed * Time.deltaTime);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Pads the cost and grade lists up to the colour list (a burst piece's crystal has no grade).</summary>
    public void FillMissingValues()
    {
        while (cost.Count < color.Count) cost.Add(0f);
        while (type.Count < color.Count) type.Add(0);
    }
}
