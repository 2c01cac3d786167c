namespace Pebblequay.Engine.Core;

/// <summary>
/// One runtime's scenes: the builders registered by name and build index, the load asked for during a frame (done
/// at its end), and the road the player has taken through them.
/// </summary>
internal sealed class SceneLoader
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, SceneInfo> byName = new();
    private readonly Dictionary<int, SceneInfo> byIndex = new();
    private SceneInfo? pending;

    public SceneInfo? active { get; private set; }
    public readonly List<string> visited = new();

    /// <summary>Each scene of <see cref="visited"/> with the game time it was entered at.</summary>
    public readonly List<(string name, double time)> arrivals = new();

    /// <summary>Rises with every load; state that belongs to a scene (the render settings) starts over when it changes.</summary>
    public int loadCount { get; private set; }

    /// <summary>Runs inside every load's construction batch just before the scene's builder.</summary>
    public Action? setup;

    public SceneLoader(Runtime runtime) => this.runtime = runtime;

    public void Register(string name, int buildIndex, Action build)
    {
        var info = new SceneInfo(name, buildIndex, build);
        byName[name] = info;
        byIndex[buildIndex] = info;
    }

    public SceneInfo? Find(string name) => byName.GetValueOrDefault(name);

    public SceneInfo Get(string name)
        => byName.TryGetValue(name, out var s) ? s : throw new ArgumentException($"No scene named \"{name}\" is registered");

    public SceneInfo Get(int index)
        => byIndex.TryGetValue(index, out var s) ? s : throw new ArgumentException($"No scene has build index {index}");

    public IEnumerable<SceneInfo> registered => byName.Values;

    /// <summary>Asks for <paramref name="s"/> at the end of this frame; a later request in the same frame wins.</summary>
    public void Request(SceneInfo s) => pending = s;

    /// <summary>End of frame: the load asked for, if any.</summary>
    public void LoadPending()
    {
        if (pending is null) return;
        var s = pending;
        pending = null;
        LoadNow(s);
    }

    /// <summary>Destroys every object of the current scene, then builds <paramref name="s"/> as one construction batch.</summary>
    public void LoadNow(SceneInfo s)
    {
        runtime.MakeCurrent();
        runtime.lifecycle.DestroyAll();
        active = s;
        loadCount++;
        // The road through the scenes: a return to an earlier scene counts again, a reload of the same one does not.
        if (visited.Count == 0 || visited[^1] != s.name)
        {
            visited.Add(s.name);
            arrivals.Add((s.name, runtime.time.timeAsDouble));
        }
        runtime.lifecycle.Construct(() =>
        {
            setup?.Invoke();
            s.build();
            return 0;
        });
    }
}
