using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pebblequay.Engine.Physics;

/// <summary>The physics side of one collider while it is enabled and active.</summary>
internal sealed class ColliderEntry
{
    public readonly Collider collider;
    public int id;
    public bool registered;
    public BodyEntry? owner;
    public BodyEntry? staticHolder;
    public bool attachDirty;
    public Transform? cachedParent;
    public int cachedVersion;
    public Vector3 scale = Vector3.One;

    /// <summary>The collider object's pose in its owner body's frame.</summary>
    public Vector3 relPos;
    public Quaternion relRot = Quaternion.Identity;

    public ShapeGeometry geo;
    public bool empty = true;
    public bool trigger;

    /// <summary>Where the shape sits in the owner body's frame (centre and capsule axis included).</summary>
    public Vector3 offset;
    public Quaternion offsetRot = Quaternion.Identity;

    public RigidBodyShape? shape;     // on the owner's body while the collider has volume
    public RigidBodyShape? inner;     // the plain shape inside an offset proxy
    public List<TriangleProxy>? triangles;
    public TriggerProxy? triggerProxy;
    public Mesh? builtMesh;
    public int builtMeshVersion;

    public int index = -1;
    public int triggerIndex = -1;
    /// <summary>This collider's live contact pairs, oldest first (a pair is in the lists of both its colliders).</summary>
    public readonly List<ContactPair> pairs = new(4);
    /// <summary>In the shape grid, filed by this box of its shape where its body is now.</summary>
    public bool inGrid;
    public JBoundingBox gridBox;
    public int cellX, cellZ, bucket, gridStamp;
    /// <summary>While in the grid, a sphere's or capsule's world centre and (a capsule's) half axis, as of the grid's last refresh.</summary>
    public Vector3 core, coreAxis;

    /// <summary>A listening trigger's static shapes near it: those whose boxes meet <see cref="nearBox"/>, found when the static world was at <see cref="nearEpoch"/>.</summary>
    public List<IDynamicTreeProxy>? nearStatic;
    public JBoundingBox nearBox;
    public int nearEpoch = -1;

    /// <summary>What <see cref="Receives"/> said at the start of this step's detection.</summary>
    public bool listening;
    public int queryStamp;
    public int overlapStamp;
    public ColliderEntry? overlapBy;

    private int receiverCountA = -1, receiverCountB = -1;
    private GameObject? receiverBodyObject;
    private bool receives;

    public ColliderEntry(Collider collider) => this.collider = collider;

    /// <summary>The object whose behaviours hear this collider's contacts besides its own: its rigid body's, when that is another.</summary>
    public GameObject? BodyObject()
    {
        var rb = owner?.rigidbody;
        if (rb is null) return null;
        var go = rb.gameObject;
        return go == collider.gameObject ? null : go;
    }

    /// <summary>
    /// Whether any behaviour on this collider's object or its body's object takes contact calls. Rechecked when
    /// either object's component count changes, so pairs nobody listens to cost no test.
    /// </summary>
    public bool Receives()
    {
        var go = collider.gameObject;
        var bodyObject = BodyObject();
        int a = go.components.Count;
        int b = bodyObject is null ? -1 : bodyObject.components.Count;
        if (a != receiverCountA || b != receiverCountB || bodyObject != receiverBodyObject)
        {
            receiverCountA = a;
            receiverCountB = b;
            receiverBodyObject = bodyObject;
            receives = HasReceiver(go) || (bodyObject is not null && HasReceiver(bodyObject));
        }
        return receives;
    }

    private static bool HasReceiver(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.flags.Has(BehaviourFlagBits.Contacts)) return true;
        return false;
    }
}
