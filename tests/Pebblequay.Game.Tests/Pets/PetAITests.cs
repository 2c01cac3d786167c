/*
 * Drives a pet through its idle and walking states one physics step at a time and checks its
 * position, timer, animator flags and facing. Tests build the pet with a shared fixture, set its
 * follow flag, then move the target or the pet between frames. Since a frame is one step of 0.02
 * s, expected distances and times come from counting frames. The target is a bare transform, so it
 * moves only when a test moves it.
 */
namespace Pebblequay.Game.Tests.Pets;

public class PetAITests
{
    /// <summary>A started pet and its target: from here on each frame is exactly one physics step.</summary>
    private static (PetAI pet, Transform target) BuildPet(GameRuntime g, Vector3 petAt, float distance = 2f, float speed = 1f)
    {
        // Building in one batch lets the animator, target, distance and speed be assigned before
        // the enable calls run.
        var built = g.Build(() =>
        {
            var target = new GameObject("Player").transform;
            var go = new GameObject("Bunny") { tag = "Pet" };
            go.transform.position = petAt;
            go.transform.rotation = EulerMath.FromEuler(0, 45, 0);
            go.AddComponent<Rigidbody>().useGravity = false; // no ground under the fixture
            var pet = go.AddComponent<PetAI>();
            pet.animator = go.AddComponent<Animator>();
            pet.target = target;
            pet.distance = distance;
            pet.speed = speed;
            return (pet, target);
        });
        // This frame uses up the start-up work, so the frames a test counts afterwards contain
        // only behaviour steps.
        g.Frames(1);
        return built;
    }

    [Theory]
    [InlineData(PetAI.AIState.IDLE)]
    [InlineData(PetAI.AIState.WALK)]
    public void APetExactlyAtItsDistanceCountsAsCloseAndStands(PetAI.AIState state)
    {
        using var g = new GameRuntime();
        // The target is at the origin and the default distance is 2, so x = 2 puts the pet exactly
        // on the boundary.
        var (pet, _) = BuildPet(g, new Vector3(2, 0, 0));
        pet.isFollow = true;
        pet.aiState = state;
        // A value other than the full time shows whether the step resets the timer or leaves it
        // alone.
        pet.timerTeleportation = 3f;
        // A standing pet is held still; a walking one stops walking (its body's velocity is its own).
        if (state == PetAI.AIState.IDLE) pet.rigidbody.velocity = new Vector3(1, 0, 0);
        g.Frames(1);
        Assert.Equal(PetAI.AIState.IDLE, pet.aiState);
        Assert.Equal(new Vector3(2, 0, 0), pet.transform.position);
        Assert.Equal(Vector3.Zero, pet.rigidbody.velocity);
        // Going from walking to idle refills the timer, while a pet that was already idle keeps
        // its 3 seconds.
        Assert.Equal(state == PetAI.AIState.WALK ? PetAI.TeleportAfter : 3f, pet.timerTeleportation);
    }

    [Fact]
    public void TheStepThatStartsWalkingDoesNotMoveThenItWalksFlatAtItsSpeed()
    {
        using var g = new GameRuntime();
        var (pet, target) = BuildPet(g, new Vector3(0, 0, 10), speed: 2f);
        target.position = Vector3.Zero;
        pet.isFollow = true;
        // This step only changes the state; movement begins with the next one, so it is left out
        // of the distance below.
        g.Frames(1);
        Assert.Equal(PetAI.AIState.WALK, pet.aiState);
        Assert.Equal(new Vector3(0, 0, 10), pet.transform.position);
        g.Frames(10);
        // Ten steps at speed 2 cover 10 × 2 × 0.02 = 0.4, which leaves Z at 9.6.
        Assert.Equal(10f - 10 * 2f * 0.02f, pet.transform.position.Z, 3);
        target.position = new Vector3(0, 5, 0); // above: the walk stays flat
        g.Frames(10);
        Assert.Equal(0f, pet.transform.position.Y);
    }

    [Fact]
    public void APetTrailingForTenSecondsJumpsNextToTheTargetAndStandsForThatStep()
    {
        using var g = new GameRuntime();
        var (pet, target) = BuildPet(g, new Vector3(0, 0, -5), speed: 1f);
        pet.isFollow = true;
        g.Frames(1); // switches to walking
        int steps = 0;
        Vector3 before;
        do
        {
            // The target runs away faster than the pet walks, so it never comes within reach.
            target.position += new Vector3(0, 0, 0.05f);
            before = pet.transform.position;
            g.Frames(1);
            steps++;
        } while (Vector3.Distance(pet.transform.position, target.position) > PetAI.TeleportRadius + 1e-4f && steps < 1000);

        // The range admits 500 or 501 steps, that is 10.00 or 10.02 s, leaving room for one step
        // of float rounding in the timer.
        Assert.InRange(steps * 0.02f, 9.99f, 10.03f);
        // A walking step covers only 0.02, so a move of more than 1 must be the jump.
        Assert.True(Vector3.Distance(before, pet.transform.position) > 1f);
        Assert.Equal(Vector3.Zero, pet.rigidbody.velocity);
        Assert.Equal(PetAI.TeleportAfter, pet.timerTeleportation);
        Assert.Equal(target.position.Y, pet.transform.position.Y);
    }

    [Fact]
    public void TheWalkingFlagFollowsRealMovementEvenWhenTheStandingPetIsPushed()
    {
        using var g = new GameRuntime();
        var (pet, target) = BuildPet(g, new Vector3(1, 0, 0));
        target.position = Vector3.Zero;
        pet.isFollow = true;
        g.Frames(2);
        Assert.False(pet.animator.GetBool("WalkBool"));
        Assert.True(pet.animator.GetBool("IdleBool"));
        // The shove leaves the pet about 1.005 from the target, still within 2, so the state stays
        // idle while the position changes. The flags must therefore come from movement between
        // steps, not from the state.
        pet.transform.position += new Vector3(0, 0, 0.1f); // another body shoves it
        g.Frames(1);
        Assert.Equal(PetAI.AIState.IDLE, pet.aiState);
        Assert.True(pet.animator.GetBool("WalkBool"));
        Assert.False(pet.animator.GetBool("IdleBool"));
        // With no further movement the flag lasts one step and drops again.
        g.Frames(1);
        Assert.False(pet.animator.GetBool("WalkBool"));
        Assert.True(pet.animator.GetBool("IdleBool"));
    }

    [Fact]
    public void AFreePetStaysButFacesTheTargetAndResetPositionRestoresItsSpot()
    {
        using var g = new GameRuntime();
        var (pet, target) = BuildPet(g, new Vector3(0, 0, 0));
        // Taken before the target moves away, so it is the rotation from before the pet turns
        // towards +X.
        var startRot = pet.transform.rotation;
        target.position = new Vector3(10, 0, 0);
        g.Frames(3);
        Assert.Equal(Vector3.Zero, pet.transform.position);
        Assert.True(Vector3.Distance(Vector3.UnitX, pet.transform.forward) < 1e-4f);

        // At 10 units the target is beyond the pet's distance of 2, so following moves it off its
        // spot and gives the reset something to undo.
        pet.isFollow = true;
        g.Frames(20);
        Assert.NotEqual(Vector3.Zero, pet.transform.position);
        pet.isFollow = false;
        pet.ResetPosition();
        Assert.Equal(Vector3.Zero, pet.transform.position);
        Assert.Equal(startRot, pet.transform.rotation);
    }
}
