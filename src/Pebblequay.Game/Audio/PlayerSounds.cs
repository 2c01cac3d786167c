namespace Pebblequay.Game.Audio;

/// <summary>
/// The character's own sounds, heard from what it does rather than called from each place: the pump's suction
/// loops while it pumps, its pitch rising through the wind-up and with the bottle's fill; footsteps fall every
/// stride while it walks or runs, on grass, wood or stone by what is under its feet.
/// </summary>
public sealed class PlayerSounds : Behaviour
{
    /// <summary>Metres between two footsteps when walking; running takes longer strides.</summary>
    public const float Stride = 0.85f, RunStride = 1.25f;

    private PlayerController pc = null!;
    private LoopSound pump;
    private float walked;
    private Vector3 last;

    public override void Awake() => pc = GetComponent<PlayerController>()!;

    public override void Start() => last = transform.position;

    public override void Update()
    {
        var state = pc.currentState;
        if (state == PlayerController.PlayerState.SlimeCollect)
        {
            // Through the wind-up the suction climbs; once parts move, it sits higher as the bottle fills.
            float windUp = 1f - Math.Clamp(pc.coolDownCollectTime / PlayerController.PumpWindUp, 0f, 1f);
            float fill = pc.slimeCount.maxValue > 0f ? pc.partsInBottle / pc.slimeCount.maxValue : 0f;
            float pitch = pc.coolDownCollectTime > 0f ? 0.8f + 0.3f * windUp : 1.15f + 0.2f * fill;
            if (!pump.playing) pump = Sound.StartLoop(Cues.Pump, pc.gunEnter.position, pitch);
            else pump.Move(pc.gunEnter.position, pitch);
        }
        else if (pump.playing)
        {
            pump.Stop();
        }

        var here = transform.position;
        var moved = here - last;
        last = here;
        moved.Y = 0f;
        if (state is not (PlayerController.PlayerState.Walking or PlayerController.PlayerState.Running))
        {
            walked = 0f;
            return;
        }
        walked += moved.Length();
        float stride = state == PlayerController.PlayerState.Running ? RunStride : Stride;
        if (walked < stride) return;
        walked -= stride;
        if (walked > stride) walked = 0f;
        Sound.Play(StepOn(here), here);
    }

    public override void OnDisable()
    {
        pump.Stop();
        pump = default;
    }

    /// <summary>The ground the character last landed on or walked onto (its collision with it began).</summary>
    private string ground = "";

    // Told by the contacts the character has anyway: no query of our own, so sound never touches the physics.
    public override void OnCollisionEnter(Collision collision)
    {
        var go = collision.gameObject;
        if (go.tag == "Ground") ground = go.name;
        else if (go.transform.parent?.gameObject is { tag: "Ground" } parent) ground = parent.name;
    }

    /// <summary>The footstep for the ground underfoot: planks and decks are wood, slabs and rocks stone, the rest grass.</summary>
    private string StepOn(Vector3 at) => GroundStep(ground);

    public static string GroundStep(string groundName)
    {
        foreach (var w in WoodNames)
            if (groundName.Contains(w, StringComparison.OrdinalIgnoreCase)) return Cues.StepWood;
        foreach (var s in StoneNames)
            if (groundName.Contains(s, StringComparison.OrdinalIgnoreCase)) return Cues.StepStone;
        return Cues.StepGrass;
    }

    private static readonly string[] WoodNames = ["Walkway", "Jetty", "Pier", "Plank", "Deck", "Bridge"];
    private static readonly string[] StoneNames = ["Slab", "Rock", "Stone", "Path", "Quay"];
}
