/*
 * Pins down when trigger contacts begin, last and end, and who hears them. Scenes are built in
 * PhysicsWorld.Build with ContactLog components attached; the tests then move, hide, resize or
 * destroy things between frames, or from inside a contact call, and compare the logged enter, stay
 * and exit entries with counts worked out from the geometry. A beginning and its first lasting
 * call fall in the same step, so a contact present from the start has as many stays as steps.
 * OrderFault returning null stands for a well-ordered sequence.
 */
namespace Pebblequay.Engine.Tests;

public class TriggerTests
{
    /// <summary>A kinematic trigger ball swept along +x through five static balls spaced 3 apart.</summary>
    private static (SphereCollider probe, ContactLog probeLog, List<SphereCollider> targets, List<ContactLog> targetLogs) Sweep(PhysicsWorld w)
    {
        return w.Build(() =>
        {
            var probeObject = PhysicsWorld.Ball("probe", new Vector3(-3f, 0f, 0f), 0.5f, trigger: true);
            // The probe is moved by the test, not by forces, yet still brings the rigidbody a pair
            // needs to report, as the targets are built without one.
            probeObject.GetComponent<Rigidbody>()!.isKinematic = true;
            var log = probeObject.AddComponent<ContactLog>();
            var ts = new List<SphereCollider>();
            var logs = new List<ContactLog>();
            for (int i = 0; i < 5; i++)
            {
                var t = PhysicsWorld.Ball("target" + i, new Vector3(i * 3f, 0f, 0f), 0.5f, body: false);
                ts.Add(t.GetComponent<SphereCollider>()!);
                logs.Add(t.AddComponent<ContactLog>());
            }
            return (probeObject.GetComponent<SphereCollider>()!, log, ts, logs);
        });
    }

    /// <summary>
    /// Compares the reported contacts with a separate overlap count made from the positions alone,
    /// and checks that both sides of a pair hear the same thing.
    /// </summary>
    [Fact]
    public void SweptTriggerReportsEachOverlapOnceBeginningLastingEachStepAndEnding()
    {
        using var w = new PhysicsWorld();
        var (probe, log, targets, targetLogs) = Sweep(w);
        var overlapSteps = new int[5];
        // 0.1 per step from x = -3 to x = 15: each target is overlapped while |dx| < 1, about 20 steps.
        for (int i = 0; i < 180; i++)
        {
            probe.transform.position += new Vector3(0.1f, 0f, 0f);
            w.Frames(1);
            // Target k sits at x = 3k, so neighbouring overlaps do not meet. The limit is 0.999
            // because repeated additions of 0.1 reach the touching distance 1 only roughly; those
            // borderline positions are left out.
            for (int k = 0; k < 5; k++)
                if (MathF.Abs(probe.transform.position.X - k * 3f) < 0.999f) overlapSteps[k]++;
        }

        Assert.Null(log.OrderFault());
        Assert.Equal(5, log.Count("enter"));
        // The sweep ends at x = 15, 3 past the last target, so the fifth contact has ended as
        // well.
        Assert.Equal(5, log.Count("exit"));
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(1, log.Count("enter", targets[k]));
            Assert.Equal(1, log.Count("exit", targets[k]));
            // Some 19 positions lie strictly inside; the touching ones at either end can round to
            // hit or miss, hence the slack of one.
            Assert.InRange(log.Count("stay", targets[k]), overlapSteps[k] - 1, overlapSteps[k] + 1);
            // The other side hears the same contact with the probe as the other collider.
            Assert.Null(targetLogs[k].OrderFault());
            Assert.Equal(1, targetLogs[k].Count("enter", probe));
            Assert.Equal(log.Count("stay", targets[k]), targetLogs[k].Count("stay", probe));
            Assert.Equal(1, targetLogs[k].Count("exit", probe));
        }
        // Inside a contact call the delta time is the physics step, not the frame length.
        Assert.All(log.entries, e => Assert.Equal(PhysicsWorld.Dt, e.deltaTime));
    }

    [Fact]
    public void LastingCallComesOncePerPhysicsStepWhateverTheFrameLength()
    {
        using var w = new PhysicsWorld();
        var log = w.Build(() =>
        {
            var zone = PhysicsWorld.Block("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
            var l = zone.AddComponent<ContactLog>();
            PhysicsWorld.Ball("ball", Vector3.Zero, 0.3f, gravity: false);
            return l;
        });

        w.rt.Frame(0.1f); // five steps in one frame
        w.rt.Frame(1f / 60f); // no step
        // With what the previous frame left over this makes 0.033 s, enough for one more step of
        // 0.02.
        w.rt.Frame(1f / 60f);

        Assert.Equal(1, log.Count("enter"));
        // Measured against the world's own step count, so the check does not depend on how the
        // frame lengths divide into steps.
        Assert.Equal((int)w.stepCount, log.Count("stay"));
        Assert.Null(log.OrderFault());
        Assert.All(log.entries, e => Assert.Equal(PhysicsWorld.Dt, e.deltaTime));
    }

    /// <summary>
    /// Ways for a collider to leave a trigger without moving out of it. A new value needs an entry
    /// in Removals and a case in both switches of the test below, unless it cannot be undone, like
    /// DestroyObject.
    /// </summary>
    public enum Removal { DeactivateObject, DeactivateParent, DisableCollider, DestroyObject, ShrinkToZero }

    public static TheoryData<Removal> Removals => new()
    {
        Removal.DeactivateObject, Removal.DeactivateParent, Removal.DisableCollider, Removal.DestroyObject, Removal.ShrinkToZero,
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void ColliderLeavingWhileInsideATriggerEndsItsContactOnce(Removal removal)
    {
        using var w = new PhysicsWorld();
        var (zoneLog, part, partLog) = w.Build(() =>
        {
            var zone = PhysicsWorld.Block("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
            // An empty parent, there so that DeactivateParent can switch the part off through its
            // ancestor.
            var slime = new GameObject("slime");
            var p = PhysicsWorld.Ball("part", Vector3.Zero, 0.3f, gravity: false);
            p.transform.SetParent(slime.transform);
            return (zone.AddComponent<ContactLog>(), p, p.AddComponent<ContactLog>());
        });
        w.Frames(3);
        Assert.Equal(1, zoneLog.Count("enter"));

        switch (removal)
        {
            case Removal.DeactivateObject: part.SetActive(false); break;
            case Removal.DeactivateParent: part.transform.parent!.gameObject.SetActive(false); break;
            case Removal.DisableCollider: part.GetComponent<SphereCollider>()!.enabled = false; break;
            case Removal.DestroyObject: Object.Destroy(part); break;
            case Removal.ShrinkToZero: part.GetComponent<SphereCollider>()!.radius = 0f; break;
        }
        // Taken after the removal but before another step runs, so a lasting call that still
        // arrives shows up as a difference.
        int staysBefore = zoneLog.Count("stay");
        w.Frames(5);

        // Five frames pass, so an end repeated on later steps would be counted too.
        Assert.Equal(1, zoneLog.Count("exit"));
        // A destroy happens at the end of the next frame, after that frame's step: one more lasting call first.
        Assert.Equal(staysBefore + (removal == Removal.DestroyObject ? 1 : 0), zoneLog.Count("stay"));
        Assert.Null(zoneLog.OrderFault());
        // Only the disabled collider's own object is still active to hear its end.
        Assert.Equal(removal is Removal.DisableCollider or Removal.ShrinkToZero ? 1 : 0, partLog.Count("exit"));

        // A destroyed object cannot be brought back, so this case stops here.
        if (removal == Removal.DestroyObject) return;
        // Undoes the removal. The overlap must then count as a new contact, with a second
        // beginning, rather than as the old one going on.
        switch (removal)
        {
            case Removal.DeactivateObject: part.SetActive(true); break;
            case Removal.DeactivateParent: part.transform.parent!.gameObject.SetActive(true); break;
            case Removal.DisableCollider: part.GetComponent<SphereCollider>()!.enabled = true; break;
            case Removal.ShrinkToZero: part.GetComponent<SphereCollider>()!.radius = 0.3f; break;
        }
        w.Frames(2);
        Assert.Equal(2, zoneLog.Count("enter"));
        Assert.Null(zoneLog.OrderFault());
    }

    /// <summary>
    /// The zone's own listener deactivates parts while the step's contact calls are still being
    /// made. The calls of that step must all arrive, and the ends must wait for step 2.
    /// </summary>
    [Fact]
    public void DeactivatingAnObjectInsideItsOwnContactCallDefersTheEndToTheNextStep()
    {
        using var w = new PhysicsWorld();
        var (hider, zoneLog) = w.Build(() =>
        {
            var zone = PhysicsWorld.Block("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
            var h = zone.AddComponent<HideOnStay>();
            // Centres at x = 0, 0.5 and 1 with radius 0.2: all inside the zone, and 0.1 clear of
            // each other.
            for (int i = 0; i < 3; i++) PhysicsWorld.Ball("part" + i, new Vector3(i * 0.5f, 0f, 0f), 0.2f, gravity: false);
            return (h, zone.AddComponent<ContactLog>());
        });

        w.Frames(1);
        Assert.Equal(3, hider.hidden.Count);
        // Every part began and had its first lasting call in step 1, even those hidden by an earlier call.
        Assert.Equal(3, zoneLog.Count("enter"));
        w.Frames(1);
        Assert.Equal(3, zoneLog.Count("exit"));
        Assert.All(zoneLog.entries.Where(e => e.kind == "exit"), e => Assert.Equal(2, e.step));
        Assert.Null(zoneLog.OrderFault());
    }

    /// <summary>
    /// Switches off whatever it hears about, in the middle of the calls, and keeps a list so the
    /// test can tell that no part was skipped.
    /// </summary>
    private sealed class HideOnStay : Behaviour
    {
        public readonly List<GameObject> hidden = new();

        public override void OnTriggerStay(Collider other)
        {
            hidden.Add(other.gameObject);
            other.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The rigidbody is on the root and the collider on its child. Both objects hear the contact,
    /// while the zone is told of the child's collider.
    /// </summary>
    [Fact]
    public void ContactsReachTheColliderObjectAndItsBodyObjectAndNameTheChildCollider()
    {
        using var w = new PhysicsWorld();
        var (rootLog, childLog, childCollider, zoneLog) = w.Build(() =>
        {
            var zone = PhysicsWorld.Block("zone", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f), trigger: true);
            var root = new GameObject("root");
            root.AddComponent<Rigidbody>().useGravity = false;
            var child = new GameObject("child");
            child.transform.SetParent(root.transform);
            child.transform.localPosition = new Vector3(0f, 0f, 5f); // the child's sphere sits in the zone, the root's origin does not
            var col = child.AddComponent<SphereCollider>();
            col.radius = 0.25f;
            return (root.AddComponent<ContactLog>(), child.AddComponent<ContactLog>(), col, zone.AddComponent<ContactLog>());
        });

        w.Frames(2);

        Assert.Equal(1, rootLog.Count("enter"));
        Assert.Equal(1, childLog.Count("enter"));
        // Two steps give two lasting calls; the root must not hear a contact twice per step for
        // being reached through its child.
        Assert.Equal(2, rootLog.Count("stay"));
        Assert.Single(zoneLog.entries, e => e.kind == "enter");
        Assert.Same(childCollider, zoneLog.entries[0].other);
        Assert.Equal("child", zoneLog.entries[0].other.gameObject.name);
        Assert.Equal("root", zoneLog.entries[0].other.transform.parent!.gameObject.name);
    }

    /// <summary>
    /// Follows one unbroken contact while its listeners change. The beginning belongs to the
    /// contact, not to a listener: it is given out once, to whoever listens at the first step that
    /// has a listener.
    /// </summary>
    [Fact]
    public void ListenersAddedRemovedOrSwappedDuringAContactHearFromTheNextStep()
    {
        using var w = new PhysicsWorld();
        var (zone, root) = w.Build(() =>
        {
            var z = PhysicsWorld.Block("zone", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f), trigger: true);
            var r = new GameObject("root");
            r.AddComponent<Rigidbody>().useGravity = false;
            var child = new GameObject("child");
            child.transform.SetParent(r.transform);
            child.transform.localPosition = new Vector3(0f, 0f, 5f);
            child.AddComponent<SphereCollider>().radius = 0.25f;
            return (z, r);
        });
        // The overlap exists from here on, but with no listener its beginning stays unreported.
        w.Frames(2); // nobody listens yet

        var zoneLog = zone.AddComponent<ContactLog>();
        w.Frames(1);
        // The first listener gets the beginning two steps late, along with that step's lasting
        // call.
        Assert.Equal(1, zoneLog.Count("enter"));
        Assert.Equal(1, zoneLog.Count("stay"));

        // The collider's body object: it joins a contact already begun, so it hears it last.
        var rootLog = root.AddComponent<ContactLog>();
        w.Frames(1);
        Assert.Equal(1, rootLog.Count("stay"));
        Assert.Equal(0, rootLog.Count("enter"));

        // One listener out and another in at once: the object keeps as many components as before.
        Object.DestroyImmediate(zoneLog);
        var second = zone.AddComponent<ContactLog>();
        w.Frames(2);
        // The removed log stays at its two calls from steps 3 and 4; the new one has those of
        // steps 5 and 6, and the root's has 4, 5 and 6.
        Assert.Equal(2, zoneLog.Count("stay"));
        Assert.Equal(2, second.Count("stay"));
        Assert.Equal(3, rootLog.Count("stay"));

        // Nobody left on the zone's side: the root still hears, the zone's listener is gone.
        Object.DestroyImmediate(second);
        w.Frames(1);
        Assert.Equal(2, second.Count("stay"));
        Assert.Equal(4, rootLog.Count("stay"));
    }

    /// <summary>
    /// Two overlaps that must stay silent: a static block in a static trigger, and two colliders of
    /// one rigidbody.
    /// </summary>
    [Fact]
    public void PairsWithoutARigidBodyOrOnTheSameBodyReportNothing()
    {
        using var w = new PhysicsWorld();
        var (staticLog, ownLog) = w.Build(() =>
        {
            var zone = PhysicsWorld.Block("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
            PhysicsWorld.Block("fence", Vector3.Zero, Vector3.One); // static, inside the static trigger
            // Ten units away, so the sensor's near face at x = 8.5 is clear of the zone and the
            // two cases cannot mix.
            var body = PhysicsWorld.Ball("body", new Vector3(10f, 0f, 0f), 0.5f, gravity: false);
            var sensor = body.AddComponent<BoxCollider>();
            sensor.size = new Vector3(3f, 3f, 3f);
            sensor.isTrigger = true; // overlaps the body's own sphere
            return (zone.AddComponent<ContactLog>(), body.AddComponent<ContactLog>());
        });

        w.Frames(3);

        Assert.Empty(staticLog.entries);
        Assert.Empty(ownLog.entries);
    }

    [Fact]
    public void TriggersNeverPush()
    {
        using var w = new PhysicsWorld();
        var ball = w.Build(() =>
        {
            PhysicsWorld.Block("plate", new Vector3(0f, 0f, 0f), new Vector3(4f, 0.2f, 4f), trigger: true);
            return PhysicsWorld.Ball("ball", new Vector3(0f, 2f, 0f), 0.5f).GetComponent<Rigidbody>()!;
        });
        w.Frames(60);
        // Free fall for 1.2 s covers about 7 units, to y = -5; a ball resting on the plate would
        // stay near 0.6.
        Assert.True(ball.position.Y < -2f, $"the ball was held at {ball.position}");
    }

    [Fact]
    public void AnExceptionInAContactCallIsCountedAndTheOtherCallsStillCome()
    {
        using var w = new PhysicsWorld();
        // Makes the runtime count exceptions from components instead of letting them out of
        // Frames, which would end the test.
        w.rt.rethrowExceptions = false;
        var log = w.Build(() =>
        {
            var zone = PhysicsWorld.Block("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
            // Shares its object with the log, so a throw that cut the calls short would show as
            // missing entries.
            zone.AddComponent<Thrower>();
            var l = zone.AddComponent<ContactLog>();
            PhysicsWorld.Ball("ball", Vector3.Zero, 0.3f, gravity: false);
            return l;
        });
        w.Frames(3);
        Assert.Equal(4, w.rt.exceptionCount); // one beginning and three lasting calls threw
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(3, log.Count("stay"));
    }

    private sealed class Thrower : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("enter");
        public override void OnTriggerStay(Collider other) => throw new InvalidOperationException("stay");
    }
}

/// <summary>
/// Covers triggers whose surroundings change: shapes altered around a still probe, and a probe
/// carried across one large collider. Neighbours remembered from an earlier step and not renewed
/// would show up here as missing or extra calls.
/// </summary>
public class TriggerNeighbourTests
{
    /// <summary>A still, listening trigger sees a static block that code moves into it, resizes away and brings back, and its removal.</summary>
    [Fact]
    public void AStillTriggerSeesStaticShapesMovedIntoItResizedAndRemoved()
    {
        using var w = new PhysicsWorld();
        var (probe, log, block) = w.Build(() =>
        {
            var p = PhysicsWorld.Ball("probe", Vector3.Zero, 0.5f, trigger: true);
            p.GetComponent<Rigidbody>()!.isKinematic = true;
            var b = PhysicsWorld.Block("block", new Vector3(5f, 0f, 0f), Vector3.One);
            return (p, p.AddComponent<ContactLog>(), b);
        });
        w.Frames(3);
        Assert.Equal(0, log.Count("enter"));

        // The block's near face is now at 0.4, inside the probe's radius of 0.5.
        block.transform.position = new Vector3(0.9f, 0f, 0f); // static, moved by code next to the probe
        w.Frames(2);
        Assert.Equal(1, log.Count("enter", "block"));
        Assert.Equal(2, log.Count("stay", "block"));

        block.GetComponent<BoxCollider>()!.size = new Vector3(0.2f, 0.2f, 0.2f); // now 0.8 from the probe's centre
        w.Frames(2);
        Assert.Equal(1, log.Count("exit", "block"));

        block.GetComponent<BoxCollider>()!.size = Vector3.One;
        w.Frames(1);
        Assert.Equal(2, log.Count("enter", "block"));

        // The object goes at the end of the next frame, so the first of the two frames still has
        // the contact and the second reports its end.
        Object.Destroy(block);
        w.Frames(2);
        Assert.Equal(2, log.Count("exit", "block"));
        Assert.Null(log.OrderFault());
    }

    /// <summary>A trigger carried far over mesh ground keeps hearing it wherever it is, and stops when lifted off it.</summary>
    [Fact]
    public void ATriggerTravellingOverMeshGroundHearsItAllTheWay()
    {
        using var w = new PhysicsWorld();
        var (probe, log) = w.Build(() =>
        {
            PhysicsWorld.MeshGround(0f, 60f, 24);
            var p = PhysicsWorld.Ball("probe", new Vector3(-25f, 0.3f, -25f), 0.5f, trigger: true);
            p.GetComponent<Rigidbody>()!.isKinematic = true;
            return (p, p.AddComponent<ContactLog>());
        });
        for (int i = 0; i < 100; i++)
        {
            // At height 0.3 a ball of radius 0.5 reaches 0.2 below y = 0, so it stays in the
            // ground while x runs to 24.5 and z to 19.55.
            probe.transform.position = new Vector3(-25f + i * 0.5f, 0.3f, -25f + i * 0.45f);
            w.Frames(1);
        }
        // One beginning for the whole trip: a contact is with the collider, not with single
        // triangles of its mesh.
        Assert.Equal(1, log.Count("enter", "MeshGround"));
        Assert.Equal(100, log.Count("stay", "MeshGround"));
        probe.transform.position = new Vector3(0f, 3f, 0f);
        w.Frames(1);
        Assert.Equal(1, log.Count("exit", "MeshGround"));
    }
}
