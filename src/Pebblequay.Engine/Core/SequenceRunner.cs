/*
 * Start takes a Sequence from the pool or makes one, runs its first step at once and adds it to
 * the active list; the two passes, after a physics step and after the updates, resume whatever has
 * finished waiting. Step advances the routine and records what it yielded, End marks a sequence as
 * stopped, and Compact moves stopped entries to the pool once a pass is over. Entries therefore
 * keep their index during a pass, and a generation that rises on each reuse tells an old use of a
 * Sequence from a new one.
 */
namespace Pebblequay.Engine.Core;

/// <summary>
/// Drives every sequence of the runtime. Sequences resume at two points of the frame: after each physics step
/// (those waiting for it) and after the updates (those waiting for a frame, for seconds or for another sequence).
/// </summary>
internal sealed class SequenceRunner
{
    private readonly Runtime runtime;
    private readonly List<Sequence> active = new(256);
    private readonly Stack<Sequence> pool = new();
    private bool needsCompact;

    // Frame times are floats; a wait of 0.1 s over five 0.02 s frames must not slip a frame on rounding.
    private const double TimeEpsilon = 1e-5;

    public SequenceRunner(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Stopped entries stay listed until the next Compact, so only running ones are counted.
    /// </summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in active) if (s.running) n++;
            return n;
        }
    }

    /// <summary>
    /// The routine runs up to its first yield before this returns, so the handle may already have
    /// ended. For an inactive or destroyed owner the routine is not run and the handle is empty.
    /// </summary>
    public SequenceHandle Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.destroyed || !owner.isActiveAndEnabled) return default;
        var s = pool.Count > 0 ? pool.Pop() : new Sequence();
        s.generation++;
        s.running = true;
        s.owner = owner;
        s.routine = routine;
        (owner.sequences ??= new List<Sequence>(2)).Add(s);
        active.Add(s);
        var handle = new SequenceHandle(s);
        Step(s);
        return handle;
    }

    public void Stop(SequenceHandle h)
    {
        if (h.isRunning) End(h.sequence!);
    }

    public void StopAll(Behaviour owner)
    {
        var list = owner.sequences;
        if (list is null) return;
        // Goes backwards because End removes from this list; the inner check covers a Dispose that
        // stops further sequences of the same owner.
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) End(list[i]);
    }

    /// <summary>After a physics step: resumes the sequences whose wait began before this step.</summary>
    public void AfterPhysicsStep(long stepIndex)
    {
        // The count is fixed up front, so a sequence started by one of these steps waits for a
        // later pass.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var s = active[i];
            // A wait begun at step count 7 is passed over for step 7 and resumes for step 8.
            if (s.running && s.waitKind == Wait.Kind.NextPhysicsStep && s.waitStep < stepIndex) Step(s);
        }
        Compact();
    }

    /// <summary>After the updates of a frame.</summary>
    public void AfterUpdates(long frame, double time)
    {
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var s = active[i];
            if (!s.running || s.waitFrame >= frame) continue;
            switch (s.waitKind)
            {
                case Wait.Kind.NextFrame:
                    Step(s);
                    break;
                case Wait.Kind.Seconds:
                    if (time >= s.resumeTime - TimeEpsilon) Step(s);
                    break;
                case Wait.Kind.Sequence:
                    if (!s.waitingOn.isRunning) Step(s);
                    break;
            }
        }
        Compact();
    }

    private void Step(Sequence s)
    {
        var gen = s.generation;
        bool more;
        try
        {
            more = s.routine!.MoveNext();
        }
        catch (Exception e)
        {
            if (s.generation == gen && s.running) End(s);
            runtime.ReportException(e, s.owner);
            return;
        }
        // The step may have stopped its own sequence (or its owner).
        if (s.generation != gen || !s.running) return;
        if (!more)
        {
            End(s);
            return;
        }
        var w = s.routine.Current;
        if (w is null)
        {
            End(s);
            runtime.ReportException(new InvalidOperationException(
                $"A sequence of {s.owner} yielded null; yield Wait.NextFrame, Wait.NextPhysicsStep, a Wait.Seconds object or Wait.For(handle)"), s.owner);
            return;
        }
        s.waitKind = w.kind;
        s.waitFrame = runtime.time.frameCount;
        s.waitStep = runtime.physicsStepCount;
        if (w.kind == Wait.Kind.Seconds) s.resumeTime = runtime.time.timeAsDouble + w.seconds;
        else if (w.kind == Wait.Kind.Sequence) s.waitingOn = w.other;
    }

    private void End(Sequence s)
    {
        if (!s.running) return;
        // Cleared before Dispose, whose finally blocks may try to stop this same sequence; that
        // call then does nothing.
        s.running = false;
        s.owner?.sequences?.Remove(s);
        var routine = s.routine;
        s.routine = null;
        s.owner = null;
        s.waitingOn = default;
        needsCompact = true;
        try
        {
            routine?.Dispose();
        }
        catch (Exception e)
        {
            runtime.ReportException(e, null);
        }
    }

    /// <summary>
    /// Slides the running entries down in their order and pools the rest. Pooling only here keeps a
    /// Sequence from being reused while its old entry is still listed.
    /// </summary>
    private void Compact()
    {
        if (!needsCompact) return;
        needsCompact = false;
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (s.running) active[w++] = s;
            else pool.Push(s);
        }
        active.RemoveRange(w, active.Count - w);
    }

    public void Clear()
    {
        // Walks a copy, since disposing a routine can start sequences and so change the list.
        foreach (var s in active.ToArray()) End(s);
        Compact();
    }
}
