using System.Runtime.ExceptionServices;

namespace Pebblequay.Engine.Core;

/// <summary>
/// One running game: its objects, clock, random numbers, sequences, physics, scenes and preference store.
/// The host (a window or headless) calls <see cref="Frame"/> once per frame. A frame runs, in this order:
/// <list type="number">
/// <item>fixed steps of 0.02 s, as many as the elapsed time asks (each: fixed updates, the physics step with its
/// trigger and collision calls, sequences waiting for the physics step);</item>
/// <item>starts that are due;</item>
/// <item>updates;</item>
/// <item>sequences waiting for a frame, for seconds or for another sequence;</item>
/// <item>late updates, then the late work they queued (<see cref="ILateWork"/>: side by side on spare cores, then
/// published in queue order);</item>
/// <item>drawing (the host's callback);</item>
/// <item>end of frame: destroys that are due, the preference store's commit, a scene load.</item>
/// </list>
/// The runtime is the frame loop over its parts: the objects and their components' lives (<see cref="ObjectLifecycle"/>,
/// with the phase lists each step walks), the scenes (<see cref="SceneLoader"/>), sequences, physics, sound and the
/// store; here are only the order of a frame, the application calls and what an exception from a component does.
/// Only one runtime is current at a time (the static facades such as <see cref="Time"/> reach it).
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime is running; create a Runtime first");
    public static bool HasCurrent => current is not null;

    public readonly TimeState time = new();
    internal System.Random random;
    internal readonly SequenceRunner sequences;
    internal readonly PhysicsScene physics;
    public PreferenceStore prefs;
    public PlatformServices platform;
    public int targetFrameRate = 60;
    public bool quitRequested;

    /// <summary>When set, an exception from a component propagates out of <see cref="Frame"/> (tests want that); otherwise it is logged and counted.</summary>
    public bool rethrowExceptions;
    public int exceptionCount { get; private set; }

    /// <summary>Called by <see cref="Frame"/> at the drawing point, after the late updates.</summary>
    public Action? draw;

    /// <summary>Physics steps run since the runtime was made (sequences waiting for a step count them).</summary>
    public long physicsStepCount { get; private set; }

    /// <summary>Every object and the calls of its components' lives, and the phase lists the frame walks.</summary>
    internal readonly ObjectLifecycle lifecycle;

    /// <summary>The registered scenes, the load waiting for the end of the frame, and the road taken through them.</summary>
    internal readonly SceneLoader scenes;

    private double fixedAccumulator;

    /// <summary>Where the last frame's time went, by phase.</summary>
    public readonly FramePhaseTimes phaseTimes = new();

    public Runtime(int seed = 0, PreferenceStore? prefs = null, PlatformServices? platform = null)
    {
        random = new System.Random(seed);
        this.prefs = prefs ?? new PreferenceStore();
        this.platform = platform ?? new PlatformServices();
        sequences = new SequenceRunner(this);
        physics = new PhysicsScene(this);
        lifecycle = new ObjectLifecycle(this);
        scenes = new SceneLoader(this);
        current = this;
    }

    /// <summary>Makes this runtime the one the static facades reach (on this thread).</summary>
    public void MakeCurrent() => current = this;

    public void Dispose()
    {
        physics.Dispose();
        if (current == this) current = null;
    }

    public int objectCount => lifecycle.objectCount;

    public int runningSequenceCount => sequences.Count;

    // ---------------------------------------------------------------- frame loop

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> seconds (clamped to <see cref="TimeState.maximumDeltaTime"/>).</summary>
    public void Frame(float realDeltaTime)
    {
        current = this;
        var t = time;
        float unscaled = MathUtil.Clamp(realDeltaTime, 0f, t.maximumDeltaTime);
        float dt = unscaled * t.timeScale;
        t.frameCount++;
        t.realTime += realDeltaTime;
        t.unscaledDeltaTime = unscaled;
        var clock = phaseTimes;
        clock.BeginFrame();

        // 1. Fixed steps.
        fixedAccumulator += dt;
        int steps = 0;
        while (fixedAccumulator >= t.fixedDeltaTime - 1e-9 && steps < 8)
        {
            fixedAccumulator -= t.fixedDeltaTime;
            steps++;
            FixedStep();
        }
        if (steps == 8) fixedAccumulator = 0;

        // Back to frame time for the frame phases.
        t.timeAsDouble += dt;
        t.deltaTime = dt;

        // 2. Starts due.
        lifecycle.RunStarts();

        // 3. Updates.
        lifecycle.RunPhase(FramePhase.Update);
        clock.End(FramePhaseTimes.Phase.Update);

        // 4. Sequences waiting for a frame or seconds.
        sequences.AfterUpdates(t.frameCount, t.timeAsDouble);
        clock.End(FramePhaseTimes.Phase.Sequences);

        // 5. Late updates (the blob meshers run here).
        lifecycle.RunPhase(FramePhase.LateUpdate);
        clock.End(FramePhaseTimes.Phase.LateUpdate);
        RunLateWork();
        clock.End(FramePhaseTimes.Phase.LateWork);

        // 6. Drawing (the listener follows the camera as it is drawn).
        audio.EndFrame();
        clock.End(FramePhaseTimes.Phase.Sound);
        if (draw is { } d)
        {
            d();
            clock.End(FramePhaseTimes.Phase.Draw);
        }

        // 7. End of frame.
        EndOfFrame();
        clock.End(FramePhaseTimes.Phase.EndOfFrame);
    }

    private void FixedStep()
    {
        var t = time;
        float frameDelta = t.deltaTime;
        double frameTime = t.timeAsDouble;
        t.deltaTime = t.fixedDeltaTime;
        t.fixedTime += t.fixedDeltaTime;
        t.timeAsDouble = t.fixedTime;
        var clock = phaseTimes;

        lifecycle.RunPhase(FramePhase.FixedUpdate);
        clock.End(FramePhaseTimes.Phase.FixedUpdate);
        physicsStepCount++;
        try
        {
            physics.Step(t.fixedDeltaTime);
        }
        catch (Exception e)
        {
            ReportException(e, null);
        }
        clock.End(FramePhaseTimes.Phase.Physics);
        sequences.AfterPhysicsStep(physicsStepCount);
        clock.End(FramePhaseTimes.Phase.FixedUpdate);

        t.deltaTime = frameDelta;
        t.timeAsDouble = frameTime;
    }

    private void EndOfFrame()
    {
        lifecycle.DestroyDue(time.timeAsDouble);
        if (prefs.isDirty) CommitPrefs(wait: false, checkpoint: false);
        scenes.LoadPending();
    }

    /// <summary>
    /// Hands the frame's changes to the store. Only quitting waits for the disk; the frame, pause and focus loss
    /// return at once (the store writes on its own thread), and those save moments also tidy the store's journal.
    /// </summary>
    internal void CommitPrefs(bool wait, bool checkpoint)
    {
        try
        {
            if (wait) prefs.Commit();
            else prefs.CommitInBackground(checkpoint);
        }
        catch (Exception e)
        {
            ReportException(e, null);
        }
    }

    // ---------------------------------------------------------------- application calls

    public void ApplicationPause(bool paused)
    {
        ForEachApplicationBehaviour(b => b.OnApplicationPause(paused));
        audio.sink?.SetPaused(paused);
        if (paused) CommitPrefs(wait: false, checkpoint: true);
    }

    public void ApplicationFocus(bool focused)
    {
        ForEachApplicationBehaviour(b => b.OnApplicationFocus(focused));
        audio.sink?.SetFocused(focused);
        if (!focused) CommitPrefs(wait: false, checkpoint: true);
    }

    /// <summary>Quitting as the player would: every quit call runs, then the store is committed.</summary>
    public void ApplicationQuit()
    {
        ForEachApplicationBehaviour(b => b.OnApplicationQuit());
        CommitPrefs(wait: true, checkpoint: true);
    }

    private void ForEachApplicationBehaviour(Action<Behaviour> call)
    {
        current = this;
        lifecycle.ForEachApplicationBehaviour(call);
    }

    // ---------------------------------------------------------------- exceptions

    public void ReportException(Exception e, Object? context)
    {
        exceptionCount++;
        platform.Log(LogLevel.Error, $"Exception in {context?.ToString() ?? "engine"}: {e}");
        if (rethrowExceptions) ExceptionDispatchInfo.Capture(e).Throw();
    }

    /// <summary>Calls a component from engine code (contacts, widgets) with the runtime's exception policy.</summary>
    internal void SafeCall<TArg>(Behaviour b, Action<Behaviour, TArg> call, TArg arg)
    {
        try
        {
            call(b, arg);
        }
        catch (Exception e)
        {
            ReportException(e, b);
        }
    }

    // ---------------------------------------------------------------- objects and scenes, for the host and tools

    /// <summary>Runs <paramref name="build"/> as one construction batch: every creation call, then every enable call.</summary>
    public T Construct<T>(Func<T> build) => lifecycle.Construct(build);

    /// <summary>Every live object, in creation order.</summary>
    public IEnumerable<GameObject> AllObjects() => lifecycle.AllObjects();

    /// <summary>
    /// Runs inside every scene load's construction batch just before the scene's builder: the game places there what
    /// every one of its scenes holds (the language manager), so no builder can forget it.
    /// </summary>
    public Action? sceneSetup
    {
        get => scenes.setup;
        set => scenes.setup = value;
    }

    /// <summary>Registers a scene builder under a name and a build index.</summary>
    public void RegisterScene(string name, int buildIndex, Action build) => scenes.Register(name, buildIndex, build);

    public IEnumerable<SceneInfo> RegisteredScenes => scenes.registered;

    /// <summary>Unloads the current scene and builds <paramref name="name"/> at once (the host's first load, tests).</summary>
    public void LoadSceneNow(string name) => scenes.LoadNow(scenes.Get(name));

    public string? activeSceneName => scenes.active?.name;

    /// <summary>Names of the scenes loaded since start, in order (see <see cref="SceneManager.scenesVisited"/>).</summary>
    public IReadOnlyList<string> scenesVisitedList => scenes.visited;

    /// <summary>Each scene of <see cref="scenesVisitedList"/> with the game time it was entered at.</summary>
    public IReadOnlyList<(string name, double time)> sceneArrivals => scenes.arrivals;
}
