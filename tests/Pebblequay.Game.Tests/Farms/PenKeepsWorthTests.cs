
namespace Pebblequay.Game.Tests.Farms;

/// <summary>
/// A full pen over two minutes: what is poured in and loaded stays in the pen, and its worth stays what was
/// put in, through merges and slimes piled up at the pen's origin by the far-slime rule.
/// </summary>
public class PenKeepsWorthTests
{
    private const int Id = 4;

    /// <summary>Worst distance of any part outside the fence, and lowest part height, in the pen's local space.</summary>
    private static (float outside, float lowest) Spread(Ferm pen)
    {
        float outside = float.MinValue, lowest = float.MaxValue;
        foreach (var s in pen.slimesInside)
        {
            if (!Object.Exists(s)) continue;
            foreach (var part in s.slimeParts)
            {
                if (!part.gameObject.activeInHierarchy) continue;
                var local = pen.transform.InverseTransformPoint(part.position);
                outside = MathF.Max(outside, MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Z)) - PenBuilder.Interior - 0.12f);
                lowest = MathF.Min(lowest, local.Y);
            }
        }
        return (outside, lowest);
    }

    [Fact]
    public void AFullPenLoadedWithSlimesFarFromItsOriginKeepsThemAndItsWorthForTwoMinutes()
    {
        using var w = new PenWorld(seed: 5);
        // Records as a bigger pen's save could leave them: most lie beyond the far-slime radius and come back at the
        // origin, on top of each other, the big ones among them.
        var records = new List<string>();
        var rng = new System.Random(2);
        int[] worths = [15, 5, 5, 1, 1, 1, 1, 1];
        for (int i = 0; i < worths.Length; i++)
        {
            float a = i * MathF.Tau / worths.Length;
            float r = i % 3 == 0 ? 0.6f : 2.2f;
            records.Add($"1_{worths[i]}_{MathF.Cos(a) * r}_0.3_{MathF.Sin(a) * r}_0.4_0.8_0.5_0_0_0_0_".Replace(',', '.'));
        }
        Prefs.SetInt("FermSaved" + Id, 1);
        Prefs.SetInt("PurchasedFerm" + Id, 1);
        Prefs.SetFloat("TimeToSpawnFerm" + Id, 3f);
        Prefs.SetInt("SlimesCountFerm" + Id, records.Count);
        for (int i = 0; i < records.Count; i++) Prefs.SetString("SlimeInFerm" + Id + i, records[i]);
        var pen = w.StartedPen(new PenBuilder.Pen { fermId = Id, timeToSpawn = 3f, maxFlowers = 5 });
        Assert.Equal(30, pen.Worth());
        Assert.True(pen.IsFull());

        float worstOutside = float.MinValue, lowest = float.MaxValue;
        for (int second = 0; second < 120; second++)
        {
            w.Seconds(1f);
            Assert.Equal(30, pen.Worth());
            var (o, l) = Spread(pen);
            worstOutside = MathF.Max(worstOutside, o);
            lowest = MathF.Min(lowest, l);
        }
        Assert.True(worstOutside <= 0f, $"a part got {worstOutside} outside the fence");
        Assert.True(lowest > -0.5f, $"a part sank to {lowest} under the floor");
        Assert.NotEmpty(pen.crystals);
    }
}
