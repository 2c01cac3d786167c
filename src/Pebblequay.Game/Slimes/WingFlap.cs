namespace Pebblequay.Game.Slimes;

/// <summary>Beats a pair of wing hinges up and down about their forward axes, mirrored.</summary>
public sealed class WingFlap : Behaviour
{
    public Transform left = null!;
    public Transform right = null!;
    /// <summary>Beats per second.</summary>
    public float rate = 5f;
    /// <summary>Half the swing, degrees.</summary>
    public float swing = 35f;
    /// <summary>The wings' rest angle above the level, degrees.</summary>
    public float lift = 15f;

    private float phase;

    public override void Awake() => phase = Random.Range(0f, MathF.Tau);

    public override void Update()
    {
        phase += Time.deltaTime * rate * MathF.Tau;
        if (phase > MathF.Tau) phase -= MathF.Tau;
        float a = lift + swing * MathF.Sin(phase);
        left.localRotation = EulerMath.FromEuler(0f, 0f, -a);
        right.localRotation = EulerMath.FromEuler(0f, 0f, a);
    }
}
