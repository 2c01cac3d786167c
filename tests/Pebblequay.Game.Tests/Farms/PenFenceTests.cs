namespace Pebblequay.Game.Tests.Farms;

/// <summary>
/// A pen's slimes stay behind its fence: a body released to physics with a part pushed through the fence, a pen
/// filled through five-merges and three-merges that grow bodies nearly as wide as the pen, and a reload of what was
/// saved meanwhile.
/// </summary>
public class PenFenceTests
{
    private const int Id = 6;

    // The game's own frame: physics steps of 0.02 s fall between frames unevenly, as they do in play.
    private const float Frame = 1f / 60f;

    private static PenBuilder.Pen Authored => new() { fermId = Id, isFirst = true, yaw = -90f, timeToSpawn = 3f, maxFlowers = 5 };

    /// <summary>How far a point stands beyond the fence line (negative: inside), in the pen's space.</summary>
    private static float Beyond(Ferm pen, Vector3 world)
    {
        var l = pen.transform.InverseTransformPoint(world);
        return MathF.Max(MathF.Abs(l.X), MathF.Abs(l.Z)) - (PenBuilder.Interior + 0.12f);
    }

    private static float WorstCentre(Ferm pen)
        => pen.slimesInside.Where(Object.Exists).Select(s => Beyond(pen, s.transform.position)).DefaultIfEmpty(float.MinValue).Max();

    private static float WorstPart(Ferm pen)
        => pen.slimesInside.Where(Object.Exists).SelectMany(s => s.slimeParts)
            .Where(p => p.gameObject.activeInHierarchy).Select(p => Beyond(pen, p.position)).DefaultIfEmpty(float.MinValue).Max();

    [Fact]
    public void ABigSlimeReleasedWithAPartPushedThroughTheFenceGathersInsideThePen()
    {
        using var w = new PenWorld(seed: 3);
        var pen = w.StartedPen(Authored);
        var big = w.Resident(pen, worth: 15);
        big.transform.localScale = new Vector3(pen.slimeSizes[1]);
        // As a merge's growing body leaves it when its parts were shoved outward: part 0 beyond the back fence.
        var part0 = big.slimeParts[0];
        part0.position = pen.transform.TransformPoint(new Vector3(0f, 0.4f, -2.3f));
        Assert.True(Beyond(pen, part0.position) > 0.4f);
        big.UnfreezeBlobs(false);
        for (int f = 0; f < 300; f++) w.rt.Frame(Frame);
        Assert.True(WorstCentre(pen) <= 0f, $"the slime stands {WorstCentre(pen)} beyond the fence");
        Assert.True(WorstPart(pen) <= 0f, $"a part stands {WorstPart(pen)} beyond the fence");
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(25f)]
    [InlineData(40f)]
    public void AMediumSlimeFlungAtTheFenceFasterThanTheWallIsThickStaysInside(float speed)
    {
        using var w = new PenWorld(seed: 4);
        var pen = w.StartedPen(Authored);
        var medium = w.Resident(pen, worth: 5, localAt: new Vector3(0f, 0.4f, -0.6f));
        medium.transform.localScale = new Vector3(pen.slimeSizes[0]);
        medium.UnfreezeBlobs(false);
        for (int f = 0; f < 120; f++) w.rt.Frame(Frame);
        Assert.True(WorstCentre(pen) <= 0f);
        // A hop gone wild: every part at once toward the back fence, a wall's thickness or more per physics step.
        var back = pen.transform.TransformDirection(new Vector3(0f, 0f, -1f));
        foreach (var part in medium.slimeParts) part.velocity = back * speed;
        float worst = float.MinValue;
        for (int f = 0; f < 180; f++)
        {
            w.rt.Frame(Frame);
            worst = MathF.Max(worst, WorstCentre(pen));
        }
        Assert.True(worst <= 0f, $"the slime got {worst} beyond the fence");
        Assert.True(WorstPart(pen) <= 0f, $"a part stands {WorstPart(pen)} beyond the fence");
    }

    [Fact]
    public void AFullPenThroughItsMergesAndAReloadKeepsEverySlimeInsideItsFence()
    {
        var store = new PreferenceStore();
        var green = new Color(0.45f, 0.85f, 0.5f, 1f);
        using (var w = new PenWorld(seed: 7, store))
        {
            var pen = w.StartedPen(Authored);
            float worst = float.MinValue;
            void Run(int frames)
            {
                for (int f = 0; f < frames; f++)
                {
                    w.rt.Frame(Frame);
                    worst = MathF.Max(worst, WorstCentre(pen));
                }
            }
            // Thirty ordinary slimes poured near the corners and the middle, one every half second: six five-merges,
            // then two three-merges into big slimes, as a pen filled over a long game ends up.
            var spots = new[] { new Vector3(-1.2f, 0.3f, -1.2f), new Vector3(1.2f, 0.3f, -1.2f), new Vector3(1.2f, 0.3f, 1.2f), new Vector3(-1.2f, 0.3f, 1.2f), new Vector3(0f, 0.3f, 0f) };
            for (int i = 0; i < 30; i++)
            {
                PenBuilder.PutSlime(pen, green, cost: 2f, localAt: spots[i % spots.Length]);
                Run(30);
            }
            Run(1800);
            Assert.Equal(30, pen.Worth());
            Assert.Equal([15, 15], pen.slimesInside.Where(Object.Exists).Select(s => s.slimeInside).Order());
            Assert.True(worst <= 0f, $"a slime got {worst} beyond the fence while merging");
            // Settled: no part pokes through either.
            Assert.True(WorstPart(pen) <= 0f, $"a part stands {WorstPart(pen)} beyond the fence");
            Assert.Equal(2, store.GetInt("SlimesCountFerm" + Id));
        }

        using (var w = new PenWorld(seed: 8, store))
        {
            var pen = w.StartedPen(Authored);
            Assert.Equal(30, pen.Worth());
            float worst = float.MinValue;
            for (int f = 0; f < 1200; f++)
            {
                w.rt.Frame(Frame);
                worst = MathF.Max(worst, MathF.Max(WorstCentre(pen), f > 60 ? WorstPart(pen) : float.MinValue));
            }
            Assert.True(worst <= 0f, $"a reloaded slime got {worst} beyond the fence");
        }
    }
}
