
/*
 * Follows a slime's meal from claiming a flower to the crystal it leaves behind. Most tests build
 * a slime and a flower, step one frame so that the components have started, and then call
 * OnTriggerStay by hand with the flower's box, so the claim does not depend on the two touching.
 * From there a test either reads the claim at once or steps frames until the flower is given up or
 * destroyed. A claim shows in two places that must agree: the slime's currentFlower and the
 * flower's tag, which changes from "Flower" to "Untagged".
 */
namespace Pebblequay.Game.Tests.Slimes;

/// <summary>Choosing a flower, eating it and dropping the crystal.</summary>
public class SlimeFeedingTests
{
    public enum PenCase { OwnPen, OtherPen, FlowerWithoutPen }

    /// <summary>
    /// The columns are the failure message, the number of parts removed, whether the slime is a
    /// child of its own pen, whose flower it is, whether it is merging, and whether the flower must
    /// be taken.
    /// </summary>
    public static TheoryData<string, int, bool, PenCase, bool, bool> Choices => new()
    {
        { "whole pen slime, own flower", 0, true, PenCase.OwnPen, false, true },
        { "one part missing still eats", 1, true, PenCase.OwnPen, false, true },
        { "two parts missing ignores flowers", 2, true, PenCase.OwnPen, false, false },
        { "another pen's flower is ignored", 0, true, PenCase.OtherPen, false, false },
        { "a pen slime ignores a flower of no pen", 0, true, PenCase.FlowerWithoutPen, false, false },
        { "a wild slime takes a flower of no pen", 0, false, PenCase.FlowerWithoutPen, false, true },
        { "a wild slime ignores a pen's flower", 0, false, PenCase.OwnPen, false, false },
        { "a merging slime ignores flowers", 0, true, PenCase.OwnPen, true, false },
    };

    [Theory, MemberData(nameof(Choices))]
    public void FlowerIsTakenOnlyByANearlyWholeSlimeOfTheFlowersOwnPen(string why, int removed, bool inPen, PenCase pen, bool toMerge, bool taken)
    {
        using var w = new SlimeWorld();
        var (own, other) = w.Build(() => (SlimeWorld.Pen(new Vector3(0, 0, 0)), SlimeWorld.Pen(new Vector3(20, 0, 0))));
        var s = w.Slime(Vector3.Zero, parent: inPen ? own.transform : null);
        var flower = w.Build(() => SlimeWorld.Flower(new Vector3(5, 0, 0), pen switch
        {
            PenCase.OwnPen => own,
            PenCase.OtherPen => other,
            _ => null,
        }));
        // currentFerm is read after this frame: it must be the parent pen, or null for a wild
        // slime. Parts are removed and toMerge is set afterwards, on a slime that has already
        // started.
        w.Frames(1);
        Assert.Equal(inPen ? own : null, s.currentFerm);
        for (int i = 0; i < removed; i++) s.Removed();
        s.toMerge = toMerge;
        // The jump is added to whatever speed a part already has after the first frame, so the
        // speeds before the call are needed for the comparison.
        var before = s.slimeParts.Select(p => p.velocity.Y).ToArray();

        s.OnTriggerStay(flower.GetComponent<BoxCollider>()!);

        Assert.True(taken == (s.currentFlower == flower.transform), why);
        Assert.Equal(taken ? "Untagged" : "Flower", flower.tag);
        if (!taken) return;
        Assert.Equal(10f, s.flowerTimer);
        // Aimed at the flower at half the moving speed, one up; every part jumped by 2 / mass.
        AssertAimed(s, flower.transform, 0.5f);
        for (int i = 0; i < s.slimeParts.Length; i++)
            Assert.Equal(before[i] + 2f / s.slimeParts[i].mass, s.slimeParts[i].velocity.Y, 3);
    }

    /// <summary>
    /// The direction to the target is normalised in all three axes, then x and z are scaled by
    /// movingSpeed * factor and y is replaced by 1. A target straight along +x with factor 0.5
    /// gives (0.5 * movingSpeed, 1, 0). The slime's current position is used, so call this before
    /// stepping another frame.
    /// </summary>
    private static void AssertAimed(Slime s, Transform target, float factor)
    {
        var n = Vector3.Normalize(target.position - s.transform.position);
        var expected = new Vector3(n.X * s.movingSpeed * factor, 1f, n.Z * s.movingSpeed * factor);
        Assert.True(Vector3.Distance(expected, s.direction) < 1e-4f, $"aimed {s.direction}, expected {expected}");
    }

    [Fact]
    public void OfTwoSlimesTouchingOneFlowerOnlyTheFirstTakesIt()
    {
        using var w = new SlimeWorld();
        var a = w.Slime(Vector3.Zero);
        var b = w.Slime(new Vector3(2, 0, 0));
        var flower = w.Build(() => SlimeWorld.Flower(new Vector3(1, 0, 0), null));
        w.Frames(1);
        var box = flower.GetComponent<BoxCollider>()!;
        a.OnTriggerStay(box);
        // The first claim has already changed the flower's tag, so the second slime must leave it
        // alone although it stands just as near.
        b.OnTriggerStay(box);
        Assert.Same(flower.transform, a.currentFlower);
        Assert.Null(b.currentFlower);
    }

    [Fact]
    public void AFlowerGivenUpBeforeCommitmentIsFreeAgainButAnEatenOneIsKept()
    {
        using var w = new SlimeWorld();
        var s = w.Slime(Vector3.Zero);
        var flower = w.Build(() => SlimeWorld.Flower(new Vector3(8, 0, 0), null));
        w.Frames(1);
        s.OnTriggerStay(flower.GetComponent<BoxCollider>()!);
        // Before eating starts, a reset lets go of the flower, gives its tag back and zeroes
        // moveTimer. The tag matters most: with it the same flower can be claimed again below.
        s.ResetFlower();
        Assert.Null(s.currentFlower);
        Assert.Equal("Flower", flower.tag);
        Assert.Equal(0f, s.moveTimer);
        s.OnTriggerStay(flower.GetComponent<BoxCollider>()!);
        // Set by hand to stand for the commitment; from here on ResetFlower must leave the claim
        // as it is.
        s.eating = true;
        s.ResetFlower();
        Assert.Same(flower.transform, s.currentFlower);
    }

    [Fact]
    public void AnUnclaimedChoiceRunsOutAfterTenSeconds()
    {
        using var w = new SlimeWorld();
        var s = w.Slime(Vector3.Zero);
        // Far away, so the hop sequence commits but never starts eating; clear the commitment each frame to watch the timer.
        var flower = w.Build(() => SlimeWorld.Flower(new Vector3(30, 0, 0), null));
        w.Frames(1);
        s.OnTriggerStay(flower.GetComponent<BoxCollider>()!);
        // The predicate also does work: it clears eating on each check, so the claim can run out.
        // The ten seconds of flowerTimer are 500 frames of 0.02 s, well inside the limit of 1000.
        int frames = w.FramesUntil(() =>
        {
            s.eating = false;
            return s.currentFlower is null;
        }, 1000);
        Assert.InRange(frames * SlimeWorld.Dt, 9.9f, 10.1f);
        Assert.Equal("Flower", flower.tag);
    }

    /// <summary>
    /// The columns are slimeInside, the expected grade and whether the slime lives in a pen. A null
    /// grade means that the crystal's type list stays empty, as for 0 and 3, while 1, 5 and 15 give
    /// grades 0, 1 and 2.
    /// </summary>
    public static TheoryData<int, int?, bool> Worths => new()
    {
        { 1, 0, true },
        { 5, 1, true },
        { 15, 2, false },
        { 0, null, true },
        { 3, null, false },
    };

    [Theory, MemberData(nameof(Worths))]
    public void EatingEndsWithExactlyOneCrystalOfTheSlimesColourValueAndGrade(int worth, int? grade, bool inPen)
    {
        using var w = new SlimeWorld();
        var pen = w.Build(() =>
        {
            SlimeWorld.Ground(Vector3.Zero, new Vector3(20, 1, 20));
            return SlimeWorld.Pen(Vector3.Zero);
        });
        // Starts above zero so that the finished flower can be seen to lower the pen's count from
        // 3 to 2. The wild slime's meal must leave it at 3.
        pen.countFlowers = 3;
        var s = w.Slime(new Vector3(0, 0.5f, 0), parent: inPen ? pen.transform : null);
        var flower = w.Build(() => SlimeWorld.Flower(new Vector3(0.4f, 0.1f, 0.3f), inPen ? pen : null, 0.5f));
        var colour = new Color(0.9f, 0.3f, 0.6f, 1f);
        s.SetColor(colour);
        s.crystalCost = 2.5f;
        s.slimeInside = worth;
        w.Frames(1);
        s.OnTriggerStay(flower.GetComponent<BoxCollider>()!);
        // The meal is over when the flower object is destroyed; reaching the limit means that it
        // never was.
        int frames = w.FramesUntil(() => !Object.Exists(flower), 2000);
        Assert.True(frames < 2000, "the flower was never finished");

        var crystals = Object.FindObjectsOfType<Crystal>();
        var c = Assert.Single(crystals);
        Assert.Equal([colour], c.color);
        // The cost is crystalCost times slimeInside, so 15 gives 37.5. A slime with 0 inside still
        // drops a crystal, with a cost of 0.
        Assert.Equal([2.5f * worth], c.cost);
        Assert.Equal(grade is { } g ? [g] : [], c.type);
        Assert.Equal(colour, c.GetComponent<MeshRenderer>()!.material.color);
        Assert.False(s.eating);
        Assert.Null(s.currentFlower);
        // Parts are kinematic while they are held in the eating ring, so they must be handed back
        // to physics at the end or the slime could no longer hop.
        Assert.All(s.slimeParts, p => Assert.False(p.isKinematic));
        if (inPen)
        {
            Assert.Same(c, Assert.Single(pen.crystals));
            Assert.Equal(2, pen.countFlowers);
        }
        else
        {
            Assert.Empty(pen.crystals);
            Assert.Equal(3, pen.countFlowers);
        }
        // Popped out upwards from above the body.
        Assert.True(c.GetComponent<Rigidbody>()!.velocity.Y > 0f || c.transform.position.Y > s.transform.position.Y);
    }

    [Fact]
    public void AFlowerAlreadyTinyIsFinishedWithoutShrinking()
    {
        using var w = new SlimeWorld();
        w.Build(() => SlimeWorld.Ground(Vector3.Zero, new Vector3(20, 1, 20)));
        var s = w.Slime(new Vector3(0, 0.5f, 0));
        var flower = w.Build(() => SlimeWorld.Flower(new Vector3(0.3f, 0.1f, 0f), null, 0.1f));
        w.Frames(1);
        s.OnTriggerStay(flower.GetComponent<BoxCollider>()!);
        // Collects the flower's scale after each frame for as long as it exists. A flower placed
        // at 0.1 must keep that size until it is destroyed, and still yield one crystal.
        var scales = new List<float>();
        w.FramesUntil(() =>
        {
            if (Object.Exists(flower)) scales.Add(flower.transform.localScale.X);
            return !Object.Exists(flower);
        }, 2000);
        Assert.All(scales, x => Assert.Equal(0.1f, x));
        Assert.Single(Object.FindObjectsOfType<Crystal>());
    }

    /// <summary>
    /// Part i belongs at i * 72 degrees whatever the number of parts. Five parts close the ring,
    /// three cover 0, 72 and 144 and leave the rest open, and with six the last lands on 360, which
    /// is part 0's place again.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(3)]
    public void TheEatingRingStepsBy72DegreesFromPartToPart(int parts)
    {
        using var w = new SlimeWorld();
        w.Build(() => SlimeWorld.Ground(Vector3.Zero, new Vector3(20, 1, 20)));
        var body = SlimeTemplates.OrdinaryBody();
        body.parts = parts;
        body.eatingRadius = 0.6f;
        var s = w.Slime(new Vector3(0, 0.5f, 0), body);
        var flower = w.Build(() => SlimeWorld.Flower(new Vector3(0.2f, 0.1f, 0f), null, 1f));
        w.Frames(1);
        s.OnTriggerStay(flower.GetComponent<BoxCollider>()!);
        // The first part turning kinematic marks the start of the gathering; the angles mean
        // nothing before that.
        w.FramesUntil(() => s.slimeParts[0].isKinematic, 200);
        w.Frames(30); // the parts have gathered; the ring has not yet shrunk much
        Assert.True(s.eating);
        var centre = s.transform.position;
        for (int i = 0; i < parts; i++)
        {
            var d = s.slimeParts[i].transform.position - centre;
            // Atan2 gives -180 to 180 degrees, and this maps it to 0 up to 360, so that part 4 at
            // -72 reads as 288.
            float angle = (MathF.Atan2(d.Z, d.X) * MathUtil.Rad2Deg + 360f) % 360f;
            float expected = i * 72f % 360f;
            float diff = MathF.Abs(angle - expected);
            // Takes the shorter way round the circle: a part at 359 degrees that is expected at 0
            // is off by 1, not by 359.
            Assert.True(MathF.Min(diff, 360f - diff) < 8f, $"part {i} at {angle}°, expected {expected}°");
        }
        if (parts == 6)
            Assert.True(Vector3.Distance(s.slimeParts[5].transform.position, s.slimeParts[0].transform.position) < 0.1f);
        else if (parts == 5)
            for (int i = 1; i < parts; i++)
                Assert.True(Vector3.Distance(s.slimeParts[i].transform.position, s.slimeParts[i - 1].transform.position) > 0.3f);
    }

    [Fact]
    public void AWildSlimeIsDrawnTowardsAPenguin()
    {
        using var w = new SlimeWorld();
        var s = w.Slime(Vector3.Zero);
        var penguin = w.Build(() =>
        {
            var go = new GameObject("Penguin");
            go.transform.position = new Vector3(0, 0, -6);
            return go.AddComponent<BoxCollider>();
        });
        w.Frames(1);
        s.OnTriggerStay(penguin);
        // The pull towards a penguin uses 0.4 of the moving speed, against 0.5 for a flower, and
        // makes no claim.
        AssertAimed(s, penguin.transform, 0.4f);
        Assert.Null(s.currentFlower);
    }
}
