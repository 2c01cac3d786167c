namespace Pebblequay.Engine.Platform;

/// <summary>
/// The window's pause: the player's pause key and the window losing focus freeze game time and tell the
/// components, as a phone game is paused when it goes to the background. One per runtime (<see cref="Runtime.pause"/>):
/// the host calls it between frames, the game from its pause menu.
/// </summary>
public sealed class WindowPause
{
    private readonly Runtime runtime;
    private float resumeTimeScale = 1f;

    public WindowPause(Runtime runtime) => this.runtime = runtime;

    public bool paused { get; private set; }
    public bool focused { get; private set; } = true;

    /// <summary>The pause key: pauses a running game, resumes a paused one.</summary>
    public void Toggle() => SetPaused(!paused);

    /// <summary>
    /// Pausing sets the time scale to 0 and calls <see cref="Runtime.ApplicationPause"/> with true; resuming
    /// restores the time scale the game had and calls it with false. Asking for the state it is in does nothing.
    /// </summary>
    public void SetPaused(bool value)
    {
        if (value == paused) return;
        paused = value;
        if (value)
        {
            resumeTimeScale = runtime.time.timeScale;
            runtime.time.timeScale = 0f;
            runtime.ApplicationPause(true);
        }
        else
        {
            runtime.time.timeScale = resumeTimeScale;
            runtime.ApplicationPause(false);
        }
    }

    /// <summary>
    /// The window gained or lost focus. Losing it calls <see cref="Runtime.ApplicationFocus"/> with false and then
    /// pauses (if the player had not already); gaining it calls it with true and leaves the game paused until the
    /// player resumes, so nothing happens behind a window the player is only now looking at.
    /// </summary>
    public void SetFocused(bool value)
    {
        if (value == focused) return;
        focused = value;
        runtime.ApplicationFocus(value);
        if (!value) SetPaused(true);
    }
}
