using Pebblequay.Engine.Core;
using Pebblequay.Engine.Platform;

namespace Pebblequay.Testing;

/// <summary>
/// A fresh headless runtime for one test, stepped as the host steps it: component exceptions fail the test, every
/// frame is <see cref="frameTime"/> long (0.02 s unless said: exactly one physics step), and whatever plays the game
/// (an autopilot, a held pointer) feeds its input in <see cref="beforeFrame"/>. Every loop here is bounded.
/// </summary>
public class TestRuntime : IDisposable
{
    public readonly Runtime rt;
    public readonly float frameTime;

    /// <summary>Runs just before each frame, as the host feeds input before it steps the game.</summary>
    public Action? beforeFrame;

    /// <param name="prefs">The store to play on: pass one runtime's store to the next to play a restart.</param>
    /// <param name="deterministicPhysics">Solve contacts in one fixed order, so a run repeats exactly.</param>
    public TestRuntime(int seed = 1, PreferenceStore? prefs = null, PlatformServices? platform = null, float frameTime = 0.02f,
        bool deterministicPhysics = false)
    {
        rt = new Runtime(seed, prefs ?? new PreferenceStore(), platform) { rethrowExceptions = true };
        this.frameTime = frameTime;
        if (deterministicPhysics) Pebblequay.Engine.Physics.Physics.deterministic = true;
    }

    /// <summary>Game time since the runtime was made.</summary>
    public double now => rt.time.timeAsDouble;

    /// <summary>Builds objects as one batch, as a scene load does: every creation call, then every enable call.</summary>
    public T Build<T>(Func<T> build) => rt.Construct(build);

    /// <summary>One frame of <see cref="frameTime"/>, input first.</summary>
    public void Frame()
    {
        beforeFrame?.Invoke();
        rt.Frame(frameTime);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / frameTime));

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; returns the frames run.</summary>
    public int FramesUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            Frame();
        }
        return maxFrames;
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, within <paramref name="seconds"/> of game time, and returns the
    /// game time it held at; fails, saying where the game stood (<paramref name="state"/>), when it never does.
    /// </summary>
    public double Until(Func<bool> done, double seconds, Func<string>? state = null)
    {
        FramesUntil(done, (int)Math.Round(seconds / frameTime));
        if (!done())
            throw new TimeoutException($"not reached by {now:0.00} s of game time{(state is null ? "" : "; " + state())}");
        return now;
    }

    public virtual void Dispose() => rt.Dispose();
}
