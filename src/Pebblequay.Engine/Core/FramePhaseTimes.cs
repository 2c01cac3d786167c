using System.Diagnostics;

namespace Pebblequay.Engine.Core;

/// <summary>
/// Where the machine's time and the main thread's allocations went in the last frame, phase by phase
/// (<see cref="Runtime.Frame"/> fills it in as it runs; a host reads it after the frame). Reading the clock and the
/// allocation counter a dozen times a frame costs well under a microsecond, so it is always on.
/// </summary>
public sealed class FramePhaseTimes
{
    /// <summary>The frame's phases in the order they run (fixed updates and physics once per fixed step, summed).</summary>
    public enum Phase
    {
        /// <summary>Fixed updates, and sequences that waited for the physics step.</summary>
        FixedUpdate,
        /// <summary>The physics step with its trigger and collision calls.</summary>
        Physics,
        /// <summary>Starts that were due, then updates.</summary>
        Update,
        /// <summary>Sequences waiting for a frame, for seconds or for another sequence.</summary>
        Sequences,
        /// <summary>Late updates.</summary>
        LateUpdate,
        /// <summary>The late work the late updates queued (the blob meshers), and its publishing.</summary>
        LateWork,
        /// <summary>The listener and volumes handed to the sound sink.</summary>
        Sound,
        /// <summary>The host's drawing callback.</summary>
        Draw,
        /// <summary>Destroys that are due, the store's commit, a scene load.</summary>
        EndOfFrame,
    }

    public const int Count = (int)Phase.EndOfFrame + 1;

    /// <summary>The phases' names as a report writes them, in <see cref="Phase"/> order.</summary>
    public static readonly string[] names = ["fixedUpdate", "physics", "update", "sequences", "lateUpdate", "lateWork", "sound", "draw", "endOfFrame"];

    private readonly long[] ticks = new long[Count];
    private readonly long[] bytes = new long[Count];
    private long mark, allocatedMark;

    /// <summary>Milliseconds the last frame spent in <paramref name="phase"/>.</summary>
    public double Milliseconds(Phase phase) => ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Bytes the main thread allocated in <paramref name="phase"/> of the last frame (late work on other threads is not counted).</summary>
    public long AllocatedBytes(Phase phase) => bytes[(int)phase];

    internal void BeginFrame()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        allocatedMark = GC.GetAllocatedBytesForCurrentThread();
        mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time and the allocations since the last mark to <paramref name="phase"/>.</summary>
    internal void End(Phase phase)
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        ticks[(int)phase] += now - mark;
        bytes[(int)phase] += allocated - allocatedMark;
        mark = now;
        allocatedMark = allocated;
    }
}
