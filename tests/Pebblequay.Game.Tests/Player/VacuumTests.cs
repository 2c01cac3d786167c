/*
 * Checks the player's vacuum from the first wind-up to the emptied bottle. Each test makes its own
 * VacuumWorld, whose settings the numbers rest on: five parts to a back blob, a bottle of ten,
 * frames of 0.02 s. Some tests let frames run so that the player pumps a slime within reach by
 * itself; others call TakePart, BlendIntoBottle or Fill to reach a bottle state without waiting.
 * VacuumReachTests covers a slime that moves away while it is being pumped.
 */
namespace Pebblequay.Game.Tests.Player;

public class VacuumTests
{
    /// <summary>
    /// Tests step to just before or just after this count, since 175 * 0.02 s is the whole wind-up.
    /// </summary>
    private const int WindUpFrames = 175; // 3.5 s of 0.02 s steps

    /// <summary>
    /// The rows fit pump level divided by slime level, as in 2 / 4 = 0.5 and 3 / 3 = 1. A strongly
    /// held slime does not move at all while the pump is below its level, so 2 against 3 gives 0
    /// and not 0.67.
    /// </summary>
    public static TheoryData<bool, float, float, float> PullCases => new()
    {
        // strongly held, slime's level, pump level -> units per second
        { true, 3f, 2f, 0f },
        { true, 3f, 3f, 1f },
        { false, 4f, 2f, 0.5f },
    };

    [Theory, MemberData(nameof(PullCases))]
    public void AfterTheWindUpPartsMoveAtThePumpOverTheSlimesLevel(bool strongly, float level, float pump, float speed)
    {
        using var w = new VacuumWorld(p => p.speedPumping = pump);
        var slime = w.HeldSlime(VacuumWorld.InFront, levelPumping: level, strongly: strongly);
        var part = slime.slimeParts[0];
        var start = part.position;
        // Stops at 173 frames, 3.46 s, when the state is already SlimeCollect but the pull has not
        // begun. The five frames after the checks carry it safely past 3.5 s, so the measurement
        // below sees only steady pulling.
        w.Frames(WindUpFrames - 2);
        Assert.Equal(PlayerController.PlayerState.SlimeCollect, w.p.currentState);
        Assert.True(Vector3.Distance(start, part.position) < 1e-4f); // nothing moves during the wind-up
        w.Frames(5);
        var from = part.position;
        float gunFrom = Vector3.Distance(from, w.p.gunEnter.position);
        w.Frames(10);
        float moved = Vector3.Distance(from, part.position);
        // Ten frames are 0.2 s, so speed 1 gives 0.2 units and speed 0.5 gives 0.1. The distance
        // alone says nothing of direction, which is why the next check wants the part nearer to
        // the gun.
        Assert.Equal(speed * 0.2f, moved, 0.01f);
        if (speed > 0f) Assert.True(Vector3.Distance(part.position, w.p.gunEnter.position) < gunFrom);
        Assert.Equal(0, slime.removedParts);
    }

    [Fact]
    public void PartsArriveOneByOneFillingTheBottleUntilTheSlimeIsGone()
    {
        using var w = new VacuumWorld(p => p.speedPumping = 4f);
        var slime = w.HeldSlime(VacuumWorld.InFront, color: new Color(0.9f, 0.2f, 0.3f, 1f), cost: 2f);
        int frames = 0;
        // The limit of 600 frames, 12 s, turns a slime that is never finished into a failed
        // assertion instead of an endless loop.
        while (!slime.removed && frames < 600) { w.Frames(1); frames++; }
        Assert.True(slime.removed);
        Assert.False(slime.gameObject.activeSelf);
        // Five parts arrived: the count is in parts, the text shows whole blobs (5 / 5 = 1), and
        // the level is the filled share of the capacity (5 / 10 = 0.5).
        Assert.Equal(5f, w.p.slimeCount.value);
        Assert.Equal("1", w.p.slimeCountText.text);
        Assert.Equal(0.5f, w.p.slimeBottleLevel.localScale.Z, 4);
        Assert.True(w.p.slimeBottleLevel.gameObject.activeSelf);
        Assert.Equal(PlayerController.PlayerState.Idle, w.p.currentState);
        Assert.Equal(2f, w.p.resultSlimeCost);
        Assert.Equal(new Color(0.9f, 0.2f, 0.3f, 1f), w.p.resultSlimeColor);
        Assert.Equal(new Color(0.9f, 0.2f, 0.3f, 1f), w.p.resultSlimeCRenderer.material.color);
        Assert.Equal(new Color(0.9f, 0.2f, 0.3f, 1f), UI.instance.slimeLevelImage.color);
        Assert.Single(w.p.slimesBack);
        // The camera backs off by cameraDelta, 0.1 here, for each part taken, so five parts add
        // 0.5.
        Assert.Equal(w.p.cameraController.resetDistance + 5 * 0.1f, w.p.cameraController.distance, 4);
        // The slime's surface shrank half a level per part.
        Assert.Equal(SlimeTemplates.OrdinaryBody().isoLevel - 2.5f, slime.mCBlob.isoLevel, 4);
        Assert.Equal(0, w.g.rt.exceptionCount);
    }

    /// <summary>
    /// The first argument is the number of parts already blended in: 0 overwrites whatever the
    /// bottle held, and 1 averages the new part with it.
    /// </summary>
    [Fact]
    public void TheFirstPartIsCopiedWholeAndTheSecondGivesTheMean()
    {
        using var w = new VacuumWorld();
        var a = new Color(0.8f, 0.2f, 0.1f, 0.4f);
        var ea = new Color(0.3f, 0f, 0f, 0.5f);
        w.p.BlendIntoBottle(0, a, ea, 1.5f, SlimeType.USUAL);
        Assert.Equal(a, w.p.resultSlimeColor); // alpha included
        Assert.Equal(ea, w.p.resultEmissionColor);
        Assert.Equal(1.5f, w.p.resultSlimeCost);

        w.p.BlendIntoBottle(1, new Color(0.2f, 0.6f, 0.5f, 1f), new Color(0.1f, 0.2f, 0f, 1f), 2.5f, SlimeType.USUAL);
        var c = w.p.resultSlimeColor;
        // Red is (0.8 + 0.2) / 2 = 0.5, and green and blue follow the same way. Alpha is not
        // averaged: 0.4 and 1 would give 0.7, but the blend comes out opaque. Blue is rounded
        // because its float mean need not be exactly 0.3.
        Assert.Equal((0.5f, 0.4f, 0.3f, 1f), (c.r, c.g, MathF.Round(c.b, 5), c.a));
        var e = w.p.resultEmissionColor;
        Assert.Equal((0.2f, 0.1f, 0f, 1f), (e.r, e.g, e.b, e.a));
        Assert.Equal(2f, w.p.resultSlimeCost);
    }

    /// <summary>
    /// USUAL gives way to the other kind, FUR and GLOWING join in either order, and INVISIBLE wins
    /// whether it is in the bottle or arrives later. The colours and costs passed are only filler.
    /// </summary>
    [Theory]
    [InlineData(SlimeType.FUR, SlimeType.GLOWING, SlimeType.FUR_GLOWING)]
    [InlineData(SlimeType.GLOWING, SlimeType.FUR, SlimeType.FUR_GLOWING)]
    [InlineData(SlimeType.FUR_GLOWING, SlimeType.GLOWING, SlimeType.FUR_GLOWING)]
    [InlineData(SlimeType.USUAL, SlimeType.FUR, SlimeType.FUR)]
    [InlineData(SlimeType.USUAL, SlimeType.INVISIBLE, SlimeType.INVISIBLE)]
    [InlineData(SlimeType.FUR_GLOWING, SlimeType.INVISIBLE, SlimeType.INVISIBLE)]
    [InlineData(SlimeType.INVISIBLE, SlimeType.GLOWING, SlimeType.INVISIBLE)]
    public void KindsCombineAsPartsArrive(SlimeType bottle, SlimeType part, SlimeType result)
    {
        using var w = new VacuumWorld();
        w.p.BlendIntoBottle(0, Color.white, Color.black, 1f, bottle);
        Assert.Equal((int)bottle, w.p.resultSlimeType);
        w.p.BlendIntoBottle(1, Color.white, Color.black, 1f, part);
        Assert.Equal((int)result, w.p.resultSlimeType);
    }

    [Fact]
    public void TheFifthPartCompletesABackBlobFrozenATenthLaterAndTheSixthStartsOneHigher()
    {
        using var w = new VacuumWorld();
        // At z = 40 the slime is out of reach, so the parts taken are exactly those handed to
        // TakePart below.
        var s = w.HeldSlime(new Vector3(0f, 0f, 40f), parts: 6);
        w.Frames(1);
        for (int i = 0; i < 5; i++) w.p.TakePart(s, s.slimeParts[i]);
        var first = Assert.Single(w.p.slimesBack);
        // The counter of parts in the current blob wraps to 0 at the fifth, while the blob's
        // isoLevel has grown by one per part to 5.
        Assert.Equal(0, w.p.currentSlimeParts);
        Assert.Equal(5f, first.isoLevel);
        Assert.All(first.BlobObjectsLocations, c => Assert.Equal(0.1f, c.radius));
        Assert.True(first.enabled);
        w.Frames(4); // 0.08 s
        Assert.True(first.enabled);
        w.Frames(2); // past 0.1 s
        Assert.False(first.enabled);

        // The sixth part opens a new blob, which starts over at one part and isoLevel 1. The text
        // still reads 1, because six parts hold only one whole blob, and the slime counts as
        // removed since this was its last part.
        w.p.TakePart(s, s.slimeParts[5]);
        Assert.Equal(2, w.p.slimesBack.Count);
        var second = w.p.slimesBack[1];
        Assert.Equal(new Vector3(0f, PlayerController.BackBlobStep, 0f), second.transform.localPosition);
        Assert.Same(w.p.startSlimeBackPosition, second.transform.parent);
        Assert.Equal(1, w.p.currentSlimeParts);
        Assert.Equal(1f, second.isoLevel);
        Assert.Equal("1", w.p.slimeCountText.text);
        Assert.True(s.removed);
    }

    [Fact]
    public void ABottleThatFillsUpInTheMiddleOfASlimeTakesOneMorePartAndStops()
    {
        using var w = new VacuumWorld(p => p.speedPumping = 5f);
        // Nine of ten places are taken, so there is room for exactly one of the five parts in
        // front of the gun.
        w.Fill(9, Color.white);
        var slime = w.HeldSlime(VacuumWorld.InFront);
        w.Frames(WindUpFrames + 100);
        Assert.Equal(10f, w.p.slimeCount.value);
        Assert.Equal(1, slime.removedParts);
        Assert.False(slime.removed);
        Assert.True(slime.gameObject.activeSelf);
        // The next part in line must stay put for another second, which shows that the pull itself
        // has stopped and not just the counting.
        var rest = slime.slimeParts[1].position;
        w.Frames(50);
        Assert.Equal(rest, slime.slimeParts[1].position);
        Assert.Equal(1, slime.removedParts);
        // A full bottle does not start pumping again from standing either.
        w.p.ChangeState(PlayerController.PlayerState.Idle);
        w.Frames(5);
        Assert.Equal(PlayerController.PlayerState.Idle, w.p.currentState);
    }

    [Fact]
    public void TouchingTheScreenRestartsTheWindUpAndReleasingRunsItInFull()
    {
        using var w = new VacuumWorld(p => p.speedPumping = 4f);
        var slime = w.HeldSlime(VacuumWorld.InFront);
        var part = slime.slimeParts[0];
        var start = part.position;
        // Holding the pointer (joystick centred) for longer than a wind-up: the joystick state wins every frame.
        w.g.Steer(Vector2.Zero, frames: WindUpFrames + 50);
        Assert.Equal(PlayerController.PlayerState.Idle, w.p.currentState);
        // The wind-up has hardly run down from 3.5 s although 4.5 s have passed, so touching the
        // screen keeps setting it back.
        Assert.True(w.p.coolDownCollectTime > 3.4f);
        Assert.True(Vector3.Distance(start, part.position) < 1e-4f);
        Assert.False(w.p.toBottleParticles.isPlaying);

        w.g.Steer(null);
        int moved = -1;
        // Finds the first frame in which the part moves. One frame of pulling at speed 4 covers
        // 0.08 units, far over the threshold of 0.001. If nothing moves, the value stays -1 and
        // the range check below fails as well.
        for (int f = 0; f < WindUpFrames + 20 && moved < 0; f++)
        {
            w.g.Steer(null);
            if (Vector3.Distance(start, part.position) > 1e-3f) moved = f;
        }
        Assert.InRange(moved * 0.02f, 3.4f, 3.56f);
        Assert.True(w.p.toBottleParticles.isPlaying);
    }

    [Fact]
    public void EmptyingTheBottleResetsItsContentAndItsLevel()
    {
        using var w = new VacuumWorld();
        w.Fill(7, Color.red, SlimeType.FUR, cost: 3f);
        // A copy of the list, because ClearSlimes empties the bottle's own and the destroyed blobs
        // still have to be checked. Seven parts make two blobs, one full and one begun.
        var blobs = w.p.slimesBack.ToList();
        Assert.Equal(0.7f, w.p.slimeBottleLevel.localScale.Z, 4);
        w.p.ClearSlimes();
        // Destroyed objects stop existing only once the frame is over, so one has to pass before
        // the checks.
        w.Frames(1);
        Assert.Empty(w.p.slimesBack);
        Assert.All(blobs, b => Assert.False(b.exists));
        Assert.Equal(0f, w.p.slimeCount.value);
        Assert.Equal("0", w.p.slimeCountText.text);
        Assert.Equal(0, w.p.currentSlimeParts);
        Assert.Equal((Color.black, Color.black, 0f, 0), (w.p.resultSlimeColor, w.p.resultEmissionColor, w.p.resultSlimeCost, w.p.resultSlimeType));
        Assert.Equal(w.p.cameraController.resetDistance, w.p.cameraController.distance);
        Assert.Equal(0f, w.p.slimeBottleLevel.localScale.Z);
        Assert.False(w.p.slimeBottleLevel.gameObject.activeSelf);
    }

    [Fact]
    public void TheBottlesPictureOnTheHudFillsAsTheBottleDoesAndEmptiesWithIt()
    {
        using var w = new VacuumWorld();
        var picture = UI.instance.slimeLevelImage;
        // The picture takes its fill during a frame, so one is run before each reading.
        w.Frames(1);
        Assert.Equal(0f, picture.fillAmount);
        w.Fill(5, new Color(0.9f, 0.2f, 0.3f, 1f));
        w.Frames(1);
        Assert.Equal(0.5f, picture.fillAmount, 3); // five parts of ten
        w.p.ClearSlimes();
        w.Frames(1);
        Assert.Equal(0f, picture.fillAmount);
    }

    [Fact]
    public void TheBottlesCrossAsksTwiceLikeThePensEmptyButton()
    {
        using var w = new VacuumWorld();
        // The world builds the HUD without connecting its buttons to the player's equipment;
        // without this call the clicks would do nothing.
        PlayerEquipment.BindHud(w.p, w.hud);
        w.Fill(5, new Color(0.9f, 0.2f, 0.3f, 1f));
        var label = w.hud.emptyBottleLabel;
        string rest = label.text;
        Assert.Equal("Empty", rest);

        w.hud.emptyBottleButton.onClick.Invoke();
        Assert.Equal(5f, w.p.slimeCount.value); // the first click only asks
        Assert.Equal("Click again", label.text);
        // Half a second between the clicks, after which the question still stands and the second
        // click counts as the answer.
        w.Frames(25);
        w.hud.emptyBottleButton.onClick.Invoke();
        Assert.Equal(0f, w.p.slimeCount.value);
        Assert.Equal(rest, label.text);

        // The pen's button asks in the same words.
        w.hud.removeSlimesButton.onClick.Invoke();
        Assert.Equal("Click again", w.hud.removeSlimesButton.transform.Find("RemoveSlimesButtonText")!.GetComponent<Text>()!.text);
        Assert.Equal(0, w.g.rt.exceptionCount);
    }

    [Fact]
    public void ABallFliesUpThenDownToItsTargetAndGoesWithIt()
    {
        using var w = new VacuumWorld();
        var target = w.p.startSlimeBackPosition;
        var ball = w.g.Build(() => Object.Instantiate(w.p.moveBall!, w.p.gunEnter.position, Quaternion.Identity));
        ball.GetComponent<MoveBall>()!.Move(target);
        float top = 0f;
        int f = 0;
        // The height is read before each frame, because the ball may be gone after it.
        while (ball.exists && f < 200) { top = MathF.Max(top, ball.transform.position.Y); w.Frames(1); f++; }
        Assert.False(ball.exists);
        Assert.True(top > target.position.Y + 0.3f, $"the ball rises over the shoulder first: top {top}, target {target.position}, {f} frames");
        Assert.True(f * 0.02f < 0.7f, $"arrived after {f} frames");

        // A ball whose target goes in flight is gone the frame after.
        var t2 = w.g.Build(() => new GameObject("Target2"));
        t2.transform.position = new Vector3(0f, 1f, 30f);
        var b2 = w.g.Build(() => Object.Instantiate(w.p.moveBall!, Vector3.Zero, Quaternion.Identity));
        b2.GetComponent<MoveBall>()!.Move(t2.transform);
        w.Frames(3);
        Assert.True(b2.exists);
        Object.Destroy(t2);
        // Two frames: the target goes at the end of the first, and the ball notices in the second.
        w.Frames(2);
        Assert.False(t2.exists);
        Assert.False(b2.exists);

        // One that can never arrive lives 2 s.
        var far = w.g.Build(() => new GameObject("Far"));
        far.transform.position = new Vector3(0f, 0f, 500f);
        var b3 = w.g.Build(() => Object.Instantiate(w.p.moveBall!, Vector3.Zero, Quaternion.Identity));
        b3.GetComponent<MoveBall>()!.Move(far.transform);
        // 99 frames are 1.98 s, just inside the ball's lifetime, and two more make 2.02 s, just
        // past it.
        w.Frames(99);
        Assert.True(b3.exists);
        w.Frames(2);
        Assert.False(b3.exists);
    }
}

/// <summary>
/// Tells apart two distances: a slime moved 4 units off ends the pumping, while one that was being
/// eaten and moved 1.2 units off is still pumped to its end.
/// </summary>
public class VacuumReachTests
{
    [Theory]
    [InlineData(1f, 0)] // still winding up
    [InlineData(5f, 1)] // part-way through the slime
    public void PumpingEndsWhenTheSlimeDriftsOutOfReachAndStartsAfreshWhenItComesBack(float seconds, int minTaken)
    {
        using var w = new VacuumWorld(p => p.speedPumping = 0.5f); // a slow pump: about a part a second
        var slime = w.HeldSlime(VacuumWorld.InFront);
        // One second is 50 frames, well within the wind-up. Five seconds are 250 frames, which
        // leave about 1.5 s of pulling.
        w.Frames((int)(seconds / 0.02f));
        Assert.Equal(PlayerController.PlayerState.SlimeCollect, w.p.currentState);
        Assert.True(w.p.toBottleParticles.isPlaying);
        int taken = slime.removedParts;
        Assert.True(taken >= minTaken, $"{taken} parts taken");
        Assert.False(slime.removed);

        Move(slime, new Vector3(0f, 0f, 4f)); // out of the character's reach
        w.Frames(3);
        Assert.Equal(PlayerController.PlayerState.Idle, w.p.currentState);
        Assert.False(w.p.toBottleParticles.isPlaying);
        w.Frames(100);
        Assert.Equal(taken, slime.removedParts); // nothing is pulled from afar
        Assert.Equal(PlayerController.PlayerState.Idle, w.p.currentState);

        Move(slime, new Vector3(0f, 0f, -4f));
        w.Frames(2);
        Assert.Equal(PlayerController.PlayerState.SlimeCollect, w.p.currentState);
        Assert.True(w.p.toBottleParticles.isPlaying);
        // Coming back starts a whole new wind-up, even where the earlier one had already run out,
        // so nearly all of it must be left after two frames.
        Assert.True(w.p.coolDownCollectTime > PlayerController.PumpWindUp - 0.1f, $"wind-up left {w.p.coolDownCollectTime}");
    }

    [Fact]
    public void AHalfEatenSlimeThatHopsJustOutOfTouchIsPumpedToItsEndWhileTheCharacterStandsStill()
    {
        using var w = new VacuumWorld(p => p.speedPumping = 2f);
        var slime = w.HeldSlime(VacuumWorld.InFront);
        int frames = 0;
        // Stops with three of the five parts left, so that there is a remnant to move.
        while (slime.removedParts < 2 && frames < 600) { w.Frames(1); frames++; }
        Assert.Equal(2, slime.removedParts);

        slime.transform.position += new Vector3(0f, 0f, 1.2f); // the remnant hops about a unit away, out of touch
        w.Frames(3);
        Assert.Equal(PlayerController.PlayerState.SlimeCollect, w.p.currentState);
        Assert.True(w.p.toBottleParticles.isPlaying);
        frames = 0;
        while (!slime.removed && frames < 600) { w.Frames(1); frames++; }
        Assert.True(slime.removed, $"{slime.removedParts} parts taken");
        Assert.Equal(5f, w.p.slimeCount.value);
        Assert.Equal(PlayerController.PlayerState.Idle, w.p.currentState);
        Assert.Equal(0, w.g.rt.exceptionCount);
    }

    /// <summary>
    /// Parts and slime are shifted by the same offset, so a move and its opposite cancel out.
    /// </summary>
    private static void Move(Slime slime, Vector3 by)
    {
        foreach (var part in slime.slimeParts) part.position += by;
        slime.transform.position += by;
    }
}
