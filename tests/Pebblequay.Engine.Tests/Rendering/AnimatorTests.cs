/*
 * Checks the Animator as a holder of named values that are set and read back: triggers, which can
 * also be reset or consumed, and bool, float and integer parameters. Each test makes its own
 * runtime, adds an Animator to a new object and calls it directly.
 */
namespace Pebblequay.Engine.Tests.Rendering;

public class AnimatorTests
{
    [Fact]
    public void Triggers_stay_set_until_reset_or_consumed()
    {
        using var rt = new Runtime();
        var animator = new GameObject("Character").AddComponent<Animator>();
        Assert.False(animator.GetTrigger("Walking"));
        Assert.Null(animator.lastTrigger);

        animator.SetTrigger("Walking");
        animator.SetTrigger("Running");
        // A frame must clear neither trigger; only a reset or a consume does that in this test.
        rt.Frame(1f / 60f);
        Assert.True(animator.GetTrigger("Walking"));
        Assert.Equal("Running", animator.lastTrigger);

        animator.ResetTrigger("Walking");
        Assert.False(animator.GetTrigger("Walking"));
        // Consuming reports whether the trigger was set and clears it, so the second call gives
        // false.
        Assert.True(animator.ConsumeTrigger("Running"));
        Assert.False(animator.ConsumeTrigger("Running"));
        Assert.False(animator.GetTrigger("Running"));
    }

    [Fact]
    public void Parameters_read_back_and_unknown_names_read_as_false_or_zero()
    {
        using var rt = new Runtime();
        var animator = new GameObject("Pet").AddComponent<Animator>();
        animator.SetBool("WalkBool", true);
        animator.SetBool("IdleBool", false);
        animator.SetFloat("Speed", 2.5f);
        animator.SetInteger("Pose", 3);
        Assert.True(animator.GetBool("WalkBool"));
        Assert.False(animator.GetBool("IdleBool"));
        Assert.False(animator.GetBool("IsGrounded"));
        Assert.Equal(2.5f, animator.GetFloat("Speed"));
        Assert.Equal(0f, animator.GetFloat("Other"));
        Assert.Equal(3, animator.GetInteger("Pose"));
        Assert.Equal(0, animator.GetInteger("Other"));
    }
}
