namespace Pebblequay.Engine.Rendering;

/// <summary>Holds the mesh an object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    /// <summary>The object's mesh (created empty on first use).</summary>
    public Mesh mesh
    {
        get => sharedMesh ??= new Mesh();
        set => sharedMesh = value;
    }
}

/// <summary>Base of everything the host draws from an object.</summary>
public abstract class Renderer : Behaviour
{
    private Material? shared;
    private Material? instance;

    public bool castShadows = true;
    public bool receiveShadows = true;

    /// <summary>
    /// Scenery that stays where it is: the host may draw it merged with nearby static surfaces that look the same,
    /// in one call. It may still be hidden, destroyed or given another material (it is then drawn on its own);
    /// moving it is noticed too, but costs a rebuild of its batch each time.
    /// </summary>
    public bool isStatic;

    /// <summary>
    /// The frame in which a window last drew this renderer in its view; -1 while it has not been in view, and always
    /// where no window draws. Where the host marks what it shows (<see cref="Runtime.windowDraws"/>), work that only
    /// changes the look can wait meanwhile.
    /// </summary>
    public long lastSeenFrame = -1;

    /// <summary>Place in the runtime's list of drawn renderers, -1 while not drawn.</summary>
    internal int registrySlot = -1;

    /// <summary>The material as authored, shared between renderers.</summary>
    public Material? sharedMaterial
    {
        get => instance ?? shared;
        set
        {
            shared = value;
            instance = null;
        }
    }

    /// <summary>This renderer's own copy of the material, made on first use, so changing it changes only this renderer.</summary>
    public Material material
    {
        get
        {
            if (instance is null)
            {
                instance = shared is null ? new Material() : new Material(shared);
                shared = instance;
            }
            return instance;
        }
        set
        {
            shared = value;
            instance = value;
        }
    }

    internal override void EngineActivated() => Runtime.Current.rendering.Add(this);

    internal override void EngineDeactivated() => Runtime.Current.rendering.Remove(this);
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with its material.</summary>
public sealed class MeshRenderer : Renderer
{
}
