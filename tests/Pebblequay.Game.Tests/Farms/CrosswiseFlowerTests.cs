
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

    [Fact]
    public void ASlimeThatCannotGetToItsFlowerGivesItUpAndLeavesItAloneForAWhile()
    {
        using var w = new PenWorld(seed: 2);
        var pen = w.StartedPen(new PenBuilder.Pen { fermId = 1, isFirst = true, maxFlowers = 0 });
        var s = w.Resident(pen, localAt: new Vector3(-0.8f, 0.3f, 0f));
        w.Build(() =>
        {
            // A wall across the whole pen between the slime and the flower.
            var wall = new GameObject("Wall");
            wall.transform.SetParent(pen.transform, false);
            wall.transform.localPosition = new Vector3(0f, 0.5f, 0f);
            wall.AddComponent<BoxCollider>().size = new Vector3(0.2f, 1f, 2f * PenBuilder.Interior);
            return wall;
        });
        w.Seconds(1f);
        var beyond = Flower(w, pen, new Vector3(pen.borders.Y, 0f, 0f));
        s.OnTriggerStay(beyond.GetComponent<BoxCollider>()!);
        w.Seconds(2f);
        Assert.True(s.eating); // committed: no timer gives it up now

        int frames = w.FramesUntil(() => !s.eating, maxFrames: (int)(20f / PenWorld.Dt));
        float after = (frames + 100) * PenWorld.Dt;
        Assert.True(after > Slime.GiveUpSeconds && after < Slime.GiveUpSeconds + 8f, $"gave up after {after} s");
        Assert.Null(s.currentFlower);
        Assert.Equal("Flower", beyond.tag); // free for any other slime
        s.OnTriggerStay(beyond.GetComponent<BoxCollider>()!);
        Assert.Null(s.currentFlower); // not this one again, not yet
        var near = Flower(w, pen, new Vector3(-0.3f, 0f, 0.5f));
        w.Seconds(1.5f);
        s.OnTriggerStay(near.GetComponent<BoxCollider>()!);
        Assert.Same(near.transform, s.currentFlower);
        w.FramesUntil(() => pen.crystals.Count == 1, maxFrames: (int)(15f / PenWorld.Dt));
        Assert.Single(pen.crystals);
        Assert.True(Object.Exists(beyond));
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
