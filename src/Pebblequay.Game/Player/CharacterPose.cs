namespace Pebblequay.Game.Player;

/// <summary>
/// The procedural stance of the character for one animator state: how far legs and arms swing and how fast,
/// how much the body bobs and leans, and where the gun points. Poses blend linearly.
/// </summary>
internal readonly record struct CharacterPose(
    float legSwing, float armSwing, float frequency, float bob, float lean, float gunPitch, float shake)
{
    /// <summary>Standing with the gun low, breathing slowly.</summary>
    public static readonly CharacterPose DynIdle = new(0f, 4f, 0.45f, 0.015f, 0f, 35f, 0f);

    /// <summary>Standing with the gun up and forward, shaking a little as the pump works.</summary>
    public static readonly CharacterPose RifleIdle = new(0f, 0f, 0.9f, 0.01f, 6f, 0f, 1.5f);

    public static readonly CharacterPose Walking = new(28f, 18f, 1.7f, 0.035f, 4f, 25f, 0f);

    public static readonly CharacterPose Running = new(50f, 38f, 2.7f, 0.075f, 12f, 20f, 0f);

    /// <summary>The pose of an animator trigger; unknown names stand idle.</summary>
    public static CharacterPose For(string trigger) => trigger switch
    {
        "RifleIdle" => RifleIdle,
        "Walking" => Walking,
        "Running" => Running,
        _ => DynIdle,
    };

    public static CharacterPose Lerp(CharacterPose a, CharacterPose b, float t)
    {
        t = MathUtil.Clamp01(t);
        float L(float x, float y) => x + (y - x) * t;
        return new CharacterPose(L(a.legSwing, b.legSwing), L(a.armSwing, b.armSwing), L(a.frequency, b.frequency),
            L(a.bob, b.bob), L(a.lean, b.lean), L(a.gunPitch, b.gunPitch), L(a.shake, b.shake));
    }

    /// <summary>Limb angles in degrees and the body's lift at a phase in cycles; the legs and arms swing in opposition.</summary>
    public (float leftLeg, float rightLeg, float leftArm, float rightArm, float lift) At(float phase)
    {
        float s = MathF.Sin(phase * 2f * MathF.PI);
        // Two steps per cycle lift the body twice.
        float lift = bob * MathF.Abs(MathF.Sin(phase * 2f * MathF.PI));
        return (legSwing * s, -legSwing * s, -armSwing * s, armSwing * s, lift);
    }
}
