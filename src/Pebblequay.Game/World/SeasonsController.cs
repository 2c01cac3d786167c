namespace Pebblequay.Game.World;

/// <summary>
/// A season zone: while the player stands in its trigger the map's material glides toward the zone's colour, and
/// when the player leaves it glides back. The glide runs as a sequence of the camera rig, so one glide runs at a
/// time across all zones, and crossing a zone's edge also ends a camera move the rig was making (the follow camera
/// takes over again by itself once that move is gone).
/// <para>Overlapping zones on one map agree through the map's <see cref="SeasonZones"/>: leaving a zone while
/// still inside another glides to the colour of the one still stood in (the latest entered), and only leaving the
/// last one glides back to the map's own colour. Every glide starts from the colour the map shows at that moment,
/// so leaving or re-entering halfway never jumps.</para>
/// </summary>
public sealed class SeasonsController : Behaviour
{
    public MeshRenderer map = null!;
    public Color color = Color.white;
    /// <summary>Rate of the glide, per second: each frame closes frame time × speed of the remaining gap.</summary>
    public float speed = 1f;
    public CameraController cameraController = null!;
    /// <summary>The map's colour before any season zone touched it.</summary>
    public Color rstColor;
    /// <summary>The colour this zone last wrote to the map.</summary>
    public Color resultColor;

    private bool started;
    private SeasonZones zones = null!;

    public override void OnEnable()
    {
        if (started) return;
        started = true;
        zones = SeasonZones.For(map);
        rstColor = resultColor = zones.baseColor;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        zones.Entered(this);
        GlideTo(color);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        zones.Left(this);
        GlideTo(zones.current is { } still ? still.color : rstColor);
    }

    // The character's body, not its own sensing trigger, says where the player stands.
    private static bool IsPlayer(Collider other) => other.CompareTag("Player") && !other.isTrigger;

    private void GlideTo(Color target)
    {
        cameraController.StopAllSequences();
        resultColor = map.material.color;
        cameraController.StartSequence(ChangeColor(target));
    }

    /// <summary>Each frame the map's colour closes frame time × <see cref="speed"/> of the gap to <paramref name="c"/>.</summary>
    public IEnumerator<Wait> ChangeColor(Color c)
    {
        while (!SameColor(resultColor, c))
        {
            float t = MathUtil.Clamp01(Time.deltaTime * speed);
            resultColor += (c + resultColor * -1f) * t;
            if (Object.Exists(map)) map.material.color = resultColor;
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Two colours are the same when the squares of their four differences add up to less than 1e-10.</summary>
    public static bool SameColor(Color a, Color b)
    {
        float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b, da = a.a - b.a;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }
}

/// <summary>
/// What the season zones of one map share, kept on the map's own object: its colour before any zone touched it
/// and the zones the player now stands in, in the order they were entered.
/// </summary>
public sealed class SeasonZones : Behaviour
{
    public Color baseColor;
    private readonly List<SeasonsController> inside = new();

    /// <summary>The zone the player entered last among those still stood in, or null.</summary>
    public SeasonsController? current => inside.Count > 0 ? inside[^1] : null;

    /// <summary>The map's shared record, made (with the map's colour now) by the first zone that asks.</summary>
    public static SeasonZones For(MeshRenderer map)
    {
        var z = map.gameObject.GetComponent<SeasonZones>();
        if (z is not null) return z;
        z = map.gameObject.AddComponent<SeasonZones>();
        z.baseColor = map.material.color;
        return z;
    }

    public void Entered(SeasonsController zone)
    {
        inside.Remove(zone);
        inside.Add(zone);
    }

    public void Left(SeasonsController zone) => inside.Remove(zone);
}
