namespace Pebblequay.Game.Blob;

/// <summary>
/// Makes the light on its object pulse: brighter the farther its linked ball strays from the container's centre,
/// with a slow swell of its own, each light out of step with the others.
/// </summary>
public sealed class MetaLight : Behaviour
{
    public MetaBall? linkedMetaball;
    public float intensity = 1f;

    /// <summary>Where this light's swell starts, 0 to π, picked on start.</summary>
    public float phaseShift;

    public Light? lightComponent;

    public override void Start()
    {
        phaseShift = Random.Range(0f, MathF.PI);
        lightComponent = GetComponent<Light>();
    }

    public override void Update()
    {
        float stray = linkedMetaball!.transform.localPosition.Length();
        lightComponent!.intensity = intensity * (stray + MathF.Sin(phaseShift + 0.5f * Time.time) + 1f);
    }
}
