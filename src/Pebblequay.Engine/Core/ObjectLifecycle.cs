namespace Pebblequay.Engine.Core;

/// <summary>
/// Every object of one runtime and the calls of its components' lives: creation batches (every creation call of a
/// batch, then every enable call), enabling and disabling as flags and parents change, the starts that are due,
/// the phase lists the frame walks, and destroys, at once or queued for the end of a frame.
/// </summary>
internal sealed class ObjectLifecycle
{
    private readonly Runtime runtime;

    private readonly List<GameObject> objects = new(1024);
    private bool objectsNeedCompact;
    private int creationCounter;

    private readonly PhaseList[] phaseLists = [new(FramePhase.Update), new(FramePhase.LateUpdate), new(FramePhase.FixedUpdate)];
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<Component> pendingCreation = new(64);
    private int batchDepth;

    /// <summary>Moves on whenever a component is added to or removed from any object (the physics keeps who hears contacts by it).</summary>
    internal int componentsVersion;
    private readonly List<(Object obj, double at)> destroyQueue = new(64);

    public ObjectLifecycle(Runtime runtime) => this.runtime = runtime;

    public int objectCount
    {
        get
        {
            int n = 0;
            foreach (var o in objects) if (!o.destroyed) n++;
            return n;
        }
    }

    // ---------------------------------------------------------------- the frame's calls

    /// <summary>Gives every behaviour of <paramref name="phase"/>'s list its call for this frame or physics step.</summary>
    public void RunPhase(FramePhase phase) => phaseLists[(int)phase].Run(runtime);

    /// <summary>Calls Start of every behaviour enabled since the last frame, then lets it join its phase lists.</summary>
    public void RunStarts()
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
                runtime.ReportException(e, b);
            }
            if (b.isActiveAndEnabled) AddToPhaseLists(b);
        }
        startQueue.Clear();
    }

    /// <summary>End of frame: destroys every object whose time has come, then forgets the destroyed ones.</summary>
    public void DestroyDue(double now)
    {
        if (destroyQueue.Count > 0)
        {
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var (o, at) = destroyQueue[i];
                if (at > now) continue;
                destroyQueue.RemoveAt(i--);
                if (!o.destroyed) DestroyNow(o);
            }
        }
        CompactObjects();
    }

    /// <summary>A scene unload: every object goes at once, and destroys queued for later are dropped with them.</summary>
    public void DestroyAll()
    {
        foreach (var go in objects.ToArray())
            if (!go.destroyed && go.transform.parent is null) DestroyGameObject(go);
        destroyQueue.Clear();
        CompactObjects();
    }

    /// <summary>Every enabled behaviour on an active object that listens for pause, focus or quit, in creation order.</summary>
    public void ForEachApplicationBehaviour(Action<Behaviour> call)
    {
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
                        runtime.ReportException(e, b);
                    }
                }
            }
        }
    }

    // ---------------------------------------------------------------- creation

    public void Register(GameObject go)
    {
        go.creationOrder = ++creationCounter;
        objects.Add(go);
    }

    public void ComponentAdded(Component c)
    {
        componentsVersion++;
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
        runtime.MakeCurrent();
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

    public GameObject Instantiate(Template template, Transform? parent, Vector3? position, Quaternion? rotation)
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

    // ---------------------------------------------------------------- enabling and disabling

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
            runtime.ReportException(e, b);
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
            runtime.ReportException(e, b);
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
        runtime.sequences.StopAll(b);
        try
        {
            b.OnDisable();
        }
        catch (Exception e)
        {
            runtime.ReportException(e, b);
        }
        b.EngineDeactivated();
        runtime.sequences.StopAll(b); // OnDisable may have started one
    }

    private void AddToPhaseLists(Behaviour b)
    {
        foreach (var list in phaseLists)
            if (PhaseList.Wants(b, list.phase)) list.Add(b);
    }

    private void RemoveFromPhaseLists(Behaviour b)
    {
        foreach (var list in phaseLists) list.Remove(b);
    }

    public void BehaviourEnabledChanged(Behaviour b)
    {
        if (batchDepth > 0 && !b.awoken) return; // the batch flush decides
        if (!b.gameObject.activeInHierarchy || !b.awoken) return;
        if (b.enabled) Enable(b);
        else Disable(b);
    }

    /// <summary>Recomputes the active-in-hierarchy flags under <paramref name="go"/> and makes the calls the changes ask for.</summary>
    public void RefreshActive(GameObject go)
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

    // ---------------------------------------------------------------- destroying

    public void QueueDestroy(Object o, float delay)
    {
        double at = runtime.time.timeAsDouble + Math.Max(0f, delay);
        destroyQueue.Add((o, at));
    }

    public void DestroyNow(Object o)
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
                componentsVersion++;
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
            runtime.sequences.StopAll(b);
            if (b.awoken)
            {
                try
                {
                    b.OnDestroy();
                }
                catch (Exception e)
                {
                    runtime.ReportException(e, b);
                }
            }
            runtime.sequences.StopAll(b);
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

    // ---------------------------------------------------------------- finding

    public List<T> FindComponents<T>(bool includeInactive) where T : Component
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
}
