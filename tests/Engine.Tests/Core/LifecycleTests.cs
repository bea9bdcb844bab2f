/*
 * Pins down the order and timing of behaviour callbacks, along with activation, deferred
 * destruction, lookups, scene unloading and errors thrown in Update. Most tests attach a Recorder
 * through Make, step a HeadlessHost, and compare the shared call list with the expected sequence.
 * That list is static and outlives a test, so it is cleared before the part under test.
 */
using System.Collections;
using Kolvex.Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Entries from different recorders land in one list, which is what makes their relative
        /// order visible.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";
        protected override void Awake() => Calls.Add(Id + ".Awake");
        protected override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected override void Start() => Calls.Add(Id + ".Start");
        protected override void Update() => Calls.Add(Id + ".Update");
        protected override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        protected override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    private static Recorder Make(string id, Transform? parent = null)
    {
        var o = new SceneObject(id, parent);
        // Id is set before the component is attached, so callbacks fired by attaching it already
        // carry the right name.
        var r = new Recorder { Id = id };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void Two_objects_created_in_one_frame_run_awake_enable_then_start_then_updates()
    {
        Recorder.Calls.Clear();
        // One frame of this length runs exactly one fixed step, which is why FixedUpdate appears
        // once per object below.
        var host = new HeadlessHost { FrameTime = 0.02 };
        Make("A");
        Make("B");
        host.Step();
        // Awake and OnEnable run as a pair for one object before the next. From Start on, each
        // phase finishes for both objects before the following phase begins.
        Assert.Equal(new[]
        {
            "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable",
            "A.Start", "B.Start",
            "A.FixedUpdate", "B.FixedUpdate",
            "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate",
        }, Recorder.Calls);
    }

    [Fact]
    public void Inactive_objects_wake_on_activation_and_deactivation_disables_children()
    {
        Recorder.Calls.Clear();
        var host = new HeadlessHost();
        var parent = new SceneObject("P");
        // Deactivated before the child exists, so the child is born inactive and receives no Awake
        // yet.
        parent.SetActive(false);
        var child = Make("C", parent.Transform);
        Assert.Empty(Recorder.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, Recorder.Calls);
        // Lets Start and the first updates pass, then drops them, so that only the effect of
        // deactivation is left in the list.
        host.Step();
        Recorder.Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "C.OnDisable" }, Recorder.Calls);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // The child's own switch stays on; it is inactive only through its parent.
        Assert.True(child.SceneObject.ActiveSelf);
        host.Step();
        // The list is unchanged after another frame, so an inactive object gets no updates.
        Assert.Equal(new[] { "C.OnDisable" }, Recorder.Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_reads_as_null_afterwards()
    {
        var host = new HeadlessHost();
        var r = Make("A");
        var held = r.SceneObject;
        host.Step();
        Recorder.Calls.Clear();
        EngineObject.Destroy(held);
        // Still alive here, because Destroy waits for the end of the frame that the next Step
        // runs.
        Assert.True(held != null);
        host.Step();
        Assert.Contains("A.OnDestroy", Recorder.Calls);
        Assert.True(held == null);
        Assert.False(held);
        Assert.True(r == null);
        // The variable still refers to the old object although it compares equal to null, so it
        // can be searched for among the roots.
        Assert.DoesNotContain(held!, host.World.Roots);
        Recorder.Calls.Clear();
        host.Step();
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void Finding_by_type_tag_and_path_respects_inactive_flag()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var a = new SceneObject("A", root.Transform) { Tag = "Player" };
        var b = new SceneObject("B", a.Transform);
        b.AddComponent(new Recorder { Id = "b" });
        Assert.Same(b, SceneObject.Find("Root/A/B"));
        Assert.Same(a, SceneObject.FindWithTag("Player"));
        a.SetActive(false);
        // B itself was not switched off; it is skipped because its parent A is inactive.
        Assert.Null(SceneObject.Find("B"));
        Assert.Null(host.World.FindObjectOfType<Recorder>());
        Assert.NotNull(host.World.FindObjectOfType<Recorder>(includeInactive: true));
        // The search starts at the active root and has to pass through the inactive A to reach the
        // recorder on B.
        Assert.NotNull(root.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Scene_unload_keeps_persistent_roots()
    {
        var host = new HeadlessHost();
        var keep = new SceneObject("Keep");
        EngineObject.DontDestroyOnLoad(keep);
        var gone = new SceneObject("Gone");
        host.World.UnloadScene();
        // No Step in between: unloading takes effect at once, unlike Destroy.
        Assert.True(keep);
        Assert.False(gone);
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        protected override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_throwing_update_is_logged_and_others_still_run()
    {
        Log.ConsoleOutput = false;
        var host = new HeadlessHost();
        var errors = new List<LogMessage>();
        // Keeps only exceptions, so that other log messages do not disturb the count.
        void OnLog(LogMessage m) { if (m.Level == LogLevel.Exception) errors.Add(m); }
        Log.MessageReceived += OnLog;
        try
        {
            var t = new SceneObject("T").AddComponent<Thrower>();
            Recorder.Calls.Clear();
            // Made after the thrower, so its Update comes later in the frame and would be lost if
            // the exception escaped.
            Make("After");
            host.Step(2);
            // Two frames give two updates and two logged errors, so a component that throws is not
            // switched off.
            Assert.Equal(2, t.Updates);
            Assert.Contains("After.Update", Recorder.Calls);
            Assert.Equal(2, errors.Count);
        }
        finally { Log.MessageReceived -= OnLog; Log.ConsoleOutput = true; }
    }
}
