/*
 * Checks contacts and collider shapes under awkward conditions: rolling over mesh edges, growing a
 * sphere at rest, switching a collider to a trigger and back, jumping a kinematic body, scaling a
 * mesh and laying a capsule on its side. Scenes are built in PhysicsWorld.Build and usually settle
 * for some frames before the change under test, so landing effects don't mix with the result.
 * ContactLog components record the contact messages that two of the tests count.
 */
namespace Pebblequay.Engine.Tests;

public class ShapeChangeTests
{
    [Fact]
    public void BallRollingOverMeshGroundFeelsNoSeams()
    {
        using var w = new PhysicsWorld();
        var ball = w.Build(() =>
        {
            PhysicsWorld.MeshGround(0f, 40f, 20); // 2-unit cells: the ball crosses many edges and corners
            return PhysicsWorld.Ball("ball", new Vector3(-10f, 0.5f, -6f), 0.5f).GetComponent<Rigidbody>()!;
        });
        // Lets the ball settle first, so that its landing doesn't count towards the vertical speed
        // measured below.
        w.Frames(20);
        ball.velocity = new Vector3(4f, 0f, 3f);
        float maxUp = 0f;
        for (int i = 0; i < 150; i++)
        {
            w.Frames(1);
            // The absolute value counts dips as well as hops.
            maxUp = MathF.Max(maxUp, MathF.Abs(ball.velocity.Y));
        }
        Assert.True(maxUp < 0.05f, $"the ball bounced at a seam: vertical speed {maxUp}");
        Assert.InRange(ball.position.Y, 0.47f, 0.51f);
        // Sliding turns into rolling at 5/7 of the speed; after that it keeps rolling.
        Assert.True(ball.position.X > -2f, $"rolled only to {ball.position}");
        // The start speed is 5, from (4, 3), and 5/7 of it is about 3.57, so 3 leaves a little
        // room for loss.
        Assert.True(new Vector2(ball.velocity.X, ball.velocity.Z).Length() > 3f, $"slowed to {ball.velocity}");
    }

    [Fact]
    public void GrowingARestingSphereLiftsItWithoutEndingItsContact()
    {
        using var w = new PhysicsWorld();
        var (ball, log) = w.Build(() =>
        {
            PhysicsWorld.Ground();
            var b = PhysicsWorld.Ball("ball", new Vector3(0f, 0.5f, 0f), 0.5f);
            return (b, b.AddComponent<ContactLog>());
        });
        w.Frames(30);
        var sphere = ball.GetComponent<SphereCollider>()!;
        for (int i = 0; i < 20; i++)
        {
            // Twenty steps of 0.005 take the radius from 0.5 to 0.6, and the centre must rise to
            // match. One entry and no exit show that the contact lasted through the growth instead
            // of being dropped and made again.
            sphere.radius += 0.005f;
            w.Frames(1);
        }
        w.Frames(30);
        Assert.InRange(ball.transform.position.Y, 0.58f, 0.61f);
        Assert.Equal(1, log.Count("center"));
        Assert.Equal(0, log.Count("cexit"));
    }

    [Fact]
    public void TurningAColliderIntoATriggerLetsItFallThroughAndSwitchesItsContacts()
    {
        using var w = new PhysicsWorld();
        var (ball, ballLog, groundLog) = w.Build(() =>
        {
            var g = PhysicsWorld.Ground();
            var b = PhysicsWorld.Ball("ball", new Vector3(0f, 0.5f, 0f), 0.5f);
            return (b, b.AddComponent<ContactLog>(), g.AddComponent<ContactLog>());
        });
        w.Frames(30);
        Assert.Equal(1, groundLog.Count("center"));

        // Within two frames the ground must see the solid contact end ("cexit") and the trigger
        // contact begin ("enter"). The ball's own log must show the trigger entry too.
        ball.GetComponent<SphereCollider>()!.isTrigger = true;
        w.Frames(2);
        Assert.Equal(1, groundLog.Count("cexit"));
        Assert.Equal(1, groundLog.Count("enter"));
        Assert.Equal(1, ballLog.Count("enter", "Ground"));
        w.Frames(30);
        Assert.True(ball.transform.position.Y < -0.5f);

        ball.GetComponent<SphereCollider>()!.isTrigger = false;
        // By now the ball is below the ground, so it is lifted above it to land again as a solid.
        ball.transform.position = new Vector3(0f, 2f, 0f);
        w.Frames(60);
        Assert.InRange(ball.transform.position.Y, 0.47f, 0.51f);
        // Null means the log found no fault in the order of messages across the whole run, both
        // switches included.
        Assert.Null(groundLog.OrderFault());
    }

    [Fact]
    public void KinematicBodyMovedFarInOneStepIsPlacedThereWithoutSweepingThrough()
    {
        using var w = new PhysicsWorld();
        var (mover, ball) = w.Build(() =>
        {
            PhysicsWorld.Ground();
            var m = PhysicsWorld.Block("mover", new Vector3(-3f, 0.5f, 0f), new Vector3(0.5f, 1f, 2f), body: true).GetComponent<Rigidbody>()!;
            m.isKinematic = true;
            return (m, PhysicsWorld.Ball("ball", new Vector3(0f, 0.5f, 0f)).GetComponent<Rigidbody>()!);
        });
        w.Frames(20);
        // Jumps 6 units over the ball at x = 0. Treated as motion, this would hit the ball at
        // great speed; the ball must stay within 0.01 of its place.
        mover.transform.position = new Vector3(3f, 0.5f, 0f);
        w.Frames(20);
        Assert.Equal(3f, mover.position.X, 4);
        Assert.InRange(ball.position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void MeshGroundFollowsItsTransformAndRebuildsWhenScaled()
    {
        using var w = new PhysicsWorld();
        var ground = w.Build(() => PhysicsWorld.MeshGround(0f, 10f, 4));
        w.Frames(1);
        // The mesh is 10 wide and reaches x = 5, so a ray at x = 7 misses.
        Assert.True(Pebblequay.Engine.Physics.Physics.Raycast(new Vector3(7f, 5f, 0f), -Vector3.UnitY, 10f) == false);

        ground.transform.position = new Vector3(0f, 1f, 0f);
        // Doubling the width takes the edge to x = 10, so the same ray now hits, 5 - 1 = 4 below
        // its origin. No frame runs first, so the raycast must bring the mesh up to date itself.
        ground.transform.localScale = new Vector3(2f, 1f, 2f); // now 20 wide
        Assert.True(Pebblequay.Engine.Physics.Physics.Raycast(new Vector3(7f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(4f, hit.distance, 3);
    }

    [Fact]
    public void CapsuleLyingAlongXRestsOnItsSide()
    {
        using var w = new PhysicsWorld();
        var body = w.Build(() =>
        {
            PhysicsWorld.MeshGround();
            var go = new GameObject("log");
            go.transform.position = new Vector3(0.4f, 2f, 0.3f);
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = 0.25f;
            c.height = 2f;
            // Direction 0 lays the capsule along x. Its rotation is left free, so it has to stay
            // flat by contact alone, with its centre one radius, 0.25, above the ground.
            c.direction = 0;
            return go.AddComponent<Rigidbody>();
        });
        w.Frames(150);
        Assert.InRange(body.position.Y, 0.23f, 0.26f);
        Assert.True(body.velocity.Length() < 0.05f);
        // Still lying along x: its ends are a capsule's length apart in x.
        var axis = Vector3.Transform(Vector3.UnitX, body.rotation);
        // The absolute value accepts either end pointing along +x; 0.99 allows a turn of about 8
        // degrees.
        Assert.True(MathF.Abs(axis.X) > 0.99f, $"turned to {axis}");
    }
}
