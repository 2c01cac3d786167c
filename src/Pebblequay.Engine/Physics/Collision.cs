namespace Pebblequay.Engine.Physics;

/// <summary>What a collision call is told: the other collider and its body. Reused by the engine; copy what you keep.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
