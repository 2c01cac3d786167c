namespace Pebblequay.Engine;

/// <summary>A collision shape on an object. Triggers report contacts without pushing.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    /// <summary>The rigid body this collider moves with: its own object's or the nearest ancestor's.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}

/// <summary>What a collision call is told: the other collider and its body.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
