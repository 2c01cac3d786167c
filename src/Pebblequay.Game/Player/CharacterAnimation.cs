namespace Pebblequay.Game.Player;

/// <summary>
/// Poses the character's model from its animator each late update: the state trigger that is set ("DynIdle",
/// "RifleIdle", "Walking" or "Running") picks a stance, the stance blends in over a few frames, and legs and arms
/// swing in opposition at the stance's pace while the body bobs and leans.
/// </summary>
public sealed class CharacterAnimation : Behaviour
{
    /// <summary>How fast a new stance blends in (per second).</summary>
    public const float BlendRate = 8f;

    public Animator animator = null!;
    public Transform model = null!;
    public Transform legL = null!, legR = null!, armL = null!, armR = null!;
    public Transform gun = null!;
    public Transform head = null!;

    private CharacterPose pose = CharacterPose.DynIdle;
    private float phase;

    /// <summary>The stance asked for by the animator now.</summary>
    public string stance { get; private set; } = "DynIdle";

    internal CharacterPose currentPose => pose;

    public override void LateUpdate()
    {
        foreach (var t in PlayerController.StateTriggers)
            if (animator.GetTrigger(t)) stance = t;
        float dt = Time.deltaTime;
        pose = CharacterPose.Lerp(pose, CharacterPose.For(stance), dt * BlendRate);
        phase = (phase + dt * pose.frequency * animator.speed) % 1f;

        var (leftLeg, rightLeg, leftArm, rightArm, lift) = pose.At(phase);
        legL.localRotation = EulerMath.FromEuler(leftLeg, 0f, 0f);
        legR.localRotation = EulerMath.FromEuler(rightLeg, 0f, 0f);
        // Both hands stay near the gun: the arms reach forward, less so when the gun is lowered.
        float reach = -55f + pose.gunPitch * 0.6f;
        armL.localRotation = EulerMath.FromEuler(reach + leftArm * 0.5f, 0f, -8f);
        armR.localRotation = EulerMath.FromEuler(reach + rightArm * 0.5f, 0f, 8f);
        float shake = pose.shake * MathF.Sin(Time.time * 37f);
        gun.localRotation = EulerMath.FromEuler(pose.gunPitch, shake, 0f);
        model.localPosition = new Vector3(0f, lift, 0f);
        model.localRotation = EulerMath.FromEuler(pose.lean, 0f, 0f);
        head.localRotation = EulerMath.FromEuler(-pose.lean * 0.5f, 0f, 0f);
    }
}
