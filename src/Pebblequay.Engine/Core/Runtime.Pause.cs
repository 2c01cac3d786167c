namespace Pebblequay.Engine.Core;

public sealed partial class Runtime
{
    private WindowPause? windowPause;

    /// <summary>
    /// The run's pause: the host's pause key and focus changes and the game's own pause menu all go through it, so
    /// they agree on whether the game is paused.
    /// </summary>
    public WindowPause pause => windowPause ??= new WindowPause(this);
}
