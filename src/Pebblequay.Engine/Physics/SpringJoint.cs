using Jitter2.Dynamics.Constraints;

namespace Pebblequay.Engine.Physics;

/// <summary>
/// A damped spring between a point on this object's rigid body (<see cref="anchor"/>) and a point on
/// <see cref="connectedBody"/> (<see cref="connectedAnchor"/>), or a fixed world point (<see cref="connectedAnchor"/>
/// in world space) when there is none. The spring pulls the two points together with <see cref="spring"/> force per
/// unit of distance, <see cref="damper"/> resisting their relative speed. Anchors are in each body's frame (position
/// and rotation, not scale).
/// <para>With <see cref="autoConfigureConnectedAnchor"/> set, the connected anchor is placed where the own anchor is
/// when the joint is configured: at the first physics step after the joint becomes active, and at the first step
/// after the flag is switched on. The bodies' layout at that moment is then the spring's rest.</para>
/// The bodies joined do not collide with each other unless <see cref="enableCollision"/> is set. Needs a rigid body
/// on its own object; without one, or while either body is inactive, it does nothing.
/// </summary>
public sealed class SpringJoint : Component
{
    public Rigidbody? connectedBody;
    public float spring = 10f;
    public float damper = 0.2f;
    public Vector3 anchor;
    public Vector3 connectedAnchor;
    public bool enableCollision;

    private bool autoConfigure = true;

    // Physics-side state, owned by the physics scene.
    internal bool registered;
    internal Rigidbody? ownRigidbody;
    internal bool configurePending = true;
    internal BallSocket? socket;
    internal BodyEntry? builtOwn, builtConnected;
    internal bool builtCollision;
    internal Vector3 builtAnchor, builtConnectedAnchor;
    internal float builtSpring = float.NaN, builtDamper = float.NaN, builtStep = float.NaN;

    public bool autoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set
        {
            if (value && !autoConfigure) configurePending = true;
            autoConfigure = value;
        }
    }

    /// <summary>The distance between the two anchor points now (0 while the joint is not built).</summary>
    public float currentDistance => socket is { IsValid: true } s ? Vector3.Distance(s.Anchor1, s.Anchor2) : 0f;

    internal override void EngineActivated() => Runtime.Current.physics.AddJoint(this);

    internal override void EngineDeactivated() => Runtime.Current.physics.RemoveJoint(this);
}
