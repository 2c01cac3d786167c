namespace Pebblequay.Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/> (both in the object's local space). The radius may change between steps.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
    public Vector3 center;
}
