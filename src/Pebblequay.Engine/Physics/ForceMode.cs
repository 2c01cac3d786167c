namespace Pebblequay.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force over one physics step: velocity += force / mass × step.</summary>
    Force,
    /// <summary>An acceleration over one physics step: velocity += value × step.</summary>
    Acceleration,
    /// <summary>A change of momentum at once: velocity += impulse / mass.</summary>
    Impulse,
    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange,
}
