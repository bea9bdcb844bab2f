namespace Kolvex.Engine;

/// <summary>
/// The running world: objects, the frame loop and its clocks. One frame runs, in order:
/// time advance → physics steps (fixed updates, physics, routines waiting for the step) → input →
/// starts → updates → routines waiting for a frame, time or a condition → main-thread async
/// continuations → late updates → "about to be drawn" → drawing → end-of-frame routines →
/// deferred destroys.
/// </summary>
public sealed class World
{
    // Per thread, so tests on different threads each run their own world side by side.
    [ThreadStatic] private static World? current;

    /// <summary>The world of this thread. Creating or stepping a world makes it current.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running; create one first (new World(clock))");

    public static bool HasCurrent => current != null;

    public const float FixedStep = 0.02f;
    public const int MaxFixedStepsPerFrame = 5;
    public const float MaxDeltaTime = 0.25f;

    private readonly IClock clock;
    private readonly List<SceneObject> roots = new();
    private readonly List<Behaviour> updateList = new(), fixedList = new(), lateList = new(), renderList = new(), allLive = new();
    private readonly List<Behaviour> pendingAdd = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> startBatch = new();
    private List<EngineObject> destroyQueue = new(), destroyBatch = new(); // swapped while a batch is destroyed
    private readonly List<(EngineObject obj, float at)> timedDestroys = new();
    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<Type, EngineSystem> systemsByType = new();
    private bool listsDirty;
    internal readonly RoutineScheduler routines;
    public MainThreadContext MainThread { get; }
    public TimeState Time { get; } = new();

    /// <summary>The per-run state of the services running in this world.</summary>
    public WorldServices Services { get; } = new();

    /// <summary>Who the program is, its command line, data directories and preferences.</summary>
    public ApplicationState AppState { get; }

    public int FrameCount => Time.FrameCount;
    public IClock Clock => clock;

    /// <summary>Set when something asked the program to quit; the host loop ends the run.</summary>
    public bool QuitRequested { get; private set; }
    public bool Paused { get; private set; }
    public bool HasQuit { get; private set; }

    public event Action? Quitting;
    public event Action<bool>? PauseChanged;

    /// <summary>The drawing layer's hook, called in the drawing phase of each frame.</summary>
    public Action? Draw { get; set; }

    public World(IClock clock, WorldOptions? options = null)
    {
        this.clock = clock;
        AppState = new ApplicationState(options ?? new WorldOptions());
        Time.Reset(clock.Now);
        Time.Bind(clock);
        routines = new RoutineScheduler(this);
        MainThread = new MainThreadContext();
        current = this;
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    /// <summary>
    /// Runs <paramref name="action"/> on this thread with this world as its current one, then puts the
    /// thread's own back: for work a worker thread does on the world's behalf (a log line it reports).
    /// The world's services must then be safe to reach from two threads for what the action does.
    /// </summary>
    public void RunAsCurrent(Action action)
    {
        var before = current;
        current = this;
        try { action(); }
        finally { current = before; }
    }

    /// <summary>Makes this world the current one again (tests that keep two worlds).</summary>
    public void MakeCurrent()
    {
        current = this;
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    // ---- systems --------------------------------------------------------------------------

    /// <summary>The world's single system of a type, created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        systemsByType[typeof(T)] = created;
        systems.Add(created);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        created.Attach(this);
        return created;
    }

    public bool TryGetSystem<T>(out T system) where T : EngineSystem
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) { system = (T)s; return true; }
        system = null!;
        return false;
    }

    // ---- the frame ------------------------------------------------------------------------

    /// <summary>Runs one frame on the clock's current reading.</summary>
    public void Step()
    {
        MakeCurrentIfNeeded();
        Time.Advance(clock.Now);
        ApplyPending();
        RunStarts();

        // physics steps
        Time.accumulator += Time.DeltaTime;
        int steps = 0;
        while (Time.accumulator >= FixedStep - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            Time.accumulator -= FixedStep;
            Time.inFixedStep = true;
            Time.FixedTime += FixedStep;
            ApplyPending();
            // What an earlier step of this frame made starts before its first fixed update.
            RunStarts();
            for (int i = 0; i < fixedList.Count; i++) { var b = fixedList[i]; if (b.enableCalled && b.started) b.CallFixedUpdate(); }
            for (int i = 0; i < systems.Count; i++) Guard(systems[i], static (s, w) => s.FixedStep(FixedStep));
            Time.inFixedStep = false;
            routines.Resume(WaitKind.FixedStep);
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && Time.accumulator > FixedStep) Time.accumulator = FixedStep * 0.5f;

        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static (s, w) => s.InputPhase());
        ApplyPending();
        RunStarts();
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static (s, w) => s.PreUpdate());

        for (int i = 0; i < updateList.Count; i++) { var b = updateList[i]; if (b.enableCalled && b.started) b.CallUpdate(); }
        routines.Resume(WaitKind.Frame);
        long mark = FrameProbe.Mark();
        MainThread.Pump();
        if (FrameProbe.Enabled) FrameProbe.Note(mark, "main-thread posts", null);
        ApplyPending();
        for (int i = 0; i < lateList.Count; i++) { var b = lateList[i]; if (b.enableCalled && b.started) b.CallLateUpdate(); }
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static (s, w) => s.PostLateUpdate());
        for (int i = 0; i < renderList.Count; i++) { var b = renderList[i]; if (b.enableCalled) b.CallWillRender(); }
        if (Draw != null)
        {
            mark = FrameProbe.Mark();
            try { Draw(); }
            catch (Exception e) { Log.Exception(e); }
            if (FrameProbe.Enabled) FrameProbe.Note(mark, "draw", null);
        }
        routines.Resume(WaitKind.EndOfFrame);
        mark = FrameProbe.Mark();
        ProcessDestroys();
        if (FrameProbe.Enabled) FrameProbe.Note(mark, "destroys", null);
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static (s, w) => s.EndFrame());
    }

    private void MakeCurrentIfNeeded()
    {
        if (current != this) MakeCurrent();
    }

    private void Guard(EngineSystem s, Action<EngineSystem, World> call)
    {
        long mark = FrameProbe.Mark();
        try { call(s, this); }
        catch (Exception e) { Log.Exception(e); }
        if (FrameProbe.Enabled) FrameProbe.Note(mark, "system", s, call);
    }

    private void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startBatch)
                if (!b.started && b.enableCalled) b.CallStart();
            ApplyPending();
        }
    }

    private void ApplyPending()
    {
        // Drop removed entries first: a behaviour disabled and enabled again in one frame must be listed once.
        if (listsDirty)
        {
            listsDirty = false;
            Compact(allLive); Compact(updateList); Compact(fixedList); Compact(lateList); Compact(renderList);
        }
        if (pendingAdd.Count > 0)
        {
            for (int i = 0; i < pendingAdd.Count; i++)
            {
                var b = pendingAdd[i];
                if (!b.enableCalled || b.inUpdateLists) continue;
                b.inUpdateLists = true;
                allLive.Add(b);
                if ((b.hooks & HookMask.Update) != 0) updateList.Add(b);
                if ((b.hooks & HookMask.FixedUpdate) != 0) fixedList.Add(b);
                if ((b.hooks & HookMask.LateUpdate) != 0) lateList.Add(b);
                if ((b.hooks & HookMask.WillRender) != 0) renderList.Add(b);
            }
            pendingAdd.Clear();
        }
    }

    private static void Compact(List<Behaviour> list) => list.RemoveAll(static b => !b.inUpdateLists);

    // ---- lifecycle plumbing ---------------------------------------------------------------

    internal void OnComponentAdded(SceneObject o, Component c)
    {
        if (c is Behaviour b)
        {
            b.hooks = Behaviour.HooksOf(b.GetType());
            if (o.ActiveInHierarchy)
            {
                b.CallAwake();
                if (b.Enabled && !b.destroyed && o.ActiveInHierarchy) EnableBehaviour(b);
            }
        }
        else if (o.ActiveInHierarchy) c.OnActiveChangedInternal(true);
    }

    /// <summary>Runs awake/enable or disable for the components of an object whose active-in-hierarchy changed.</summary>
    internal void OnActivationChanged(SceneObject o, bool active)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            if (c is Behaviour b)
            {
                if (active)
                {
                    if (b.hooks == HookMask.None) b.hooks = Behaviour.HooksOf(b.GetType());
                    if (!b.awoken) b.CallAwake();
                    if (b.Enabled && !b.enableCalled && o.ActiveInHierarchy) EnableBehaviour(b);
                }
                else if (b.enableCalled) DisableBehaviour(b, stopRoutines: true);
                else b.StopAllRoutines();
            }
            else c.OnActiveChangedInternal(active);
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.enableCalled) return;
        if (b.hooks == HookMask.None) b.hooks = Behaviour.HooksOf(b.GetType());
        if (!b.awoken) b.CallAwake();
        b.CallEnable();
        if (!b.enableCalled) return;
        pendingAdd.Add(b);
        if (!b.started) pendingStart.Add(b);
    }

    internal void DisableBehaviour(Behaviour b, bool stopRoutines)
    {
        if (stopRoutines) b.StopAllRoutines();
        if (!b.enableCalled) return;
        b.CallDisable();
        if (b.inUpdateLists) { b.inUpdateLists = false; listsDirty = true; }
    }

    // ---- roots and finding ------------------------------------------------------------------

    internal void AddRoot(SceneObject o) { if (!o.IsPrototype) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    /// <summary>The live root objects, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every behaviour that is currently active and enabled (a snapshot).</summary>
    public IReadOnlyList<Behaviour> LiveBehaviours { get { ApplyPending(); return allLive; } }

    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var first = nameOrPath.Split('/', 2);
            foreach (var r in roots)
                if (r.ActiveInHierarchy && r.Name == first[0])
                {
                    var t = r.Transform.Find(first[1]);
                    if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            return null;
        }
        foreach (var r in roots)
        {
            var f = FindIn(r, nameOrPath);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.children)
        {
            var f = FindIn(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        var all = FindAllWithTag(tag);
        return all.Count > 0 ? all[0] : null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in roots) CollectTag(r, tag, list);
        return list;
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        foreach (var c in o.Transform.children) CollectTag(c.SceneObject, tag, into);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var f = r.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) r.CollectInChildren(list, includeInactive);
        return list;
    }

    // ---- destroying -------------------------------------------------------------------------

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0) { timedDestroys.Add((obj, Time.GameTime + delay)); return; }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    private void ProcessDestroys()
    {
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (timedDestroys[i].at <= Time.GameTime)
            {
                var o = timedDestroys[i].obj;
                timedDestroys.RemoveAt(i);
                QueueDestroy(o, 0);
            }
        }
        // A destroy can queue more destroys (OnDestroy of a manager destroying its children): loop.
        int guard = 0;
        while (destroyQueue.Count > 0 && guard++ < 16)
        {
            (destroyBatch, destroyQueue) = (destroyQueue, destroyBatch);
            foreach (var o in destroyBatch) DestroyNow(o);
            destroyBatch.Clear();
        }
    }

    /// <summary>Destroys at once, without waiting for the end of the frame (scene unloads, tests).</summary>
    public void DestroyImmediate(EngineObject obj) => DestroyNow(obj);

    private void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed || obj.destroying) return;
        switch (obj)
        {
            case SceneObject so: DestroyObject(so); break;
            case Transform t: DestroyObject(t.SceneObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyObject(SceneObject so)
    {
        if (so.destroyed || so.destroying) return;
        // Deactivate first (a destroying object reads as inactive), so disable hooks, routine stops and
        // trigger exits happen as for SetActive(false).
        so.destroying = true;
        so.RefreshActiveInHierarchy();
        foreach (var child in so.Transform.children.ToArray()) DestroyObject(child.SceneObject);
        foreach (var c in so.components.ToArray())
        {
            if (c.destroyed || c.destroying) continue;
            c.destroying = true;
            if (c is Behaviour b && b.awoken) b.CallDestroy();
            c.OnDetachedInternal();
            c.destroyed = true;
        }
        if (so.Transform.Parent == null) roots.Remove(so);
        else so.Transform.DetachFromParentForDestroy();
        so.destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        c.destroying = true;
        var owner = c.OwnerOrNull;
        if (c is Behaviour b)
        {
            if (b.enableCalled) DisableBehaviour(b, stopRoutines: true);
            else b.StopAllRoutines();
            if (b.awoken) b.CallDestroy();
        }
        else if (owner != null && owner.ActiveInHierarchy) c.OnActiveChangedInternal(false);
        c.OnDetachedInternal();
        c.destroyed = true;
        owner?.RemoveComponentInternal(c);
    }

    // ---- scenes ---------------------------------------------------------------------------------

    /// <summary>Destroys every root that does not survive scene changes, at once.</summary>
    public void UnloadScene()
    {
        foreach (var r in roots.ToArray())
            if (!r.Persistent) DestroyNow(r);
    }

    // ---- application events -----------------------------------------------------------------

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Sends the pause or resume event to every live behaviour.</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        foreach (var b in LiveBehaviours.ToArray()) b.Guard(b2 => b2.OnApplicationPause(paused));
        // The application's events speak for the thread's current world only.
        if (ReferenceEquals(current, this)) AppState.RaisePause(paused);
        try { PauseChanged?.Invoke(paused); } catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Runs the quit events once: every live behaviour's quit hook, then the quitting handlers.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        QuitRequested = true;
        foreach (var b in LiveBehaviours.ToArray()) b.Guard(static b2 => b2.OnApplicationQuit());
        if (ReferenceEquals(current, this)) AppState.RaiseQuitting();
        try { Quitting?.Invoke(); } catch (Exception e) { Log.Exception(e); }
    }
}
