using System.Diagnostics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pebblequay.Engine.Physics;

internal sealed partial class PhysicsScene
{
    /// <summary>One fixed step of <paramref name="dt"/> seconds, then the step's trigger and collision calls.</summary>
    public void Step(float dt)
    {
        if (world is null) return;
        stepIndex++;
        lastStep = dt;
        if (phaseTimes is { } times)
        {
            StepTimed(dt, times);
            return;
        }
        Sync(dt);
        world.Step(dt, false);
        WriteBack();
        int known = pairs.Count;
        DetectTriggers();
        DetectCollisions();
        SortNewPairs(known);
        DeliverContacts();
    }

    /// <summary>Where a step's time goes, summed over steps while set (benchmarks read it; the game never sets it).</summary>
    internal PhaseTimes? phaseTimes;

    internal sealed class PhaseTimes
    {
        public long sync, jitter, writeBack, triggers, collisions, delivery;
        /// <summary>Bytes allocated inside Jitter's step, and in the rest of the physics step.</summary>
        public long jitterBytes, ownBytes;
        public int steps;

        public void Clear()
        {
            sync = jitter = writeBack = triggers = collisions = delivery = jitterBytes = ownBytes = 0;
            steps = 0;
        }
    }

    private void StepTimed(float dt, PhaseTimes times)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Sync(dt);
        long t1 = Stopwatch.GetTimestamp();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        world!.Step(dt, false);
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        long t2 = Stopwatch.GetTimestamp();
        WriteBack();
        long t3 = Stopwatch.GetTimestamp();
        int known = pairs.Count;
        DetectTriggers();
        long t4 = Stopwatch.GetTimestamp();
        DetectCollisions();
        SortNewPairs(known);
        long t5 = Stopwatch.GetTimestamp();
        DeliverContacts();
        long t6 = Stopwatch.GetTimestamp();
        long b3 = GC.GetAllocatedBytesForCurrentThread();
        times.jitterBytes += b2 - b1;
        times.ownBytes += b1 - b0 + b3 - b2;
        times.sync += t1 - t0;
        times.jitter += t2 - t1;
        times.writeBack += t3 - t2;
        times.triggers += t4 - t3;
        times.collisions += t5 - t4;
        times.delivery += t6 - t5;
        times.steps++;
    }

    private int arbitersReservedFor;

    /// <summary>Brings the world up to date with the scene, so a query between steps sees what the code just did.</summary>
    internal void SyncForQuery()
    {
        if (world is null) return;
        Sync(runtime.time.fixedDeltaTime);
        RefreshGrid();
    }

    private void Sync(float dt)
    {
        ResolveDirty();
        if (bodies.Count > arbitersReservedFor)
        {
            // More bodies than there is room for: room in Jitter's arbiter table for the contacts of twice as many.
            arbitersReservedFor = Math.Max(64, 2 * bodies.Count);
            JitterReserve.Arbiters(world!, arbitersReservedFor * JitterReserve.ArbitersPerBody);
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            var rb = e.rigidbody!;
            var t = e.transform;
            var body = e.body;
            if (t.version != e.syncedVersion)
            {
                Vector3 p = t.position;
                Quaternion r = t.rotation;
                if (!Near(p, body.Position) || !Near(r, body.Orientation))
                {
                    if (rb.isKinematic && !rb.hasMoveTarget && Vector3.DistanceSquared(p, body.Position) <= KinematicSweepLimit * KinematicSweepLimit)
                    {
                        // A kinematic body moved a little by code goes there during the step, pushing what is in the way.
                        rb.moveTarget = p;
                        rb.hasMoveTarget = true;
                        if (!rb.hasRotationTarget && !Near(r, body.Orientation))
                        {
                            rb.rotationTarget = r;
                            rb.hasRotationTarget = true;
                        }
                    }
                    else
                    {
                        // Code moved the transform (or an ancestor): teleport, keeping the velocity.
                        body.Position = p;
                        body.Orientation = r;
                    }
                }
                e.syncedVersion = t.version;
            }
            if (rb.isKinematic && (rb.hasMoveTarget || rb.hasRotationTarget)) StartKinematicMove(e, rb, dt);
            if (e.dampingDirty || e.dampingStep != dt) e.ApplyDamping(dt);
        }

        for (int i = 0; i < staticHolders.Count; i++)
        {
            var e = staticHolders[i];
            var t = e.transform;
            if (t.version == e.syncedVersion) continue;
            Vector3 p = t.position;
            Quaternion r = t.rotation;
            if (!Near(p, e.body.Position) || !Near(r, e.body.Orientation))
            {
                staticEpoch++;
                e.body.Position = p;
                e.body.Orientation = r;
                for (int k = 0; k < e.colliders.Count; k++)
                    if (e.colliders[k].triangles is { } tris)
                        for (int m = 0; m < tris.Count; m++) tris[m].RefreshWorld(e.body.Position, e.body.Orientation);
            }
            e.syncedVersion = t.version;
        }

        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        if (dirtyColliders.Count > 0) ResolveDirty(); // reparented colliders found just now

        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].massDirty) bodies[i].ApplyMass();

        for (int i = 0; i < joints.Count; i++) SyncJoint(joints[i], dt);
    }

    private static void StartKinematicMove(BodyEntry e, Rigidbody rb, float dt)
    {
        var body = e.body;
        Vector3 v = Vector3.Zero, w = Vector3.Zero;
        if (rb.hasMoveTarget) v = (rb.moveTarget - (Vector3)body.Position) / dt;
        if (rb.hasRotationTarget)
        {
            var q = Quaternion.Normalize(rb.rotationTarget * Quaternion.Inverse((Quaternion)body.Orientation));
            if (q.W < 0f) q = -q;
            float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
            if (s > 1e-6f)
            {
                float angle = 2f * MathF.Acos(MathUtil.Clamp(q.W, -1f, 1f));
                w = new Vector3(q.X, q.Y, q.Z) / s * (angle / dt);
            }
        }
        rb.hasMoveTarget = rb.hasRotationTarget = false;
        body.Velocity = v;
        body.AngularVelocity = w;
        e.kinematicMoving = true;
    }

    private void SyncCollider(ColliderEntry e)
    {
        var c = e.collider;
        var t = c.transform;
        if (t.parent != e.cachedParent)
        {
            MarkDirty(e);
            return;
        }
        var owner = e.owner;
        if (owner is null) return;

        if (IsTrigger(c) != e.trigger)
        {
            // Between the world's shapes and the trigger tree: rebuild on the other side.
            DetachShape(e);
            e.trigger = !e.trigger;
            if (e.trigger) AddTrigger(e);
            else RemoveTrigger(e);
            owner.massDirty = true;
        }

        bool poseChanged = false;
        if (t.version != e.cachedVersion)
        {
            e.cachedVersion = t.version;
            var s = t.lossyScale;
            if (s != e.scale)
            {
                e.scale = s;
                poseChanged = true;
            }
            if (owner.transform != t)
            {
                var oldPos = e.relPos;
                var oldRot = e.relRot;
                ComputeRelativePose(e);
                if (!Near(oldPos, e.relPos) || !Near(oldRot, e.relRot)) poseChanged = true;
            }
        }

        bool has = c.Describe(e.scale, out var g);
        if (g.kind == ShapeKind.Mesh)
        {
            var mesh = ((MeshCollider)c).sharedMesh;
            if (has && !e.empty && mesh == e.builtMesh && mesh!.version == e.builtMeshVersion && !poseChanged) return;
            DetachShape(e);
            e.geo = g;
            e.empty = !has;
            if (has) BuildShape(e);
            return;
        }

        if (!has)
        {
            if (!e.empty) DetachShape(e);
            e.geo = g;
            return;
        }
        if (e.empty)
        {
            e.geo = g;
            e.empty = false;
            BuildShape(e);
            return;
        }
        if (!poseChanged && g.SameSize(e.geo) && g.center == e.geo.center && g.axis == e.geo.axis) return;
        UpdateShape(e, g);
    }

    /// <summary>Changes a shape in place when it can (so contacts go on), else rebuilds it.</summary>
    private void UpdateShape(ColliderEntry e, in ShapeGeometry g)
    {
        var owner = e.owner!;
        var offset = e.relPos + Vector3.Transform(g.center, e.relRot);
        var offsetRot = Quaternion.Normalize(e.relRot * g.axis);
        bool plain = IsIdentity(offset, offsetRot);
        bool wasPlain = e.inner is null;
        if (g.kind != e.geo.kind || plain != wasPlain)
        {
            DetachShape(e);
            e.geo = g;
            e.empty = false;
            BuildShape(e);
            return;
        }
        var target = e.inner ?? e.shape!;
        switch (target)
        {
            case SphereShape sphere: sphere.Radius = g.radius; break;
            case CapsuleShape capsule:
                capsule.Radius = g.radius;
                capsule.Length = 2f * g.halfLength;
                break;
            case BoxShape box: box.Size = 2f * g.halfExtents; break;
        }
        if (e.shape is OffsetProxy op)
        {
            op.Translation = offset;
            op.Transformation = JMatrix.CreateFromQuaternion(offsetRot);
        }
        e.geo = g;
        e.offset = offset;
        e.offsetRot = offsetRot;
        if (e.trigger)
        {
            gridDirty = true;
            return;
        }
        if (owner.isStatic) staticEpoch++;
        e.shape!.UpdateWorldBoundingBox();
        world!.DynamicTree.Update(e.shape);
        // Saved contact points still describe the old size; the step's narrow phase makes fresh ones before
        // contacts are read, so the contact goes on without a break.
        owner.body.ClearContactCache();
        Wake(owner);
        owner.massDirty = true;
    }

    /// <summary>A changed shape must be seen by what rests on or in it: wake the body, or a static shape's neighbours.</summary>
    private static void Wake(BodyEntry owner)
    {
        var body = owner.body;
        if (!body.IsValid) return;
        if (owner.isStatic) body.Position = body.Position; // moving a static body wakes the bodies touching it
        else body.SetActivationState(true);
    }

    private void WriteBack()
    {
        if (writeOrderDirty)
        {
            writeOrder.Clear();
            writeOrder.AddRange(bodies);
            writeOrderDirty = false;
        }
        // Parents before children, so a child's pose is not dragged by its parent's write after it.
        for (int i = 0; i < writeOrder.Count; i++) writeOrder[i].depth = Depth(writeOrder[i].transform);
        for (int i = 1; i < writeOrder.Count; i++)
        {
            var x = writeOrder[i];
            int j = i - 1;
            while (j >= 0 && writeOrder[j].depth > x.depth)
            {
                writeOrder[j + 1] = writeOrder[j];
                j--;
            }
            writeOrder[j + 1] = x;
        }

        for (int i = 0; i < writeOrder.Count; i++)
        {
            var e = writeOrder[i];
            var body = e.body;
            var t = e.transform;
            bool dynamic = body.MotionType == MotionType.Dynamic;
            if (!dynamic && !e.kinematicMoving) continue;
            // An asleep body has not moved, unless a parent's write just carried its transform away.
            if (dynamic && !body.IsActive && t.version == e.syncedVersion) continue;
            Vector3 p = body.Position;
            Quaternion r = body.Orientation;
            if (p != t.position) t.position = p;
            if (!Near(t.rotation, r)) t.rotation = r; // frozen parts never turn: spare the children a refresh
            e.syncedVersion = t.version;
            for (int k = 0; k < e.colliders.Count; k++)
            {
                var c = e.colliders[k];
                c.cachedVersion = c.collider.transform.version;
            }
            if (e.kinematicMoving)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                e.kinematicMoving = false;
            }
        }
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    /// <summary>Code moves of a kinematic body up to this far in one step are swept; farther ones are teleports.</summary>
    internal const float KinematicSweepLimit = 1f;

    /// <summary>Equal up to float rounding of a world position (re-centring a parent and moving children back leaves that much).</summary>
    private static bool Near(Vector3 a, in JVector b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        float scale = 1f + MathF.Max(MathF.Abs(b.X), MathF.Max(MathF.Abs(b.Y), MathF.Abs(b.Z)));
        float tol = 2e-6f * scale;
        return dx * dx + dy * dy + dz * dz <= tol * tol;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;

    private static bool Near(Quaternion a, in JQuaternion b)
        => MathF.Abs(a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W) > 1f - 1e-7f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;
}
