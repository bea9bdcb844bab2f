/*
 * Covers two awkward moments in an object's life: being destroyed again from inside its own
 * teardown callbacks, and being created in the middle of a physics step. Small behaviours provoke
 * each case and record the callbacks they receive. The tests then check that teardown runs once,
 * and that Start comes before the first FixedUpdate.
 */
using Kolvex.Engine;

namespace Engine.Tests.Core;

public class DestroyEdgeTests
{
    private sealed class SelfDestroyer : Behaviour
    {
        /// <summary>
        /// Shared by all instances, so a test must clear it before it creates its objects.
        /// </summary>
        public static readonly List<string> Calls = new();
        public bool InDisable, InDestroy;
        protected override void OnDisable()
        {
            Calls.Add("OnDisable");
            // Re-enters the destroy that is already under way. The engine has to notice this, or
            // the callbacks would run again and recurse.
            if (InDisable) World.Current.DestroyImmediate(SceneObject);
        }
        protected override void OnDestroy()
        {
            Calls.Add("OnDestroy");
            if (InDestroy) World.Current.DestroyImmediate(SceneObject);
        }
    }

    private sealed class ComponentSelfDestroyer : Behaviour
    {
        public int Destroys;
        protected override void OnDestroy()
        {
            Destroys++;
            World.Current.DestroyImmediate(this);
        }
    }

    [Theory]
    [InlineData(false, true, false)]   // destroyed at once from its own OnDestroy
    [InlineData(true, false, false)]   // destroyed at once from its own OnDisable
    [InlineData(false, true, true)]    // the same, while the end-of-frame destroy runs
    [InlineData(true, false, true)]
    public void An_object_destroyed_again_inside_its_own_callbacks_ends_once(bool inDisable, bool inDestroy, bool deferred)
    {
        SelfDestroyer.Calls.Clear();
        var host = new HeadlessHost();
        var o = new SceneObject("Self");
        // The component is built first and then attached, so its flags are set before any callback
        // can run.
        o.AddComponent(new SelfDestroyer { InDisable = inDisable, InDestroy = inDestroy });
        var child = new SceneObject("Child", o.Transform);
        host.Step();
        // Destroy only marks the object, and the following Step carries it out; DestroyImmediate
        // finishes before it returns.
        if (deferred) { EngineObject.Destroy(o); host.Step(); }
        else host.World.DestroyImmediate(o);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, SelfDestroyer.Calls);
        // The reference itself is still set. The engine's equality reports a destroyed object as
        // null, and the child goes with its parent.
        Assert.True(o == null);
        Assert.True(child == null);
        Assert.DoesNotContain(o, host.World.Roots);
    }

    [Fact]
    public void A_component_destroyed_again_inside_its_own_OnDestroy_ends_once()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Owner");
        var c = o.AddComponent<ComponentSelfDestroyer>();
        host.Step();
        host.World.DestroyImmediate(c);
        Assert.Equal(1, c.Destroys);
        // Destroying a component leaves its owner alive and only takes the component off it.
        Assert.True(o != null);
        Assert.Null(o.GetComponent<ComponentSelfDestroyer>());
    }

    private sealed class Spawned : Behaviour
    {
        public static readonly List<string> Calls = new();
        protected override void Start() => Calls.Add("Start");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
    }

    private sealed class FixedSpawner : Behaviour
    {
        public bool Done;
        protected override void FixedUpdate()
        {
            // FixedUpdate runs several times per frame here, and without this guard each run would
            // spawn another object.
            if (Done) return;
            Done = true;
            new SceneObject("Spawned").AddComponent<Spawned>();
        }
    }

    [Fact]
    public void An_object_made_in_a_physics_step_starts_before_its_first_fixed_update()
    {
        Spawned.Calls.Clear();
        // Long frames: several physics steps run in each one.
        var host = new HeadlessHost { FrameTime = 0.1 };
        new SceneObject("Spawner").AddComponent<FixedSpawner>();
        host.Step(2);
        Assert.NotEmpty(Spawned.Calls);
        // Physics steps are still left in the frame that spawns the object, so Start has to run
        // before the next of them rather than wait for the next frame.
        Assert.Equal("Start", Spawned.Calls[0]);
        Assert.Single(Spawned.Calls, "Start");
    }
}
