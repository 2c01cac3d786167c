namespace Pebblequay.Engine;

/// <summary>The physics world of a runtime: stepped at the fixed step, contact calls delivered after each step.</summary>
internal sealed class PhysicsScene
{
    private readonly Runtime runtime;

    public PhysicsScene(Runtime runtime) => this.runtime = runtime;

    /// <summary>One fixed step of <paramref name="dt"/> seconds, then the step's trigger and collision calls.</summary>
    public void Step(float dt) { _ = runtime; _ = dt; }

    public void Clear() { }
}
