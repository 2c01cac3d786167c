namespace Pebblequay.Engine.Core;

public sealed partial class Runtime
{
    internal readonly RenderRegistry rendering = new();

    /// <summary>
    /// Set by a host that marks what it shows (<see cref="Renderer.lastSeenFrame"/>): a window marks what it drew, and
    /// the headless executable, which shows nothing, sets it too, so that work which only changes the look waits there.
    /// False by default (a runtime made by a test, a tool): nothing is marked and everything is kept up to date.
    /// </summary>
    public bool windowDraws { get; set; }

    /// <summary>Every active, enabled renderer (any order). The host reads it once per frame while drawing.</summary>
    public IReadOnlyList<Renderer> activeRenderers => rendering.renderers;

    /// <summary>The next camera waiting to draw into its picture (<see cref="Camera.Render"/>), or null. The host asks at its drawing point.</summary>
    public Camera? TakeRenderRequest() => rendering.TakeRenderRequest();

    /// <summary>Every active, enabled particle system.</summary>
    public IReadOnlyList<ParticleSystem> activeParticleSystems => rendering.particleSystems;
}
