namespace Pebblequay.Engine;

/// <summary>A body moved by physics.</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public bool isKinematic;
    public bool useGravity = true;
    public Vector3 velocity;
}
