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
    public int cellX, cellZ, bucket;
    /// <summary>Where the grid's last build filed it among its small shapes, -1 when kept aside.</summary>
    public int gridSlot = -1;
    /// <summary>Kept aside by the grid's last build (too large for a cell), not filed in <see cref="cellX"/>, <see cref="cellZ"/>.</summary>
    public bool gridLarge;
    /// <summary>While in the grid, a sphere's or capsule's world centre and (a capsule's) half axis, as of the grid's last refresh.</summary>
    public Vector3 core, coreAxis;

    /// <summary>A listening trigger's static shapes near it: those whose boxes meet <see cref="nearBox"/>, found when the static world was at <see cref="nearEpoch"/>.</summary>
    public List<PhysicsScene.StaticShape>? nearStatic;
    public JBoundingBox nearBox;
    public int nearEpoch = -1;

    /// <summary>What <see cref="Receives"/> said at the start of this step's detection.</summary>
    public bool listening;
    public int queryStamp;
    public int overlapStamp;
    public ColliderEntry? overlapBy;

    private int receiversVersion = -1;
    private BodyEntry? receiversOwner;
    private GameObject? receiverBodyObject;
    private bool receives;
    private Behaviour[] ownReceivers = [], bodyReceivers = [];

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
    /// Whether any behaviour on this collider's object or its body's object takes contact calls. Looked for again
    /// only when a component came or went anywhere in the runtime (<paramref name="componentsVersion"/> moved on) or
    /// the collider changed bodies, so pairs nobody listens to cost no test and a step asks without touching objects.
    /// </summary>
    public bool Receives(int componentsVersion)
    {
        if (componentsVersion != receiversVersion || owner != receiversOwner) FindReceivers(componentsVersion);
        return receives;
    }

    /// <summary>
    /// The behaviours of <paramref name="go"/> that take contact calls, in component order, when it is this
    /// collider's object or its body's; null for another object (the caller looks through its components).
    /// </summary>
    public Behaviour[]? ReceiversOn(GameObject go, int componentsVersion)
    {
        Receives(componentsVersion);
        if (go == collider.gameObject) return ownReceivers;
        return go == receiverBodyObject ? bodyReceivers : null;
    }

    private void FindReceivers(int componentsVersion)
    {
        receiversVersion = componentsVersion;
        receiversOwner = owner;
        var bodyObject = BodyObject();
        receiverBodyObject = bodyObject;
        Collect(collider.gameObject, ref ownReceivers);
        if (bodyObject is null) bodyReceivers = [];
        else Collect(bodyObject, ref bodyReceivers);
        receives = ownReceivers.Length > 0 || bodyReceivers.Length > 0;
    }

    private static void Collect(GameObject go, ref Behaviour[] into)
    {
        var list = go.components;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.flags.Has(BehaviourFlagBits.Contacts)) n++;
        if (into.Length != n) into = n == 0 ? [] : new Behaviour[n];
        n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.flags.Has(BehaviourFlagBits.Contacts)) into[n++] = b;
    }

    private static bool HasReceiver(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.flags.Has(BehaviourFlagBits.Contacts)) return true;
        return false;
    }
}
