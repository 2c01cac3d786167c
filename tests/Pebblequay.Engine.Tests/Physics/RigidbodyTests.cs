/*
 * Checks how Rigidbody behaves when stepped: coming to rest, drag, forces, gravity, kinematic
 * switching and moves made through transforms. Each test builds its objects inside
 * PhysicsWorld.Build, advances time with Frames, and compares position and velocity with values
 * computed from PhysicsWorld.Dt or from the shapes' sizes. State set between calls to Frames acts
 * on the steps that follow, so the order of writes and frames is part of what is tested.
 */
namespace Pebblequay.Engine.Tests;

public class RigidbodyTests
{
    [Fact]
    public void JitterKeepsRoomForEachBodysContactsAndTheWorldsArbitersAsBodiesAreAdded()
    {
        using var w = new PhysicsWorld();
        var first = w.Build(() => PhysicsWorld.Ball("first", new Vector3(0f, 5f, 0f), gravity: false).GetComponent<Rigidbody>()!);
        w.Frames(1);
        var body = first.entry!.body;
        Assert.True(JitterReserve.Contacts(body) >= JitterReserve.ContactsPerBody, "a body's contact set has no room reserved");
        // Read before more bodies are added, because the last assertion compares the later room
        // with this figure.
        int room = JitterReserve.Arbiters(body.World);
        Assert.True(room >= 16, $"the arbiter table has room for {room} a shard");

        w.Build(() =>
        {
            // Integer division makes rows of 20, giving a 20 by 15 layout with 2 units between
            // neighbours.
            for (int i = 0; i < 300; i++) PhysicsWorld.Ball("b" + i, new Vector3(i % 20 * 2f, 5f, i / 20 * 2f), gravity: false);
            return 0;
        });
        w.Frames(1);
        Assert.True(JitterReserve.Arbiters(body.World) > room, "the arbiter table did not grow with the bodies");
    }

    public static TheoryData<string, bool> RestingCases => new()
    {
        { "sphere", false }, { "sphere", true },
        { "capsule", false }, { "capsule", true },
        { "box", false }, { "box", true },
    };

    [Theory]
    [MemberData(nameof(RestingCases))]
    public void DroppedBodyComesToRestOnTheGround(string shape, bool meshGround)
    {
        using var w = new PhysicsWorld();
        // The ground's top is at y = 1, so the rest height is 1 plus half the shape's height: 1 +
        // 0.5 for the sphere, 1 + 1.6 / 2 = 1.8 for the upright capsule and 1 + 0.6 / 2 = 1.3 for
        // the box.
        var (body, restHeight) = w.Build(() =>
        {
            if (meshGround) PhysicsWorld.MeshGround(1f);
            else PhysicsWorld.Ground(1f);
            var go = new GameObject(shape);
            go.transform.position = new Vector3(0.3f, 4f, -0.2f);
            float rest;
            switch (shape)
            {
                case "sphere":
                    go.AddComponent<SphereCollider>().radius = 0.5f;
                    rest = 1.5f;
                    break;
                case "capsule":
                    var cap = go.AddComponent<CapsuleCollider>();
                    cap.radius = 0.3f;
                    cap.height = 1.6f;
                    rest = 1.8f; // stands on an end cap once settled upright, or lies at 1.3; see below
                    break;
                default:
                    go.AddComponent<BoxCollider>().size = new Vector3(1f, 0.6f, 1f);
                    rest = 1.3f;
                    break;
            }
            var rb = go.AddComponent<Rigidbody>();
            if (shape == "capsule") rb.constraints = RigidbodyConstraints.FreezeRotation; // keep it upright
            return (rb, rest);
        });

        w.Frames(200);

        Assert.InRange(body.position.Y, restHeight - 0.03f, restHeight + 0.02f);
        Assert.True(body.velocity.Length() < 0.05f, $"still moving at {body.velocity}");
        // The drop starts at x = 0.3, so this fails if landing or the mesh's edges push the body
        // sideways.
        Assert.InRange(body.position.X, 0.25f, 0.35f);
    }

    public static TheoryData<float> Drags => new() { 0f, 1f, 5f, 1000f };

    /// <summary>
    /// Dividing by 1 + drag * Dt keeps the velocity's sign however large the drag is, where
    /// multiplying by 1 - drag * Dt would reverse it once the product passed 1. Drag 0 leaves the
    /// speed at 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void DragScalesVelocityByOneOverOnePlusDragTimesStepEachStep(float drag)
    {
        using var w = new PhysicsWorld();
        var rb = w.Build(() =>
        {
            var b = PhysicsWorld.Ball("b", Vector3.Zero, gravity: false).GetComponent<Rigidbody>()!;
            b.drag = drag;
            b.velocity = new Vector3(10f, 0f, 0f);
            return b;
        });

        w.Frames(3);

        float expected = 10f / MathF.Pow(1f + drag * PhysicsWorld.Dt, 3);
        Assert.Equal(expected, rb.velocity.X, 3);
        // The comparison above rounds to three decimals, so this adds a plain upper bound for the
        // extreme case.
        if (drag >= 1000f) Assert.True(rb.velocity.X < 0.002f);
    }

    public static TheoryData<ForceMode, float> Modes => new()
    {
        // Mass 2, vector (4, 0, 0): the velocity change each mode gives.
        { ForceMode.Force, 4f / 2f * PhysicsWorld.Dt },
        { ForceMode.Acceleration, 4f * PhysicsWorld.Dt },
        { ForceMode.Impulse, 2f },
        { ForceMode.VelocityChange, 4f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void AddForceChangesVelocityAtOnceByMode(ForceMode mode, float expected)
    {
        using var w = new PhysicsWorld();
        var rb = w.Build(() => PhysicsWorld.Ball("b", Vector3.Zero, mass: 2f, gravity: false).GetComponent<Rigidbody>()!);
        w.Frames(1);

        // The velocity is read back with no frame in between, so the change must be made in the
        // call, even for the modes that scale by the step.
        rb.AddForce(new Vector3(4f, 0f, 0f), mode);
        Assert.Equal(expected, rb.velocity.X, 5);

        // With no gravity or drag set, the body coasts from x = 0. Ten steps at a constant speed
        // give expected * 10 * Dt; a force applied again on later steps would carry it further.
        w.Frames(10);
        Assert.Equal(expected * 10 * PhysicsWorld.Dt, rb.position.X, 3);
    }

    [Fact]
    public void ImpulseOnKinematicBodyIsIgnoredAndPositionAndVelocityCanBeSet()
    {
        using var w = new PhysicsWorld();
        var (dyn, kin) = w.Build(() =>
        {
            var d = PhysicsWorld.Ball("d", Vector3.Zero, gravity: false).GetComponent<Rigidbody>()!;
            var k = PhysicsWorld.Ball("k", new Vector3(5f, 0f, 0f)).GetComponent<Rigidbody>()!;
            k.isKinematic = true;
            return (d, k);
        });
        w.Frames(1);

        // The body is kinematic, so neither this impulse nor five steps may move it; its position
        // is compared exactly below.
        kin.AddForce(Vector3.UnitY * 100f, ForceMode.Impulse);
        dyn.position = new Vector3(0f, 3f, 0f);
        dyn.velocity = new Vector3(0f, 0f, 2f);
        w.Frames(5);

        Assert.Equal(new Vector3(5f, 0f, 0f), kin.position);
        Assert.Equal(3f, dyn.position.Y, 4);
        Assert.Equal(2f * 5 * PhysicsWorld.Dt, dyn.position.Z, 4);
        Assert.Equal(2f, dyn.velocity.Z, 4);
    }

    [Fact]
    public void GravityIsSettableAndUseGravityOptsOut()
    {
        using var w = new PhysicsWorld();
        // Gravity is static, so the default is checked before the test changes it.
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Pebblequay.Engine.Physics.Physics.gravity);
        var (a, b) = w.Build(() => (
            PhysicsWorld.Ball("a", Vector3.Zero).GetComponent<Rigidbody>()!,
            PhysicsWorld.Ball("b", new Vector3(5f, 0f, 0f), gravity: false).GetComponent<Rigidbody>()!));
        w.Frames(50);
        Assert.True(a.position.Y < -4f);
        Assert.Equal(0f, b.position.Y, 5);

        Pebblequay.Engine.Physics.Physics.gravity = new Vector3(2f, 0f, 0f);
        // The ball is still falling from the first half, so the second half compares x alone, the
        // axis of the new gravity.
        var before = a.position;
        w.Frames(50);
        Assert.True(a.position.X - before.X > 0.5f);
        Assert.Equal(Vector3.Zero, b.velocity);
    }

    [Fact]
    public void SwitchingKinematicAndBackKeepsTheBodyWhereItIs()
    {
        using var w = new PhysicsWorld();
        var rb = w.Build(() => PhysicsWorld.Ball("b", new Vector3(0f, 10f, 0f)).GetComponent<Rigidbody>()!);
        w.Frames(20);
        // Makes sure the ball is really falling before it is frozen; otherwise starting again at
        // rest would prove nothing.
        Assert.True(rb.velocity.Y < -2f);

        rb.isKinematic = true;
        var held = rb.position;
        w.Frames(30);
        // Exact equality: thirty held frames may not let the body drift, and the transform must
        // agree with it.
        Assert.Equal(held, rb.position);
        Assert.Equal(held, rb.transform.position);

        rb.isKinematic = false;
        w.Frames(1);
        Assert.InRange(held.Y - rb.position.Y, 0f, 0.01f); // starts again at rest from where it was held
        w.Frames(20);
        Assert.True(rb.position.Y < held.Y - 0.5f);
    }

    [Fact]
    public void KinematicBodyPushesDynamicBodiesWhenMovedByCode()
    {
        using var w = new PhysicsWorld();
        var (pusher, swept, ball, ball2) = w.Build(() =>
        {
            PhysicsWorld.Ground();
            // The two boxes run in separate lanes, at z = 0 and z = 6, so each can meet just its
            // own ball.
            var p = PhysicsWorld.Block("pusher", new Vector3(-3f, 0.5f, 0f), new Vector3(0.5f, 1f, 2f), body: true).GetComponent<Rigidbody>()!;
            p.isKinematic = true;
            var s = PhysicsWorld.Block("swept", new Vector3(-3f, 0.5f, 6f), new Vector3(0.5f, 1f, 2f), body: true).GetComponent<Rigidbody>()!;
            s.isKinematic = true;
            return (p, s, PhysicsWorld.Ball("ball", new Vector3(0f, 0.5f, 0f)).GetComponent<Rigidbody>()!,
                PhysicsWorld.Ball("ball2", new Vector3(0f, 0.5f, 6f)).GetComponent<Rigidbody>()!);
        });
        // Sleep matters here: the boxes must wake a resting ball, not just push one that is
        // already active.
        w.Frames(100); // both balls settle and fall asleep
        Assert.True(ball.IsSleeping());

        // One kinematic box moved through its transform, the other swept with MovePosition.
        for (int i = 0; i < 150; i++)
        {
            // The 150 moves of 0.04 add up to 6, from x = -3 to 3. The steps must stay small,
            // because a kinematic body moved far in one step is placed there without pushing what
            // lies between. The box's front face ends at 3.25, so a ball past 3.2 was carried
            // ahead of it.
            pusher.transform.position += new Vector3(0.04f, 0f, 0f);
            swept.MovePosition(swept.position + new Vector3(0.04f, 0f, 0f));
            w.Frames(1);
        }

        Assert.Equal(3f, pusher.position.X, 3);
        Assert.Equal(3f, swept.position.X, 3);
        Assert.True(ball.position.X > 3.2f, $"the moved box left the ball at {ball.position}");
        Assert.True(ball2.position.X > 3.2f, $"the swept box left the ball at {ball2.position}");
    }

    [Fact]
    public void MovingAParentMovesItsChildBodiesAndKeepsTheirVelocity()
    {
        using var w = new PhysicsWorld();
        var (root, a, b) = w.Build(() =>
        {
            // The root stays at the origin while the children are attached, so their local and
            // world positions agree.
            var r = new GameObject("slime");
            var rootBody = r.AddComponent<Rigidbody>();
            rootBody.isKinematic = true;
            var pa = PhysicsWorld.Ball("a", new Vector3(1f, 0f, 0f), 0.2f, gravity: false);
            var pb = PhysicsWorld.Ball("b", new Vector3(-1f, 0f, 0f), 0.2f, gravity: false);
            pa.transform.SetParent(r.transform);
            pb.transform.SetParent(r.transform);
            return (r, pa.GetComponent<Rigidbody>()!, pb.GetComponent<Rigidbody>()!);
        });
        a.velocity = new Vector3(0f, 0f, 1f);
        w.Frames(1);
        // Taken after a step, since the ball is already moving along z; the parent's shift is then
        // checked on x alone.
        var a0 = a.position;

        root.transform.position += new Vector3(5f, 0f, 0f);
        w.Frames(1);
        Assert.Equal(a0.X + 5f, a.position.X, 3);
        Assert.Equal(-1f + 5f, b.position.X, 3);
        Assert.Equal(1f, a.velocity.Z, 3);

        // Re-centring: move the object onto its parts and the parts back; the parts stay put and keep moving.
        var before = a.position;
        var shift = new Vector3(0f, 2f, 3f);
        // The parent's shift and the children's opposite shifts cancel in world space. The next
        // step must see no net move, leaving just the ball's own travel of 1 * Dt along z.
        root.transform.position += shift;
        a.transform.position -= shift;
        b.transform.position -= shift;
        w.Frames(1);
        Assert.Equal(before.X, a.position.X, 3);
        Assert.Equal(before.Y, a.position.Y, 3);
        Assert.Equal(before.Z + PhysicsWorld.Dt, a.position.Z, 3);
        Assert.Equal(1f, a.velocity.Z, 3);
    }
}
