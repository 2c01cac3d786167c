namespace Pebblequay.Engine.Audio;

/// <summary>One cue the game raised: when (game time and frame), what, where, and whether it was a loop starting.</summary>
public readonly record struct CueEntry(double time, long frame, string name, Vector3? position, float pitch, CueKind kind);

public enum CueKind { Play, LoopStart, LoopStop, Music, Beds }

/// <summary>
/// Every cue the game raised in this run, in order: headless runs and tests read it to see which sounds played
/// when. Bounded: past <see cref="Capacity"/> entries the oldest half is dropped, so an endless run does not grow.
/// </summary>
public sealed class CueLog
{
    public const int Capacity = 1 << 18;

    private readonly List<CueEntry> entries = new(1024);
    private long dropped;

    public IReadOnlyList<CueEntry> Entries => entries;

    /// <summary>Entries dropped from the front to keep the log bounded.</summary>
    public long droppedCount => dropped;

    internal void Add(CueEntry e)
    {
        if (entries.Count >= Capacity)
        {
            entries.RemoveRange(0, Capacity / 2);
            dropped += Capacity / 2;
        }
        entries.Add(e);
    }

    /// <summary>The game times at which <paramref name="name"/> was raised.</summary>
    public IEnumerable<double> TimesOf(string name)
    {
        foreach (var e in entries)
            if (e.name == name) yield return e.time;
    }

    public int Count(string name)
    {
        int n = 0;
        foreach (var e in entries)
            if (e.name == name) n++;
        return n;
    }

    public void Clear() => entries.Clear();
}
