
/*
 * Steps slimes through a SlimeWorld frame by frame and checks how their bodies move and hold
 * together. The first class covers hopping, unfreezing, shaking and the eyes, mostly by counting
 * frames of 0.02 s and comparing velocities or positions before and after. The second measures the
 * distances between neighbouring parts to see whether the ring they form survives a respawn or a
 * growth. Most tests step at least one frame after creating the slime, so that it has started
 * before they act on it.
 */
namespace Pebblequay.Game.Tests.Slimes;

/// <summary>Hopping, unfreezing, dropping, shaking and bursting, the eyes.</summary>
public class SlimeBodyTests
{
    [Fact]
    public void ACycleHopsEveryActivePartOnceAndTheIntervalFollowsTimeToJump()
    {
        using var w = new SlimeWorld();
        w.Build(() => SlimeWorld.Ground(Vector3.Zero, new Vector3(30, 1, 30)));
        var body = SlimeTemplates.OrdinaryBody();
        body.timeToJump = 0.4f;
        body.moveTimer = 1000f;    // one direction, drawn on the first frame, for the whole test
        body.jumpValue = 30f;      // a hop is then a jump of 15 or more in a part's upward speed
        body.movingSpeed = 0f;
        var s = w.Slime(new Vector3(0, 0.4f, 0), body);

        var hops = new List<(int frame, int part)>();
        var last = new float[s.slimeParts.Length];
        int frame = 0;
        // The frame counter lives outside this function, so a second call goes on numbering where
        // the first stopped, and gaps between hops can be taken straight from the recorded
        // numbers.
        void Watch(int frames)
        {
            for (int f = 0; f < frames; f++, frame++)
            {
                w.Frames(1);
                for (int i = 0; i < s.slimeParts.Length; i++)
                {
                    var part = s.slimeParts[i];
                    if (!part.gameObject.activeInHierarchy) continue;
                    float vy = part.velocity.Y;
                    // A hop adds at least 15 to the upward speed within one frame; the limit of 12
                    // leaves room for what gravity and the springs take off in that same frame.
                    if (vy - last[i] > 12f) hops.Add((frame, i));
                    last[i] = vy;
                }
            }
        }
        // Hop slots every 20 frames from the start; the first one, in the slime's start, had no direction yet.
        Watch(230);
        // Frames 0 to 229 hold the slots 0, 20 and so on up to 220. Slot 0 shows no hop, which
        // leaves eleven. The first cycle therefore shows only four hops, and those are what
        // Skip(4) passes over below; the parts are sorted because their order within a cycle is
        // not checked.
        Assert.Equal(Enumerable.Range(1, 11).Select(k => k * 20), hops.Select(h => h.frame));
        // Slots 5 to 9 are the second cycle: each part once.
        Assert.Equal([0, 1, 2, 3, 4], hops.Skip(4).Take(5).Select(h => h.part).Order());

        // Two parts lost: 0.4 × (0.2 × 2 + 1) × 1.1 = 0.616 s between hops, and only the three left hop.
        for (int i = 0; i < 2; i++)
        {
            s.Removed();
            s.slimeParts[i].gameObject.SetActive(false);
        }
        // Pointing straight up makes each further hop show in the vertical speed that Watch reads.
        s.direction = new Vector3(0, 30f, 0);
        hops.Clear();
        Watch(250);
        Assert.All(hops, h => Assert.True(h.part >= 2));
        Assert.True(hops.Count >= 6, $"{hops.Count} hops");
        // A hop that falls on a part already gone from this cycle shows as a double gap.
        for (int k = 1; k < hops.Count; k++)
        {
            int gap = hops[k].frame - hops[k - 1].frame;
            // 0.616 s is 30.8 frames, so one interval takes 30 to 32 frames and two take 61.6,
            // hence 61 to 63. Two missed slots in a row, about 92 frames, would fail.
            Assert.True(gap is >= 30 and <= 32 or >= 61 and <= 63, $"gap of {gap} frames");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnfreezingGathersThePartsAtPartZeroWithFirmSpringsAndScattersThemOnlyWhenForced(bool force)
    {
        using var w = new SlimeWorld();
        var s = w.Slime(new Vector3(0, 5, 0));
        w.Frames(1);
        // The flag, the kinematic parts and the weak springs are all set to the opposite of what
        // unfreezing should leave, so each later check shows a real change.
        s.updatePosition = false;
        foreach (var p in s.slimeParts)
        {
            p.isKinematic = true;
            p.GetComponent<SpringJoint>()!.spring = 3f;
        }
        s.UnfreezeBlobs(force);
        w.Frames(1); // the gather comes one frame later, after this frame's physics
        var at = s.slimeParts[0].position;
        Assert.All(s.slimeParts, p =>
        {
            Assert.False(p.isKinematic);
            Assert.True(Vector3.Distance(at, p.position) < 1e-4f);
            Assert.Equal(Slime.UnfrozenSpring, p.GetComponent<SpringJoint>()!.spring);
        });
        Assert.False(s.updatePosition);
        var before = s.slimeParts.Select(p => p.velocity).ToArray();
        w.rt.MakeCurrent();
        // Watch the second step without a physics step between: run the sequences of one frame of zero time.
        w.rt.Frame(0f);
        Assert.True(s.updatePosition);
        for (int i = 0; i < s.slimeParts.Length; i++)
        {
            float change = (s.slimeParts[i].velocity - before[i]).Length();
            // The forced scatter is an impulse of 30 on each part, so a part of mass 2 would
            // change speed by 15. As no physics step ran in between, gravity adds nothing to the
            // difference.
            if (force) Assert.Equal(30f / s.slimeParts[i].mass, change, 2);
            else Assert.Equal(0f, change, 3);
        }
    }

    [Fact]
    public void ResetBlobsPositionsDropsEveryPartTenUnits()
    {
        using var w = new SlimeWorld();
        var s = w.Slime(new Vector3(0, 3, 0));
        var before = s.slimeParts.Select(p => p.transform.position).ToArray();
        s.ResetBlobsPositions();
        for (int i = 0; i < before.Length; i++)
            Assert.True(Vector3.Distance(before[i] - new Vector3(0, 10, 0), s.slimeParts[i].transform.position) < 1e-4f);
    }

    [Fact]
    public void ShakingTremblesForTwoSecondsThenBurstsIntoSixWorthlessPiecesOfItsColour()
    {
        using var w = new SlimeWorld();
        w.Build(() => SlimeWorld.Ground(Vector3.Zero, new Vector3(40, 1, 40)));
        var s = w.Slime(new Vector3(0, 0.5f, 0));
        var colour = new Color(0.8f, 0.2f, 0.9f, 1f);
        s.SetColor(colour);
        w.Frames(1);
        var start = s.transform.position;
        s.Shake();
        int before = Object.FindObjectsOfType<Slime>().Count;
        float worst = 0f;
        int frames = w.FramesUntil(() =>
        {
            worst = MathF.Max(worst, (s.transform.position - start).Horizontal().Length());
            return !s.gameObject.activeSelf;
        }, 200);
        Assert.InRange(frames * SlimeWorld.Dt, 1.95f, 2.1f);
        // The tremble reaches up to 0.1 on x and on z, so at most 0.1 × √2 = 0.141 across the
        // diagonal, plus 0.05 of slack. The lower limit catches a slime that never moved.
        Assert.True(worst > 0.01f && worst <= 0.1f * MathF.Sqrt(2f) + 0.05f, $"trembled {worst}");
        var pieces = Object.FindObjectsOfType<Slime>().Where(p => p != s).ToList();
        // The count taken before includes the shaking slime itself, which is inactive and filtered
        // out by now: with it alone in the world, 1 - 1 + 6 = 6.
        Assert.Equal(before - 1 + 6, pieces.Count);
        Assert.All(pieces, p =>
        {
            Assert.Equal(0, p.slimeInside);
            Assert.Equal(0f, p.crystalCost);
            Assert.Equal(colour, p.color);
            Assert.False(p.eye1.gameObject.activeSelf);
            Assert.Equal(new Vector3(15f), p.transform.localScale);
            Assert.True(p.mCBlob.enabled);
        });
    }

    [Fact]
    public void EyeOffShrinksTheFirstEyeToNothingAndAnEyeAlreadyShutEndsAtOnce()
    {
        using var w = new SlimeWorld();
        var s = w.Slime(Vector3.Zero);
        var pen = w.Build(() => SlimeWorld.Pen(Vector3.Zero));
        w.Frames(1);
        s.eye1.localScale = Vector3.One;
        var handle = pen.StartSequence(s.EyeOff());
        int frames = w.FramesUntil(() => !handle.isRunning, 200);
        Assert.InRange(frames, 49, 52);
        Assert.Equal(Vector3.Zero, s.eye1.localScale);
        var again = pen.StartSequence(s.EyeOff());
        // A sequence runs up to its first wait as soon as it is started, so with the eye already
        // at zero size it is over before any frame passes.
        Assert.False(again.isRunning);
    }

    [Fact]
    public void EyesWanderAndTheSecondFollowsTheFirst()
    {
        using var w = new SlimeWorld();
        var s = w.Slime(Vector3.Zero);
        var eye = s.GetComponentsInChildren<Eye>().Single();
        Assert.Equal(0f, eye.targetAngle);
        w.Frames(1);
        // Both angles start at 0, so the first frame picks a target.
        float first = eye.targetAngle;
        Assert.Equal(MathF.Round(first), first);
        Assert.InRange(first, 0f, 359f);
        var targets = new HashSet<float> { first };
        for (int i = 0; i < 3000; i++)
        {
            w.Frames(1);
            targets.Add(eye.targetAngle);
            // Checked after each frame and not just at the end, so the second eye may not lag
            // behind even by one frame.
            Assert.Equal(eye.transform.localRotation, eye.secondEye!.localRotation);
        }
        Assert.True(targets.Count >= 3, "the eye kept staring");
        // The pair is held at the authored world rotation however the body turns.
        Assert.True(Quaternion.Dot(EulerMath.FromEuler(s.eyeRotation), s.eye1.rotation) > 0.9999f);
    }
}

/// <summary>
/// Both tests let the springs settle and then compare each gap in the ring with the ideal one,
/// within a tolerance, since resting on the ground deforms the body a little.
/// </summary>
public class SlimeShapeTests
{
    /// <summary>Distances between ring neighbours, in the slime's local space (its size divided out).</summary>
    private static float[] Neighbours(Slime s)
    {
        int n = s.slimeParts.Length;
        return Enumerable.Range(0, n).Select(i =>
            Vector3.Distance(s.slimeParts[i].transform.localPosition, s.slimeParts[(i + 1) % n].transform.localPosition)).ToArray();
    }

    [Fact]
    public void ARespawnedSlimeSpringsBackIntoItsRingWithoutFlyingApart()
    {
        using var w = new SlimeWorld();
        w.Build(() => SlimeWorld.Ground(Vector3.Zero, new Vector3(30, 1, 30)));
        var s = w.Slime(new Vector3(0, 0.4f, 0));
        w.Seconds(1f);
        var rest = Neighbours(s);
        // Parts spread evenly on a circle of radius r lie one chord apart, 2r × sin(π / n); with
        // five parts that is about 1.18 r.
        float expected = 2f * s.r * MathF.Sin(MathF.PI / s.slimeParts.Length);
        Assert.All(rest, d => Assert.InRange(d, expected * 0.8f, expected * 1.2f));

        s.Respawn(new Vector3(3, 0.4f, 3)); // every part at one point
        // The extremes are kept over all parts and all frames, so a short burst fails the test
        // even if the ring has settled by the end.
        float fastest = 0f, lowest = float.MaxValue;
        for (int f = 0; f < 100; f++)
        {
            w.Frames(1);
            foreach (var p in s.slimeParts)
            {
                fastest = MathF.Max(fastest, p.velocity.Length());
                lowest = MathF.Min(lowest, p.position.Y);
            }
        }
        Assert.True(fastest < 8f, $"a part shot off at {fastest} m/s");
        Assert.True(lowest > 0f, $"a part went down to {lowest}");
        Assert.All(Neighbours(s), d => Assert.InRange(d, expected * 0.8f, expected * 1.2f));
    }

    [Fact]
    public void AGrownSlimeKeepsItsShapeAtItsNewSizeOnceUnfrozen()
    {
        using var w = new SlimeWorld();
        w.Build(() => SlimeWorld.Ground(Vector3.Zero, new Vector3(30, 1, 30)));
        // As a merge does: made small, grown, then released.
        var go = Object.Instantiate(w.bigSlime, new Vector3(0, 0.2f, 0), Quaternion.Identity);
        go.transform.localScale = new Vector3(0.2f);
        var s = go.GetComponent<Slime>()!;
        w.Frames(2);
        // The parts are held kinematic while the scale climbs from 0.2 to 3.1, so the springs can
        // act on them again only at the final size.
        foreach (var p in s.slimeParts) p.isKinematic = true;
        for (int i = 0; i < 30; i++)
        {
            go.transform.localScale = new Vector3(0.2f + 0.1f * i);
            w.Frames(1);
        }
        s.UnfreezeBlobs(false);
        w.Seconds(2f);
        float expected = 2f * s.r * MathF.Sin(MathF.PI / s.slimeParts.Length);
        Assert.All(Neighbours(s), d => Assert.InRange(d, expected * 0.75f, expected * 1.25f));
    }
}
