namespace Pebblequay.Engine.Audio;

/// <summary>
/// A looping effect that plays until stopped (the pump's suction): its owner moves it with itself and changes its
/// pitch as it goes. The default value is no loop; stopping a stopped loop does nothing.
/// </summary>
public readonly record struct LoopSound(int id)
{
    public bool playing => id != 0 && Runtime.HasCurrent && Runtime.Current.audio.IsLoopPlaying(id);

    /// <summary>Moves the loop and sets its pitch and gain (1 is as made).</summary>
    public void Move(Vector3 position, float pitch = 1f, float gain = 1f)
    {
        if (!playing) return;
        Runtime.Current.audio.sink?.MoveLoop(id, position, pitch, gain);
    }

    public void Stop()
    {
        if (id == 0 || !Runtime.HasCurrent) return;
        var a = Runtime.Current.audio;
        if (!a.IsLoopPlaying(id)) return;
        var name = a.playingLoops[id];
        a.EndLoop(id);
        a.log.Add(new CueEntry(Time.timeAsDouble, Time.frameCount, name, null, 1f, CueKind.LoopStop));
        a.sink?.StopLoop(id);
    }
}
