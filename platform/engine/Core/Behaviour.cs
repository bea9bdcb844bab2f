using System.Collections;
using System.Reflection;

namespace Kolvex.Engine;

/// <summary>
/// A component with a lifecycle. Hooks run on the main thread in the frame order of <see cref="World"/>;
/// an exception thrown by one hook is logged and never stops the frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;     // OnEnable ran and OnDisable has not
    internal bool inUpdateLists;
    internal HookMask hooks;
    internal readonly List<RoutineRun> routines = new();

    /// <summary>Whether the behaviour runs. Disabling does not stop routines; deactivating the object does.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (destroyed || OwnerOrNull == null || !SceneObject.ActiveInHierarchy) return;
            if (value) SceneObject.World.EnableBehaviour(this);
            else SceneObject.World.DisableBehaviour(this, stopRoutines: false);
        }
    }

    public bool IsActiveAndEnabled => enableCalled && !destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Called once per frame, before drawing, while the object is active (the "about to be drawn" hook).</summary>
    protected internal virtual void OnWillRender() { }

    internal void CallAwake() { awoken = true; Guard(static b => b.Awake()); }
    internal void CallEnable() { enableCalled = true; Guard(static b => b.OnEnable()); }
    internal void CallDisable() { enableCalled = false; Guard(static b => b.OnDisable()); }
    internal void CallStart() { started = true; Guard(static b => b.Start()); }
    internal void CallUpdate() => Guard(static b => b.Update());
    internal void CallFixedUpdate() => Guard(static b => b.FixedUpdate());
    internal void CallLateUpdate() => Guard(static b => b.LateUpdate());
    internal void CallDestroy() => Guard(static b => b.OnDestroy());
    internal void CallWillRender() => Guard(static b => b.OnWillRender());

    internal void Guard(Action<Behaviour> hook)
    {
        long mark = FrameProbe.Mark();
        try { hook(this); }
        catch (Exception e) { Log.Exception(e, this); }
        if (FrameProbe.Enabled) FrameProbe.Note(mark, "hook", this, hook);
    }

    // ---- routines -------------------------------------------------------------------------

    /// <summary>Starts a routine owned by this behaviour. It runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (destroyed || OwnerOrNull == null || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because '{Name}' is inactive or destroyed");
            return default;
        }
        var scheduler = SceneObject.World.routines;
        var r = scheduler.Take();
        r.Begin(this, routine);
        var handle = new Routine(r);
        routines.Add(r);
        scheduler.Start(r);
        return handle;
    }

    /// <summary>Stops the run <paramref name="routine"/> stands for; a handle to an ended run does nothing.</summary>
    public void StopRoutine(Routine routine)
    {
        if (routine.IsDone || !ReferenceEquals(routine.run!.Owner, this)) return;
        routine.run.Stop();
    }

    public void StopAllRoutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    internal static HookMask HooksOf(Type t)
    {
        lock (hookCache)
        {
            if (hookCache.TryGetValue(t, out var m)) return m;
            m = HookMask.None;
            if (Overrides(t, nameof(Update))) m |= HookMask.Update;
            if (Overrides(t, nameof(FixedUpdate))) m |= HookMask.FixedUpdate;
            if (Overrides(t, nameof(LateUpdate))) m |= HookMask.LateUpdate;
            if (Overrides(t, nameof(OnWillRender))) m |= HookMask.WillRender;
            hookCache[t] = m;
            return m;
        }
    }

    private static readonly Dictionary<Type, HookMask> hookCache = new();

    private static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return mi != null && mi.DeclaringType != typeof(Behaviour);
    }

    internal void RemoveRoutine(RoutineRun r) => routines.Remove(r);
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    WillRender = 8,
}
