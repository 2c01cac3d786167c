namespace Pebblequay.Game.Slimes;

/// <summary>
/// Makes an eye wander: it turns (about its own up axis) towards a random angle, and picks a new one once it is
/// within a degree of it. A second eye, when set, copies the turn so both look the same way.
/// </summary>
public class Eye : Behaviour
{
    /// <summary>How fast the eye turns towards its target (fraction of the remaining angle per second).</summary>
    public float speed;
    public Transform? secondEye;
    public float angle;
    public float targetAngle;

    public override void Update()
    {
        if (MathF.Abs(targetAngle - angle) > 1f) angle = MathUtil.Lerp(angle, targetAngle, Time.deltaTime * speed);
        else targetAngle = Random.Range(0, 359);
        var yaw = EulerMath.FromEuler(0f, angle, 0f);
        transform.localRotation = yaw;
        if (secondEye is not null) secondEye.localRotation = yaw;
    }
}
