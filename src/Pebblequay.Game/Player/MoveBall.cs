namespace Pebblequay.Game.Player;

/// <summary>
/// A small ball of slime flying between the gun and the back blobs: it rises first, then sinks onto its target
/// while spinning, and is gone on arrival. Whatever happens it lives at most <see cref="Lifetime"/> seconds.
/// </summary>
public sealed class MoveBall : Behaviour
{
    public const float Lifetime = 2f;
    public const float StartDrift = 1.5f;
    public const float SpinPerSecond = 30f;

    /// <summary>Flight speed, units per second.</summary>
    public float speed = 4f;
    /// <summary>How fast the upward drift decays, per second.</summary>
    public float ySpeed = 4f;

    public override void OnEnable() => Object.Destroy(gameObject, Lifetime);

    public void Move(Transform target) => StartSequence(MovingC(target));

    /// <summary>
    /// One step per frame. The drift used for a frame's rise is the one before that frame's decay. A target that
    /// has gone ends the flight at once.
    /// </summary>
    public IEnumerator<Wait> MovingC(Transform target)
    {
        float y = StartDrift;
        while (true)
        {
            float dt = Time.deltaTime;
            float step = speed * dt;
            if (!Object.Exists(target) || Vector3.Distance(target.position, transform.position) <= step)
            {
                Object.Destroy(gameObject);
                yield break;
            }
            var d = Vector3.Normalize(target.position - transform.position);
            transform.position += new Vector3(d.X * step, y * step, d.Z * step);
            y -= ySpeed * dt;
            transform.localEulerAngles += new Vector3(SpinPerSecond * dt);
            yield return Wait.NextFrame;
        }
    }
}
