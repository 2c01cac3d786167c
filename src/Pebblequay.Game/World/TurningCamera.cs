namespace Pebblequay.Game.World;

/// <summary>
/// Turns its object steadily about the world's vertical axis through its own position: a camera (or its rig)
/// slowly circling an island behind a title screen or a comic.
/// </summary>
public sealed class TurningCamera : Behaviour
{
    /// <summary>Degrees a second; negative turns the other way.</summary>
    public float degreesPerSecond = 6f;

    public override void Update()
        => transform.rotation = MathUtil.AngleAxis(degreesPerSecond * Time.deltaTime, Vector3.UnitY) * transform.rotation;
}
