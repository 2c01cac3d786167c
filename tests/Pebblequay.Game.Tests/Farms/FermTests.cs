
/*
 * Covers the pen itself: when it counts as full, how it becomes owned and rises, what emptying and
 * deleting do to the store, and how the monitor and stand react to the player. The tests build a
 * pen in a PenWorld, act on it, step frames by hand and then read both the object and its Prefs
 * keys. The two can differ: a pen may be owned with nothing stored, or cleared in the store while
 * its own fields stay set. Frames last 0.02 seconds, which the rise test relies on.
 */
namespace Pebblequay.Game.Tests.Farms;

public class FermTests
{
    /// <summary>
    /// Thirty itself is already full. The mixed rows sit on either side of it: 15 + 5 + 5 + 4 × 1
    /// is 29, and one more small slime makes 30.
    /// </summary>
    public static TheoryData<int[], bool> Loads => new()
    {
        { Enumerable.Repeat(1, 29).ToArray(), false },
        { Enumerable.Repeat(1, 30).ToArray(), true },
        { [15, 15], true },
        { [15, 5, 5, 1, 1, 1, 1], false },
        { [15, 5, 5, 1, 1, 1, 1, 1], true },
        { [], false },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void APenIsFullAtAWorthOfThirty(int[] worths, bool full)
    {
        using var w = new PenWorld();
        var pen = w.Pen();
        // The returned 0 only gives the lambda a result; nothing reads it.
        w.Build(() => { foreach (var worth in worths) w.Resident(pen, worth); return 0; });
        Assert.Equal(full, pen.IsFull());
    }

    [Fact]
    public void AGoneSlimeStillCountsTowardsFullness()
    {
        using var w = new PenWorld();
        var pen = w.StartedPen();
        var last = w.Build(() => { Slime s = null!; for (int i = 0; i < 30; i++) s = w.Resident(pen); return s; });
        Object.Destroy(last.gameObject);
        w.Frames(1);
        Assert.False(last.exists);
        // The two sums treat a destroyed slime differently: IsFull still counts its worth and sees
        // 30, while Worth leaves it out and gives 29. Don't replace one with the other.
        Assert.True(pen.IsFull());
        Assert.Equal(29, pen.Worth());
    }

    [Fact]
    public void TheFirstPenStartsOwnedAndRaisedButTheStoreKnowsOnlyAfterItsFirstSave()
    {
        using var w = new PenWorld();
        var pen = w.StartedPen(new PenBuilder.Pen { fermId = 3, isFirst = true, position = new Vector3(0f, 0.1f, 0f) });
        Assert.True(pen.IsPurchased());
        // Ownership at start-up lifts the pen by 0.8, from 0.1 to 0.9. That is not the 0.7 a
        // purchase adds in the next test.
        Assert.Equal(0.9f, pen.transform.position.Y, 5);
        Assert.True(pen.fermControllerTransform!.gameObject.activeSelf);
        Assert.False(Prefs.HasKey("FermSaved3"));
        Assert.False(Prefs.HasKey("PurchasedFerm3"));
        // Start-up changes only the object; it takes this call to create both keys.
        pen.SaveFerm();
        Assert.Equal(1, Prefs.GetInt("FermSaved3"));
        Assert.Equal(1, Prefs.GetInt("PurchasedFerm3"));
    }

    [Fact]
    public void ABoughtPenRisesAtFiveUnitsASecondAndStopsExactlySevenTenthsHigher()
    {
        using var w = new PenWorld();
        var pen = w.StartedPen(new PenBuilder.Pen { fermId = 4, position = new Vector3(2f, 0.25f, -1f) });
        Assert.False(pen.IsPurchased());
        Assert.Equal(0.25f, pen.transform.position.Y, 5);
        pen.Purchase();
        Assert.Equal(1, Prefs.GetInt("PurchasedFerm4"));
        // The first step runs inside the call: one frame's rise (5 × 0.02) at once, then one a frame.
        Assert.Equal(0.35f, pen.transform.position.Y, 4);
        w.Frames(3);
        // Four steps of 0.1 have run by now, the one inside Purchase and three frames: 0.25 + 0.4
        // = 0.65.
        Assert.Equal(0.65f, pen.transform.position.Y, 4);
        w.Frames(6);
        // Six more full steps would reach 1.25. The rise ends at 0.25 + 0.7 = 0.95 instead, and
        // the comparison is exact, so the last step has to land on the target and not pass it.
        Assert.Equal(new Vector3(2f, 0.95f, -1f), pen.transform.position);
    }

    [Fact]
    public void EmptyingThePenSavesNoSlimesAndFreesTheFlowersNearIt()
    {
        using var w = new PenWorld();
        var pen = w.StartedPen(new PenBuilder.Pen { fermId = 5, isFirst = true });
        var slimes = new[] { PenBuilder.PutSlime(pen, Color.red), PenBuilder.PutSlime(pen, Color.green) };
        var (near, far) = w.Build(() =>
        {
            // These two are about 1.7 and 1.1 from the pen's centre and the far one is 4 away, so
            // the release radius lies somewhere between.
            var near = new[] { Flower(pen.transform.position + new Vector3(1.2f, 0f, 1.2f)), Flower(pen.transform.position + new Vector3(-1f, 0f, 0.5f)) };
            var far = Flower(pen.transform.position + new Vector3(4f, 0f, 0f));
            return (near, far);
        });
        // No SaveFerm was called here: putting a slime into the pen has already stored the new
        // count.
        Assert.Equal(2, Prefs.GetInt("SlimesCountFerm5"));
        // Set by hand to a value that matches no real flowers, to show that emptying the pen frees
        // flowers without touching their count.
        pen.countFlowers = 3;
        pen.RemoveAllSlimes();
        Assert.Empty(pen.slimesInside);
        Assert.Equal(0, Prefs.GetInt("SlimesCountFerm5"));
        Assert.Equal(1, Prefs.GetInt("FermSaved5"));
        Assert.All(near, f => Assert.Equal("Flower", f.tag));
        Assert.Equal("Untagged", far.tag);
        Assert.Equal(3, pen.countFlowers);
        // The list empties within the call, but the slime objects are gone only after a frame.
        w.Frames(1);
        Assert.All(slimes, s => Assert.False(s.exists));

        static GameObject Flower(Vector3 at)
        {
            // Claimed by a slime: untagged.
            var go = new GameObject("Flower") { tag = "Untagged" };
            go.transform.position = at;
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.3f);
            var f = go.AddComponent<Flower>();
            f.boxCollider = box;
            // Disabled so that the component's own updates don't run and the tag is the only thing
            // that can change.
            f.enabled = false;
            return go;
        }
    }

    [Fact]
    public void DeleteEmptiesThePenAndClearsItsStoredFlagsButNotItsOwnOnes()
    {
        using var w = new PenWorld();
        var pen = w.StartedPen(new PenBuilder.Pen { fermId = 6, isFirst = true, hasCleaner = true });
        PenBuilder.PutSlime(pen, Color.blue);
        pen.Delete();
        Assert.Equal(0, Prefs.GetInt("FermSaved6"));
        Assert.Equal(0, Prefs.GetInt("PurchasedFerm6"));
        Assert.Equal(0, Prefs.GetInt("PurchasedCleanerFerm6"));
        Assert.Equal(0, Prefs.GetInt("SlimesCountFerm6"));
        // Delete clears the keys but not the object, so the live pen still reports itself as owned
        // and cleaned. Code that needs the stored state has to ask Prefs.
        Assert.True(pen.purchased);
        Assert.True(pen.hasCleaner);
        Assert.Empty(pen.slimesInside);
    }

    [Fact]
    public void ThePlayerAtThePenLightsTheMonitorAndTheStandTurnsItsFaceToThePlayer()
    {
        using var w = new PenWorld();
        var pen = w.StartedPen(new PenBuilder.Pen { isFirst = true });
        var monitor = pen.monitor!;
        var player = w.Build(() =>
        {
            var go = new GameObject("Player") { tag = "Player" };
            go.transform.position = new Vector3(0f, 1f, -12f);
            var rb = go.AddComponent<Rigidbody>();
            // Trigger contacts need a rigidbody on one side; a kinematic one gives them while the
            // test moves the player by its transform, without gravity pulling it away.
            rb.isKinematic = true;
            go.AddComponent<CapsuleCollider>().radius = 0.3f;
            return go;
        });
        w.Frames(2);
        Assert.Equal(Color.black, monitor.material.color);
        var stand = pen.fermControllerTransform!;
        // Places inside the pen's trigger around the stand (which stands outside the front right corner).
        foreach (var offset in new[] { new Vector3(0f, 0f, 1.5f), new Vector3(1f, 0f, 0.2f), new Vector3(-1.2f, 0f, 0.3f) })
        {
            player.transform.position = new Vector3(stand.position.X, 1f, stand.position.Z) + offset;
            w.Frames(2);
            Assert.Equal(Color.white, monitor.material.color);
            // The stand's face is its local negative Z side. Only the horizontal direction is
            // compared, and a dot product above 0.999 allows roughly 2.6 degrees of error.
            var face = Vector3.Transform(-Vector3.UnitZ, stand.rotation);
            var toPlayer = Vector3.Normalize(new Vector3(offset.X, 0f, offset.Z));
            Assert.True(Vector3.Dot(face, toPlayer) > 0.999f, $"face {face} for the player at {offset}");
        }
        player.transform.position = new Vector3(0f, 1f, -12f);
        w.Frames(2);
        Assert.Equal(Color.black, monitor.material.color);
    }

    [Fact]
    public void PenKeysCannotMeetWhenAllIdsHaveOneDigitCount()
    {
        // With ids of equal length the first digits of a key always name the pen and the rest is
        // the slime's index, so no two pens can form the same key.
        Assert.True(PenBuilder.IdsCannotCollide([1, 2, 3, 9]));
        Assert.True(PenBuilder.IdsCannotCollide([10, 11, 12]));
        // "SlimeInFerm" + 1 + 12 is "SlimeInFerm" + 11 + 2.
        Assert.False(PenBuilder.IdsCannotCollide([1, 11]));
    }
}
