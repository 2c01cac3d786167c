using Pebblequay.Game;

namespace Pebblequay.Game.Tests.Farms;

/// <summary>
/// Two slimes of a pen, each set on the flower behind the other: they meet head-on half-way. Both must still end
/// up eating (their own flower or the other one), never stay pressed against each other.
/// </summary>
public class CrosswiseFlowerTests
{
    public static TheoryData<string, int> Pairs => new()
    {
        { "two ordinary slimes", 1 },
        { "two medium slimes", 5 },
    };

    [Theory, MemberData(nameof(Pairs))]
    public void TwoSlimesSetOnFlowersCrosswiseBothGetToEat(string why, int worth)
    {
        using var w = new PenWorld(seed: 5);
        // No flowers of the pen's own: only the two placed here.
        var pen = w.StartedPen(new PenBuilder.Pen { fermId = 1, isFirst = true, maxFlowers = 0 });
        float x = worth == 1 ? 0.3f : 0.45f, far = pen.borders.Y;
        var left = Medium(w.Resident(pen, worth, localAt: new Vector3(-x, 0.3f, 0f)), pen, worth);
        var right = Medium(w.Resident(pen, worth, localAt: new Vector3(x, 0.3f, 0f)), pen, worth);
        w.Seconds(2f); // settled
        // Growing flowers have no collider yet, so only the claims made here count.
        var flowers = new[] { Flower(w, pen, new Vector3(far, 0f, 0.02f)), Flower(w, pen, new Vector3(-far, 0f, -0.02f)) };
        left.OnTriggerStay(flowers[0].GetComponent<BoxCollider>()!); // left takes the flower on the right, and so on
        right.OnTriggerStay(flowers[1].GetComponent<BoxCollider>()!);
        Assert.Same(flowers[0].transform, left.currentFlower);
        Assert.Same(flowers[1].transform, right.currentFlower);

        int frames = w.FramesUntil(() => pen.crystals.Count == 2, maxFrames: (int)(40f / PenWorld.Dt));

        var at = string.Join("; ", new[] { left, right }.Select(s => $"{s.transform.localPosition} eating {s.eating}"));
        Assert.True(pen.crystals.Count == 2, $"{why}: {pen.crystals.Count} of 2 flowers eaten in 40 s; slimes at {at}");
        Assert.All(flowers, f => Assert.False(Object.Exists(f)));
        Console.WriteLine($"{why}: both flowers eaten after {frames * PenWorld.Dt:F1} s");
    }

    /// <summary>A medium slime is sized as the pen's loader sizes it.</summary>
    private static Slime Medium(Slime s, Ferm pen, int worth)
    {
        if (worth != 5) return s;
        s.transform.localScale = new Vector3(pen.slimeSizes[0]);
        s.GetComponent<SphereCollider>()!.radius = 0.34f;
        return s;
    }

    private static Flower Flower(PenWorld w, Ferm pen, Vector3 local) => w.Build(() =>
    {
        var go = Object.Instantiate(pen.flower, pen.transform);
        go.transform.localPosition = new Vector3(local.X, go.transform.localPosition.Y, local.Z);
        var f = go.GetComponent<Flower>()!;
        f.currentFerm = pen;
        return f;
    });
}
