/*
 * Mirrors the engine's rigidbodies, colliders and spring joints in a Jitter world. The add calls
 * create the world on demand and register an entry, but finding a collider's owner and building
 * its shape wait for ResolveDirty, and a joint's socket waits for SyncJoint, so parts may be added
 * in any order between steps. Sync runs both, which is why a step or a query goes through it
 * before reading shapes. Body and collider entries store their own list index, so removal can swap
 * the last entry into the gap. RefreshGrid then brings overlap boxes up to date, and Jitter calls
 * Filter back while it steps.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Pebblequay.Engine.Physics;

/// <summary>
/// The physics world of a runtime, over a Jitter world created on first use. Each fixed step, in order:
/// <list type="number">
/// <item>sync: attachments that changed, code moves of transforms (dynamic bodies teleport keeping their velocity,
/// kinematic ones moved up to 1 unit are swept so they push), shape, mass and joint changes;</item>
/// <item>the Jitter step, single-threaded; contacts for spheres, capsules and ground triangles come from
/// <see cref="ContactGenerator"/> through the broad-phase filter, the rest from Jitter's own test;</item>
/// <item>poses written back to the transforms, parents before children;</item>
/// <item>trigger overlaps (our own test: Jitter has no sensors, and triggers live in a tree of their own so they make
/// no Jitter pairs) and touching collision pairs (from Jitter's contacts);</item>
/// <item>the contact calls: ends first (those owed by colliders that left the world since the last step, then
/// overlaps that ended), then beginnings, each followed in the same step by its first lasting call, then lasting calls.</item>
/// </list>
/// </summary>
internal sealed partial class PhysicsScene : IBroadPhaseFilter, IDisposable
{
    private readonly Runtime runtime;
    /// <summary>
    /// Null until the first body, collider or joint is added. Step and SyncForQuery return at once
    /// while it is null, and the settings below are kept in fields so that EnsureWorld can apply
    /// them later.
    /// </summary>
    private World? world;
    private readonly ShapeGrid shapeGrid = new();
    /// <summary>
    /// Makes the next RefreshGrid rebuild the grid even if no box moved; it is cleared there after
    /// the build.
    /// </summary>
    private bool gridDirty;
    // Moves on whenever a static shape comes, goes, changes or is moved: listening triggers then look again for the static shapes near them.
    private int staticEpoch;

    private Vector3 gravity = new(0f, -9.81f, 0f);
    private bool deterministic;
    private int substeps = 1;
    private (int solver, int relaxation) iterations = (6, 4);

    private readonly List<BodyEntry> bodies = new(256);
    /// <summary>
    /// A copy of bodies that WriteBack sorts by depth. It has to be a separate list: sorting bodies
    /// itself would break the index each entry stores. When writeOrderDirty is set, WriteBack
    /// refills it before use, so entries of removed bodies do not linger in the sort.
    /// </summary>
    private readonly List<BodyEntry> writeOrder = new(256);
    private bool writeOrderDirty;
    /// <summary>
    /// Entries without a Rigidbody, one for each attached collider that has no body to belong to.
    /// Attach adds them with a static Jitter body and Detach takes both away.
    /// </summary>
    private readonly List<BodyEntry> staticHolders = new(256);
    private readonly List<ColliderEntry> colliders = new(512);
    private readonly List<ColliderEntry> triggers = new(64);
    /// <summary>
    /// Colliders waiting for ResolveDirty. The list may still hold an entry that was removed
    /// meanwhile; the entry's attachDirty flag, not its presence here, decides whether it is
    /// handled.
    /// </summary>
    private readonly List<ColliderEntry> dirtyColliders = new(64);
    private readonly List<SpringJoint> joints = new(256);
    private int nextColliderId;
    private int stepIndex;
    private float lastStep = TimeState.FixedStep;

    public PhysicsScene(Runtime runtime) => this.runtime = runtime;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world is not null) world.Gravity = value;
        }
    }

    public bool Deterministic
    {
        get => deterministic;
        set
        {
            deterministic = value;
            if (world is not null) world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    public int Substeps
    {
        get => substeps;
        set
        {
            // At least 1, because SyncJoint divides the step by this number.
            substeps = Math.Max(1, value);
            if (world is not null) world.SubstepCount = substeps;
            // NaN is unequal to every number, so the next SyncJoint recomputes softness and bias,
            // which depend on the length of a substep.
            foreach (var j in joints) j.builtStep = float.NaN;
        }
    }

    public (int solver, int relaxation) Iterations
    {
        get => iterations;
        set
        {
            // Out-of-range counts are clamped, not refused: (0, -3) becomes (1, 0).
            iterations = (Math.Max(1, value.solver), Math.Max(0, value.relaxation));
            if (world is not null) world.SolverIterations = iterations;
        }
    }

    public int bodyCount => bodies.Count;
    public int colliderCount => colliders.Count;
    public int jointCount => joints.Count;

    private World EnsureWorld()
    {
        if (world is not null) return world;
        var w = new World
        {
            Gravity = gravity,
            SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            SubstepCount = substeps,
            SolverIterations = iterations,
            BroadPhaseFilter = this,
        };
        world = w;
        return w;
    }

    public void Dispose()
    {
        world?.Dispose();
        world = null;
    }

    /// <summary>Forgets every body, collider and contact at once, without calls (a runtime being torn down).</summary>
    public void Clear()
    {
        // Entries are unlinked from their components before the lists are emptied, since these
        // loops walk those lists. With entry null, a later AddBody or AddCollider starts from a
        // fresh entry.
        foreach (var e in bodies) if (e.rigidbody is not null) e.rigidbody.entry = null;
        foreach (var c in colliders)
        {
            c.registered = false;
            c.owner = null;
            c.shape = c.inner = null;
            c.triangles = null;
            c.pairs.Clear();
            c.collider.entry = null;
        }
        foreach (var j in joints)
        {
            j.registered = false;
            j.socket = null;
            j.builtOwn = j.builtConnected = null;
        }
        bodies.Clear();
        writeOrder.Clear();
        staticHolders.Clear();
        colliders.Clear();
        triggers.Clear();
        dirtyColliders.Clear();
        joints.Clear();
        ClearContacts();
        shapeGrid.Clear();
        gridDirty = true;
        staticEpoch++;
        // Makes Sync reserve arbiter room again: a single body reserves for 64, and reaching 65
        // bodies raises that to 130.
        arbitersReservedFor = 0;
        world?.Clear();
    }

    // ---------------------------------------------------------------- bodies

    public void AddBody(Rigidbody rb)
    {
        if (rb.entry is not null || rb.destroyed) return;
        var w = EnsureWorld();
        var t = rb.transform;
        var e = new BodyEntry(rb, t);
        e.body = w.CreateRigidBody();
        e.body.Tag = e;
        JitterReserve.Contacts(e.body, JitterReserve.ContactsPerBody);
        e.body.Position = t.position;
        e.body.Orientation = t.rotation;
        // Records the pose just copied as already synced, so the next Sync does not take it for a
        // move made by code.
        e.syncedVersion = t.version;
        e.body.AffectedByGravity = rb.useGravity;
        if (rb.isKinematic) e.body.MotionType = MotionType.Kinematic;
        e.body.AllowedMotion = rb.AllowedAxes();
        e.ApplyMass();
        // A kinematic body's stored velocity is read but not applied, as its motion comes from the
        // move targets that Sync turns into velocities.
        var v = rb.TakeStoredVelocity(out var av);
        if (!rb.isKinematic)
        {
            e.body.Velocity = v;
            e.body.AngularVelocity = av;
        }
        e.index = bodies.Count;
        bodies.Add(e);
        writeOrderDirty = true;
        rb.entry = e;
        // Colliders on this object or below may now belong to this body. They keep their old owner
        // until ResolveDirty, where FindOwner recognises the body by its non-null entry.
        MarkSubtreeDirty(t);
    }

    public void RemoveBody(Rigidbody rb)
    {
        var e = rb.entry;
        if (e is null) return;
        // Cleared first so that FindOwner passes over this body when its colliders look for a new
        // owner.
        rb.entry = null;
        rb.StoreVelocity(Vector3.Zero, Vector3.Zero);
        for (int i = e.colliders.Count - 1; i >= 0; i--)
        {
            var c = e.colliders[i];
            // DetachShape reaches the Jitter body through c.owner, so it has to run before the
            // owner is cleared. The null owner then makes ResolveDirty attach the collider
            // elsewhere: to a body further up, or to its own static holder.
            DetachShape(c);
            c.owner = null;
            MarkDirty(c);
        }
        e.colliders.Clear();
        // TearDown takes the joint out of e.joints, hence the backward walk and the second index
        // check. The joints stay registered: SyncJoint leaves them unbuilt while the body has no
        // entry and builds them again once it has one.
        for (int i = e.joints.Count - 1; i >= 0; i--)
            if (i < e.joints.Count) TearDown(e.joints[i]);
        if (world is not null && e.body.IsValid) world.Remove(e.body);
        int idx = e.index;
        int last = bodies.Count - 1;
        if (idx >= 0 && idx <= last && bodies[idx] == e)
        {
            // Swap removal: taking index 2 out of five entries moves entry 4 into slot 2 and
            // corrects its index. The order of bodies is therefore not stable.
            bodies[idx] = bodies[last];
            bodies[idx].index = idx;
            bodies.RemoveAt(last);
        }
        e.index = -1;
        writeOrderDirty = true;
    }

    /// <summary>
    /// Does not stop at nested rigidbodies. Their colliders are marked too, but FindOwner gives
    /// them the same nearest body again, and ResolveDirty then leaves them attached as they are.
    /// </summary>
    private void MarkSubtreeDirty(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { entry.registered: true } c) MarkDirty(c.entry!);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) MarkSubtreeDirty(kids[i]);
    }

    // ---------------------------------------------------------------- colliders

    public void AddCollider(Collider c)
    {
        // The entry outlives RemoveCollider, so a collider that is switched off and on reuses it,
        // though with a new id.
        var e = c.entry ??= new ColliderEntry(c);
        if (e.registered || c.destroyed) return;
        EnsureWorld();
        e.registered = true;
        e.id = ++nextColliderId;
        e.index = colliders.Count;
        colliders.Add(e);
        e.trigger = IsTrigger(c);
        MarkDirty(e);
    }

    public void RemoveCollider(Collider c)
    {
        var e = c.entry;
        if (e is null || !e.registered) return;
        EndPairsOf(e);
        Detach(e);
        e.registered = false;
        e.inGrid = false;
        gridDirty = true;
        // The entry may still lie in dirtyColliders, and the cleared flag makes ResolveDirty skip
        // it. If the collider is added again before then, the list holds it twice; the first visit
        // clears the flag and the second does nothing.
        e.attachDirty = false;
        int idx = e.index;
        int last = colliders.Count - 1;
        if (idx >= 0 && idx <= last && colliders[idx] == e)
        {
            colliders[idx] = colliders[last];
            colliders[idx].index = idx;
            colliders.RemoveAt(last);
        }
        e.index = -1;
    }

    private void MarkDirty(ColliderEntry e)
    {
        if (e.attachDirty) return;
        e.attachDirty = true;
        dirtyColliders.Add(e);
    }

    private void ResolveDirty()
    {
        // Count is read on every pass, so an entry marked during the walk is still handled before
        // the list is cleared.
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var e = dirtyColliders[i];
            if (!e.attachDirty) continue;
            e.attachDirty = false;
            if (!e.registered) continue;
            var owner = FindOwner(e);
            if (owner != e.owner || e.owner is null)
            {
                Detach(e);
                Attach(e, owner);
            }
        }
        dirtyColliders.Clear();
    }

    private BodyEntry FindOwner(ColliderEntry e)
    {
        var c = e.collider;
        // A mesh collider skips the search and gets a static holder even under a Rigidbody. Others
        // take the nearest Rigidbody with an entry, starting at their own object and going up.
        if (c is not MeshCollider)
        {
            for (var t = c.transform; t is not null; t = t.parent)
            {
                var comps = t.gameObject.components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Rigidbody { entry: not null } rb) return rb.entry!;
            }
        }
        // The holder is kept on the collider entry, so repeated searches return the same instance
        // and the owner comparison in ResolveDirty sees no change.
        var holder = e.staticHolder ??= new BodyEntry(null, c.transform);
        return holder;
    }

    private void Attach(ColliderEntry e, BodyEntry owner)
    {
        var t = e.collider.transform;
        // A static holder gets its Jitter body when its collider is attached. The holder shares
        // the collider's transform, so the relative pose below comes out as identity and the body
        // carries the whole pose.
        if (owner.isStatic && !owner.hasBody)
        {
            var w = EnsureWorld();
            owner.body = w.CreateRigidBody();
            owner.body.Tag = owner;
            owner.body.MotionType = MotionType.Static;
            owner.body.Position = t.position;
            owner.body.Orientation = t.rotation;
            owner.syncedVersion = t.version;
            owner.index = staticHolders.Count;
            staticHolders.Add(owner);
        }
        e.owner = owner;
        if (owner.isStatic) staticEpoch++;
        owner.colliders.Add(e);
        // SyncCollider compares the transform with these cached values to notice a new parent,
        // pose or scale.
        e.cachedParent = t.parent;
        e.cachedVersion = t.version;
        e.scale = t.lossyScale;
        ComputeRelativePose(e);
        // Must be settled before BuildShape, which adds a solid's shape to the Jitter body but
        // keeps a trigger's shape out of it.
        e.trigger = IsTrigger(e.collider);
        if (e.trigger) AddTrigger(e);
        e.empty = !e.collider.Describe(e.scale, out e.geo);
        if (!e.empty) BuildShape(e);
        owner.massDirty = true;
    }

    private void Detach(ColliderEntry e)
    {
        // Comes before the owner check so that a trigger without an owner also leaves the trigger
        // list.
        RemoveTrigger(e);
        var owner = e.owner;
        if (owner is null) return;
        DetachShape(e);
        owner.colliders.Remove(e);
        owner.massDirty = true;
        e.owner = null;
        if (owner.isStatic && owner.hasBody)
        {
            world!.Remove(owner.body);
            owner.body = null!;
            int idx = owner.index;
            int last = staticHolders.Count - 1;
            if (idx >= 0 && idx <= last && staticHolders[idx] == owner)
            {
                staticHolders[idx] = staticHolders[last];
                staticHolders[idx].index = idx;
                staticHolders.RemoveAt(last);
            }
            owner.index = -1;
        }
    }

    /// <summary>Mesh ground is always solid.</summary>
    internal static bool IsTrigger(Collider c) => c.isTrigger && c is not MeshCollider;

    private void AddTrigger(ColliderEntry e)
    {
        // triggerIndex is the place in triggers, and a negative value means not listed, so a
        // second add does nothing.
        if (e.triggerIndex >= 0) return;
        e.triggerIndex = triggers.Count;
        triggers.Add(e);
        gridDirty = true;
    }

    private void RemoveTrigger(ColliderEntry e)
    {
        int idx = e.triggerIndex;
        if (idx < 0) return;
        int last = triggers.Count - 1;
        triggers[idx] = triggers[last];
        triggers[idx].triggerIndex = idx;
        triggers.RemoveAt(last);
        // Has to follow the swap: when e is itself the last entry, the swap writes idx back into
        // e.
        e.triggerIndex = -1;
        gridDirty = true;
    }

    private static void ComputeRelativePose(ColliderEntry e)
    {
        var t = e.collider.transform;
        var owner = e.owner!;
        if (owner.transform == t)
        {
            e.relPos = Vector3.Zero;
            e.relRot = Quaternion.Identity;
            return;
        }
        var inv = Quaternion.Inverse(owner.transform.rotation);
        // The pose is taken in the owner's frame without dividing by its scale, because scale goes
        // into the shape's size instead. With the owner at (5,0,0) turned 180 degrees about Y and
        // the collider at (7,0,0), relPos is (-2,0,0).
        e.relPos = Vector3.Transform(t.position - owner.transform.position, inv);
        e.relRot = Quaternion.Normalize(inv * t.rotation);
    }

    private void BuildShape(ColliderEntry e)
    {
        var owner = e.owner!;
        ref var g = ref e.geo;
        if (g.kind == ShapeKind.Mesh)
        {
            BuildMesh(e);
            return;
        }
        e.offset = e.relPos + Vector3.Transform(g.center, e.relRot);
        e.offsetRot = Quaternion.Normalize(e.relRot * g.axis);
        // A shape that sits exactly on the body is used directly; any other is an inner shape
        // wrapped in an OffsetProxy. A centre of (0,1,0) on the body's own object already needs
        // the wrapper. UpdateShape tells the two forms apart by whether inner is null.
        bool plain = IsIdentity(e.offset, e.offsetRot);
        if (plain)
        {
            e.inner = null;
            // The geometry stores half sizes while Jitter takes full ones. A capsule's length
            // leaves out its caps: halfLength 0.5 and radius 0.5 give length 1 and a total height
            // of 2.
            e.shape = g.kind switch
            {
                ShapeKind.Sphere => new SphereProxy(g.radius, e),
                ShapeKind.Capsule => new CapsuleProxy(g.radius, 2f * g.halfLength, e),
                _ => new BoxProxy(2f * g.halfExtents, e),
            };
        }
        else
        {
            e.inner = g.kind switch
            {
                ShapeKind.Sphere => new SphereShape(g.radius),
                ShapeKind.Capsule => new CapsuleShape(g.radius, 2f * g.halfLength),
                _ => new BoxShape(2f * g.halfExtents),
            };
            e.shape = new OffsetProxy(e.inner, e.offset, JMatrix.CreateFromQuaternion(e.offsetRot), e);
        }
        if (e.trigger)
        {
            e.triggerProxy ??= new TriggerProxy(e);
            gridDirty = true;
            return;
        }
        // Preserve keeps Jitter from recomputing the mass for each added shape. The massDirty flag
        // below has Sync call ApplyMass once for the body, after all its colliders are settled.
        owner.body.AddShape(e.shape, MassInertiaUpdateMode.Preserve);
        Wake(owner);
        owner.massDirty = true;
    }

    /// <summary>
    /// Brings the box of every shape the grid holds up to date (triggers, and solids on bodies that move), and the
    /// grid with them when any of them came, went or moved to another cell. A sphere's and a capsule's box come from their world
    /// centre and axis, kept for the step's overlap tests. With <paramref name="findListeners"/>, also asks each
    /// collider whether anyone hears it (no game code runs until the calls, so the answer holds for the step's
    /// detection) and lists those that do with a place in the world: they are the ones that look.
    /// </summary>
    private void RefreshGrid(bool findListeners = false)
    {
        bool changed = gridDirty;
        if (findListeners) listeners.Clear();
        int version = runtime.lifecycle.componentsVersion;
        for (int i = 0; i < colliders.Count; i++)
        {
            var e = colliders[i];
            if (findListeners)
            {
                e.listening = e.Receives(version);
                if (e.listening && !e.empty && e.owner is not null) listeners.Add(e);
            }
            if (!ShapeGrid.Holds(e))
            {
                if (e.inGrid)
                {
                    e.inGrid = false;
                    changed = true;
                }
                continue;
            }
            var body = e.owner!.body;
            JBoundingBox box;
            switch (e.geo.kind)
            {
                case ShapeKind.Sphere:
                    {
                        var c = ShapeTests.WorldCenter(e);
                        var r = new Vector3(e.geo.radius);
                        e.core = c;
                        box = new JBoundingBox(c - r, c + r);
                        break;
                    }
                case ShapeKind.Capsule:
                    {
                        var c = ShapeTests.WorldCenter(e);
                        // Points from the centre to one cap centre, so the box spans both ends
                        // plus the radius. An unturned capsule at the origin with halfLength 1 and
                        // radius 0.5 reaches from (-0.5,-1.5,-0.5) to (0.5,1.5,0.5).
                        var axis = Vector3.Transform(Vector3.UnitY, ShapeTests.WorldRotation(e)) * e.geo.halfLength;
                        var r = new Vector3(e.geo.radius);
                        e.core = c;
                        e.coreAxis = axis;
                        box = new JBoundingBox(Vector3.Min(c - axis, c + axis) - r, Vector3.Max(c - axis, c + axis) + r);
                        break;
                    }
                default:
                    e.shape!.CalculateBoundingBox(body.Orientation, body.Position, out box);
                    break;
            }
            if (e.inGrid)
            {
                // An exact comparison, so a shape at rest costs no grid work.
                if (box.Min == e.gridBox.Min && box.Max == e.gridBox.Max) continue;
                // Moved within its cell: the grid takes the new box where it is.
                if (!ShapeGrid.SamePlace(e, in box)) changed = true;
                e.gridBox = box;
                // Once a rebuild is due, patching one entry is wasted work, since Build goes
                // through all colliders anyway.
                if (!changed) shapeGrid.Moved(e);
                continue;
            }
            changed = true;
            e.gridBox = box;
            e.inGrid = true;
        }
        if (!changed) return;
        // Runs after the loop because the build needs every collider's box to be current.
        shapeGrid.Build(colliders);
        gridDirty = false;
    }

    private void BuildMesh(ColliderEntry e)
    {
        var mc = (MeshCollider)e.collider;
        var mesh = mc.sharedMesh!;
        var src = mesh.vertices;
        var verts = new JVector[src.Length];
        // Jitter bodies have no scale, so it is baked into the vertices. A change of scale
        // therefore makes SyncCollider build the mesh anew.
        for (int i = 0; i < src.Length; i++) verts[i] = src[i] * e.scale;
        var tm = new TriangleMesh(verts, mesh.triangles, true);
        int n = tm.Indices.Length;
        var list = e.triangles ?? new List<TriangleProxy>(n);
        list.Clear();
        for (int i = 0; i < n; i++) list.Add(new TriangleProxy(tm, i, e));
        e.triangles = list;
        // Stands for the whole mesh where code looks at shape. The triangles themselves are added
        // and removed as a list, which is why DetachShape checks triangles before shape.
        e.shape = n > 0 ? list[0] : null;
        e.builtMesh = mesh;
        e.builtMeshVersion = mesh.version;
        e.offset = Vector3.Zero;
        e.offsetRot = Quaternion.Identity;
        // Overrides the caller's empty = false when the mesh yields no triangles, so nothing is
        // added to the body.
        if (n == 0)
        {
            e.empty = true;
            return;
        }
        var holder = e.owner!.body;
        holder.AddShapes(list, MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < n; i++)
        {
            // The world-space data has to be filled here, as Sync refreshes it only when the
            // holder moves.
            list[i].RefreshWorld(holder.Position, holder.Orientation);
            list[i].FindSmoothEdges();
        }
    }

    private void DetachShape(ColliderEntry e)
    {
        var owner = e.owner;
        if (owner is { isStatic: true }) staticEpoch++;
        if (owner is not null && owner.hasBody)
        {
            // The RigidBody comparison skips shapes that were not added to this body, such as a
            // trigger's.
            if (e.triangles is { Count: > 0 } tris && tris[0].RigidBody == owner.body) owner.body.RemoveShapes(tris, MassInertiaUpdateMode.Preserve);
            else if (e.shape is not null && e.triangles is null && e.shape.RigidBody == owner.body && owner.body.IsValid) owner.body.RemoveShape(e.shape, MassInertiaUpdateMode.Preserve);
            owner.massDirty = true;
            Wake(owner);
        }
        e.shape = null;
        e.inner = null;
        e.triangles?.Clear();
        // Marks the entry as having no shape. SyncCollider relies on this when a collider switches
        // between solid and trigger: it detaches here, then builds anew because the entry is
        // empty.
        e.empty = true;
    }

    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation. The tolerance is a
    /// millionth of a unit in position and a few hundredths of a degree in angle.
    /// </summary>
    private static bool IsIdentity(Vector3 p, Quaternion q)
        => p.LengthSquared() < 1e-12f && MathF.Abs(q.W) > 1f - 1e-7f;

    // ---------------------------------------------------------------- joints

    public void AddJoint(SpringJoint j)
    {
        if (j.registered || j.destroyed) return;
        EnsureWorld();
        j.registered = true;
        // Only queued here: SyncJoint creates the socket once the bodies it needs have entries,
        // and works out the connected anchor then if the joint asks for it.
        j.configurePending = true;
        joints.Add(j);
    }

    public void RemoveJoint(SpringJoint j)
    {
        if (!j.registered) return;
        j.registered = false;
        TearDown(j);
        joints.Remove(j);
    }

    private void TearDown(SpringJoint j)
    {
        if (j.socket is not null && j.socket.IsValid && world is not null) world.Remove(j.socket);
        j.socket = null;
        // Undoes what was built, not what the joint's fields say now, since those may have changed
        // since. The noCollide links are removed only if this joint was built with collision off.
        var own = j.builtOwn;
        var conn = j.builtConnected;
        if (own is not null)
        {
            own.joints.Remove(j);
            if (!j.builtCollision && conn is not null) own.noCollide.Remove(conn);
        }
        if (conn is not null)
        {
            conn.joints.Remove(j);
            if (!j.builtCollision && own is not null) conn.noCollide.Remove(own);
        }
        j.builtOwn = j.builtConnected = null;
    }

    private void SyncJoint(SpringJoint j, float dt)
    {
        var ownRb = j.ownRigidbody;
        if (ownRb is null || ownRb.destroyed)
        {
            ownRb = j.gameObject.GetComponent<Rigidbody>();
            j.ownRigidbody = ownRb;
        }
        var own = ownRb?.entry;
        BodyEntry? conn = null;
        bool ready = own is not null;
        // No connected body means the joint hangs from a fixed point in the world. A connected
        // body that is destroyed or has no entry also leaves conn null, but clears ready, so the
        // joint waits instead of being tied to the world.
        if (j.connectedBody is not null)
        {
            conn = j.connectedBody.destroyed ? null : j.connectedBody.entry;
            ready &= conn is not null && conn != own;
        }
        if (j.socket is not null && (!ready || j.builtOwn != own || j.builtConnected != conn || !j.socket.IsValid))
            TearDown(j);
        if (!ready) return;

        var w = world!;
        if (j.socket is null)
        {
            // Must come before the socket is set up, because it writes the connectedAnchor used
            // for Anchor2.
            if (j.autoConfigureConnectedAnchor && j.configurePending) Configure(j, own!, conn);
            j.configurePending = false;
            var socket = w.CreateConstraint<BallSocket>(own!.body, conn?.body ?? w.NullBody);
            // Initialize puts both anchors at the same world point. Anchor2 is then moved to the
            // connected point, so any gap between the two is the error the spring pulls closed.
            socket.Initialize(WorldPoint(own, j.anchor));
            socket.Anchor2 = conn is null ? j.connectedAnchor : WorldPoint(conn, j.connectedAnchor);
            j.socket = socket;
            j.builtOwn = own;
            j.builtConnected = conn;
            j.builtAnchor = j.anchor;
            j.builtConnectedAnchor = j.connectedAnchor;
            j.builtCollision = j.enableCollision;
            own.joints.Add(j);
            if (conn is not null)
            {
                conn.joints.Add(j);
                if (!j.enableCollision)
                {
                    own.noCollide.Add(conn);
                    conn.noCollide.Add(own);
                }
            }
            // Forces the softness block below to run for the new socket.
            j.builtSpring = float.NaN;
        }
        else
        {
            if (j.configurePending && j.autoConfigureConnectedAnchor) Configure(j, own!, conn);
            j.configurePending = false;
            if (j.anchor != j.builtAnchor || j.connectedAnchor != j.builtConnectedAnchor)
            {
                j.socket.Anchor1 = WorldPoint(own!, j.anchor);
                j.socket.Anchor2 = conn is null ? j.connectedAnchor : WorldPoint(conn, j.connectedAnchor);
                j.builtAnchor = j.anchor;
                j.builtConnectedAnchor = j.connectedAnchor;
            }
            if (j.enableCollision != j.builtCollision && conn is not null)
            {
                if (j.enableCollision)
                {
                    own!.noCollide.Remove(conn);
                    conn.noCollide.Remove(own);
                }
                else
                {
                    own!.noCollide.Add(conn);
                    conn.noCollide.Add(own);
                }
                j.builtCollision = j.enableCollision;
            }
        }

        float h = dt / substeps;
        if (j.spring != j.builtSpring || j.damper != j.builtDamper || h != j.builtStep)
        {
            float k = MathF.Max(0f, j.spring);
            float c = MathF.Max(0f, j.damper);
            // A soft point constraint is an implicit spring-damper: compliance 1 / (c + h k), error feedback h k / (c + h k).
            float denom = c + h * k;
            // With neither spring nor damper there is no force to apply and the division would be
            // by zero. The socket is kept, so raising either value later enables it again.
            if (denom <= 0f)
            {
                j.socket!.IsEnabled = false;
            }
            else
            {
                j.socket!.IsEnabled = true;
                // With spring 200, damper 2 and a substep of 0.01, denom is 2 + 0.01 * 200 = 4,
                // giving softness 0.25 and bias 0.5.
                j.socket.Softness = 1f / denom;
                j.socket.Bias = h * k / denom;
            }
            j.builtSpring = j.spring;
            j.builtDamper = j.damper;
            j.builtStep = h;
        }
    }

    /// <summary>
    /// Chooses the connected anchor so that both anchors coincide now and the joint starts without
    /// error. It is a world point without a connected body, otherwise a point in that body's frame:
    /// for p at (5,1,0) and an unturned body at (3,0,0) it is (2,1,0).
    /// </summary>
    private static void Configure(SpringJoint j, BodyEntry own, BodyEntry? conn)
    {
        var p = WorldPoint(own, j.anchor);
        if (conn is null)
        {
            j.connectedAnchor = p;
            return;
        }
        var inv = Quaternion.Inverse((Quaternion)conn.body.Orientation);
        j.connectedAnchor = Vector3.Transform(p - (Vector3)conn.body.Position, inv);
    }

    /// <summary>
    /// Uses the Jitter body's pose, which Sync has updated before the joints, and applies no
    /// transform scale to the local point.
    /// </summary>
    private static Vector3 WorldPoint(BodyEntry e, Vector3 local)
        => (Vector3)e.body.Position + Vector3.Transform(local, (Quaternion)e.body.Orientation);

    // ---------------------------------------------------------------- filter

    /// <summary>Jitter asks this for every pair of shapes whose boxes overlap: triggers never push, joined bodies may not collide.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Shapes that carry no collider entry are left to Jitter.
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var ea = sa.entry;
        var eb = sb.entry;
        if (ea.trigger || eb.trigger) return false;
        var oa = ea.owner;
        var ob = eb.owner;
        // Colliders of one body must not push each other, and one without an owner has no body to
        // push.
        if (oa is null || ob is null || oa == ob) return false;
        if (oa.noCollide.Count > 0 && oa.IgnoresCollisionWith(ob)) return false;
        // Our own contacts where at least one side is an awake dynamic body (Jitter tests only such pairs).
        var ba = oa.body;
        var bb = ob.body;
        bool awake = (ba.IsActive && ba.MotionType == MotionType.Dynamic) || (bb.IsActive && bb.MotionType == MotionType.Dynamic);
        // True means the contacts for this pair have already been made here, so the pair is
        // refused to keep Jitter from adding a second set. On false the pair goes on to Jitter's
        // own test.
        if (awake && proxyA is RigidBodyShape rsa && proxyB is RigidBodyShape rsb && ContactGenerator.TryGenerate(world!, ea, rsa, eb, rsb))
            return false;
        return true;
    }
}
