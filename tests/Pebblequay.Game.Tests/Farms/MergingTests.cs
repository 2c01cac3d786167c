
/*
 * Follows merges from pour to result: five slimes of worth 1 become one of 5, and three of worth 5
 * become one of 15. A merge sets toMerge on its members, gathers them for 4 seconds, blends them
 * for 0.4 with their parts held kinematic, then creates a new slime that grows outside the pen's
 * list before it replaces them. The pen checks again half a second later, so one merge can set off
 * the next. Tests find the phases by counting frames, and the other cases vary kinds, loaded
 * slimes and interruptions.
 */
namespace Pebblequay.Game.Tests.Farms;

public class MergingTests
{
    /// <summary>
    /// Two red, two green and one blue average to (0.4, 0.4, 0.2), the colour expected of the
    /// merged slime.
    /// </summary>
    private static readonly Color[] RedRedGreenGreenBlue = [Color.red, Color.red, Color.green, Color.green, Color.blue];

    /// <summary>
    /// Pours the slimes one at a time in a ring around the centre, with costs 1 to 5 that average
    /// 3. The fifth completes the group, so a merge is already running when this returns, provided
    /// the pen held no other small slimes.
    /// </summary>
    private static Slime[] PourFive(Ferm pen, Color[]? colours = null)
    {
        var s = new Slime[5];
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            s[i] = PenBuilder.PutSlime(pen, (colours ?? RedRedGreenGreenBlue)[i], cost: i + 1f, localAt: new Vector3(MathF.Cos(a), 0.3f, MathF.Sin(a)) * 1.1f);
        }
        return s;
    }

    private static int SlimeCount() => Object.FindObjectsOfType<Slime>().Count;

    [Fact]
    public void FiveOrdinarySlimesGatherForFourSecondsBlendForAFifthOfThatGrowAtTwentyASecondAndLookAgainHalfASecondLater()
    {
        using var w = new PenWorld();
        var pen = w.StartedPen(new PenBuilder.Pen { fermId = 4, isFirst = true });
        // Two medium slimes already in the pen: the new one makes three, which the follow-up check merges.
        var mediums = w.Build(() => new[] { w.Resident(pen, 5, localAt: new Vector3(-1f, 0.3f, 1f)), w.Resident(pen, 5, localAt: new Vector3(1f, 0.3f, 1f)) });
        w.Frames(1);
        var group = PourFive(pen);
        Assert.All(group, s => Assert.True(s.toMerge));
        Assert.All(mediums, s => Assert.False(s.toMerge));
        var eye = group[0].eye1.localScale.X;
        w.Seconds(0.5f);
        Assert.True(group[0].eye1.localScale.X < eye); // the eyes are shutting

        // Held parts mark the change from gathering to blending.
        int toAveraging = w.FramesUntil(() => group[0].slimeParts[0].isKinematic, 400);
        Assert.InRange(toAveraging * PenWorld.Dt, 3.5f - 0.02f, 3.5f + 0.02f); // 4 s after the pour, 0.5 s of which have run
        // Eight is the two medium slimes, the five sources and the new one: the sources stay in
        // the scene while their replacement grows.
        int toCreation = w.FramesUntil(() => SlimeCount() == 8, 100);
        Assert.InRange(toCreation * PenWorld.Dt, 0.4f - 0.02f, 0.4f + 0.02f);
        var made = Object.FindObjectsOfType<Slime>().Single(s => !group.Contains(s) && !mediums.Contains(s));
        Assert.Null(made.transform.parent); // not the pen's until it has grown
        float size = pen.slimeSizes[0];
        int toCompletion = w.FramesUntil(() => pen.mergesCompleted == 1, 100);
        // Growth starts at a scale of 0.2 and adds 20 a second, so its length depends on the pen's
        // size for medium slimes.
        Assert.InRange(toCompletion * PenWorld.Dt, (size - 0.2f) / 20f - 0.03f, (size - 0.2f) / 20f + 0.03f);

        Assert.Equal(new Vector3(size), made.transform.localScale);
        Assert.Same(pen.transform, made.transform.parent);
        Assert.Same(pen, made.currentFerm);
        // The merged slime is added at the end, after the slimes that were there already; other
        // tests rely on this and read it with Last.
        Assert.Equal([mediums[0], mediums[1], made], pen.slimesInside);
        Assert.Equal(5, made.slimeInside);
        Assert.Equal(3f, made.crystalCost, 5);
        Assert.Equal(new Color(0.4f, 0.4f, 0.2f, 1f), made.color);
        var e = made.GetEmissionColor();
        // Emission is 0.06 of the blended colour in each channel, with alpha kept at 1.
        Assert.Equal(0.4f * 0.06f, e.r, 5);
        Assert.Equal(0.2f * 0.06f, e.b, 5);
        Assert.Equal(1f, e.a);
        // The radius is local, so dividing by the scale gives the same 3.6 in world units whatever
        // the size.
        Assert.Equal(3.6f / size, made.GetComponent<SphereCollider>()!.radius, 5);
        Assert.Equal(0f, made.GetComponent<SphereCollider>()!.center.Y);
        Assert.Equal(3, Prefs.GetInt("SlimesCountFerm4"));
        w.Frames(1);
        Assert.All(group, s => Assert.False(s.exists));

        // The follow-up check half a second later finds three medium slimes.
        w.Seconds(0.46f);
        Assert.False(made.toMerge);
        w.Seconds(0.06f);
        Assert.True(made.toMerge);
        Assert.All(mediums, s => Assert.True(s.toMerge));
        w.FramesUntil(() => pen.mergesCompleted == 2, 400);
        var big = pen.slimesInside.Single();
        // Three medium slimes of 5 each make 15, and no worth is lost on the way.
        Assert.Equal(15, big.slimeInside);
        Assert.Equal(new Vector3(pen.slimeSizes[1]), big.transform.localScale);
        Assert.Equal(15, pen.Worth());
    }

    /// <summary>
    /// The columns are the worth of the merging group, its kinds, then the worth and kind of one
    /// slime that stays out, and the expected kind. A worth of 0 means there is no such slime. In
    /// the second row the group also holds INVISIBLE, the higher kind, yet fur-glowing wins, so the
    /// pair has to be looked for before the highest kind is taken.
    /// </summary>
    public static TheoryData<int, SlimeType[], int, SlimeType, SlimeType> Kinds => new()
    {
        // Fur and glowing anywhere in the pen make fur-glowing.
        { 5, [SlimeType.USUAL, SlimeType.FUR, SlimeType.USUAL], 1, SlimeType.GLOWING, SlimeType.FUR_GLOWING },
        { 1, [SlimeType.INVISIBLE, SlimeType.FUR, SlimeType.USUAL, SlimeType.USUAL, SlimeType.USUAL], 5, SlimeType.GLOWING, SlimeType.FUR_GLOWING },
        // Otherwise the highest kind of the group wins.
        { 1, [SlimeType.FUR, SlimeType.USUAL, SlimeType.USUAL, SlimeType.USUAL, SlimeType.USUAL], 0, SlimeType.USUAL, SlimeType.FUR },
        { 1, [SlimeType.USUAL, SlimeType.GLOWING, SlimeType.USUAL, SlimeType.INVISIBLE, SlimeType.USUAL], 0, SlimeType.USUAL, SlimeType.INVISIBLE },
        { 5, [SlimeType.GLOWING, SlimeType.USUAL, SlimeType.USUAL], 1, SlimeType.FUR, SlimeType.FUR_GLOWING },
        { 5, [SlimeType.USUAL, SlimeType.GLOWING, SlimeType.USUAL], 1, SlimeType.USUAL, SlimeType.GLOWING },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheMergedKindIsFurGlowingWhenThePenHoldsBothElseTheGroupsHighest(int worth, SlimeType[] group, int otherWorth, SlimeType other, SlimeType expected)
    {
        using var w = new PenWorld();
        var pen = w.StartedPen(new PenBuilder.Pen { isFirst = true });
        w.Build(() =>
        {
            for (int i = 0; i < group.Length; i++) w.Resident(pen, worth, group[i], new Vector3(i * 0.4f - 0.8f, 0.3f, 0.5f));
            if (otherWorth > 0) w.Resident(pen, otherWorth, other, new Vector3(0f, 0.3f, -1f));
            return 0;
        });
        w.Frames(1);
        // The slimes were placed as residents, which starts no merge, so the check is called by
        // hand once the whole group is there.
        pen.TryMerge();
        // A result of 400 would mean the limit ran out with no merge completed.
        Assert.True(w.FramesUntil(() => pen.mergesCompleted == 1, 400) < 400);
        var made = pen.slimesInside.Last();
        Assert.Equal(worth == 1 ? 5 : 15, made.slimeInside);
        Assert.Equal(expected, made.slimeType);
        Assert.Equal(PenBuilder.KindMaterials()[(int)expected].name, made.meshRenderer.material.name);
    }

    [Fact]
    public void SevenLoadedSlimesDoNotMergeNorDoesAnEighthButAFifthPouredIntoFourDoes()
    {
        using var w = new PenWorld();
        const int id = 3;
        Prefs.SetInt("FermSaved" + id, 1);
        Prefs.SetInt("PurchasedFerm" + id, 1);
        Prefs.SetInt("SlimesCountFerm" + id, 7);
        for (int i = 0; i < 7; i++)
            Prefs.SetString("SlimeInFerm" + id + i, FormattableString.Invariant($"1_1_{i * 0.3f - 0.9f}_1.1_0_1_0_0_0_0_0_0_"));
        var loaded = w.StartedPen(new PenBuilder.Pen { fermId = id });
        Assert.Equal(7, loaded.slimesInside.Count);
        w.Seconds(1f);
        // Now eight small slimes are present and still none merge, so the rule is not "five or
        // more". Loosening the check would make pens loaded with many small slimes start merging.
        var eighth = PenBuilder.PutSlime(loaded, Color.blue);
        w.Seconds(5f);
        Assert.All(loaded.slimesInside, s => Assert.False(s.toMerge));
        Assert.Equal(0, loaded.mergesCompleted);
        Assert.Equal(8, loaded.slimesInside.Count);
        Assert.Contains(eighth, loaded.slimesInside);

        // Both worlds last until the method ends, when the second is disposed before the first.
        using var w2 = new PenWorld();
        var pen = w2.StartedPen(new PenBuilder.Pen { fermId = 5, isFirst = true });
        var four = Enumerable.Range(0, 4).Select(i => PenBuilder.PutSlime(pen, Color.green, localAt: new Vector3(i * 0.5f - 0.75f, 0.3f, 0f))).ToArray();
        Assert.All(four, s => Assert.False(s.toMerge));
        var fifth = PenBuilder.PutSlime(pen, Color.green);
        Assert.All(four.Append(fifth), s => Assert.True(s.toMerge));
    }

    /// <summary>
    /// The seconds count from the pour: gathering runs to 4, blending to 4.4 and growth from there,
    /// so 4.44 catches the new slime two frames into growing.
    /// </summary>
    public static TheoryData<float, string> EmptyingMoments => new()
    {
        { 2f, "gathering" },
        { 4.2f, "blending" },
        { 4.44f, "growing" },
    };

    [Theory]
    [MemberData(nameof(EmptyingMoments))]
    public void EmptyingThePenDuringAMergeLeavesItEmpty(float at, string phase)
    {
        using var w = new PenWorld();
        var pen = w.StartedPen(new PenBuilder.Pen { fermId = 6, isFirst = true });
        PourFive(pen);
        w.Seconds(at);
        // During growth the sixth slime is neither in the pen's list nor its child, so emptying
        // the pen has to reach it by way of the merge.
        Assert.True(SlimeCount() == (at > 4.4f ? 6 : 5), phase);
        pen.RemoveAllSlimes();
        // Long enough for a merge that wasn't stopped to finish and for its follow-up check to
        // run, so a late arrival would show.
        w.Seconds(8f);
        Assert.Empty(pen.slimesInside);
        Assert.Equal(0, SlimeCount());
        Assert.Equal(0, pen.mergesCompleted);
        Assert.Equal(0, Prefs.GetInt("SlimesCountFerm6"));
        Assert.Equal(0, pen.Worth());
    }

    [Fact]
    public void AMergeThatLosesAMemberLetsTheOthersGoAndTheyMergeLaterWithAnotherSlime()
    {
        using var w = new PenWorld();
        var pen = w.StartedPen(new PenBuilder.Pen { isFirst = true });
        var group = PourFive(pen);
        w.Seconds(4.1f); // blending: the parts are held
        Assert.True(group[1].slimeParts[0].isKinematic);
        Object.Destroy(group[0].gameObject);
        // Gives the destruction and the merge's reaction to it time to take effect.
        w.Frames(2);
        var rest = group.Skip(1).ToArray();
        Assert.All(rest, s => Assert.False(s.toMerge));
        // The parts were held for blending. If a broken merge didn't release them, the remaining
        // slimes would stay frozen.
        Assert.All(rest, s => Assert.All(s.slimeParts, p => Assert.False(p.isKinematic)));
        Assert.Equal(Vector3.One, group[1].eye1.localScale); // open again, as the template has them
        w.Seconds(3f);
        Assert.Equal(0, pen.mergesCompleted);
        Assert.Equal(4, SlimeCount());
        // The released four wait for a fifth like any others.
        PenBuilder.PutSlime(pen, Color.white);
        Assert.True(w.FramesUntil(() => pen.mergesCompleted == 1, 400) < 400);
        // The four released slimes and the new one all went into the result. A leftover mark from
        // the broken merge would have kept them out of the second group.
        Assert.Equal(5, pen.Worth());
    }
}
