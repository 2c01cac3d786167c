
/*
 * Checks the life of a `Generator`: it spawns its entries under a zone object, switches that zone
 * off while the player is away, and brings collected slimes back one per interval. `Zone` builds
 * the island; tests move the player with `Enter` and `Leave`, imitate the vacuum with `Take` and
 * `TakeAll`, and advance time through `w`. Whether slimes hop is judged mostly by
 * `runningSequenceCount`, compared with a count taken while the zone sleeps.
 */
namespace Pebblequay.Game.Tests.Slimes;

public class GeneratorTests
{
    /// <summary>A flat island with a generator whose trigger covers x, z in [-6, 6] and a player far outside it.</summary>
    private sealed class Zone : IDisposable
    {
        public readonly SlimeWorld w = new();
        public readonly Generator generator;
        public readonly GameObject player;
        public readonly ObjectsToSpawn[] entries;

        public Zone(int[] counts, float timeToSpawn = 2f, bool betweenSpawnPoints = false)
        {
            var template = SlimeTemplates.Ordinary(w.crystal, w.bigSlime);
            // The entries share one template and are kept in a field, so that tests can see their
            // counts used up.
            entries = counts.Select(c => new ObjectsToSpawn(template, c)).ToArray();
            (generator, player) = w.Build(() =>
            {
                SlimeWorld.Ground(Vector3.Zero, new Vector3(40, 1, 40));
                var zone = new GameObject("SlimeZone");
                var first = new GameObject("FirstBorder");
                // The borders differ in height, 0.4 and 5, so a test can tell which one sets the
                // spawn height.
                first.transform.position = new Vector3(-3, 0.4f, -3);
                var second = new GameObject("SecondBorder");
                second.transform.position = new Vector3(3, 5f, 3);
                var points = new[] { new Vector3(-2, 0.4f, 2), new Vector3(2, 0.4f, -2) }.Select(p =>
                {
                    var go = new GameObject("SpawnPoint");
                    go.transform.position = p;
                    return go.transform;
                }).ToArray();
                var go = new GameObject("Generator");
                // A size of 12 centred on the origin reaches 6 units each way in x and z, so the
                // player at 15 starts outside.
                go.AddComponent<BoxCollider>().size = new Vector3(12, 4, 12);
                go.GetComponent<BoxCollider>()!.isTrigger = true;
                var g = go.AddComponent<Generator>();
                g.betweenSpawnPoints = betweenSpawnPoints;
                g.objectsToSpawn = entries;
                g.firstBorder = first.transform;
                g.secondBorder = second.transform;
                g.slimeZone = zone.transform;
                g.spawnPoints = points;
                g.timeToSpawn = timeToSpawn;
                // These settings are looked for again on each spawned slime.
                g.startLevelPumping = 2.5f;
                g.startCrystalCost = 4f;
                g.startColor = new Color(0.9f, 0.5f, 0.1f, 1f);
                g.startEmissionColor = new Color(0.2f, 0.1f, 0f, 1f);
                return (g, SlimeWorld.Player(new Vector3(15, 1, 15)));
            });
        }

        public GameObject zone => generator.slimeZone.gameObject;

        public void Enter()
        {
            // Only the transform is changed; the two frames let the trigger notice it, so on
            // return the zone has already reacted.
            player.transform.position = new Vector3(0, 1, 0);
            w.Frames(2);
        }

        public void Leave()
        {
            player.transform.position = new Vector3(15, 1, 15);
            w.Frames(2);
        }

        /// <summary>What the vacuum does when it takes a part.</summary>
        public static void Take(Slime s)
        {
            // Needs a part that is active in the hierarchy, so the zone must be awake; in a
            // sleeping zone `First` would throw.
            var part = s.slimeParts.First(p => p.gameObject.activeInHierarchy);
            s.Removed();
            // The radius is set to zero as well as the part hidden, so a slime made whole again
            // must have both undone.
            part.GetComponent<SphereCollider>()!.radius = 0f;
            part.gameObject.SetActive(false);
        }

        public static void TakeAll(Slime s)
        {
            // Stops as soon as the slime counts as removed, since its object is then off and
            // `Take` would find no active part.
            for (int i = 0; i < s.slimeParts.Length && !s.removed; i++) Take(s);
        }

        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void StartSpawnsEveryEntrysCountUnderTheZoneWithTheGeneratorsSettings()
    {
        using var z = new Zone([3, 0, 2]);
        // The first frame runs the generator's start, which does the spawning.
        z.w.Frames(1);
        var g = z.generator;
        Assert.Equal(5, g.slimes.Count);
        // Spawning uses the counts up: 3 + 0 + 2 gives the five slimes, and the zero entry adds
        // none.
        Assert.All(z.entries, e => Assert.Equal(0, e.count));
        Assert.All(g.slimes, s =>
        {
            Assert.Same(g.slimeZone, s.transform.parent);
            Assert.Equal(4f, s.crystalCost);
            Assert.Equal(4f, s.resetCrystalCost); // its start came after the generator's
            Assert.Equal(2.5f, s.levelPumping);
            Assert.Equal(g.startColor, s.color);
            Assert.Equal(g.startEmissionColor, s.GetEmissionColor());
            Assert.Null(s.currentFerm);
            var p = s.transform.position;
            Assert.InRange(p.X, -3.5f, 3.5f);
            Assert.InRange(p.Z, -3.5f, 3.5f);
            float yaw = s.transform.eulerAngles.Y;
            // Yaw is a whole number of degrees; the tolerance covers rounding in the conversion
            // from the rotation.
            Assert.True(MathF.Abs(yaw - MathF.Round(yaw)) < 0.01f, $"yaw {yaw}");
        });
    }

    [Fact]
    public void SpawnPositionsComeFromThePointsOrTheBorderRectangleAtTheFirstBordersHeight()
    {
        // No slimes are needed, as `SpawnPosition` is called directly.
        using var z = new Zone([0], betweenSpawnPoints: true);
        z.w.Frames(1);
        var g = z.generator;
        var seen = new HashSet<Vector3>();
        // If both points are equally likely, 40 draws miss one of them with a chance of only 2 to
        // the power -39.
        for (int i = 0; i < 40; i++) seen.Add(g.SpawnPosition());
        Assert.Equal(g.spawnPoints.Select(p => p.position).ToHashSet(), seen);
        // The flag is read at each call, so the same generator changes its source at once.
        g.betweenSpawnPoints = false;
        for (int i = 0; i < 40; i++)
        {
            var p = g.SpawnPosition();
            Assert.Equal(0.4f, p.Y);
            Assert.InRange(p.X, -3f, 3f);
            Assert.InRange(p.Z, -3f, 3f);
        }
    }

    [Fact]
    public void TheZoneSleepsAfterHalfASecondAndWakesWithHoppingSlimesWhenThePlayerComes()
    {
        using var z = new Zone([4]);
        // The checks at 0.4 and 0.6 seconds enclose the half second after which the zone sleeps.
        z.w.Seconds(0.4f);
        Assert.True(z.zone.activeSelf);
        z.w.Seconds(0.2f);
        Assert.False(z.zone.activeSelf);
        int asleep = z.w.rt.runningSequenceCount; // the generator's own spawn loop only
        z.Enter();
        Assert.True(z.zone.activeSelf);
        // Waking starts one hop sequence for each of the four slimes.
        Assert.Equal(asleep + 4, z.w.rt.runningSequenceCount);
        // They really hop: the bodies move.
        var at = z.generator.slimes.Select(s => s.slimeParts[0].position).ToArray();
        z.w.Seconds(3f);
        // `at` was filled in list order, so a slime's index finds its old place. The first part is
        // measured because hopping moves the bodies.
        Assert.Contains(z.generator.slimes, s => Vector3.Distance(s.slimeParts[0].position, at[z.generator.slimes.IndexOf(s)]) > 0.05f);
        z.Leave();
        Assert.False(z.zone.activeSelf);
        Assert.Equal(asleep, z.w.rt.runningSequenceCount);
    }

    [Fact]
    public void WakingGivesUpChosenFlowers()
    {
        using var z = new Zone([1]);
        z.w.Seconds(1f);
        var s = z.generator.slimes[0];
        var flower = z.w.Build(() => SlimeWorld.Flower(new Vector3(30, 0, 30), null));
        // Sets up by hand a slime that has chosen a flower: the reference is held and the flower's
        // tag taken away. Waking must undo both, or the flower would stay untagged.
        s.currentFlower = flower.transform;
        flower.tag = "Untagged";
        z.Enter();
        Assert.Null(s.currentFlower);
        Assert.Equal("Flower", flower.tag);
    }

    [Fact]
    public void LeavingMakesPartlyPumpedSlimesWholeAndLeavesCollectedOnesOff()
    {
        // The long interval keeps respawning out of this test, so only leaving can restore
        // anything.
        using var z = new Zone([3], timeToSpawn: 100f);
        z.w.Seconds(1f);
        z.Enter();
        var (partly, whole, collected) = (z.generator.slimes[0], z.generator.slimes[1], z.generator.slimes[2]);
        Zone.Take(partly);
        Zone.TakeAll(collected);
        var wholeAt = whole.transform.position;
        z.Leave();
        Assert.Equal(0, partly.RemovedParts());
        Assert.All(partly.slimeParts, p =>
        {
            Assert.True(p.gameObject.activeSelf);
            Assert.Equal(Slime.RespawnPartRadius, p.GetComponent<SphereCollider>()!.radius);
        });
        // A slime that lost no part is not moved by the reset.
        Assert.Equal(wholeAt, whole.transform.position);
        Assert.True(collected.removed);
        Assert.False(collected.gameObject.activeSelf);
        // Waking the zone must not bring a collected slime back; that is left to the spawn
        // interval.
        z.Enter();
        Assert.False(collected.gameObject.activeSelf);
    }

    [Fact]
    public void CollectedSlimesComeBackOnePerIntervalInListOrder()
    {
        using var z = new Zone([4], timeToSpawn: 2f);
        z.Enter();
        z.w.Seconds(1f);
        var slimes = z.generator.slimes;
        // Collect the fourth, then the second: the second still comes back first.
        Zone.TakeAll(slimes[3]);
        Zone.TakeAll(slimes[1]);
        var back = new List<(float t, int index)>();
        for (int f = 0; f < 300; f++)
        {
            z.w.Frames(1);
            // Only the collected slimes, 1 and 3, are recorded, each at the first frame it is seen
            // active again.
            for (int i = 0; i < slimes.Count; i++)
                if (slimes[i].gameObject.activeSelf && !back.Exists(b => b.index == i) && (i == 1 || i == 3))
                    back.Add((f * SlimeWorld.Dt, i));
        }
        Assert.Equal([1, 3], back.Select(b => b.index));
        // The gap is one interval of 2 seconds, with 0.05 either way for whole frames.
        Assert.InRange(back[1].t - back[0].t, 1.95f, 2.05f);
        Assert.All(new[] { slimes[1], slimes[3] }, s =>
        {
            Assert.False(s.removed);
            Assert.All(s.slimeParts, p => Assert.True(p.gameObject.activeInHierarchy));
        });
    }

    [Fact]
    public void ASlimeReturnedWhileTheZoneSleepsIsOnButDoesNotHopUntilTheZoneWakes()
    {
        using var z = new Zone([2], timeToSpawn: 1f);
        z.Enter();
        z.w.Seconds(0.5f);
        Zone.TakeAll(z.generator.slimes[0]);
        z.Leave();
        int asleep = z.w.rt.runningSequenceCount;
        // Longer than the 1 second interval, so the slime comes back while the zone is still off.
        z.w.Seconds(1.5f);
        var s = z.generator.slimes[0];
        // `activeSelf` is the slime's own switch; with its parent zone off, it is still not active
        // in the hierarchy.
        Assert.True(s.gameObject.activeSelf);
        Assert.False(s.removed);
        // An unchanged count means that the returned slime started no hop sequence; both slimes
        // start theirs on waking.
        Assert.Equal(asleep, z.w.rt.runningSequenceCount);
        z.Enter();
        Assert.Equal(asleep + 2, z.w.rt.runningSequenceCount);
    }

    [Fact]
    public void APlayerAlreadyInsideKeepsTheZoneAwakeAndTheSlimesHopOnce()
    {
        using var z = new Zone([3]);
        // No frame has run yet, so the player is inside from the start, before the zone could
        // first fall asleep.
        z.player.transform.position = Vector3.Zero;
        z.w.Seconds(1f);
        Assert.True(z.zone.activeSelf);
        // The spawn loop plus one hop sequence per slime: entering during the first half second starts no second one.
        Assert.Equal(1 + 3, z.w.rt.runningSequenceCount);
    }
}
