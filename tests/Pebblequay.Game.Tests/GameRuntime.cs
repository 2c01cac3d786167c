namespace Pebblequay.Game.Tests;

/// <summary>Platform services that remember analytics events and answer a chosen system language.</summary>
public sealed class RecordingPlatform : PlatformServices
{
    public string language = "English";
    public readonly List<(string kind, string text)> events = new();

    public override string SystemLanguage() => language;
    public override void AnalyticsEvent(string kind, string text) => events.Add((kind, text));
}

/// <summary>A fresh runtime for one test; component exceptions fail the test.</summary>
public sealed class GameRuntime : IDisposable
{
    public readonly RecordingPlatform platform = new();
    public readonly Runtime rt;

    /// <param name="prefs">The store to play on: pass one runtime's store to the next to play a restart.</param>
    public GameRuntime(int seed = 1, PreferenceStore? prefs = null)
    {
        rt = new Runtime(seed, prefs ?? new PreferenceStore(), platform) { rethrowExceptions = true };
    }

    /// <summary>Runs <paramref name="n"/> frames of 0.02 s: exactly one physics step each.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) rt.Frame(0.02f);
    }

    /// <summary>Builds objects as one batch, as a scene load does: every creation call, then every enable call.</summary>
    public T Build<T>(Func<T> build) => rt.Construct(build);

    /// <summary>Registers empty scenes under these names (build indices from 10), so loads can be observed.</summary>
    public void EmptyScenes(params string[] names)
    {
        for (int i = 0; i < names.Length; i++) rt.RegisterScene(names[i], 10 + i, () => { });
    }

    public const int ScreenWidth = 1280, ScreenHeight = 720;
    private static readonly Vector2 PressPoint = new(ScreenWidth / 2f, ScreenHeight / 2f);
    private bool pointerDown;

    /// <summary>
    /// One frame of 0.02 s with the pointer held and dragged from the middle of the screen by
    /// <paramref name="deflection"/> joystick units (1 is a full deflection), or released when null. The first held
    /// frame presses at the middle, so the drag counts from the frame after.
    /// </summary>
    public void Steer(Vector2? deflection, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            InputFeed.BeginFrame();
            if (deflection is { } d)
            {
                var at = pointerDown ? PressPoint + d * Object.FindObjectOfType<Joystick>()!.handleRange : PressPoint;
                InputFeed.SetPointer(at, true);
                pointerDown = true;
            }
            else
            {
                InputFeed.SetPointer(PressPoint, false);
                pointerDown = false;
            }
            EventSystem.Process(rt, ScreenWidth, ScreenHeight);
            rt.Frame(0.02f);
        }
    }

    public void Dispose() => rt.Dispose();
}
