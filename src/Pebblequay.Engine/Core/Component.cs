namespace Pebblequay.Engine.Core;

/// <summary>A part of a game object. Added with <see cref="GameObject.AddComponent{T}"/>, never constructed on its own.</summary>
public abstract class Component : Object
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Set once, when the component joins its object.</summary>
    internal void Attach(GameObject go)
    {
        owner = go;
        name = go.name;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>Engine hook: the object became active in the hierarchy (after creation calls). Not for game code.</summary>
    internal virtual void EngineActivated() { }

    /// <summary>Engine hook: the object stopped being active in the hierarchy or is being destroyed.</summary>
    internal virtual void EngineDeactivated() { }

    /// <summary>Engine hook: the component is being destroyed.</summary>
    internal virtual void EngineDestroyed() { }
}
