namespace Pebblequay.Engine.Tests;

public class DeterminismTests
{
    private static List<Vector3> Run()
    {
        using var w = new PhysicsWorld(seed: 7);
        var bodies = w.Build(() =>
        {
            PhysicsWorld.MeshGround();
            var list = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
                list.Add(PhysicsWorld.Ball("b" + i, new Vector3(i % 4 * 0.9f, 1f + i * 0.7f, i / 4 * 0.9f), 0.4f).GetComponent<Rigidbody>()!);
            return list;
        });
        for (int f = 0; f < 150; f++)
        {
            if (f % 25 == 0) bodies[f / 25].AddForce(new Vector3(1f, 4f, -2f), ForceMode.Impulse);
            w.Frames(1);
        }
        return bodies.Select(b => b.position).ToList();
    }

    [Fact]
    public void TheSameSceneAndInputsGiveTheSamePositions()
    {
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
    }
}

public class ContactOrderTests
{
    /// <summary>
    /// Twelve balls made one after another but strewn about, all inside a big trigger from the first step: the
    /// broad phase finds them in the order its tree happens to hold them, the calls must come in the order they
    /// were made (as must a query's answer), or two runs whose trees grew apart would diverge.
    /// </summary>
    [Fact]
    public void ContactsFoundTogetherAndQueryResultsComeInTheOrderTheCollidersWereMade()
    {
        using var w = new PhysicsWorld();
        int[] place = [7, 2, 10, 0, 5, 11, 3, 8, 1, 9, 4, 6];
        var (log, balls) = w.Build(() =>
        {
            var zone = PhysicsWorld.Ball("Zone", Vector3.Zero, radius: 6f, body: false, trigger: true);
            var l = zone.AddComponent<ContactLog>();
            var list = new List<Collider>();
            foreach (int p in place)
            {
                float a = p * 0.52f;
                var ball = PhysicsWorld.Ball("b" + p, new Vector3(MathF.Cos(a) * (1f + p * 0.3f), 0f, MathF.Sin(a) * (1f + p * 0.3f)), 0.3f, gravity: false);
                list.Add(ball.GetComponent<Collider>()!);
            }
            return (l, list);
        });
        w.Frames(1);
        Assert.Equal(balls, log.entries.Where(e => e.kind == "enter").Select(e => e.other));
        Assert.Equal(balls, log.entries.Where(e => e.kind == "stay").Select(e => e.other));
        Assert.Equal(balls, Pebblequay.Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 5.9f).Where(c => !c.isTrigger));
    }
}
