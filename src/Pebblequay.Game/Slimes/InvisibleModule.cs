namespace Pebblequay.Game.Slimes;

/// <summary>
/// The invisible kind: the slime is see-through from every enable, and every <see cref="stateTimer"/> seconds it
/// fades in or out. A fade flickers: each step shows the new alpha for <see cref="pulseTimer"/> seconds, then falls
/// back to the one before for as long. Only the alpha of the <see cref="meshes"/>' materials is touched, so the
/// slime's own colour changes still show. The module never calls the slime: the template binds listeners to
/// <see cref="OnVisible"/> and <see cref="OnInvisible"/>.
/// </summary>
public sealed class InvisibleModule : Behaviour
{
    /// <summary>Seconds between two switches; a whole number from -1 to 2 is added at creation, so a meadow's slimes do not fade in step.</summary>
    public float stateTimer;
    /// <summary>How long each alpha of a fade is held.</summary>
    public float pulseTimer;
    /// <summary>Alpha step of a fade; above 0.</summary>
    public float stepAlpha;
    /// <summary>The renderers whose material alpha this module drives.</summary>
    public MeshRenderer[] meshes = [];
    /// <summary>False from every enable until a fade-in completes.</summary>
    public bool visible = true;

    /// <summary>Raised when a fade-in completes.</summary>
    public GameEvent OnVisible = new();
    /// <summary>Raised on every enable and when a fade-out completes.</summary>
    public GameEvent OnInvisible = new();

    public SequenceHandle? core;
    public Wait? pulseTimerDelay;
    public Wait? stateTimerDelay;

    public override void Awake() => stateTimer += Random.Range(-1, 2);

    public override void Start()
    {
        stateTimerDelay = Wait.Seconds(stateTimer);
        pulseTimerDelay = Wait.Seconds(pulseTimer);
    }

    /// <summary>The first enable comes before start; its first switch wait then lasts a single frame.</summary>
    public override void OnEnable()
    {
        visible = false;
        OnInvisible.Invoke();
        SetAlpha(0f);
        core = StartSequence(Switching());
    }

    /// <summary>Freezes the module: the alpha stays where it was.</summary>
    public override void OnDisable()
    {
        StopAllSequences();
        core = null;
    }

    /// <summary>Every renderer's material keeps its red, green and blue and takes alpha <paramref name="a"/>.</summary>
    public void SetAlpha(float a)
    {
        foreach (var r in meshes)
        {
            var m = r.material;
            m.color = m.color.WithAlpha(a);
        }
    }

    /// <summary>Waits, then starts a fade of its own; the state flips only when a fade completes, so a slow fade may be followed by another of the same way.</summary>
    public IEnumerator<Wait> Switching()
    {
        while (true)
        {
            // Before start there is no wait object yet: the switch comes a frame later.
            yield return stateTimerDelay ?? Wait.NextFrame;
            StartSequence(visible ? FadeOut() : FadeIn());
        }
    }

    public IEnumerator<Wait> FadeIn()
    {
        float previous = 0f;
        float a = stepAlpha;
        while (a < 1f)
        {
            SetAlpha(a);
            yield return Pulse;
            SetAlpha(previous);
            yield return Pulse;
            previous = a;
            a += stepAlpha;
        }
        OnVisible.Invoke();
        visible = true;
        SetAlpha(1f);
    }

    public IEnumerator<Wait> FadeOut()
    {
        float previous = 1f - stepAlpha;
        float a = 1f;
        do
        {
            SetAlpha(a);
            yield return Pulse;
            SetAlpha(previous);
            yield return Pulse;
            previous = a;
            a -= stepAlpha;
        } while (a > 0f);
        OnInvisible.Invoke();
        visible = false;
        SetAlpha(0f);
    }

    private Wait Pulse => pulseTimerDelay ??= Wait.Seconds(pulseTimer);
}
