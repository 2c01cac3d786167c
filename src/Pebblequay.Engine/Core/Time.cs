namespace Pebblequay.Engine.Core;

/// <summary>
/// Game time. Inside physics calls (fixed updates, contacts, sequences resumed by a physics step)
/// <see cref="deltaTime"/> is the fixed step and <see cref="time"/> the physics clock.
/// </summary>
public static class Time
{
    public static float deltaTime => Runtime.Current.time.deltaTime;
    public static float unscaledDeltaTime => Runtime.Current.time.unscaledDeltaTime;
    public static float fixedDeltaTime => Runtime.Current.time.fixedDeltaTime;
    public static float time => (float)Runtime.Current.time.timeAsDouble;
    public static double timeAsDouble => Runtime.Current.time.timeAsDouble;
    public static float realtimeSinceStartup => (float)Runtime.Current.time.realTime;
    public static long frameCount => Runtime.Current.time.frameCount;

    /// <summary>0 freezes game time (a pause); 1 is normal speed.</summary>
    public static float timeScale
    {
        get => Runtime.Current.time.timeScale;
        set => Runtime.Current.time.timeScale = MathF.Max(0f, value);
    }
}

/// <summary>The runtime's clock state behind <see cref="Time"/>.</summary>
public sealed class TimeState
{
    public const float FixedStep = 0.02f;

    public float deltaTime;
    public float unscaledDeltaTime;
    public float fixedDeltaTime = FixedStep;
    public double timeAsDouble;
    public double fixedTime;
    public double realTime;
    public long frameCount;
    public float timeScale = 1f;

    /// <summary>Largest frame time the simulation accepts, so a stall does not explode physics.</summary>
    public float maximumDeltaTime = 0.1f;
}
