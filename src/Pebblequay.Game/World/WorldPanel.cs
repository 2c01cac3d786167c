namespace Pebblequay.Game.World;

/// <summary>
/// A panel standing in the world that grows while the player is in its trigger and shrinks back when the player
/// leaves, raising <see cref="enterEvent"/> and <see cref="exitEvent"/> (bound by the map) as it does.
/// </summary>
public sealed class WorldPanel : Behaviour
{
    /// <summary>Scaling moves at this rate per second.</summary>
    public const float ScaleRate = 10f;

    public float scaleMultiplier = 1.5f;
    public Transform targetTransform = null!;
    public readonly GameEvent enterEvent = new();
    public readonly GameEvent exitEvent = new();
    public Vector3 startScale;
    public Vector3 endScale;

    private bool started;

    public override void OnEnable()
    {
        if (started) return;
        started = true;
        startScale = targetTransform.localScale;
        endScale = startScale * scaleMultiplier;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || other.isTrigger) return;
        StopAllSequences();
        StartSequence(ScaleTo(endScale));
        enterEvent.Invoke();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || other.isTrigger) return;
        StopAllSequences();
        StartSequence(ScaleTo(startScale));
        exitEvent.Invoke();
    }

    /// <summary>Eases the target's scale toward <paramref name="s"/>; stops (without snapping) once within a frame's move of it.</summary>
    public IEnumerator<Wait> ScaleTo(Vector3 s)
    {
        while (Object.Exists(targetTransform))
        {
            float dt = Time.deltaTime;
            var now = targetTransform.localScale;
            if (Vector3.Distance(s, now) <= ScaleRate * dt) yield break;
            targetTransform.localScale = now + (s - now) * MathUtil.Clamp01(dt * ScaleRate);
            yield return Wait.NextFrame;
        }
    }
}
