/*
 * Checks what a change of player state does to the animator triggers, the body's drag and the
 * suction particles, and how the visible pose then follows. The state change acts at once, so most
 * checks need no frame after it; the pose blends over frames, so its test has to step the runtime.
 */
namespace Pebblequay.Game.Tests.Player;

public class CharacterStateTests
{
    private static PlayerController StartedPlayer(GameRuntime g)
    {
        var p = g.Build(() => PlayerFixture.AddPlayer());
        g.Frames(1);
        return p;
    }

    /// <summary>
    /// The result follows the order of StateTriggers, not the order in which triggers were set.
    /// </summary>
    private static string[] SetTriggers(Animator a) => PlayerController.StateTriggers.Where(a.GetTrigger).ToArray();

    public static TheoryData<PlayerController.PlayerState, string, float, bool> StateCases => new()
    {
        // state -> the one trigger set, drag, suction still playing
        { PlayerController.PlayerState.Walking, "Walking", 0f, false },
        { PlayerController.PlayerState.Running, "Running", 0f, false },
        { PlayerController.PlayerState.SlimeCollect, "RifleIdle", 1000f, true },
        { PlayerController.PlayerState.SlimeToFerm, "RifleIdle", 1000f, true },
    };

    [Theory, MemberData(nameof(StateCases))]
    public void EachStateSetsOneTriggerItsDragAndStopsSuctionOnlyWhenMoving(PlayerController.PlayerState state, string trigger, float drag, bool suction)
    {
        using var g = new GameRuntime();
        var p = StartedPlayer(g);
        // Starting with the idle trigger set and suction playing means the change has to clear the
        // one and stop or keep the other.
        p.animator.SetTrigger("DynIdle");
        p.toBottleParticles.Play();
        p.ChangeState(state);
        Assert.Equal([trigger], SetTriggers(p.animator));
        Assert.Equal(drag, p.rb.drag);
        Assert.Equal(suction, p.toBottleParticles.isPlaying);

        // Idle is entered from each listed state, and it stops suction even after the pumping
        // states that kept it going.
        p.ChangeState(PlayerController.PlayerState.Idle);
        Assert.Equal(["DynIdle"], SetTriggers(p.animator));
        Assert.Equal(1000f, p.rb.drag);
        Assert.False(p.toBottleParticles.isPlaying);
    }

    [Fact]
    public void TheCurrentStateAgainTouchesNoTrigger()
    {
        using var g = new GameRuntime();
        var p = StartedPlayer(g);
        p.ChangeState(PlayerController.PlayerState.Walking);
        // This trigger is planted by hand: if repeating the state ran the change again, it would
        // be cleared.
        p.animator.SetTrigger("Running");
        p.ChangeState(PlayerController.PlayerState.Walking);
        Assert.Equal(["Walking", "Running"], SetTriggers(p.animator));
    }

    [Fact]
    public void ThePoseFollowsTheTriggerBlendingIntoEachStance()
    {
        using var g = new GameRuntime();
        var p = StartedPlayer(g);
        var anim = p.GetComponent<CharacterAnimation>()!;
        (float legs, float gun) Settle(PlayerController.PlayerState s)
        {
            // Each call blends from the pose the previous call left, so consecutive states need
            // different poses for the check after one frame to hold.
            p.ChangeState(s);
            g.Frames(1);
            Assert.NotEqual(CharacterPose.For(PlayerController.StateLook(s).trigger), anim.currentPose); // still blending
            // Sixty frames are 1.2 s, long enough for the blend to come within the one decimal
            // place compared below.
            g.Frames(60);
            return (anim.currentPose.legSwing, anim.currentPose.gunPitch);
        }

        var walk = Settle(PlayerController.PlayerState.Walking);
        var run = Settle(PlayerController.PlayerState.Running);
        var rifle = Settle(PlayerController.PlayerState.SlimeCollect);
        var idle = Settle(PlayerController.PlayerState.Idle);
        Assert.Equal(CharacterPose.Walking.legSwing, walk.legs, 1);
        Assert.Equal(CharacterPose.Running.legSwing, run.legs, 1);
        Assert.True(run.legs > walk.legs);
        Assert.Equal(0f, rifle.legs, 1);
        Assert.Equal(0f, rifle.gun, 1); // the gun comes up to pump
        Assert.Equal(CharacterPose.DynIdle.gunPitch, idle.gun, 1);
        Assert.Equal("DynIdle", anim.stance);
    }
}
