
/*
 * Pours ten slimes in a ring into a started pen, then steps the world one frame at a time for 6000
 * frames. Flowers and crystals are collected into sets as they appear, because they may be gone by
 * the end. Part positions are sampled inside the same loop, and the totals, merges and final
 * crystal positions are checked after it.
 */
namespace Pebblequay.Game.Tests.Farms;

/// <summary>Two minutes of game time in an owned pen with ten ordinary slimes, headless.</summary>
public class PenRunTests
{
    [Fact]
    public void TenSlimesInAnOwnedPenEatFlowersDropCrystalsMergeTwiceAndStayInside()
    {
        using var w = new PenWorld(seed: 3);
        var pen = w.StartedPen(new PenBuilder.Pen { fermId = 1, isFirst = true, timeToSpawn = 3f, maxFlowers = 4 });
        for (int i = 0; i < 10; i++)
        {
            // Slimes stand 36 degrees apart at radius 1.1, so slime 0 lands at (1.1, 0.3, 0);
            // their costs cycle through 1, 2 and 3.
            float a = i * MathF.Tau / 10f;
            PenBuilder.PutSlime(pen, PenDemoScene.DemoColours[i % PenDemoScene.DemoColours.Length], cost: 1f + i % 3,
                localAt: new Vector3(MathF.Cos(a) * 1.1f, 0.3f, MathF.Sin(a) * 1.1f));
        }
        int spawned = 0, seenFlowers = 0;
        var known = new HashSet<Flower>();
        var crystals = new HashSet<Crystal>();
        float worstOutside = 0f;
        for (int frame = 0; frame < 6000; frame++)
        {
            w.Frames(1);
            // Add returns true only the first time a flower is met, so one that stands for many
            // frames counts once.
            foreach (var f in Object.FindObjectsOfType<Flower>())
                if (known.Add(f)) spawned++;
            foreach (var c in pen.crystals) crystals.Add(c);
            // Parts are measured on every tenth frame, 0.2 s apart; the collecting above still
            // runs on each frame.
            if (frame % 10 != 0) continue;
            seenFlowers = Math.Max(seenFlowers, known.Count);
            foreach (var s in pen.slimesInside)
            {
                if (!Object.Exists(s) || !s.transform.IsChildOf(pen.transform)) continue;
                foreach (var part in s.slimeParts)
                {
                    var local = pen.transform.InverseTransformPoint(part.position);
                    // The pen is square, so the larger of the two side distances decides; a
                    // negative result is inside the fence.
                    float outside = MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Z)) - PenBuilder.Interior - 0.12f;
                    worstOutside = MathF.Max(worstOutside, outside);
                    Assert.True(local.Y > -0.5f, $"a part fell through the floor at {local} after {frame * PenWorld.Dt} s");
                }
            }
        }
        // Grown minus still standing: 14 grown with 4 left would give 10 eaten.
        int eaten = spawned - Object.FindObjectsOfType<Flower>().Count;
        Assert.True(spawned >= 10, $"{spawned} flowers grew");
        Assert.True(eaten >= 5, $"{eaten} flowers were eaten");
        Assert.True(crystals.Count >= eaten, $"{crystals.Count} crystals for {eaten} flowers");
        Assert.Contains(crystals, c => c.type.SequenceEqual([1])); // a medium slime's crystal
        // Five slimes of worth 1 make one of worth 5, so two merges turn ten slimes into two and
        // the worth stays 10.
        Assert.Equal(2, pen.mergesCompleted);
        Assert.Equal(10, pen.Worth());
        Assert.Equal(2, pen.slimesInside.Count(Object.Exists));
        Assert.True(worstOutside <= 0f, $"a part was {worstOutside} outside the fence");
        Assert.All(crystals.Where(Object.Exists), c =>
        {
            var local = pen.transform.InverseTransformPoint(c.transform.position);
            Assert.True(MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Z)) < PenBuilder.Interior + 0.2f, $"a crystal lies at {local}");
        });
        Console.WriteLine($"pen run: {spawned} flowers grew, {eaten} eaten, {crystals.Count} crystals dropped, {pen.slimesInside.Count(s => s.eating)} slimes committed at the end");
    }
}
