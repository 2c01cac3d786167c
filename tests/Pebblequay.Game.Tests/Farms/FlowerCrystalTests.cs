
/*
 * Tests the two things a pen manages besides slimes: the flowers it grows on a timer and the
 * crystals it collects. Flower tests measure time by counting frames of PenWorld.Dt until a flower
 * appears or its collider comes on. Crystal tests cover folding a pen's list into one crystal
 * through SetActiveCrystals, and a single crystal's fall, rest and flight to a target. The number
 * of flowers in the scene and the pen's countFlowers are separate, and the tests that remove a
 * flower must update both.
 */
namespace Pebblequay.Game.Tests.Farms;

public class FlowerCrystalTests
{
    /// <summary>
    /// Counts the live objects in the scene, so it can disagree with a pen's countFlowers.
    /// </summary>
    private static int Flowers() => Object.FindObjectsOfType<Flower>().Count;

    public static TheoryData<bool, bool, float> Owners => new()
    {
        // The first check runs inside start-up, before the first pen is made owned: its first flower comes one interval later.
        { true, false, 2f },
        // A pen authored as owned grows its first flower at once.
        { false, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Owners))]
    public void TheFirstFlowerComesOneIntervalAfterStartUnlessThePenWasAuthoredOwned(bool isFirst, bool authoredOwned, float firstAt)
    {
        using var w = new PenWorld();
        // The callback sets purchased before the pen starts, which is what "authored as owned"
        // means here. The pen is not started yet, so the frames counted next include its start-up.
        var pen = w.Pen(new PenBuilder.Pen { isFirst = isFirst, timeToSpawn = 2f, maxFlowers = 3 }, f => f.purchased = authoredOwned);
        int frames = w.FramesUntil(() => Flowers() > 0, 200);
        // The first frame is the start-up itself and counts as time zero. A flower in frame 1
        // gives 0 seconds, and one in frame 101 gives 100 × 0.02 = 2 seconds.
        Assert.Equal(firstAt, (frames - 1) * PenWorld.Dt, 2);
        var flower = Object.FindObjectOfType<Flower>()!;
        Assert.Same(pen, flower.currentFerm);
        Assert.Same(pen.transform, flower.transform.parent);
        var at = flower.transform.localPosition;
        // X and Y of borders are the lower and upper limit, and the same pair serves both floor
        // axes.
        Assert.InRange(at.X, pen.borders.X, pen.borders.Y);
        Assert.InRange(at.Z, pen.borders.X, pen.borders.Y);
        Assert.Equal(0f, at.Y); // on the floor
        Assert.Equal(1, pen.countFlowers);
    }

    [Fact]
    public void AFullBedWaitsForTheNextTickAfterASlimeEats()
    {
        using var w = new PenWorld();
        var pen = w.StartedPen(new PenBuilder.Pen { isFirst = true, timeToSpawn = 1f, maxFlowers = 2 });
        // With one tick a second the bed is full after two, and the pen then stays at its maximum
        // through the later ticks.
        w.Seconds(5f);
        Assert.Equal(2, Flowers());
        Assert.Equal(2, pen.countFlowers);
        // A slime finishes one: the count drops at once, the next flower comes with the timer's next tick.
        w.Seconds(0.5f);
        Object.Destroy(Object.FindObjectOfType<Flower>()!.gameObject);
        // Destroying the flower does not lower the pen's count. Without this call the bed would
        // still count as full and nothing would grow.
        pen.DecreaseFlowers();
        w.Frames(1);
        Assert.Equal(1, Flowers());
        w.Seconds(0.4f);
        Assert.Equal(1, Flowers());
        w.Seconds(0.2f);
        Assert.Equal(2, Flowers());
    }

    [Fact]
    public void ASpotForSaleGrowsNothing()
    {
        using var w = new PenWorld();
        var pen = w.StartedPen(new PenBuilder.Pen { timeToSpawn = 0.5f });
        // Six intervals go by unowned without a flower, so one that shows up after the purchase is
        // due to the purchase.
        w.Seconds(3f);
        Assert.Equal(0, Flowers());
        pen.Purchase();
        w.Seconds(0.6f);
        Assert.Equal(1, Flowers());
    }

    /// <summary>
    /// The time is the remaining 0.9 of scale divided by the speed: 0.9 / 4.5 = 0.2 seconds. Null
    /// marks the speed at which full size is never reached.
    /// </summary>
    public static TheoryData<float, float?> Growth => new()
    {
        { 0.9f, 1f },  // from 0.1 to 1 at 0.9 a second
        { 4.5f, 0.2f },
        { 0f, null },  // never edible
    };

    [Theory]
    [MemberData(nameof(Growth))]
    public void AFlowerGrowsFromATenthWithItsColliderOffUntilFullSize(float speed, float? secondsToGrow)
    {
        using var w = new PenWorld();
        w.kit.growingSpeed = speed;
        var flower = w.Build(() => Object.Instantiate(w.kit.flower, new Vector3(0f, 0f, 0f), Quaternion.Identity).GetComponent<Flower>()!);
        w.Frames(1);
        Assert.False(flower.boxCollider.enabled);
        // One frame may add speed × 0.02; the extra thousandth absorbs timing and rounding.
        Assert.True(flower.transform.localScale.X <= 0.1f + speed * 0.021f);
        int frames = w.FramesUntil(() => flower.boxCollider.enabled, 300);
        if (secondsToGrow is { } t)
        {
            // The collider comes on in the frame after the scale reaches 1.
            Assert.InRange((frames + 1) * PenWorld.Dt, t - 0.001f, t + 0.061f);
            Assert.True(flower.transform.localScale.X >= 1f);
        }
        else
        {
            // FramesUntil gives back its limit when the condition never came true, so 300 means
            // the collider stayed off throughout.
            Assert.Equal(300, frames);
            Assert.Equal(0.1f, flower.transform.localScale.X);
        }
    }

    [Fact]
    public void ConsolidationFoldsTheLiveCrystalsIntoTheFirstWithTheirFirstValues()
    {
        using var w = new PenWorld();
        var pen = w.StartedPen();
        var (dead1, a, b, dead2, c) = w.Build(() => (
            w.Crystal(new Vector3(0, 1, 0), (Color.white, 9f, 2)),
            w.Crystal(new Vector3(0.3f, 1, 0), (Color.red, 1f, 0)),
            w.Crystal(new Vector3(0.6f, 1, 0), (Color.green, 5f, 1), (Color.gray, 99f, 2)),
            w.Crystal(new Vector3(0.9f, 1, 0), (Color.white, 9f, 2)),
            w.Crystal(new Vector3(1.2f, 1, 0), (Color.blue, 15f, 2))));
        Object.Destroy(dead1.gameObject);
        Object.Destroy(dead2.gameObject);
        w.Frames(1);
        // Dead crystals go in first and in the middle, so the survivor has to be the first live
        // entry rather than simply the first, and the order of the rest must hold.
        foreach (var cr in new[] { dead1, a, b, dead2, c }) pen.AddCrystal(cr);
        pen.SetActiveCrystals(false);
        Assert.Equal([a], pen.crystals);
        Assert.Equal([Color.red, Color.green, Color.blue], a.color);
        Assert.Equal([1f, 5f, 15f], a.cost);
        Assert.Equal([0, 1, 2], a.type);
        // The folded crystals leave the list at once, but their objects last until the frame ends.
        w.Frames(1);
        Assert.False(b.exists);
        Assert.False(c.exists);
        Assert.True(a.exists);
    }

    [Fact]
    public void ConsolidatingOnlyGoneCrystalsLeavesOneEntry()
    {
        using var w = new PenWorld();
        var pen = w.StartedPen();
        var gone = w.Build(() => new[] { w.Crystal(Vector3.One, (Color.red, 1f, 0)), w.Crystal(Vector3.One, (Color.red, 1f, 0)), w.Crystal(Vector3.One, (Color.red, 1f, 0)) });
        foreach (var g in gone) Object.Destroy(g.gameObject);
        w.Frames(1);
        // Goes straight into the list, so only the consolidation decides what becomes of dead
        // entries.
        pen.crystals.AddRange(gone);
        pen.SetActiveCrystals(true);
        // With nothing alive to fold into, the first entry stays although its object is gone. Code
        // that walks the list after consolidation must still check exists.
        Assert.Equal([gone[0]], pen.crystals);
    }

    [Fact]
    public void ACrystalSettlesAfterOnePointEightSecondsAndFliesToWithinHalfAUnitOfItsTarget()
    {
        using var w = new PenWorld();
        w.StartedPen();
        var crystal = w.Build(() => w.Crystal(new Vector3(0.5f, 1.5f, 0.5f), (Color.red, 1f, 0)));
        var body = crystal.GetComponent<Rigidbody>()!;
        // 1.7 seconds is just short of settling and the 0.2 added below goes just past it, which
        // pins the 1.8 from both sides.
        w.Seconds(1.7f);
        Assert.False(body.isKinematic);
        Assert.True(crystal.transform.position.Y < 1.4f); // it fell
        Assert.False(crystal.GetComponent<BoxCollider>()!.isTrigger);
        w.Seconds(0.2f);
        Assert.True(body.isKinematic);
        Assert.True(crystal.GetComponent<BoxCollider>()!.isTrigger); // slimes pass over it now

        var target = w.Build(() => new GameObject("Target")).transform;
        target.position = new Vector3(0.5f, 1f, -6f);
        crystal.MoveTo(target);
        // Measured after MoveTo, so the step taken inside the call is already in it and the five
        // frames account for 5 × 0.3 = 1.5 units.
        float start = Vector3.Distance(crystal.transform.position, target.position);
        w.Frames(5);
        // 15 a second straight at the target (the first step ran inside the call).
        Assert.Equal(start - 15f * PenWorld.Dt * 5, Vector3.Distance(crystal.transform.position, target.position), 2);
        // The target is about six and a half units away, less than half a second at this speed, so
        // the flight is over well within this wait.
        w.Seconds(1f);
        float end = Vector3.Distance(crystal.transform.position, target.position);
        Assert.InRange(end, 0f, Crystal.FlightEnd);
        var resting = crystal.transform.position;
        w.Seconds(0.5f);
        Assert.Equal(resting, crystal.transform.position);
        Assert.True(crystal.exists); // the player's touch collects it, not the flight
    }
}
