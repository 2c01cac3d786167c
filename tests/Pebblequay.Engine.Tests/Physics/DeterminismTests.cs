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
            w.Step();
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
