namespace Pebblequay.Game;

/// <summary>
/// A crystal lying in a pen. Minimal for now: its values as three parallel lists (entry k of each is one
/// crystal value). A freshly dropped crystal holds one entry. Settling and flying to the player come with the pen.
/// </summary>
public class Crystal : Behaviour
{
    public List<Color> color = new();
    public List<float> cost = new();
    /// <summary>Grade of each value: 0 small, 1 medium, 2 large.</summary>
    public List<int> type = new();
}
