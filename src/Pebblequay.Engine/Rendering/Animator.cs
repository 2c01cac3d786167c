namespace Pebblequay.Engine.Rendering;

/// <summary>
/// Animation parameters, data only: triggers, booleans, floats and integers set by game code and read by the
/// procedural animation of the object (a character's pose code, a bridge's build effect). A trigger stays set
/// until it is reset or consumed by the code that reacts to it. Unknown names read as false or 0.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly HashSet<string> triggers = new();
    private readonly Dictionary<string, bool> bools = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, int> ints = new();

    /// <summary>Playback speed for the animation code that reads this animator.</summary>
    public float speed = 1f;

    /// <summary>The trigger set most recently (null before any), so pose code can tell which state was asked for last.</summary>
    public string? lastTrigger { get; private set; }

    public void SetTrigger(string name)
    {
        triggers.Add(name);
        lastTrigger = name;
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Whether the trigger is set; it stays set.</summary>
    public bool GetTrigger(string name) => triggers.Contains(name);

    /// <summary>Whether the trigger was set; it is cleared by the call (the reader has reacted to it).</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInteger(string name, int value) => ints[name] = value;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
}
