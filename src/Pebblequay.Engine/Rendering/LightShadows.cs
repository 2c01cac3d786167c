namespace Pebblequay.Engine.Rendering;

/// <summary>How a light casts shadows. The fast-graphics setting switches the scene's light to <see cref="None"/>.</summary>
public enum LightShadows
{
    None,
    /// <summary>Shadow-mapped shadows with crisp edges.</summary>
    Hard,
}
