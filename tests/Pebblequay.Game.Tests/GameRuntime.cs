namespace Pebblequay.Game.Tests;

/// <summary>Platform services that remember analytics events and answer a chosen system language.</summary>
public sealed class RecordingPlatform : PlatformServices
{
    public string language = "English";
    public readonly List<(string kind, string text)> events = new();

    public override string SystemLanguage() => language;
    public override void AnalyticsEvent(string kind, string text) => events.Add((kind, text));
}

/// <summary>
/// A fresh game runtime for one test (frames of 0.02 s, exactly one physics step each), on platform services that
/// record analytics, with the player's two ways to play it: steering by the pointer, or the autopilot.
/// </summary>
public sealed class GameRuntime : TestRuntime
{
    public readonly RecordingPlatform platform;

    /// <param name="prefs">The store to play on: pass one runtime's store to the next to play a restart.</param>
    public GameRuntime(int seed = 1, PreferenceStore? prefs = null, float frameTime = 0.02f) : this(new RecordingPlatform(), seed, prefs, frameTime) { }

    private GameRuntime(RecordingPlatform platform, int seed, PreferenceStore? prefs, float frameTime) : base(seed, prefs, platform, frameTime)
    {
        this.platform = platform;
    }

    /// <summary>From now on the autopilot plays every frame, through the same joystick and HUD buttons a player uses.</summary>
    public Pebblequay.Game.Tooling.Autopilot Autoplay(Pebblequay.Game.Tooling.Autopilot? pilot = null)
    {
        var p = pilot ?? new Pebblequay.Game.Tooling.Autopilot();
        beforeFrame = () => p.Frame(rt, frameTime, ScreenWidth, ScreenHeight);
        return p;
    }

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
            Frame();
        }
    }
}
