namespace Pebblequay.Game.Player;

/// <summary>
/// The player character's one component: movement with the joystick, state and animation, and what the
/// player carries. This file holds the fields, start-up, movement and the state machine; the saved record,
/// the vacuum, the pour, crystals and money, and station contacts live in the other partial files.
/// </summary>
public sealed partial class PlayerController : Behaviour
{
    public enum PlayerState { Idle = 0, Walking = 1, Running = 2, SlimeCollect = 3, SlimeToFerm = 4 }

    /// <summary>Squared joystick deflection below which a touch means standing.</summary>
    public const float IdleDeflection = 0.01f;

    /// <summary>Squared joystick deflection above which the character runs.</summary>
    public const float RunDeflection = 0.4f;

    /// <summary>Speed factor while a pet with the bonus "speed" follows.</summary>
    public const float PetSpeedBonus = 1.15f;

    public const float StandingDrag = 1000f;

    public string saveVersion = "";
    public float speedMoving = 5f;
    public float speedSlimeOut = 1f;
    public float speedPumping = 1f;
    public int capacity = 10;
    public int partForSlime = 5;
    public int countSlime;
    public int countFreeTeleports = 4;
    public float costModernizeCapacity = 10f;
    public float costModernizeGun = 10f;
    public float costMultiplier = 1.5f;
    public float cameraDelta = 0.1f;
    public Joystick moveStick = null!;
    public Animator animator = null!;
    public Animator? gunAnimator;
    public Transform gunEnter = null!;
    public Transform slimeBottleLevel = null!;
    public Transform? spine;
    public Transform startSlimeBackPosition = null!;
    public Navigator? navigator;
    public GameObject? arrows;
    public MeshRenderer resultSlimeCRenderer = null!;
    public Template? slimeToFermTemplate;
    public Template? slimeBack;
    public Template? moveBall;
    public ParticleSystem sellingParticles = null!;
    public ParticleSystem toBottleParticles = null!;
    public ParticleSystem toFermParticles = null!;
    public CameraController cameraController = null!;
    public MCBlob? waveSlime;
    public LevelManager? levelManager;
    public AdManager? adManager;
    public Slider slimeCount = null!;
    public Text slimeCountText = null!;
    public GameObject tutorialFence = null!;
    public GameObject startPosition = null!;
    /// <summary>The back blobs stacked on the character, bottom first.</summary>
    public readonly List<MCBlob> slimesBack = new();
    public readonly List<CrystalValue> crystalValues = new();
    public Rigidbody rb = null!;
    public PlayerState currentState = PlayerState.Idle;
    /// <summary>The wild slime being pumped, or the new slime being poured.</summary>
    public Slime? slimeToCollect;
    public float coolDownCollectTime = 0.1f;
    public float deltaFilling;
    public float resultSlimeCost;
    public Color resultSlimeColor;
    public Color resultEmissionColor;
    public int resultSlimeType;
    public string currentPetName = "";

    /// <summary>The pen a pour goes into, while one runs; the character faces it instead of the joystick's heading.</summary>
    public Ferm? fermForSlime;
    /// <summary>The pen whose control stand the character is touching.</summary>
    public Ferm? fermController;
    public Builder? currentBuilder;
    public PetAI? currentPet;
    public Transform? currentBuyer;
    public Bridge? bridge;
    public HistoryTable? historyTable;
    public SequenceHandle? slimeOutSequence;
    public SequenceHandle? sellingSequence;
    public SequenceHandle? slimeCollectSequence;
    public SequenceHandle? bridgeConstructing;
    public float money;
    public bool dumpingStopped;
    public bool slimeDropping;
    public int currentSlimeParts;
    public int resetFreeTeleports;
    public readonly Wait delayPhysicsStep = Wait.NextPhysicsStep;
    public readonly Wait zeroOneDelay = Wait.Seconds(0.1f);
    public readonly Wait zeroFiveDelay = Wait.Seconds(0.5f);

    /// <summary>True while a pour runs: movement, state changes and emptying the bottle wait for it.</summary>
    public bool pouring => slimeOutSequence is { isRunning: true };

    public override void Awake()
    {
        // Also looked up at start as authored; the first physics step's contacts (pumping a slime the character was
        // placed next to) come before that and already change the state, which sets the body's drag.
        rb = GetComponent<Rigidbody>()!;
        if (Prefs.GetInt("TutorialCompleted") != 1) return;
        var home = startPosition.transform.position;
        transform.position = home;
        cameraController.transform.position = home;
        tutorialFence.SetActive(true);
    }

    public override void Start()
    {
        Application.targetFrameRate = 60;
        countFreeTeleports = 4;
        if (Prefs.HasKey("PlayerInfo")) LoadPlayer();
        rb = GetComponent<Rigidbody>()!;
        slimeCount.maxValue = capacity;
        deltaFilling = 1f / capacity;
        slimeCountText.text = "0";
        var ui = UI.instance;
        ui.UpdateMoneyText((int)money);
        ui.UpdateBottlePanel(costModernizeCapacity, capacity / 5);
        ui.UpdateGunPanel(costModernizeGun, (int)speedPumping);
        ui.UpdateCrystalsPanel(crystalValues);
        TakePet(true);
        if (Prefs.GetInt("TutorBigSlime") == 0)
        {
            if (speedPumping >= 3f)
            {
                navigator?.gameObject.SetActive(true);
                arrows?.SetActive(true);
            }
            else
            {
                ui.handTutor?.SetActive(true);
            }
        }
        resetFreeTeleports = countFreeTeleports;
    }

    /// <summary>
    /// While the screen is touched the joystick sets the heading and the state every frame; letting go stands.
    /// At a pen being poured into, the character keeps facing the pen.
    /// </summary>
    public override void Update()
    {
        float dt = Time.deltaTime;
        if (Input.GetMouseButton(0))
        {
            var m = new Vector3(moveStick.Horizontal, 0f, moveStick.Vertical) * dt * speedMoving;
            float heading = MathF.Atan2(m.X, m.Z);
            if (!Object.Exists(fermForSlime)) transform.rotation = TurnToward(transform.rotation, heading, dt * speedMoving);
            ChangeState(StateForDeflection(moveStick.Direction.LengthSquared()));
        }
        if (Input.GetMouseButtonUp(0)) ChangeState(PlayerState.Idle);
        if (Object.Exists(fermForSlime)) TurnTo(fermForSlime!.transform.position, dt);
    }

    /// <summary>Turns toward a point the same way the joystick turns: heading atan2(dx, dz) from the character.</summary>
    internal void TurnTo(Vector3 point, float dt)
    {
        var me = transform.position;
        transform.rotation = TurnToward(transform.rotation, MathF.Atan2(point.X - me.X, point.Z - me.Z), dt * speedMoving);
    }

    /// <summary>Steering sets the body's velocity each physics step; otherwise the state's drag brings it to rest.</summary>
    public override void FixedUpdate()
    {
        // The character never falls asleep: a resting body takes no part in trigger contacts, and a pen's pour
        // button, like the pump, works through the character's lasting contacts. Standing pressed against a rail
        // (its steering all taken off by the slide below) would otherwise put it to sleep at the pen's fence.
        if (rb.IsSleeping()) rb.WakeUp();
        if (!Input.GetMouseButton(0) || pouring) return;
        float bonus = SpeedBonus(currentPet);
        var velocity = new Vector3(moveStick.Horizontal, 0f, moveStick.Vertical) * (bonus * speedMoving);
        rb.GetContactNormals(surfaces);
        rb.velocity = SlideAlong(velocity, surfaces);
    }

    private readonly List<Vector3> surfaces = new();

    /// <summary>
    /// Steering into a rail, a wall or a post at an angle slides along it: the part of the velocity that goes into
    /// each surface the body leans on is taken off, and the rest is kept. Without this the solver's friction against
    /// the surface, pushed into at full speed every step, holds the character nearly still. Floors and gentle slopes
    /// (normals mostly upward) are walked on, not slid along.
    /// </summary>
    internal static Vector3 SlideAlong(Vector3 velocity, List<Vector3> normals)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var n in normals)
            {
                if (n.Y > WalkableNormalY) continue;
                var side = new Vector3(n.X, 0f, n.Z);
                float len = side.Length();
                if (len < 1e-4f) continue;
                side /= len;
                float into = Vector3.Dot(velocity, side);
                if (into < 0f) velocity -= side * into;
            }
        }
        return velocity;
    }

    /// <summary>Surfaces whose normal rises at least this much are ground to walk on.</summary>
    private const float WalkableNormalY = 0.7f;

    /// <summary>
    /// Switches the state, its animator trigger, the body's drag and the suction effect. Refused while a pour runs
    /// and when the state does not change (then no trigger is touched).
    /// </summary>
    public void ChangeState(PlayerState state)
    {
        if (state == currentState || pouring) return;
        currentState = state;
        ApplyState(state);
    }

    /// <summary>The animator, the drag and the suction particles of a state.</summary>
    private void ApplyState(PlayerState state)
    {
        foreach (var t in StateTriggers) animator.ResetTrigger(t);
        var (trigger, drag, stopsSuction) = StateLook(state);
        animator.SetTrigger(trigger);
        rb.drag = drag;
        if (stopsSuction) toBottleParticles.Stop();
    }

    /// <summary>The animator triggers of the states; exactly one is set after each state change.</summary>
    public static readonly string[] StateTriggers = ["DynIdle", "RifleIdle", "Walking", "Running"];

    /// <summary>The trigger, the drag and whether the suction effect stops, for each state.</summary>
    internal static (string trigger, float drag, bool stopsSuction) StateLook(PlayerState state) => state switch
    {
        PlayerState.Idle => ("DynIdle", StandingDrag, true),
        PlayerState.Walking => ("Walking", 0f, true),
        PlayerState.Running => ("Running", 0f, true),
        _ => ("RifleIdle", StandingDrag, false),
    };

    /// <summary>
    /// Saves the big-slime hint as done, so later starts do not show it again, and puts away its arrow now: the
    /// slime it pointed at is gone. The map binds it to the guard slime being pumped away.
    /// </summary>
    public void FinishTutor()
    {
        Prefs.SetInt("TutorBigSlime", 1);
        navigator?.gameObject.SetActive(false);
        arrows?.SetActive(false);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) SavePlayer();
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (!focused) SavePlayer();
    }

    public override void OnApplicationQuit() => SavePlayer();

    /// <summary>The joystick state for a squared deflection: both thresholds count as walking.</summary>
    internal static PlayerState StateForDeflection(float squaredDeflection)
        => squaredDeflection < IdleDeflection ? PlayerState.Idle
            : squaredDeflection > RunDeflection ? PlayerState.Running
            : PlayerState.Walking;

    /// <summary>1.15 while the pet that follows has the bonus "speed", else 1.</summary>
    internal static float SpeedBonus(PetAI? pet) => Object.Exists(pet) && pet!.bonus == "speed" ? PetSpeedBonus : 1f;

    /// <summary>
    /// One frame's turn toward a heading in radians (0 faces +z): component-wise interpolation toward the yaw,
    /// normalised, by <paramref name="factor"/> clamped to 0..1.
    /// </summary>
    internal static Quaternion TurnToward(Quaternion current, float heading, float factor)
        => MathUtil.Lerp(current, EulerMath.FromEuler(0f, heading * MathUtil.Rad2Deg, 0f), factor);
}
