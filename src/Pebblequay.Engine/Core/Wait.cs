namespace Pebblequay.Engine.Core;

/// <summary>
/// What a sequence waits for before its next step. Waits for seconds are objects a component builds once
/// and reuses; the frame and physics-step waits are shared singletons. Yielding anything else (null included)
/// is a programming error and fails loudly.
/// </summary>
public class Wait
{
    internal enum Kind { NextFrame, NextPhysicsStep, Seconds, Sequence }

    internal readonly Kind kind;
    internal float seconds;
    internal SequenceHandle other;

    private Wait(Kind kind) => this.kind = kind;

    /// <summary>Resumes in the sequence phase of the next frame (after the updates).</summary>
    public static readonly Wait NextFrame = new(Kind.NextFrame);

    /// <summary>Resumes right after the next physics step, with its contact calls.</summary>
    public static readonly Wait NextPhysicsStep = new(Kind.NextPhysicsStep);

    /// <summary>A reusable wait of the given game seconds; resumes in the first later frame that has reached that time.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds) { seconds = seconds };

    /// <summary>Resumes in the sequence phase of the first later frame in which the other sequence has ended.</summary>
    public static Wait For(SequenceHandle sequence) => new(Kind.Sequence) { other = sequence };

    /// <summary>A wait for seconds can be retimed between uses.</summary>
    public float duration
    {
        get => seconds;
        set
        {
            if (kind != Kind.Seconds) throw new InvalidOperationException("Only a wait for seconds has a duration");
            seconds = value;
        }
    }
}

/// <summary>
/// Names one running sequence. The generation makes an old handle harmless: stopping it never stops a newer
/// sequence that reuses the slot.
/// </summary>
public readonly struct SequenceHandle : IEquatable<SequenceHandle>
{
    internal readonly Sequence? sequence;
    internal readonly int generation;

    internal SequenceHandle(Sequence s)
    {
        sequence = s;
        generation = s.generation;
    }

    /// <summary>True while the sequence named by this handle still runs.</summary>
    public bool isRunning => sequence is not null && sequence.generation == generation && sequence.running;

    public bool Equals(SequenceHandle o) => sequence == o.sequence && generation == o.generation;
    public override bool Equals(object? obj) => obj is SequenceHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(sequence, generation);
    public static bool operator ==(SequenceHandle a, SequenceHandle b) => a.Equals(b);
    public static bool operator !=(SequenceHandle a, SequenceHandle b) => !a.Equals(b);
}

/// <summary>One running routine; pooled and reused under a new generation.</summary>
internal sealed class Sequence
{
    public int generation;
    public bool running;
    public Behaviour? owner;
    public IEnumerator<Wait>? routine;
    public Wait.Kind waitKind;
    public double resumeTime;
    public long waitFrame;   // the frame in which the wait began
    public long waitStep;    // the physics step counter when the wait began
    public SequenceHandle waitingOn;
}
