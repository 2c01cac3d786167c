/*
 * Poses the model each frame from one running sine, choosing the motion by the WalkBool flag that
 * PetAI sets in its physics step.
 */
namespace Pebblequay.Game.Slimes;

/// <summary>A pet's pose code: while its walking flag is up it hops (a bunny) or waddles (a hedgehog); standing, it breathes.</summary>
public sealed class PetAnimation : Behaviour
{
    public enum Gait { Hop, Waddle }

    public Animator animator = null!;
    public Transform model = null!;
    public Gait gait;

    private float phase;

    public override void LateUpdate()
    {
        bool walking = animator.GetBool("WalkBool");
        // Counts cycles: 3 a second hopping, 5 waddling, 0.5 standing. Summing them keeps the sine
        // continuous when the rate changes.
        phase += Time.deltaTime * (walking ? (gait == Gait.Hop ? 3f : 5f) : 0.5f);
        float s = MathF.Sin(phase * 2f * MathF.PI);
        if (!walking)
        {
            // Clears the offset and tilt left by the last walking frame.
            model.localPosition = Vector3.Zero;
            model.localRotation = Quaternion.Identity;
            model.localScale = new Vector3(1f, 1f + 0.03f * s, 1f);
            return;
        }
        model.localScale = Vector3.One;
        if (gait == Gait.Hop)
        {
            // The absolute value gives two hops a cycle, six a second.
            model.localPosition = new Vector3(0f, 0.18f * MathF.Abs(s), 0f);
            model.localRotation = EulerMath.FromEuler(-12f * s, 0f, 0f);
        }
        else
        {
            model.localPosition = new Vector3(0f, 0.02f * MathF.Abs(s), 0f);
            model.localRotation = EulerMath.FromEuler(0f, 0f, 8f * s);
        }
    }
}
