/*
 * Checks which collision calls the physics reports, to which objects and how often. Each test
 * builds a small scene in a PhysicsWorld, where one frame is one physics step of 0.02 s, and
 * attaches ContactLog behaviours that record the calls. In those logs "center" marks the beginning
 * of a collision and "cexit" its end, while "enter", "stay" and "exit" belong to triggers.
 */
namespace Pebblequay.Engine.Tests;

public class CollisionTests
{
    [Fact]
    public void BodyLandingAndLeavingReportsOneBeginningAndOneEndToBothSides()
    {
        using var w = new PhysicsWorld();
        var (ball, ballLog, ground, groundLog) = w.Build(() =>
        {
            var g = PhysicsWorld.Ground();
            var b = PhysicsWorld.Ball("ball", new Vector3(0f, 3f, 0f));
            return (b.GetComponent<Rigidbody>()!, b.AddComponent<ContactLog>(), g.GetComponent<Collider>()!, g.AddComponent<ContactLog>());
        });

        w.Frames(25); // falls 2.5 m in about 0.7 s
        // After 0.5 s the ball is still in the air, so an early report would show here.
        Assert.Equal(0, ballLog.Count("center"));
        w.Frames(100);
        // Over 2 s more the ball lands and rests; a lasting contact must not count as a new
        // beginning.
        Assert.Equal(1, ballLog.Count("center", ground));
        Assert.Equal(1, groundLog.Count("center"));
        Assert.Same(ball.GetComponent<Collider>(), groundLog.entries[0].other);
        Assert.Equal(0, ballLog.Count("cexit"));

        // Lifts the resting ball well clear of the ground, so the contact has to end within the
        // next steps.
        ball.position = new Vector3(0f, 5f, 0f);
        w.Frames(3);
        Assert.Equal(1, ballLog.Count("cexit", ground));
        Assert.Equal(1, groundLog.Count("cexit"));
        Assert.Null(ballLog.OrderFault());
        Assert.Null(groundLog.OrderFault());
        Assert.DoesNotContain(ballLog.entries, e => e.kind is "enter" or "stay" or "exit");
    }

    [Fact]
    public void DisablingATouchingColliderEndsTheCollisionForTheOtherSide()
    {
        using var w = new PhysicsWorld();
        var (ball, groundLog) = w.Build(() =>
        {
            var g = PhysicsWorld.Ground();
            // With a radius of 0.5 the ball starts just touching the ground, so no fall is needed.
            var b = PhysicsWorld.Ball("ball", new Vector3(0f, 0.5f, 0f));
            return (b, g.AddComponent<ContactLog>());
        });
        w.Frames(30);
        Assert.Equal(1, groundLog.Count("center"));

        // The ball does not move away; switching its collider off must itself end the contact, or
        // the ground would keep an open one.
        ball.GetComponent<SphereCollider>()!.enabled = false;
        w.Frames(2);
        Assert.Equal(1, groundLog.Count("cexit"));
        Assert.Null(groundLog.OrderFault());
    }

    [Fact]
    public void CollisionOnAChildColliderReachesTheBodyObjectToo()
    {
        using var w = new PhysicsWorld();
        var (rootLog, childLog) = w.Build(() =>
        {
            PhysicsWorld.Ground();
            var root = new GameObject("root");
            root.transform.position = new Vector3(0f, 1f, 0f);
            root.AddComponent<Rigidbody>();
            // The child has a collider but no body, the root a body but no collider. One contact
            // must therefore be reported on both objects.
            var child = PhysicsWorld.Ball("foot", new Vector3(0f, 0.6f, 0f), 0.3f, body: false);
            child.transform.SetParent(root.transform);
            return (root.AddComponent<ContactLog>(), child.AddComponent<ContactLog>());
        });
        w.Frames(60);
        Assert.Equal(1, rootLog.Count("center", "Ground"));
        Assert.Equal(1, childLog.Count("center", "Ground"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void JoinedBodiesCollideOnlyWhenTheJointAllowsIt(bool enableCollision)
    {
        using var w = new PhysicsWorld();
        var (a, b, log) = w.Build(() =>
        {
            var pa = PhysicsWorld.Ball("a", new Vector3(0f, 0f, 0f), 0.5f, gravity: false);
            var pb = PhysicsWorld.Ball("b", new Vector3(0.6f, 0f, 0f), 0.5f, gravity: false); // overlapping
            var j = pa.AddComponent<SpringJoint>();
            j.connectedBody = pb.GetComponent<Rigidbody>();
            // With spring and damper at zero the joint exerts no force, and gravity is off, so
            // only contact can change the distance.
            j.spring = 0f;
            j.damper = 0f;
            j.enableCollision = enableCollision;
            return (pa.GetComponent<Rigidbody>()!, pb.GetComponent<Rigidbody>()!, pa.AddComponent<ContactLog>());
        });
        w.Frames(30);
        float gap = Vector3.Distance(a.position, b.position);
        if (enableCollision)
        {
            // Two radii of 0.5 need a distance of 1.0 and the balls start at 0.6; the limit of
            // 0.95 leaves room for a little remaining overlap.
            Assert.True(gap > 0.95f, $"overlapping bodies were not pushed apart: {gap}");
            Assert.Equal(1, log.Count("center"));
        }
        else
        {
            // Without contact nothing moves them, so the starting distance must hold to three
            // decimals.
            Assert.Equal(0.6f, gap, 3);
            Assert.Empty(log.entries);
        }
    }
}
