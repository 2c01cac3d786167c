/*
 * Checks how a PlayerController answers the joystick and what it sets up on starting.
 * StartedPlayer builds the character in a GameRuntime and runs one frame; the tests then steer it,
 * call ChangeState or give it a pet, and read back state, drag, velocity and heading. The start-up
 * tests write Prefs before building the player, because the stored values are picked up as it
 * starts. The threshold test alone needs no runtime, as it calls a static function.
 */
namespace Pebblequay.Game.Tests.Player;

public class PlayerControllerTests
{
    private const float Speed = 4f;

    /// <summary>
    /// The author callback runs inside Build, after the default speed is set and before the first
    /// frame, so a test can override the speed or prepare anything that start-up reads. A change
    /// made to the returned player comes after start-up.
    /// </summary>
    private static PlayerController StartedPlayer(GameRuntime g, Action<PlayerController>? author = null)
    {
        var p = g.Build(() =>
        {
            var p = PlayerFixture.AddPlayer();
            p.speedMoving = Speed;
            author?.Invoke(p);
            return p;
        });
        g.Frames(1);
        return p;
    }

    /// <summary>
    /// The argument is the squared length of the deflection, so no square root is needed. Both
    /// limits belong to Walking: 0.01 is a stick pushed by 0.1, and 0.4 one pushed by about 0.63.
    /// </summary>
    [Theory]
    [InlineData(0f, PlayerController.PlayerState.Idle)]
    [InlineData(0.0099f, PlayerController.PlayerState.Idle)]
    [InlineData(0.01f, PlayerController.PlayerState.Walking)]
    [InlineData(0.2f, PlayerController.PlayerState.Walking)]
    [InlineData(0.4f, PlayerController.PlayerState.Walking)]
    [InlineData(0.40001f, PlayerController.PlayerState.Running)]
    [InlineData(1f, PlayerController.PlayerState.Running)]
    public void SquaredDeflectionThresholdsCountAsWalking(float squared, PlayerController.PlayerState expected)
        => Assert.Equal(expected, PlayerController.StateForDeflection(squared));

    /// <summary>
    /// The state follows the squared length of both axes together: 0.3 gives 0.09 and 0.6 gives
    /// 0.36, both walking. The diagonal gives 0.36 + 0.36 = 0.72 and runs, though either axis alone
    /// would only walk.
    /// </summary>
    public static TheoryData<float, float, PlayerController.PlayerState, float> SteerCases => new()
    {
        // joystick x, y -> state, drag
        { 0f, 0f, PlayerController.PlayerState.Idle, 1000f },
        { 0.3f, 0f, PlayerController.PlayerState.Walking, 0f },
        { 0f, -0.6f, PlayerController.PlayerState.Walking, 0f },
        { 0f, 1f, PlayerController.PlayerState.Running, 0f },
        { -0.6f, 0.6f, PlayerController.PlayerState.Running, 0f },
    };

    /// <summary>
    /// Joystick x drives world X and joystick y drives world Z. The deflection scales the speed
    /// directly, so 0.3 gives 0.3 * 4 = 1.2 units per second; the state adds no factor of its own.
    /// </summary>
    [Theory, MemberData(nameof(SteerCases))]
    public void TheJoystickSetsStateDragAndVelocityWhileHeld(float x, float y, PlayerController.PlayerState state, float drag)
    {
        using var g = new GameRuntime();
        var p = StartedPlayer(g);
        p.ChangeState(PlayerController.PlayerState.Running);
        p.ChangeState(PlayerController.PlayerState.Walking); // start from a state none of the cases keeps by accident
        g.Steer(new Vector2(x, y), frames: 3);

        Assert.Equal(state, p.currentState);
        Assert.Equal(drag, p.rb.drag);
        var v = p.rb.velocity;
        Assert.Equal(x * Speed, v.X, 3);
        Assert.Equal(0f, v.Y);
        Assert.Equal(y * Speed, v.Z, 3);
    }

    /// <summary>
    /// Full deflection at speed 4 gives 4 without a bonus and 4 * 1.15 = 4.6 with the speed pet.
    /// The null case builds no pet, so it also covers an unset currentPet.
    /// </summary>
    [Theory]
    [InlineData("speed", 1.15f)]
    [InlineData("home", 1f)]
    [InlineData(null, 1f)]
    public void OnlyASpeedPetMakesTheCharacterFaster(string? bonus, float factor)
    {
        using var g = new GameRuntime();
        var p = StartedPlayer(g);
        if (bonus is not null)
        {
            var pet = g.Build(() =>
            {
                var go = new GameObject("Pet");
                go.AddComponent<Rigidbody>().useGravity = false;
                var pet = go.AddComponent<PetAI>();
                pet.animator = go.AddComponent<Animator>();
                pet.target = p.transform;
                pet.bonus = bonus;
                return pet;
            });
            p.currentPet = pet;
        }
        g.Steer(new Vector2(0f, 1f), frames: 3);
        Assert.Equal(factor * Speed, p.rb.velocity.Z, 4);
    }

    /// <summary>
    /// Vector2.Zero means a finger held on a centred stick, which differs from null, the released
    /// stick. The character starts 120 degrees away from +Z, where the dot product is -0.5, and 60
    /// frames must bring it above 0.999, within about 2.6 degrees.
    /// </summary>
    [Fact]
    public void HoldingTheCentredJoystickStandsAndTurnsTowardPlusZ()
    {
        using var g = new GameRuntime();
        var p = StartedPlayer(g, p => p.transform.rotation = EulerMath.FromEuler(0, 120, 0));
        p.ChangeState(PlayerController.PlayerState.Walking);
        g.Steer(Vector2.Zero, frames: 60);
        Assert.Equal(PlayerController.PlayerState.Idle, p.currentState);
        Assert.Equal(1000f, p.rb.drag);
        Assert.True(Vector3.Dot(p.transform.forward, Vector3.UnitZ) > 0.999f, $"forward {p.transform.forward}");
    }

    [Fact]
    public void SteeringTurnsTowardTheJoysticksHeadingAndLettingGoStands()
    {
        using var g = new GameRuntime();
        var p = StartedPlayer(g);
        g.Steer(new Vector2(1f, 0f), frames: 60);
        Assert.True(Vector3.Dot(p.transform.forward, Vector3.UnitX) > 0.999f, $"forward {p.transform.forward}");
        Assert.Equal(PlayerController.PlayerState.Running, p.currentState);
        // Taken while still steering, so that the comparison after the release shows the velocity
        // was left alone.
        var v = p.rb.velocity;
        g.Steer(null);
        Assert.Equal(PlayerController.PlayerState.Idle, p.currentState);
        Assert.Equal(1000f, p.rb.drag);
        // Letting go does not set the velocity: the drag stops the body.
        Assert.Equal(v, p.rb.velocity);
    }

    /// <summary>
    /// Entering Walking sets the drag to 0. The odd value 5 survives the second call only if
    /// ChangeState returns early when the state is already current.
    /// </summary>
    [Fact]
    public void ChangingToTheCurrentStateChangesNothing()
    {
        using var g = new GameRuntime();
        var p = StartedPlayer(g);
        p.ChangeState(PlayerController.PlayerState.Walking);
        p.rb.drag = 5f;
        p.ChangeState(PlayerController.PlayerState.Walking);
        Assert.Equal(5f, p.rb.drag);
    }

    /// <summary>
    /// A pump of 2 counts as weak and one of 3 does not. FinishTutor must leave the flag at 1 in
    /// all three cases, including the one where it was already set.
    /// </summary>
    [Theory]
    [InlineData(2f, false, true)]
    [InlineData(3f, false, false)]
    [InlineData(2f, true, false)]
    public void TheHandPointerShowsAtStartOnlyForAWeakPumpBeforeTheHintIsDone(float speedPumping, bool hintDone, bool handShown)
    {
        using var g = new GameRuntime();
        // Has to come before the player is built, because start-up decides whether to show the
        // hand.
        if (hintDone) Prefs.SetInt("TutorBigSlime", 1);
        var p = StartedPlayer(g, p => p.speedPumping = speedPumping);
        Assert.Equal(handShown, UI.instance.handTutor!.activeSelf);
        p.FinishTutor();
        Assert.Equal(1, Prefs.GetInt("TutorBigSlime"));
    }

    [Fact]
    public void AfterTheTutorialCharacterAndCameraStartAtTheHomeSpotBeforeTheFirstFrame()
    {
        using var g = new GameRuntime();
        Prefs.SetInt("TutorialCompleted", 1);
        // Builds the player directly instead of through StartedPlayer, which would run a frame.
        // The asserts then prove that both character and camera are placed before any frame could
        // show them elsewhere.
        var p = g.Build(() =>
        {
            var p = PlayerFixture.AddPlayer();
            p.transform.position = new Vector3(30, 0, 30);
            p.startPosition.transform.position = new Vector3(-4, 1, 2);
            return p;
        });
        Assert.Equal(new Vector3(-4, 1, 2), p.transform.position);
        Assert.Equal(new Vector3(-4, 1, 2), p.cameraController.transform.position);
        Assert.True(p.tutorialFence.activeSelf);
    }

    [Fact]
    public void StartLoadsTheRecordAndFillsTheHud()
    {
        using var g = new GameRuntime();
        // The fields are bottle price, gun price, pump, money, capacity, three position numbers
        // and the tag. On the HUD money 12.9 is cut to 12, while the prices are rounded: 37.5 to
        // 38 and 149.4 to 149. The gun level is pump 3.7 cut to 3.
        Prefs.SetString("PlayerInfo", "37.5_149.4_3.7_12.9_15_0_0_0_v3_");
        Prefs.SetInt("CrystalsCount", 2);
        Prefs.SetString("Crystal0", "4_1.5_1_0_0_1");
        Prefs.SetString("Crystal1", "2_3_0_0_1_2");
        var p = StartedPlayer(g);
        var ui = UI.instance;
        ui.speedText.text = "Pump";
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal("12", ui.moneyText.text);
        Assert.Equal("38", ui.costBottleText.text);
        Assert.EndsWith(": 3", ui.levelBottleText.text);
        Assert.Equal("149", ui.costGunText.text);
        Assert.EndsWith(": 3", ui.levelGunText.text);
        // The loaded capacity becomes the slider's maximum, and one part fills 1/15 of it. A
        // change to the capacity has to keep these two in step.
        Assert.Equal(15f, p.slimeCount.maxValue);
        Assert.Equal(1f / 15f, p.deltaFilling);
        Assert.Equal("0", p.slimeCountText.text);
        Assert.Equal(["4", "2"], ui.crystalPanels.Select(r => r.count.text));
        Assert.Equal(p.countFreeTeleports, p.resetFreeTeleports);
    }
}
