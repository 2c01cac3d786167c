namespace Pebblequay.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// A destroyed object stays usable as a reference but answers <see cref="exists"/> false
/// from the end of the frame in which it was destroyed.
/// </summary>
public abstract class Object
{
    public string name = "";

    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>True until the object has been destroyed (at the end of the frame of the destroy call).</summary>
    public bool exists => !destroyed;

    /// <summary>The one way to ask "is it still there": false for null and for destroyed objects.</summary>
    public static bool Exists(Object? o) => o is not null && !o.destroyed;

    /// <summary>
    /// Builds a fresh copy of a template. The creation calls of the new components run
    /// exactly as they do for a scene load: every creation call first, then every enable call.
    /// </summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
        => Runtime.Current.lifecycle.Instantiate(template, parent, null, null);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Runtime.Current.lifecycle.Instantiate(template, parent, position, rotation);

    /// <summary>Destroys the object at the end of this frame, or at the end of the first frame at least <paramref name="delay"/> seconds later.</summary>
    public static void Destroy(Object? o, float delay = 0f)
    {
        if (o is null || o.destroyed) return;
        Runtime.Current.lifecycle.QueueDestroy(o, delay);
    }

    /// <summary>Destroys at once, inside the call. Meant for tools and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(Object? o)
    {
        if (o is null || o.destroyed) return;
        Runtime.Current.lifecycle.DestroyNow(o);
    }

    /// <summary>Every component of type T on live objects of the loaded scenes, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
        => Runtime.Current.lifecycle.FindComponents<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        var all = Runtime.Current.lifecycle.FindComponents<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    public override string ToString() => $"{GetType().Name}({name})";
}
