namespace Pebblequay.Game;

/// <summary>
/// A flower growing in a pen. Minimal for now: only the pen it belongs to, which slimes compare with their own.
/// Growth and spawning come with the pen.
/// </summary>
public class Flower : Behaviour
{
    /// <summary>The pen that grew this flower; none for a flower placed outside any pen.</summary>
    public Ferm? currentFerm;
}
