namespace Pebblequay.Engine.Physics;

internal enum ContactKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

/// <summary>
/// One pair of colliders in contact, pooled. <see cref="entered"/> is set when its beginning has been delivered;
/// a pair that dies after that (overlap ended, a collider left the world) owes exactly one end call.
/// </summary>
internal sealed class ContactPair
{
    public ColliderEntry a = null!, b = null!;   // a.id < b.id
    public Collider colliderA = null!, colliderB = null!;
    public GameObject objectA = null!, objectB = null!;
    public GameObject? bodyObjectA, bodyObjectB;
    public bool trigger;
    public bool entered;
    public bool dead;
    public bool exitQueued;
    public bool inList;
    public bool pooled;
    public int touchedStep;
    public long key;
    /// <summary>Place in the order pairs began (those of one step by key): the order of the live list.</summary>
    public long seq;

    /// <summary>What side A is told (the other collider is B) and what side B is told.</summary>
    public readonly Collision forA = new(), forB = new();

    public void Reset()
    {
        a = b = null!;
        colliderA = colliderB = null!;
        objectA = objectB = null!;
        bodyObjectA = bodyObjectB = null;
        forA.collider = forB.collider = null!;
        entered = dead = exitQueued = false;
        touchedStep = 0;
        key = seq = 0;
    }
}

internal struct ContactEvent
{
    public ContactPair pair;
    public ContactKind kind;
}
