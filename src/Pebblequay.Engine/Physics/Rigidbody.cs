using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pebblequay.Engine.Physics;

/// <summary>
/// A body moved by physics. Its colliders are those on its object and on descendants up to the next body.
/// <list type="bullet">
/// <item><see cref="position"/> and <see cref="rotation"/> are its transform's world pose. Code that moves the transform,
/// or an ancestor's, teleports the body at the next step and keeps its velocity; after each step physics writes the
/// pose back (parents before children).</item>
/// <item>Velocity changes (<see cref="velocity"/>, impulses) take effect at once and read back at once.</item>
/// <item>Drag: each step velocity *= 1 / (1 + drag × step); angular drag likewise for the spin.</item>
/// <item>A kinematic body is moved only by code and pushes dynamic bodies; forces, impulses and contacts do not move it.
/// <see cref="MovePosition"/> sweeps it to the target during the next step, which pushes with the speed of the move.</item>
/// </list>
/// </summary>
public sealed class Rigidbody : Component
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool kinematic;
    private bool gravity = true;
    private RigidbodyConstraints constraintsValue;
    private Vector3 storedVelocity, storedAngularVelocity;

    internal BodyEntry? entry;
    internal bool hasMoveTarget, hasRotationTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotationTarget = Quaternion.Identity;

    /// <summary>In mass units; must be above 0. The inertia follows from the solid colliders' shapes.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a finite number above 0");
            massValue = value;
            if (entry is not null) entry.massDirty = true;
        }
    }

    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = MathF.Max(0f, value);
            if (entry is not null) entry.dampingDirty = true;
        }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = MathF.Max(0f, value);
            if (entry is not null) entry.dampingDirty = true;
        }
    }

    /// <summary>Switching keeps the body where it is; a body turned kinematic stops, and starts again at rest.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            storedVelocity = storedAngularVelocity = Vector3.Zero;
            hasMoveTarget = hasRotationTarget = false;
            entry?.ApplyMotionType();
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (entry is not null) entry.body.AffectedByGravity = value;
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            entry?.ApplyConstraints();
        }
    }

    /// <summary>World velocity. Setting it on a kinematic body does nothing: code moves those.</summary>
    public Vector3 velocity
    {
        get => entry is not null ? (Vector3)entry.body.Velocity : storedVelocity;
        set
        {
            if (kinematic) return;
            if (entry is null)
            {
                storedVelocity = value;
                return;
            }
            entry.body.Velocity = value;
            if (value != Vector3.Zero) entry.body.SetActivationState(true);
        }
    }

    /// <summary>World spin in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => entry is not null ? (Vector3)entry.body.AngularVelocity : storedAngularVelocity;
        set
        {
            if (kinematic) return;
            if (entry is null)
            {
                storedAngularVelocity = value;
                return;
            }
            entry.body.AngularVelocity = value;
            if (value != Vector3.Zero) entry.body.SetActivationState(true);
        }
    }

    /// <summary>The world position of the body, which is its transform's: setting it moves the transform (and children) at once.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>
    /// The normals of the solid surfaces the body touched in the last physics step, one per contact point, each
    /// pointing out of the other surface toward this body (triggers are not surfaces), in a fixed order. Clears
    /// <paramref name="normals"/> first; returns how many there are.
    /// </summary>
    public int GetContactNormals(List<Vector3> normals)
    {
        normals.Clear();
        if (entry is null || !entry.hasBody) return 0;
        var body = entry.body;
        foreach (var arbiter in body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            uint mask = data.UsageMask;
            if ((mask & ContactData.MaskContactAll) == 0) continue;
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is BodyEntry oe && oe.FindCollider(data.Key.Key1, data.Key.Key2) is { trigger: true }) continue;
            // A positive impulse along Jitter's normal pushes body 2 along it and body 1 against it.
            float sign = arbiter.Body1 == body ? -1f : 1f;
            if ((mask & ContactData.MaskContact0) != 0) normals.Add((Vector3)data.Contact0.Normal * sign);
            if ((mask & ContactData.MaskContact1) != 0) normals.Add((Vector3)data.Contact1.Normal * sign);
            if ((mask & ContactData.MaskContact2) != 0) normals.Add((Vector3)data.Contact2.Normal * sign);
            if ((mask & ContactData.MaskContact3) != 0) normals.Add((Vector3)data.Contact3.Normal * sign);
        }
        // Jitter hands a body's contacts out in an order that differs from run to run; callers that fold the
        // normals one after another would part ways, so they come sorted.
        normals.Sort(NormalOrder);
        return normals.Count;
    }

    private static readonly Comparison<Vector3> NormalOrder = static (a, b) =>
        a.X != b.X ? a.X.CompareTo(b.X) : a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.Z.CompareTo(b.Z);

    /// <summary>True while the body is asleep (at rest long enough that physics stopped moving it).</summary>
    public bool IsSleeping() => entry is not null && !entry.body.IsActive;

    public void WakeUp() => entry?.body.SetActivationState(true);

    /// <summary>
    /// Changes the velocity as <paramref name="mode"/> says; the change is there at once. A force or an acceleration
    /// counts for one physics step. Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        float step = Runtime.Current.time.fixedDeltaTime;
        Vector3 dv = mode switch
        {
            ForceMode.Force => force * (step / massValue),
            ForceMode.Acceleration => force * step,
            ForceMode.Impulse => force / massValue,
            _ => force,
        };
        if (dv == Vector3.Zero) return;
        if (entry is null)
        {
            storedVelocity += dv;
            return;
        }
        var body = entry.body;
        body.Velocity = (Vector3)body.Velocity + dv;
        body.SetActivationState(true);
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/>. A kinematic body gets there by the end of the next step,
    /// moving through the space between (so it pushes); a dynamic body is placed there at once, keeping its velocity.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!kinematic || entry is null)
        {
            position = target;
            return;
        }
        moveTarget = target;
        hasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="target"/>; for a kinematic body over the next step, as <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!kinematic || entry is null)
        {
            rotation = target;
            return;
        }
        rotationTarget = Quaternion.Normalize(target);
        hasRotationTarget = true;
    }

    internal Vector3 TakeStoredVelocity(out Vector3 angular)
    {
        angular = storedAngularVelocity;
        var v = storedVelocity;
        storedVelocity = storedAngularVelocity = Vector3.Zero;
        return v;
    }

    internal void StoreVelocity(Vector3 v, Vector3 w)
    {
        storedVelocity = kinematic ? Vector3.Zero : v;
        storedAngularVelocity = kinematic ? Vector3.Zero : w;
    }

    internal MotionAxes AllowedAxes()
    {
        var c = constraintsValue;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    // A plain component: joins the world when its object becomes active in the hierarchy, leaves when it stops
    // being so or is destroyed (the hook may come twice on destruction; leaving is idempotent).
    internal override void EngineActivated() => Runtime.Current.physics.AddBody(this);

    internal override void EngineDeactivated() => Runtime.Current.physics.RemoveBody(this);
}
