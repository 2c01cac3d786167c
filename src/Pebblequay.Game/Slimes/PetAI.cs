namespace Pebblequay.Game.Slimes;

/// <summary>
/// A pet on the map. Once the player takes it (<see cref="isFollow"/>), it walks after its target whenever it is
/// farther than <see cref="distance"/>, stands when close, and jumps next to the target after ten seconds of
/// trailing. Taken or not, it keeps facing the target. Everything runs in the physics step.
/// </summary>
public sealed class PetAI : Behaviour
{
    public enum AIState { IDLE = 0, WALK = 1 }

    public const float TeleportAfter = 10f;
    public const float TeleportRadius = 1.3f;

    public bool isFollow;
    public Transform target = null!;
    public AIState aiState;
    public Animator animator = null!;
    public float speed = 2f;
    public float distance = 1.5f;
    public string bonus = "";
    public string petName = "";
    public Text petNameText = null!;
    public Text bonusText = null!;
    public Rigidbody rigidbody = null!;
    public float timerTeleportation = TeleportAfter;
    public Vector3 startPosition;
    public Vector3 lastPosition;
    public Quaternion startRotation = Quaternion.Identity;

    public override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>()!;
        startPosition = transform.position;
        startRotation = transform.rotation;
    }

    public override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        if (isFollow)
        {
            float d = Vector3.Distance(transform.position, target.position);
            switch (aiState)
            {
                case AIState.IDLE:
                    // The switch takes effect from the next step: this one does not move the pet yet.
                    if (d > distance) aiState = AIState.WALK;
                    else rigidbody.velocity = Vector3.Zero;
                    break;
                case AIState.WALK:
                    if (d > distance)
                    {
                        var n = Vector3.Normalize(target.position - transform.position);
                        transform.position += new Vector3(n.X * speed * dt, 0f, n.Z * speed * dt);
                        timerTeleportation -= dt;
                        if (timerTeleportation < 0f)
                        {
                            TeleportTarget();
                            rigidbody.velocity = Vector3.Zero;
                            timerTeleportation = TeleportAfter;
                        }
                    }
                    else
                    {
                        aiState = AIState.IDLE;
                        timerTeleportation = TeleportAfter;
                    }
                    break;
            }
            // The flags follow what the pet really did this step, so a pet pushed by others shows as walking.
            bool moved = Vector3.Distance(transform.position, lastPosition) > 0.05f;
            animator.SetBool("WalkBool", moved);
            animator.SetBool("IdleBool", !moved);
        }
        transform.LookAt(target.position, Vector3.UnitY);
        lastPosition = transform.position;
    }

    /// <summary>A random spot within 1.3 of the target, at the target's height.</summary>
    public void TeleportTarget()
    {
        var u = Random.insideUnitCircle;
        var t = target.position;
        transform.position = new Vector3(t.X + u.X * TeleportRadius, t.Y, t.Z + u.Y * TeleportRadius);
    }

    /// <summary>Back to where and how the pet stood when the map was built; the player calls it on release.</summary>
    public void ResetPosition()
    {
        transform.position = startPosition;
        transform.rotation = startRotation;
    }
}
