namespace Pebblequay.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>The HUD's state: input, pointer capture, focus, screen size.</summary>
    internal readonly UiState ui = new();
}
