using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pebblequay.Engine.Physics;

internal sealed partial class PhysicsScene
{
    private readonly List<ContactPair> pairs = new(2048);
    private readonly List<ContactPair> endingPairs = new(16);
    private readonly List<ColliderEntry> listeners = new(256);
    private long pairSeq;
    private readonly Stack<ContactPair> pairPool = new(256);
    private readonly List<ContactPair> pendingExits = new(64);
    /// <summary>This step's end calls (in <see cref="events"/>), and its beginnings and lasting calls, delivered after every end.</summary>
    private readonly List<ContactEvent> events = new(256), lasting = new(4096);
    /// <summary>Pairs that died since the live list was last swept.</summary>
    private int deaths;
    private readonly List<ColliderEntry> nearby = new(64);

    private static readonly Action<Behaviour, Collider> TriggerEnterCall = static (b, c) => b.OnTriggerEnter(c);
    private static readonly Action<Behaviour, Collider> TriggerStayCall = static (b, c) => b.OnTriggerStay(c);
    private static readonly Action<Behaviour, Collider> TriggerExitCall = static (b, c) => b.OnTriggerExit(c);
    private static readonly Action<Behaviour, Collision> CollisionEnterCall = static (b, c) => b.OnCollisionEnter(c);
    private static readonly Action<Behaviour, Collision> CollisionExitCall = static (b, c) => b.OnCollisionExit(c);

    /// <summary>Collects tree hits into a reused list without boxing.</summary>
    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    public int contactPairCount => pairs.Count;

    // ---------------------------------------------------------------- detection

    /// <summary>
    /// Trigger overlaps, tested exactly at the poses after the step. A pair counts when one side is a trigger, at
    /// least one side has a rigid body, the two are not on the same body, and someone on either side listens. Each
    /// listening collider looks around itself: a listening trigger for every shape, a listening solid collider for
    /// triggers nobody on their side listens to. Silent triggers (a slime part's sphere) cost nothing by themselves.
    /// </summary>
    private void DetectTriggers()
    {
        RefreshGrid(findListeners: true);
        for (int i = 0; i < listeners.Count; i++)
        {
            var t = listeners[i];
            if (t.shape is null) continue;
            if (t.trigger)
            {
                if (!t.inGrid) continue;
                var box = t.gridBox;
                nearby.Clear();
                shapeGrid.Query(in box, nearby);
                Consider(t, false);
                if (!t.owner!.isStatic) ConsiderStatic(t, in box); // a static trigger (a pen's, a zone's) hears only what moves
            }
            else if (shapeGrid.triggers > 0)
            {
                var box = t.shape.WorldBoundingBox;
                nearby.Clear();
                shapeGrid.Query(in box, nearby, triggersOnly: true);
                Consider(t, true);
            }
        }
    }

    /// <summary>How far round a listening trigger its static neighbours are gathered, so it asks the world's tree again only after moving this far.</summary>
    private const float NearMargin = 0.5f;

    /// <summary>
    /// Tests the static shapes (ground triangles, fences, rocks) whose boxes meet <paramref name="box"/>, from the
    /// trigger's list of those near it; the list is gathered from the world's tree again when the trigger has left the
    /// box it was gathered for, or a static shape came, went, changed or moved since (so the boxes kept with it hold).
    /// </summary>
    private void ConsiderStatic(ColliderEntry t, in JBoundingBox box)
    {
        if (t.nearEpoch != staticEpoch || !JBoundingBox.Contains(in t.nearBox, in box))
        {
            t.nearBox = new JBoundingBox(box.Min - new JVector(NearMargin), box.Max + new JVector(NearMargin));
            t.nearEpoch = staticEpoch;
            // Room enough from the start that a trigger wandering onto busier ground (a fence, a rock) grows nothing.
            var near = t.nearStatic ??= new List<StaticShape>(64);
            near.Clear();
            var sink = new StaticSink(near);
            world!.DynamicTree.Query(ref sink, in t.nearBox);
        }
        var list = CollectionsMarshal.AsSpan(t.nearStatic);
        var owner = t.owner!;
        bool sphere = t.geo.kind == ShapeKind.Sphere;
        var center = t.core;
        for (int k = 0; k < list.Length; k++)
        {
            ref readonly var s = ref list[k];
            if (JBoundingBox.Disjoint(in s.box, in box)) continue;
            var o = s.entry;
            if (o.owner is null || o.owner == owner || o.empty) continue;
            if (o.overlapStamp == stepIndex && o.overlapBy == t) continue; // another triangle of a mesh already touched
            if (sphere ? !ShapeTests.SphereAgainst(o, s.shape, center, t.geo.radius) : !ShapeTests.Overlap(t, t.shape!, o, s.shape)) continue;
            o.overlapStamp = stepIndex;
            o.overlapBy = t;
            Touch(t, o, true);
        }
    }

    /// <summary>A static shape near a listening trigger, with its collider and its box when it was gathered.</summary>
    internal struct StaticShape
    {
        public ColliderEntry entry;
        public RigidBodyShape shape;
        public JBoundingBox box;
    }

    /// <summary>Keeps the shapes of static colliders from a tree query.</summary>
    private struct StaticSink(List<StaticShape> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is RigidBodyShape shape && item is IColliderShape { entry.owner.isStatic: true } cs)
                list.Add(new StaticShape { entry = cs.entry, shape = shape, box = shape.WorldBoundingBox });
        }
    }

    /// <summary>Tests the grid's colliders the trigger or listening solid <paramref name="t"/> found round itself (in <see cref="nearby"/>).</summary>
    private void Consider(ColliderEntry t, bool silentTriggersOnly)
    {
        var owner = t.owner!;
        bool sphere = t.geo.kind == ShapeKind.Sphere;
        var center = sphere ? (t.inGrid ? t.core : ShapeTests.WorldCenter(t)) : default;
        for (int k = 0; k < nearby.Count; k++)
        {
            var o = nearby[k];
            var shape = o.shape;
            if (o == t || shape is null || o.owner is null || o.owner == owner || o.empty) continue;
            if (silentTriggersOnly)
            {
                if (!o.trigger || o.listening) continue; // a listening trigger finds this pair itself
            }
            else if (o.trigger && o.listening && o.id < t.id) continue; // both listen: the lower id tests
            if (owner.isStatic && o.owner.isStatic) continue;
            if (sphere ? !SphereTouches(o, shape, center, t.geo.radius) : !ShapeTests.Overlap(t, t.shape!, o, shape)) continue;
            Touch(t, o, true);
        }
    }

    /// <summary>The sphere test against a grid shape's centre and axis from this step's refresh (the same sums as from its body), else from its body.</summary>
    private static bool SphereTouches(ColliderEntry o, RigidBodyShape shape, Vector3 c, float r)
    {
        if (o.inGrid)
        {
            if (o.geo.kind == ShapeKind.Sphere)
            {
                float rr = r + o.geo.radius;
                return Vector3.DistanceSquared(c, o.core) < rr * rr;
            }
            if (o.geo.kind == ShapeKind.Capsule)
            {
                float rr = r + o.geo.radius;
                return ShapeTests.SegmentDistanceSquared(c, o.core - o.coreAxis, o.core + o.coreAxis) < rr * rr;
            }
        }
        return ShapeTests.SphereAgainst(o, shape, c, r);
    }

    /// <summary>
    /// Touching pairs from Jitter's contacts, read from the bodies of the colliders someone listens to (static and
    /// kinematic bodies keep their contacts too). A contact counts while it has a valid point (Jitter keeps a point
    /// until the surfaces are 0.02 apart).
    /// </summary>
    private void DetectCollisions()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            var e = listeners[i];
            if (e.trigger) continue;
            var owner = e.owner!;
            var body = owner.body;
            var contacts = body.Contacts;
            if (contacts.Count == 0) continue;
            foreach (var arbiter in contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (owner.FindCollider(data.Key.Key1, data.Key.Key2) != e) continue;
                var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
                if (other.Tag is not BodyEntry oe) continue;
                var o = oe.FindCollider(data.Key.Key1, data.Key.Key2);
                if (o is null || o.trigger) continue;
                Touch(e, o, false);
            }
        }
    }

    private static readonly Comparison<ContactPair> ByKey = static (x, y) => x.key.CompareTo(y.key);
    private static readonly Comparer<ContactPair> PairOrder = Comparer<ContactPair>.Create(ByKey);

    /// <summary>
    /// Puts the pairs found this step (from <paramref name="known"/> on) in the order of their colliders' ids. They
    /// were found in the order the broad phase's trees hand out candidates, and the trees' shapes are not the same
    /// from run to run; the calls are delivered in list order, so without this two runs of the same game could see
    /// the same contacts begin in another order and part ways.
    /// </summary>
    private void SortNewPairs(int known)
    {
        int n = pairs.Count - known;
        if (n > 1) pairs.Sort(known, n, PairOrder);
        for (int i = known; i < pairs.Count; i++) pairs[i].seq = ++pairSeq;
    }

    private static long Key(ColliderEntry x, ColliderEntry y, bool trigger)
    {
        long lo = Math.Min(x.id, y.id), hi = Math.Max(x.id, y.id);
        return (lo << 33) | (hi << 1) | (trigger ? 1L : 0L);
    }

    /// <summary>The live pair of the two colliders, looked for among the pairs of the one that has fewer.</summary>
    private static ContactPair? FindPair(ColliderEntry x, ColliderEntry y, bool trigger)
    {
        var list = x.pairs.Count <= y.pairs.Count ? x.pairs : y.pairs;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.trigger == trigger && ((p.a == x && p.b == y) || (p.a == y && p.b == x))) return p;
        }
        return null;
    }

    private void Touch(ColliderEntry x, ColliderEntry y, bool trigger)
    {
        var p = FindPair(x, y, trigger);
        if (p is null)
        {
            if (x.id > y.id) (x, y) = (y, x);
            p = Rent();
            p.a = x;
            p.b = y;
            p.colliderA = x.collider;
            p.colliderB = y.collider;
            p.objectA = x.collider.gameObject;
            p.objectB = y.collider.gameObject;
            p.bodyObjectA = x.BodyObject();
            p.bodyObjectB = y.BodyObject();
            p.forA.collider = y.collider;
            p.forB.collider = x.collider;
            p.trigger = trigger;
            p.key = Key(x, y, trigger);
            pairs.Add(p);
            x.pairs.Add(p);
            y.pairs.Add(p);
        }
        p.touchedStep = stepIndex;
    }

    private static readonly Comparer<ContactPair> BeginOrder = Comparer<ContactPair>.Create(static (x, y) => x.seq.CompareTo(y.seq));

    /// <summary>A collider leaves the world: each of its pairs dies, and those whose beginning was delivered owe an end (in the order they began).</summary>
    private void EndPairsOf(ColliderEntry e)
    {
        if (e.pairs.Count == 0) return;
        var ending = endingPairs;
        ending.Clear();
        ending.AddRange(e.pairs);
        if (ending.Count > 1) ending.Sort(BeginOrder);
        for (int i = 0; i < ending.Count; i++)
        {
            var p = ending[i];
            Kill(p);
            if (p.entered && !p.exitQueued)
            {
                p.exitQueued = true;
                pendingExits.Add(p);
            }
        }
        ending.Clear();
    }

    private void Kill(ContactPair p)
    {
        if (p.dead) return;
        p.dead = true;
        deaths++;
        p.a.pairs.Remove(p);
        p.b.pairs.Remove(p);
    }

    // ---------------------------------------------------------------- delivery

    private void DeliverContacts()
    {
        events.Clear();
        lasting.Clear();
        for (int i = 0; i < pendingExits.Count; i++)
        {
            var p = pendingExits[i];
            events.Add(new ContactEvent { pair = p, kind = p.trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit });
        }
        pendingExits.Clear();

        // Ends into the events, beginnings and lasting calls aside: every end is delivered before them.
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.dead) continue;
            if (p.touchedStep != stepIndex)
            {
                Kill(p);
                if (p.entered)
                {
                    p.exitQueued = true;
                    events.Add(new ContactEvent { pair = p, kind = p.trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit });
                }
                continue;
            }
            if (!p.entered) lasting.Add(new ContactEvent { pair = p, kind = p.trigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter });
            if (p.trigger) lasting.Add(new ContactEvent { pair = p, kind = ContactKind.TriggerStay });
        }

        try
        {
            for (int i = 0; i < events.Count; i++) Deliver(events[i]);
            for (int i = 0; i < lasting.Count; i++) Deliver(lasting[i]);
        }
        finally
        {
            RecyclePairs();
            events.Clear();
            lasting.Clear();
        }
    }

    private void Deliver(in ContactEvent ev)
    {
        var p = ev.pair;
        switch (ev.kind)
        {
            case ContactKind.TriggerEnter:
            case ContactKind.CollisionEnter:
                if (p.dead) return;
                p.entered = true;
                break;
            case ContactKind.TriggerStay:
                if (p.dead) return;
                break;
            default:
                p.exitQueued = false;
                break;
        }
        // A side nobody listens to is skipped (while its collider is registered it keeps who listens on its
        // objects; after it left, its objects are looked through as usual).
        int version = runtime.lifecycle.componentsVersion;
        var a = p.a.registered ? p.a : null;
        var b = p.b.registered ? p.b : null;
        bool sendA = a is null || a.Receives(version);
        bool sendB = b is null || b.Receives(version);
        if (p.trigger)
        {
            var call = ev.kind switch
            {
                ContactKind.TriggerEnter => TriggerEnterCall,
                ContactKind.TriggerStay => TriggerStayCall,
                _ => TriggerExitCall,
            };
            if (sendA)
            {
                Send(p.objectA, a, call, p.colliderB);
                if (p.bodyObjectA is not null) Send(p.bodyObjectA, a, call, p.colliderB);
            }
            if (sendB)
            {
                Send(p.objectB, b, call, p.colliderA);
                if (p.bodyObjectB is not null) Send(p.bodyObjectB, b, call, p.colliderA);
            }
        }
        else
        {
            var call = ev.kind == ContactKind.CollisionEnter ? CollisionEnterCall : CollisionExitCall;
            if (sendA)
            {
                Send(p.objectA, a, call, p.forA);
                if (p.bodyObjectA is not null) Send(p.bodyObjectA, a, call, p.forA);
            }
            if (sendB)
            {
                Send(p.objectB, b, call, p.forB);
                if (p.bodyObjectB is not null) Send(p.bodyObjectB, b, call, p.forB);
            }
        }
    }

    /// <summary>The call to each enabled behaviour of <paramref name="go"/> that takes contact calls, those its registered collider <paramref name="side"/> keeps when it can.</summary>
    private void Send<T>(GameObject go, ColliderEntry? side, Action<Behaviour, T> call, T arg)
    {
        if (!go.activeInHierarchy) return;
        var receivers = side?.ReceiversOn(go, runtime.lifecycle.componentsVersion);
        if (receivers is not null)
        {
            for (int i = 0; i < receivers.Length; i++)
            {
                var b = receivers[i];
                if (b.isActiveAndEnabled) runtime.SafeCall(b, call, arg);
            }
            return;
        }
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.flags.Has(BehaviourFlagBits.Contacts) && b.isActiveAndEnabled)
                runtime.SafeCall(b, call, arg);
    }

    /// <summary>
    /// Drops dead pairs from the live list and returns to the pool every dead pair that owes no end call any more
    /// (one whose end was just delivered may already have left the live list in an earlier step: those are among
    /// the ends delivered, which come in <see cref="events"/>).
    /// </summary>
    private void RecyclePairs()
    {
        if (deaths > 0)
        {
            deaths = 0;
            int w = 0;
            for (int i = 0; i < pairs.Count; i++)
            {
                var p = pairs[i];
                if (!p.dead)
                {
                    pairs[w++] = p;
                    continue;
                }
                p.inList = false;
                if (!p.exitQueued) Free(p);
            }
            pairs.RemoveRange(w, pairs.Count - w);
        }
        for (int i = 0; i < events.Count; i++)
        {
            var p = events[i].pair;
            if (!p.pooled && p.dead && !p.exitQueued && !p.inList) Free(p);
        }
    }

    private ContactPair Rent()
    {
        var p = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        p.pooled = false;
        p.inList = true;
        return p;
    }

    private void Free(ContactPair p)
    {
        p.Reset();
        p.pooled = true;
        pairPool.Push(p);
    }

    private void ClearContacts()
    {
        pairs.Clear();
        pendingExits.Clear();
        events.Clear();
        lasting.Clear();
    }
}
