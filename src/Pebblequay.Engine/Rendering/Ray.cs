/*
 * Fixes a start point and unit direction at construction, so GetPoint can turn a distance into a
 * position.
 */
namespace Pebblequay.Engine.Rendering;

/// <summary>A half-line from <see cref="origin"/> along the unit vector <see cref="direction"/>.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // Normalising a zero vector would give NaN, so zero or NaN input falls back to +Z.
        this.direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    /// <summary>
    /// Negative distances land behind the origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => FormattableString.Invariant($"Ray({origin} -> {direction})");
}
