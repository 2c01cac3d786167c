/*
 * Checks how WindowPause turns the pause key and window focus into changes of Time.timeScale and
 * into pause and focus callbacks. Setup makes a runtime, a listener that records callbacks in
 * order, and a WindowPause over that runtime. Each test drives the pause, compares the recorded
 * sequence and disposes the runtime it was handed.
 */
namespace Pebblequay.Engine.Tests.Platform;

public class WindowPauseTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> calls = new();
        public override void OnApplicationPause(bool paused) => calls.Add(paused ? "pause" : "resume");
        public override void OnApplicationFocus(bool focused) => calls.Add(focused ? "focus" : "blur");
    }

    private static (Runtime rt, WindowPause pause, Listener listener) Setup()
    {
        var rt = new Runtime();
        var listener = new GameObject("Listener").AddComponent<Listener>();
        return (rt, new WindowPause(rt), listener);
    }

    [Fact]
    public void The_pause_key_freezes_game_time_and_resuming_restores_the_scale_the_game_had()
    {
        var (rt, pause, listener) = Setup();
        using var _ = rt;
        // A scale other than 1 tells restoring the earlier scale apart from resetting it to 1.
        Time.timeScale = 0.5f;
        pause.Toggle();
        Assert.True(pause.paused);
        Assert.Equal(0f, Time.timeScale);
        double before = Time.timeAsDouble;
        rt.Frame(0.05f);
        Assert.Equal(before, Time.timeAsDouble);

        pause.Toggle();
        Assert.False(pause.paused);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(["pause", "resume"], listener.calls);

        // The game already runs, so this call must raise no second resume.
        pause.SetPaused(false);
        Assert.Equal(2, listener.calls.Count);
    }

    [Fact]
    public void Losing_focus_blurs_then_pauses_and_regaining_it_keeps_the_pause()
    {
        var (rt, pause, listener) = Setup();
        using var _ = rt;
        pause.SetFocused(false);
        Assert.True(pause.paused);
        Assert.Equal(["blur", "pause"], listener.calls);

        pause.SetFocused(false);
        Assert.Equal(2, listener.calls.Count);

        pause.SetFocused(true);
        Assert.True(pause.paused);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(["blur", "pause", "focus"], listener.calls);
    }

    [Fact]
    public void Losing_focus_while_paused_only_tells_of_the_focus()
    {
        var (rt, pause, listener) = Setup();
        using var _ = rt;
        pause.Toggle();
        pause.SetFocused(false);
        Assert.Equal(["pause", "blur"], listener.calls);
        // One toggle brings back 1, so losing focus during the pause must not have saved the
        // frozen 0 as the scale to restore.
        pause.Toggle();
        Assert.Equal(1f, Time.timeScale);
    }
}
