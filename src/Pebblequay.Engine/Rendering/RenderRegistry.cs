namespace Pebblequay.Engine.Rendering;

/// <summary>
/// What the host draws, per runtime: the active and enabled renderers, cameras, lights and particle systems,
/// the screen size and the scene's render settings. Components join when they become active and enabled and
/// leave when they are disabled, deactivated or destroyed, so the host never walks the whole scene.
/// </summary>
internal sealed class RenderRegistry
{
    public readonly List<Renderer> renderers = new(256);
    public readonly List<Camera> cameras = new(4);
    public readonly List<Light> lights = new(4);
    public readonly List<ParticleSystem> particleSystems = new(32);
    public readonly RenderSettingsState settings = new();
    public int screenWidth = 1280, screenHeight = 720;

    /// <summary>Cameras asked to draw into their pictures, oldest first; a scene load forgets the old scene's.</summary>
    public readonly List<Camera> renderRequests = new(8);
    private int requestsScene = -1;

    public void RequestRender(Camera c)
    {
        int scene = Runtime.Current.scenes.loadCount;
        if (scene != requestsScene)
        {
            renderRequests.Clear();
            requestsScene = scene;
        }
        if (!renderRequests.Contains(c)) renderRequests.Add(c);
    }

    /// <summary>The oldest camera still waiting to draw into its picture, taken off the list; null when none waits.</summary>
    public Camera? TakeRenderRequest()
    {
        if (Runtime.Current.scenes.loadCount != requestsScene) renderRequests.Clear();
        while (renderRequests.Count > 0)
        {
            var c = renderRequests[0];
            renderRequests.RemoveAt(0);
            if (Pebblequay.Engine.Core.Object.Exists(c) && c.targetTexture is not null) return c;
        }
        return null;
    }

    public void Add(Renderer r)
    {
        if (r.registrySlot >= 0) return;
        r.registrySlot = renderers.Count;
        renderers.Add(r);
    }

    public void Remove(Renderer r)
    {
        int slot = r.registrySlot;
        if (slot < 0) return;
        int last = renderers.Count - 1;
        var moved = renderers[last];
        renderers[slot] = moved;
        moved.registrySlot = slot;
        renderers.RemoveAt(last);
        r.registrySlot = -1;
    }

    /// <summary>The earliest created of <paramref name="list"/>, or null.</summary>
    public static T? First<T>(List<T> list) where T : Component
    {
        T? best = null;
        foreach (var c in list)
            if (best is null || c.gameObject.creationOrder < best.gameObject.creationOrder) best = c;
        return best;
    }
}
