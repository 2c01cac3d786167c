namespace Pebblequay.Engine.Core;

/// <summary>The per-frame calls a behaviour can take part in; each has its own list of behaviours.</summary>
internal enum FramePhase
{
    Update,
    LateUpdate,
    FixedUpdate,
}

/// <summary>
/// The behaviours that get one frame phase's call, in the order they joined. Removal leaves a hole that is closed
/// after the phase has run, so the list is never reshaped while it is walked. Each behaviour keeps its place in the
/// list (<see cref="Behaviour.phaseSlots"/>) so leaving costs nothing.
/// </summary>
internal sealed class PhaseList
{
    public readonly FramePhase phase;
    private readonly List<Behaviour?> items = new(256);
    private bool holes;

    public PhaseList(FramePhase phase) => this.phase = phase;

    /// <summary>Whether a behaviour of this kind overrides this phase's call at all.</summary>
    public static bool Wants(Behaviour b, FramePhase phase) => phase switch
    {
        FramePhase.Update => b.flags.Has(BehaviourFlagBits.Update),
        FramePhase.LateUpdate => b.flags.Has(BehaviourFlagBits.LateUpdate),
        _ => b.flags.Has(BehaviourFlagBits.FixedUpdate),
    };

    public void Add(Behaviour b)
    {
        ref int slot = ref b.phaseSlots[(int)phase];
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref b.phaseSlots[(int)phase];
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes = true;
    }

    /// <summary>
    /// Gives every behaviour that was in the list when the phase began its call (those that leave during the phase
    /// are skipped, those that join wait for the next frame), then closes the holes.
    /// </summary>
    public void Run(Runtime runtime)
    {
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (b is null) continue;
            try
            {
                switch (phase)
                {
                    case FramePhase.Update: b.Update(); break;
                    case FramePhase.LateUpdate: b.LateUpdate(); break;
                    default: b.FixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                runtime.ReportException(e, b);
            }
        }
        Compact();
    }

    private void Compact()
    {
        if (!holes) return;
        holes = false;
        int w = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (b is null) continue;
            items[w] = b;
            b.phaseSlots[(int)phase] = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
    }
}

/// <summary>A behaviour's place in each phase list, -1 where it is in none.</summary>
[System.Runtime.CompilerServices.InlineArray(3)]
internal struct PhaseSlots
{
    private int first;

    public static PhaseSlots None
    {
        get
        {
            var s = new PhaseSlots();
            ((Span<int>)s).Fill(-1);
            return s;
        }
    }
}
