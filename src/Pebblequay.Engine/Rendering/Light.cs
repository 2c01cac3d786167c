namespace Pebblequay.Engine.Rendering;

/// <summary>
/// A light. The sun is a directional light that shines along its transform's forward axis: the scene's main light
/// (<see cref="main"/>, the first directional one) lights and shadows everything the host draws; further directional
/// lights are ignored by the host. A point light (a lamp) shines from its position out to <see cref="range"/>,
/// without shadows; the host draws the few nearest the camera.
/// </summary>
public sealed class Light : Behaviour
{
    public enum Kind { Directional, Point }

    public Kind type = Kind.Directional;

    /// <summary>How far a point light reaches, in world units; it fades to nothing there.</summary>
    public float range = 3f;

    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public LightShadows shadows = LightShadows.Hard;

    /// <summary>How dark a shadow is: 0 none, 1 only ambient light remains.</summary>
    public float shadowStrength = 0.8f;

    /// <summary>How far from the camera, in world units, shadows are drawn.</summary>
    public float shadowDistance = 40f;

    private bool registered;

    /// <summary>The direction the light travels (unit length).</summary>
    public Vector3 direction => transform.forward;

    /// <summary>The scene's main light: the earliest created active, enabled light, or null.</summary>
    public static Light? main
    {
        get
        {
            Light? best = null;
            foreach (var l in Runtime.Current.rendering.lights)
                if (l.type == Kind.Directional && (best is null || l.gameObject.creationOrder < best.gameObject.creationOrder)) best = l;
            return best;
        }
    }

    /// <summary>The active, enabled lights of the scene, directional and point.</summary>
    public static IReadOnlyList<Light> all => Runtime.Current.rendering.lights;

    internal override void EngineActivated()
    {
        if (registered) return;
        registered = true;
        Runtime.Current.rendering.lights.Add(this);
    }

    internal override void EngineDeactivated()
    {
        if (!registered) return;
        registered = false;
        Runtime.Current.rendering.lights.Remove(this);
    }
}
