
/*
 * Checks what the zone around a group of pens does as the player comes and goes: away, it folds
 * each pen's crystals into one pile every eight seconds; inside, it leaves them alone and keeps
 * slimes and crystals switched on. Each test builds an Island, drops crystals, moves the player by
 * setting its position, and steps time before reading the result.
 */
namespace Pebblequay.Game.Tests.Slimes;

public class SlimeZoneTests
{
    /// <summary>
    /// Two pens inside a 10 by 10 trigger zone, with the player starting far outside at (30, 30).
    /// It owns the SlimeWorld, so dispose it after each test.
    /// </summary>
    private sealed class Island : IDisposable
    {
        public readonly SlimeWorld w = new();
        public readonly Ferm[] pens;
        public readonly GameObject player;
        public readonly SlimeZone zone;

        public Island()
        {
            (pens, player, zone) = w.Build(() =>
            {
                var pens = new[] { SlimeWorld.Pen(new Vector3(-3, 0, 0)), SlimeWorld.Pen(new Vector3(3, 0, 0)) };
                var go = new GameObject("IslandZone");
                go.transform.position = new Vector3(0, 1, 0);
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(10, 4, 10);
                box.isTrigger = true;
                var z = go.AddComponent<SlimeZone>();
                z.ferms = pens;
                return (pens, SlimeWorld.Player(new Vector3(30, 1, 30)), z);
            });
            w.Frames(1); // the pens start with an empty crystal list
        }

        /// <summary>Drops <paramref name="n"/> crystals into every pen, as eating slimes would.</summary>
        public void Drop(int n)
        {
            foreach (var pen in pens)
                for (int i = 0; i < n; i++)
                {
                    var c = Object.Instantiate(w.crystal, pen.transform.position + new Vector3(i * 0.3f, 0.1f, 0), Quaternion.Identity).GetComponent<Crystal>()!;
                    c.color.Add(Color.red);
                    // Costs run 1, 2, 3 in the order of dropping, so a folded pile shows both what
                    // went in and in which order.
                    c.cost.Add(1f + i);
                    c.type.Add(0);
                    // There is no ground in this world; a crystal left to physics would fall away.
                    c.GetComponent<Rigidbody>()!.isKinematic = true;
                    pen.AddCrystal(c);
                }
        }

        /// <summary>
        /// Destroyed crystals may still be in a pen's list, so only existing ones are counted.
        /// </summary>
        public int[] Piles => pens.Select(p => p.crystals.Count(Object.Exists)).ToArray();

        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void EveryEightSecondsWithoutThePlayerThePensFoldTheirCrystalsIntoOnePile()
    {
        using var island = new Island();
        island.Drop(3);
        // With the first frame this makes 7.92 s, just short of the check at 8 s; the next 0.2 s
        // goes past it.
        island.w.Seconds(7.9f);
        Assert.Equal([3, 3], island.Piles);
        island.w.Seconds(0.2f);
        Assert.Equal([1, 1], island.Piles);
        var pile = island.pens[0].crystals[0];
        Assert.Equal([1f, 2f, 3f], pile.cost);
        island.w.Frames(1);
        // Both pens hold a pile, so x < 0 picks out the left one, whose crystals lie from -3 to
        // -2.4.
        Assert.Single(Object.FindObjectsOfType<Crystal>(), c => c.transform.position.X < 0);

        island.Drop(2);
        island.w.Seconds(7.8f);
        // The old pile and two new crystals make three. The time is now about 15.94 s, and the
        // next step crosses the second check at 16 s.
        Assert.Equal([3, 3], island.Piles);
        island.w.Seconds(0.2f);
        Assert.Equal([1, 1], island.Piles);
        Assert.Equal([1f, 2f, 3f, 1f, 2f], island.pens[0].crystals[0].cost);
    }

    [Fact]
    public void WhileThePlayerIsInTheZoneNoCheckTouchesThePens()
    {
        using var island = new Island();
        island.player.transform.position = new Vector3(0, 1, 0);
        island.Drop(3);
        // Long enough to cover the checks at 8 s and 16 s.
        island.w.Seconds(17f);
        Assert.Equal([3, 3], island.Piles);
    }

    [Fact]
    public void ComingAndGoingSwitchesThePensSlimesAndCrystals()
    {
        using var island = new Island();
        island.Drop(1);
        var s = island.w.Slime(new Vector3(-3, 0.5f, 0), parent: island.pens[0].transform);
        island.pens[0].slimesInside.Add(s);
        island.w.Frames(2);
        // Two frames follow each move, so that physics can notice the player entering or leaving
        // before the state is read.
        island.player.transform.position = new Vector3(0, 1, 0);
        island.w.Frames(2);
        Assert.True(s.mCBlob.enabled);
        island.player.transform.position = new Vector3(30, 1, 30);
        island.w.Frames(2);
        Assert.False(s.mCBlob.enabled);
        Assert.All(island.pens, p => Assert.False(p.crystals[0].gameObject.activeSelf));
        island.player.transform.position = new Vector3(0, 1, 0);
        island.w.Frames(2);
        Assert.True(s.mCBlob.enabled);
        Assert.All(island.pens, p => Assert.True(p.crystals[0].gameObject.activeSelf));
    }
}
