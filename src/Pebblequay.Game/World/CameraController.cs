namespace Pebblequay.Game.World;

/// <summary>
/// The camera rig. Every frame it jumps to the player and its child camera eases toward a point
/// <see cref="distance"/> back along its own viewing direction and one unit up, turning back to the rotation it
/// was authored with. At an island improvement station <see cref="MoveTo"/> hands the camera to a station view
/// instead, until <see cref="MoveTo"/> is called with no target.
/// </summary>
public sealed class CameraController : Behaviour
{
    public float speedFollowing = 5f;
    public Camera camera = null!;
    public Transform? followingTarget;
    public float distance = 8f;
    public Vector3 deltaPosition;
    public Quaternion startRotation = Quaternion.Identity;
    public SequenceHandle? movingSequence;
    public float resetDistance;

    private Transform cam => camera.transform;

    public override void Awake()
    {
        cam.localPosition = cam.forward * -6.5f;
        startRotation = cam.rotation;
        resetDistance = distance;
    }

    public override void Update()
    {
        // A station view that was cut short (the rig switched off) no longer holds the camera.
        if (followingTarget is null || movingSequence is { isRunning: true }) return;
        transform.position = followingTarget.position;
        cam.localPosition = FollowStep(cam.localPosition, cam.forward, distance, Time.deltaTime * speedFollowing);
        cam.rotation = MathUtil.Slerp(cam.rotation, startRotation, Time.deltaTime * 3f);
    }

    /// <summary>One easing step toward the follow point: <paramref name="distance"/> back along the view, one unit up.</summary>
    internal static Vector3 FollowStep(Vector3 local, Vector3 forward, float distance, float rate)
    {
        var followPoint = forward * -distance + Vector3.UnitY;
        float t = MathUtil.Clamp01(rate);
        return local + (followPoint - local) * t;
    }

    /// <summary>
    /// With a target, the camera glides to that station view (a second call adds a second pull); with none, every
    /// sequence on the rig stops, other components' included, and following resumes.
    /// </summary>
    public void MoveTo(Transform? target)
    {
        if (target is null)
        {
            StopAllSequences();
            movingSequence = null;
            return;
        }
        movingSequence = StartSequence(MovingTo(target));
    }

    public void SetMoveNull() => MoveTo(null);

    public void SetDelta(Vector3 delta) => deltaPosition = delta;

    /// <summary>Back to the authored distance; the player calls it when the bottle is emptied.</summary>
    public void ResetDistance() => distance = resetDistance;

    private IEnumerator<Wait> MovingTo(Transform target)
    {
        while (true)
        {
            float t = Time.deltaTime * 3f;
            cam.position = MathUtil.Lerp(cam.position, target.position, t);
            cam.rotation = MathUtil.Slerp(cam.rotation, target.rotation, t);
            yield return Wait.NextFrame;
        }
    }
}
