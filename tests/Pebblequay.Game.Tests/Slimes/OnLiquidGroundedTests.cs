
/*
 * Drops a small sphere on ground and then on a plain stone, and reads the grounded flag that
 * OnLiquidGrounded sets on an Animator. The two runs differ only in where that Animator sits.
 */
namespace Pebblequay.Game.Tests.Slimes;

public class OnLiquidGroundedTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GroundContactDrivesTheAnimatorsFlagAndOtherContactsDoNot(bool ownAnimator)
    {
        using var w = new SlimeWorld();
        var (drop, animator) = w.Build(() =>
        {
            SlimeWorld.Ground(Vector3.Zero, new Vector3(10, 1, 10));
            var stone = new GameObject("Stone");
            stone.transform.position = new Vector3(0, 1.5f, 0);
            stone.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.2f, 0.5f);
            var drop = new GameObject("Drop");
            drop.transform.position = new Vector3(3, 0.6f, 0);
            drop.AddComponent<Rigidbody>();
            drop.AddComponent<SphereCollider>().radius = 0.2f;
            var g = drop.AddComponent<OnLiquidGrounded>();
            Animator a;
            if (ownAnimator) a = drop.AddComponent<Animator>();
            else
            {
                a = new GameObject("Figure").AddComponent<Animator>();
                // Only an Animator on another object has to be assigned; in the other run the
                // component must find the one beside it.
                g.FluidAnimator = a;
            }
            return (drop, a);
        });
        int landed = w.FramesUntil(() => animator.GetBool(OnLiquidGrounded.GroundedParameter), 100);
        Assert.True(landed < 100, "never grounded");
        // Lifted off the ground onto a stone that is not ground: the flag drops and the stone does not raise it.
        drop.transform.position = new Vector3(0, 1.85f, 0);
        drop.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        w.Frames(30);
        Assert.False(animator.GetBool(OnLiquidGrounded.GroundedParameter));
        // The stone's top is at 1.5 + 0.1 = 1.6, so the drop rests with its centre near 1.8. Being
        // above 1.5 proves the flag was read while touching the stone.
        Assert.True(drop.transform.position.Y > 1.5f, "the drop fell off the stone");
    }
}
