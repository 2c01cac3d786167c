/*
 * Checks pouring slimes from the player's bottle into a pen. AtPen builds a VacuumWorld with a
 * pen, Fill puts parts in the bottle, Enter brings up the drop prompt, DropSlimes confirms it, and
 * the pour then runs over many frames while w.p.pouring is true. Each slime uses five parts, and
 * pouring goes on with the next one while five are left and nobody has stopped it. The tests watch
 * the bottle, the HUD and pen.slimesInside during and after the pour.
 */
namespace Pebblequay.Game.Tests.Player;

public class PourTests
{
    private static readonly Vector3 PenAt = new(0f, 0f, 8f);

    /// <summary>An owned pen ahead of the player, and the player standing inside it by the fence.</summary>
    private static (VacuumWorld w, Ferm pen) AtPen(float speedSlimeOut = 0.2f, float speedPumping = 1f, bool owned = true)
    {
        var w = new VacuumWorld(p =>
        {
            p.speedSlimeOut = speedSlimeOut;
            p.speedPumping = speedPumping;
        });
        // isFirst is what makes the pen owned from the start; with false it is for sale and takes
        // no slimes. The frame that follows lets the new pen start before anyone walks in.
        var pen = w.g.Build(() => PenBuilder.Build(new PenBuilder.Pen { fermId = 7, position = PenAt, isFirst = owned }));
        w.Frames(1);
        return (w, pen);
    }

    /// <summary>
    /// Moves the player without walking and then runs two frames, so that the game notices the new
    /// position and the prompt is up to date when this returns.
    /// </summary>
    private static void Enter(VacuumWorld w, Ferm pen)
    {
        w.p.transform.position = pen.transform.position + new Vector3(1.1f, 0f, -1.1f);
        w.Frames(2);
    }

    private static void Leave(VacuumWorld w)
    {
        w.p.transform.position = new Vector3(0f, 0f, -6f);
        w.Frames(2);
    }

    /// <summary>Frames until the pour that is running has ended, at most <paramref name="max"/>.</summary>
    private static int UntilPourEnds(VacuumWorld w, int max = 2000)
    {
        int f = 0;
        // Reaching the limit does not fail here, so a pour that hangs shows up in the caller's
        // asserts. If no pour has begun yet the loop ends at once with 0.
        while (w.p.pouring && f < max) { w.Frames(1); f++; }
        return f;
    }

    /// <summary>
    /// Whole slimes are parts / 5 and the rest stays in the bottle: 7 parts give one slime with 2
    /// left, and 4 give none.
    /// </summary>
    public static TheoryData<int, int, float, bool> BottleCases => new()
    {
        // parts in the bottle -> slimes poured, parts left, level indicator still shown
        { 4, 0, 4f, true },
        { 7, 1, 2f, true },
        { 10, 2, 0f, false },
    };

    [Theory, MemberData(nameof(BottleCases))]
    public void AConfirmedDropPoursFivePartsASlimeWhileFiveAreLeft(int parts, int slimes, float left, bool levelShown)
    {
        var (w, pen) = AtPen();
        // The world arrives in a tuple, which disposes nothing by itself; this declaration ties
        // its disposal to the end of the test.
        using var _ = w;
        w.Fill(parts, new Color(0.2f, 0.5f, 0.9f, 1f), SlimeType.GLOWING, cost: 2f);
        Enter(w, pen);
        var ui = UI.instance;
        Assert.True(ui.slimeDropPanel.transform.parent!.gameObject.activeSelf);
        Assert.Equal(parts >= 5, ui.slimeDropPanel.activeSelf);
        w.p.DropSlimes();
        Assert.False(ui.slimeDropPanel.activeSelf);
        // Three rounds cover the two slimes that ten parts allow, with one to spare. The two
        // frames let the next pour begin first, as UntilPourEnds would otherwise return
        // immediately.
        for (int i = 0; i < 3; i++)
        {
            w.Frames(2);
            UntilPourEnds(w);
        }
        w.Frames(5);
        Assert.Equal(slimes, pen.slimesInside.Count);
        Assert.Equal(left, w.p.slimeCount.value);
        // The cast applies before the division, so this is integer division: 2 parts left give "0"
        // slimes. The level uses the bottle's capacity of 10 instead, so the same 2 parts give
        // 0.2.
        Assert.Equal(((int)left / 5).ToString(), w.p.slimeCountText.text);
        Assert.Equal(levelShown, w.p.slimeBottleLevel.gameObject.activeSelf);
        Assert.Equal(left / 10f, w.p.slimeBottleLevel.localScale.Z, 4);
        // The kind stays as long as any part is left and falls back to 0 once the bottle is empty.
        Assert.Equal(left > 0 ? (int)SlimeType.GLOWING : 0, w.p.resultSlimeType);
        Assert.Equal(PlayerController.PlayerState.Idle, w.p.currentState);
        Assert.False(ui.stopSlimeDumpingPanel.activeSelf);
        foreach (var s in pen.slimesInside)
        {
            Assert.Equal("SlimeInside", s.tag);
            Assert.Same(pen, s.currentFerm);
            Assert.Same(pen.transform, s.transform.parent);
            Assert.Equal(SlimeType.GLOWING, s.slimeType);
            Assert.Equal(2f, s.crystalCost);
            Assert.True(Color.Match(new Color(0.2f, 0.5f, 0.9f, 1f), s.color, 1e-5f), s.color.ToString());
            Assert.All(s.slimeParts, part => Assert.True(part.GetComponent<CapsuleCollider>()!.enabled));
        }
        Assert.Equal(slimes, Prefs.GetInt("SlimesCountFerm7"));
        Assert.Equal(0, w.g.rt.exceptionCount);
    }

    [Fact]
    public void StoppingMidPourFinishesTheSlimeAndReEnteringAsksAgain()
    {
        var (w, pen) = AtPen();
        using var _ = w;
        w.Fill(10, Color.red);
        Enter(w, pen);
        w.p.DropSlimes();
        // With outflow 0.2 and pump 1 a part takes 0.1 + 0.2 = 0.3 s, so a slime takes about 1.5
        // s. Forty frames are 0.8 s, well inside the first slime.
        w.Frames(40);
        Assert.True(w.p.pouring);
        Assert.True(UI.instance.stopSlimeDumpingPanel.activeSelf);
        w.p.StopSlimeDumping();
        Assert.False(UI.instance.stopSlimeDumpingPanel.activeSelf);
        UntilPourEnds(w);
        // A full second of waiting shows that the five parts still in the bottle do not start a
        // second slime after the stop.
        w.Frames(50);
        Assert.Single(pen.slimesInside);
        Assert.Equal(5f, w.p.slimeCount.value);
        Assert.False(w.p.pouring);
        Assert.False(UI.instance.slimeDropPanel.activeSelf);

        // Leaving the pen clears the stop flag. Coming back brings the prompt, but pouring still
        // waits for a new confirmation.
        Leave(w);
        Assert.False(w.p.dumpingStopped);
        Enter(w, pen);
        Assert.True(UI.instance.slimeDropPanel.activeSelf);
        Assert.False(w.p.pouring);
    }

    /// <summary>
    /// Seconds per part are 0.1 + outflow / pump: 0.1 + 1/2 = 0.6, 0.1 + 1/4 = 0.35 and 0.1 + 0.4/1
    /// = 0.5.
    /// </summary>
    public static TheoryData<float, float, float> PartTimes => new()
    {
        // speedSlimeOut, speedPumping -> seconds per part
        { 1f, 2f, 0.6f },
        { 1f, 4f, 0.35f },
        { 0.4f, 1f, 0.5f },
    };

    [Theory, MemberData(nameof(PartTimes))]
    public void EachPartOfAPourTakesATenthPlusTheOutflowOverThePump(float slimeOut, float pumping, float seconds)
    {
        var (w, pen) = AtPen(slimeOut, pumping);
        using var _ = w;
        w.Fill(5, Color.green);
        Enter(w, pen);
        w.p.DropSlimes();
        // Holds the frame at which each part left the bottle. Only the gaps between drops are
        // checked, so any lead-in before the first part does not count, and the tolerance allows
        // one 0.02 s frame either way.
        var drops = new List<int>();
        float last = w.p.slimeCount.value;
        for (int f = 0; f < 600 && drops.Count < 5; f++)
        {
            w.Frames(1);
            if (w.p.slimeCount.value < last) { drops.Add(f); last = w.p.slimeCount.value; }
        }
        Assert.Equal(5, drops.Count);
        for (int i = 1; i < drops.Count; i++)
            Assert.InRange((drops[i] - drops[i - 1]) * 0.02f, seconds - 0.021f, seconds + 0.021f);
    }

    [Fact]
    public void ThePouredSlimeGlowsAtSixTenthsOfTheBottleAlphaIncluded()
    {
        var (w, pen) = AtPen();
        using var _ = w;
        var emission = new Color(0.5f, 1f, 0.25f, 1f);
        w.Fill(5, Color.white, emission: emission);
        Assert.Equal(emission, w.p.resultEmissionColor);
        Enter(w, pen);
        w.p.DropSlimes();
        w.Frames(2);
        var slime = w.p.slimeToCollect!;
        Assert.NotNull(slime);
        var e = slime.GetEmissionColor();
        // Each channel is multiplied by 0.6, alpha too: 0.5 becomes 0.3, 0.25 becomes 0.15 and
        // alpha 1 becomes 0.6. The slime is read while the pour is running, when slimeToCollect
        // refers to it.
        Assert.Equal((0.3f, 0.6f, 0.15f, 0.6f), (e.r, e.g, MathF.Round(e.b, 5), e.a));
        UntilPourEnds(w);
    }

    [Fact]
    public void DuringAPourTheBottleCannotBeEmptiedNorThePenNorCanTheCharacterMove()
    {
        var (w, pen) = AtPen();
        using var _ = w;
        PenBuilder.PutSlime(pen, Color.blue);
        w.Fill(5, Color.white);
        Enter(w, pen);
        w.p.fermController = pen;
        w.p.DropSlimes();
        w.Frames(30);
        Assert.True(w.p.pouring);
        var at = w.p.transform.position;
        // These calls must have no effect while pouring. The same RemoveFermSlimes call empties
        // the pen at the end of the test, which shows that the running pour was what held it back.
        w.p.ClearSlimes();
        w.p.RemoveFermSlimes();
        w.g.Steer(new Vector2(1f, 0f), frames: 20);
        Assert.Equal(PlayerController.PlayerState.SlimeToFerm, w.p.currentState);
        Assert.True(Vector3.Distance(at, w.p.transform.position) < 0.01f);
        Assert.Equal(2, w.p.slimesBack.Count + 1); // the blob being poured is still there
        Assert.Single(pen.slimesInside);
        w.g.Steer(null);
        UntilPourEnds(w);
        Assert.Equal(2, pen.slimesInside.Count);
        // Standing again, the stand's button empties the pen.
        w.p.RemoveFermSlimes();
        Assert.Empty(pen.slimesInside);
    }

    [Fact]
    public void APenWithoutKindMaterialsLeavesTheTemplatesAndThePourCountsInFives()
    {
        var (w, pen) = AtPen();
        using var _ = w;
        // Set before Fill, because the two counts use different divisors: after pumping 10 / 2
        // gives "5", and once the first part has been poured 9 / 5 gives "1".
        w.p.partForSlime = 2;
        // With no materials to choose from, the slime keeps its template's material, yet it still
        // carries the kind FUR from the bottle.
        pen.slimeTypes = [];
        w.Fill(10, Color.white, SlimeType.FUR);
        Assert.Equal("5", w.p.slimeCountText.text); // pumping counts back blobs of partForSlime
        Enter(w, pen);
        w.p.DropSlimes();
        int f = 0;
        while (w.p.slimeCount.value > 9f && f < 200) { w.Frames(1); f++; }
        Assert.Equal("1", w.p.slimeCountText.text); // pouring counts slimes of five
        var slime = w.p.slimeToCollect!;
        Assert.Equal("SlimeBody", slime.meshRenderer.sharedMaterial!.name);
        Assert.Equal(SlimeType.FUR, slime.slimeType);
        UntilPourEnds(w);
    }

    [Fact]
    public void NoPourAtAPenForSaleOrAFullOne()
    {
        var (w, pen) = AtPen(owned: false);
        using var _ = w;
        w.Fill(5, Color.white);
        Enter(w, pen);
        // Sets the confirmation directly, since no prompt appears here to confirm. The pour must
        // still be refused.
        w.p.slimeDropping = true;
        w.Frames(5);
        Assert.False(w.p.pouring);
        Assert.False(UI.instance.slimeDropPanel.activeSelf);

        pen.purchased = true;
        // Repeats one slime until the list is long enough, so that the pen counts as full without
        // building thirty of them. The pen is now bought, which leaves fullness as the reason for
        // refusing.
        for (int i = 0; i < 30; i++) pen.slimesInside.Add(pen.slimesInside.Count > 0 ? pen.slimesInside[0] : PenBuilder.PutSlime(pen, Color.red));
        Assert.True(pen.IsFull());
        w.Frames(5);
        Assert.False(w.p.pouring);
    }
}
