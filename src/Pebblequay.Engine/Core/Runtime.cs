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

    /// <summary>Raised after each physics step; the host and tools may hook it.</summary>
    public long physicsStepCount { get; private set; }

    private readonly List<GameObject> objects = new(1024);
    private bool objectsNeedCompact;
    private int creationCounter;

    private readonly PhaseList updateList = new(), lateList = new(), fixedList = new();
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<Component> pendingCreation = new(64);
    private int batchDepth;
    private readonly List<(Object obj, double at)> destroyQueue = new(64);
    private double fixedAccumulator;

    private readonly Dictionary<string, SceneInfo> scenesByName = new();
    private readonly Dictionary<int, SceneInfo> scenesByIndex = new();
    internal SceneInfo? activeScene;
    private SceneInfo? pendingScene;
    internal readonly List<string> scenesVisited = new();
    public string? activeSceneName => activeScene?.name;
    public IReadOnlyList<string> scenesVisitedList => scenesVisited;

    /// <summary>Each scene of <see cref="scenesVisitedList"/> with the game time it was entered at.</summary>
    public IReadOnlyList<(string name, double time)> sceneArrivals => arrivals;
    private readonly List<(string name, double time)> arrivals = new();

    public Runtime(int seed = 0, PreferenceStore? prefs = null, PlatformServices? platform = null)
    {
        random = new System.Random(seed);
        this.prefs = prefs ?? new PreferenceStore();
        this.platform = platform ?? new PlatformServices();
        sequences = new SequenceRunner(this);
        physics = new PhysicsScene(this);
        current = this;
    }

    /// <summary>Makes this runtime the one the static facades reach (on this thread).</summary>
    public void MakeCurrent() => current = this;

    public void Dispose()
    {
        physics.Dispose();
        if (current == this) current = null;
    }

    public int objectCount
    {
        get
        {
            int n = 0;
            foreach (var o in objects) if (!o.destroyed) n++;
            return n;
        }
    }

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
        RunStarts();

        // 3. Updates.
        RunPhase(updateList, Phase.Update);

        // 4. Sequences waiting for a frame or seconds.
        sequences.AfterUpdates(t.frameCount, t.timeAsDouble);

        // 5. Late updates (the blob meshers run here).
        RunPhase(lateList, Phase.LateUpdate);
        RunLateWork();

        // 6. Drawing (the listener follows the camera as it is drawn).
        audio.EndFrame();
        draw?.Invoke();

        // 7. End of frame.
        EndOfFrame();
    }

    private void FixedStep()
    {
        var t = time;
        float frameDelta = t.deltaTime;
        double frameTime = t.timeAsDouble;
        t.deltaTime = t.fixedDeltaTime;
        t.fixedTime += t.fixedDeltaTime;
        t.timeAsDouble = t.fixedTime;

        RunPhase(fixedList, Phase.FixedUpdate);
        physicsStepCount++;
        try
        {
            physics.Step(t.fixedDeltaTime);
        }
        catch (Exception e)
        {
            ReportException(e, null);
        }
        sequences.AfterPhysicsStep(physicsStepCount);

        t.deltaTime = frameDelta;
        t.timeAsDouble = frameTime;
    }

    private void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.startQueued = false;
            if (b.started || b.destroyed || !b.isActiveAndEnabled) continue;
            b.started = true;
            try
            {
                b.Start();
            }
            catch (Exception e)
            {
                ReportException(e, b);
            }
            if (b.isActiveAndEnabled) AddToPhaseLists(b);
        }
        startQueue.Clear();
    }

    private enum Phase { Update, LateUpdate, FixedUpdate }

    private void RunPhase(PhaseList list, Phase phase)
    {
        var items = list.items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (b is null) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Update: b.Update(); break;
                    case Phase.LateUpdate: b.LateUpdate(); break;
                    default: b.FixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(e, b);
            }
        }
        list.Compact(phase switch { Phase.Update => 0, Phase.LateUpdate => 1, _ => 2 });
    }

    private void EndOfFrame()
    {
        if (destroyQueue.Count > 0)
        {
            double now = time.timeAsDouble;
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var (o, at) = destroyQueue[i];
                if (at > now) continue;
                destroyQueue.RemoveAt(i--);
                if (!o.destroyed) DestroyNow(o);
            }
        }
        CompactObjects();
        if (prefs.isDirty) CommitPrefs(wait: false, checkpoint: false);
        if (pendingScene is not null)
        {
            var s = pendingScene;
            pendingScene = null;
            LoadSceneNow(s);
        }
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
        foreach (var go in objects.ToArray())
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            foreach (var c in go.components.ToArray())
            {
                if (c is Behaviour b && b.flags.Has(BehaviourFlagBits.Application) && b.isActiveAndEnabled)
                {
                    try
                    {
                        call(b);
                    }
                    catch (Exception e)
                    {
                        ReportException(e, b);
                    }
                }
            }
        }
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

    // ---------------------------------------------------------------- objects and components

    internal void Register(GameObject go)
    {
        go.creationOrder = ++creationCounter;
        objects.Add(go);
    }

    internal void ComponentAdded(Component c)
    {
        if (batchDepth > 0)
        {
            pendingCreation.Add(c);
            return;
        }
        var go = c.gameObject;
        if (!go.activeInHierarchy) return; // awoken when the object is first activated
        if (c is Behaviour b)
        {
            Awake(b);
            if (!b.destroyed && b.enabled && go.activeInHierarchy) Enable(b);
        }
        else
        {
            c.EngineActivated();
        }
    }

    /// <summary>Runs <paramref name="build"/> as one construction batch: every creation call, then every enable call.</summary>
    public T Construct<T>(Func<T> build)
    {
        current = this;
        batchDepth++;
        T result;
        try
        {
            result = build();
        }
        finally
        {
            batchDepth--;
        }
        if (batchDepth == 0) FlushCreation();
        return result;
    }

    private void FlushCreation()
    {
        batchDepth++;
        try
        {
            while (pendingCreation.Count > 0)
            {
                var round = pendingCreation.ToArray();
                pendingCreation.Clear();
                foreach (var c in round)
                    if (c is Behaviour b && !b.destroyed && b.gameObject.activeInHierarchy) Awake(b);
                foreach (var c in round)
                {
                    if (c.destroyed || !c.gameObject.activeInHierarchy) continue;
                    if (c is Behaviour b)
                    {
                        if (b.enabled && b.awoken && !b.enabledCalled) Enable(b);
                    }
                    else
                    {
                        c.EngineActivated();
                    }
                }
            }
        }
        finally
        {
            batchDepth--;
        }
    }

    internal GameObject Instantiate(Template template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        return Construct(() =>
        {
            var go = template.Build();
            if (parent is not null) go.transform.SetParent(parent, false);
            if (position.HasValue) go.transform.position = position.Value;
            if (rotation.HasValue) go.transform.rotation = rotation.Value;
            return go;
        });
    }

    private void Awake(Behaviour b)
    {
        if (b.awoken) return;
        b.awoken = true;
        try
        {
            b.Awake();
        }
        catch (Exception e)
        {
            ReportException(e, b);
        }
    }

    private void Enable(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        b.EngineActivated();
        try
        {
            b.OnEnable();
        }
        catch (Exception e)
        {
            ReportException(e, b);
        }
        if (!b.enabledCalled) return; // disabled again inside OnEnable
        if (b.started) AddToPhaseLists(b);
        else if (!b.startQueued)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        RemoveFromPhaseLists(b);
        sequences.StopAll(b);
        try
        {
            b.OnDisable();
        }
        catch (Exception e)
        {
            ReportException(e, b);
        }
        b.EngineDeactivated();
        sequences.StopAll(b); // OnDisable may have started one
    }

    private void AddToPhaseLists(Behaviour b)
    {
        if (b.flags.Has(BehaviourFlagBits.Update)) updateList.Add(b, ref b.updateSlot);
        if (b.flags.Has(BehaviourFlagBits.LateUpdate)) lateList.Add(b, ref b.lateSlot);
        if (b.flags.Has(BehaviourFlagBits.FixedUpdate)) fixedList.Add(b, ref b.fixedSlot);
    }

    private void RemoveFromPhaseLists(Behaviour b)
    {
        updateList.Remove(ref b.updateSlot);
        lateList.Remove(ref b.lateSlot);
        fixedList.Remove(ref b.fixedSlot);
    }

    internal void BehaviourEnabledChanged(Behaviour b)
    {
        if (batchDepth > 0 && !b.awoken) return; // the batch flush decides
        if (!b.gameObject.activeInHierarchy || !b.awoken) return;
        if (b.enabled) Enable(b);
        else Disable(b);
    }

    /// <summary>Recomputes the active-in-hierarchy flags under <paramref name="go"/> and makes the calls the changes ask for.</summary>
    internal void RefreshActive(GameObject go)
    {
        bool parentActive = go.transform.parent is null || go.transform.parent.gameObject.activeInHierarchy;
        var turnedOn = new List<GameObject>();
        var turnedOff = new List<GameObject>();
        Propagate(go, parentActive, turnedOn, turnedOff);

        foreach (var o in turnedOff)
            foreach (var c in o.components.ToArray())
            {
                if (c is Behaviour b) Disable(b);
                else c.EngineDeactivated();
            }

        if (turnedOn.Count == 0) return;
        if (batchDepth > 0)
        {
            // Inside a batch the flush gives the calls, in batch order.
            foreach (var o in turnedOn)
                foreach (var c in o.components)
                    if (!pendingCreation.Contains(c)) pendingCreation.Add(c);
            return;
        }
        foreach (var o in turnedOn)
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b && !b.destroyed && o.activeInHierarchy) Awake(b);
        foreach (var o in turnedOn)
            foreach (var c in o.components.ToArray())
            {
                if (c.destroyed || !o.activeInHierarchy) continue;
                if (c is Behaviour b)
                {
                    if (b.enabled) Enable(b);
                }
                else
                {
                    c.EngineActivated();
                }
            }
    }

    private static void Propagate(GameObject go, bool parentActive, List<GameObject> on, List<GameObject> off)
    {
        bool now = parentActive && go.activeSelf && !go.destroyed;
        if (now != go.activeInHierarchyCached)
        {
            go.activeInHierarchyCached = now;
            (now ? on : off).Add(go);
        }
        foreach (var child in go.transform.children)
            Propagate(child.gameObject, now, on, off);
    }

    internal void QueueDestroy(Object o, float delay)
    {
        double at = time.timeAsDouble + Math.Max(0f, delay);
        destroyQueue.Add((o, at));
    }

    internal void DestroyNow(Object o)
    {
        if (o.destroyed) return;
        switch (o)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform:
                throw new InvalidOperationException("A transform is destroyed with its game object");
            case Component c:
                DestroyComponent(c);
                c.gameObject.components.Remove(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        // Children first, deepest first, so a parent's destroy call can still see nothing of its children.
        foreach (var child in go.transform.children.ToArray())
            DestroyGameObject(child.gameObject);
        foreach (var c in go.components.ToArray())
            if (go.activeInHierarchyCached && c is Behaviour b) Disable(b);
            else if (go.activeInHierarchyCached) c.EngineDeactivated();
        foreach (var c in go.components.ToArray())
            DestroyComponent(c);
        go.activeInHierarchyCached = false;
        go.transform.DetachForDestroy();
        go.destroyed = true;
        objectsNeedCompact = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.enabledCalled) Disable(b);
            RemoveFromPhaseLists(b);
            sequences.StopAll(b);
            if (b.awoken)
            {
                try
                {
                    b.OnDestroy();
                }
                catch (Exception e)
                {
                    ReportException(e, b);
                }
            }
            sequences.StopAll(b);
        }
        else if (!c.destroyed && c.gameObject.activeInHierarchyCached)
        {
            c.EngineDeactivated();
        }
        c.EngineDestroyed();
        c.destroyed = true;
    }

    private void CompactObjects()
    {
        if (!objectsNeedCompact) return;
        objectsNeedCompact = false;
        objects.RemoveAll(static o => o.destroyed);
    }

    internal List<T> FindComponents<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        foreach (var go in objects)
        {
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>Every live object, in creation order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var o in objects)
            if (!o.destroyed) yield return o;
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>
    /// Runs inside every scene load's construction batch just before the scene's builder: the game places there what
    /// every one of its scenes holds (the language manager), so no builder can forget it.
    /// </summary>
    public Action? sceneSetup;

    /// <summary>Registers a scene builder under a name and a build index.</summary>
    public void RegisterScene(string name, int buildIndex, Action build)
    {
        var info = new SceneInfo(name, buildIndex, build);
        scenesByName[name] = info;
        scenesByIndex[buildIndex] = info;
    }

    internal SceneInfo? FindScene(string name) => scenesByName.GetValueOrDefault(name);

    internal SceneInfo GetScene(string name)
        => scenesByName.TryGetValue(name, out var s) ? s : throw new ArgumentException($"No scene named \"{name}\" is registered");

    internal SceneInfo GetScene(int index)
        => scenesByIndex.TryGetValue(index, out var s) ? s : throw new ArgumentException($"No scene has build index {index}");

    public IEnumerable<SceneInfo> RegisteredScenes => scenesByName.Values;

    internal void RequestSceneLoad(SceneInfo s) => pendingScene = s;

    /// <summary>Unloads the current scene and builds <paramref name="name"/> at once (the host's first load, tests).</summary>
    public void LoadSceneNow(string name) => LoadSceneNow(GetScene(name));

    private void LoadSceneNow(SceneInfo s)
    {
        current = this;
        foreach (var go in objects.ToArray())
            if (!go.destroyed && go.transform.parent is null) DestroyGameObject(go);
        destroyQueue.Clear();
        CompactObjects();
        activeScene = s;
        sceneLoadCount++;
        // The road through the scenes: a return to an earlier scene counts again, a reload of the same one does not.
        if (scenesVisited.Count == 0 || scenesVisited[^1] != s.name)
        {
            scenesVisited.Add(s.name);
            arrivals.Add((s.name, time.timeAsDouble));
        }
        Construct(() =>
        {
            sceneSetup?.Invoke();
            s.build();
            return 0;
        });
    }
}

/// <summary>
/// A list of behaviours for one frame phase. Removal leaves a hole that is closed after the phase,
/// so the list is never reshaped while it is walked.
/// </summary>
internal sealed class PhaseList
{
    public readonly List<Behaviour?> items = new(256);
    private bool holes;

    public void Add(Behaviour b, ref int slot)
    {
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(b);
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes = true;
    }

    public void Compact(int which)
    {
        if (!holes) return;
        holes = false;
        int w = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (b is null) continue;
            items[w] = b;
            switch (which)
            {
                case 0: b.updateSlot = w; break;
                case 1: b.lateSlot = w; break;
                default: b.fixedSlot = w; break;
            }
            w++;
        }
        items.RemoveRange(w, items.Count - w);
    }
}
