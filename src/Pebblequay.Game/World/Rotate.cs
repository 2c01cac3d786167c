namespace Pebblequay.Game.World;

/// <summary>Spins its object about its own axes: <see cref="eulerAngles"/> × <see cref="speed"/> degrees a second.</summary>
public sealed class Rotate : Behaviour
{
    public float speed = 1f;
    public Vector3 eulerAngles = new(0f, 90f, 0f);

    public override void Update() => transform.Rotate(eulerAngles * (speed * Time.deltaTime));
}
