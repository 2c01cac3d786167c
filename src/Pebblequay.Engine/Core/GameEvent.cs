namespace Pebblequay.Engine.Core;

/// <summary>A multicast notification without arguments. Listeners run in the order they were added.</summary>
public sealed class GameEvent
{
    private readonly List<Action> listeners = new(2);

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    public void Invoke()
    {
        // Index loop so a listener may add or remove listeners without breaking the walk.
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }
}

/// <summary>A multicast notification with one argument (widget value changes).</summary>
public sealed class GameEvent<T>
{
    private readonly List<Action<T>> listeners = new(2);

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i](value);
    }
}
