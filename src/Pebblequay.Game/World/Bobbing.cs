namespace Pebblequay.Game.World;

/// <summary>Bobs its object up and down about where it started: a buoy on the sea, a crystal on display.</summary>
public sealed class Bobbing : Behaviour
{
    /// <summary>Height of the swing above and below the start, in world units.</summary>
    public float amplitude = 0.15f;
    /// <summary>Seconds for one full swing.</summary>
    public float period = 2.5f;
    /// <summary>Where in the swing it starts, 0 to 1, so neighbours do not bob in step.</summary>
    public float phase;

    private Vector3 rest;
    private float elapsed;

    public override void Start() => rest = transform.localPosition;

    public override void Update()
    {
        elapsed += Time.deltaTime;
        float a = MathF.Tau * (elapsed / MathF.Max(0.01f, period) + phase);
        transform.localPosition = rest + Vector3.UnitY * (amplitude * MathF.Sin(a));
    }
}
