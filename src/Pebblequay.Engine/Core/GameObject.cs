namespace Pebblequay.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and a list of components.
/// Created objects join the runtime's loaded scene at once.
/// </summary>
public sealed class GameObject : Object
{
    public string tag = "Untagged";
    public readonly Transform transform;
    internal readonly List<Component> components = new(4);
    private bool activeSelfFlag = true;
    internal bool activeInHierarchyCached = true;
    internal int creationOrder;

    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    /// <summary>Creates an object whose transform is of a derived kind (for example a UI rectangle).</summary>
    public GameObject(string name, Transform customTransform)
    {
        this.name = name;
        transform = customTransform;
        transform.Attach(this);
        components.Add(transform);
        Runtime.Current.lifecycle.Register(this);
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyCached && !destroyed;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        if (destroyed) return;
        Runtime.Current.lifecycle.RefreshActive(this);
    }

    /// <summary>Adds a component. Outside a construction batch its creation and enable calls run inside this call.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c)
    {
        c.Attach(this);
        components.Add(c);
        Runtime.Current.lifecycle.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var c = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Components of this object and all descendants, depth first, in child order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="results"/> (cleared first), so a caller that asks every frame allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (destroyed || (!includeInactive && !activeInHierarchy)) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public IReadOnlyList<Component> GetAllComponents() => components;
}
