namespace Pebblequay.Engine.Rendering;

/// <summary>
/// The sun: a directional light that shines along its transform's forward axis. The scene's main light
/// (<see cref="main"/>) lights and shadows everything the host draws; further lights are ignored by the host.
/// </summary>
public sealed class Light : Behaviour
{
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
    public static Light? main => RenderRegistry.First(Runtime.Current.rendering.lights);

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
