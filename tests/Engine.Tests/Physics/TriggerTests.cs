/*
 * Checks trigger events and physics queries by stepping a headless engine in fixed frames. Scene
 * builds a trigger zone and a walking body with a recording listener on both, and the tests
 * compare the recorded strings with the expected enter, stay and exit order. The host is created
 * before the scene objects, and events show up after host.Step, whereas the ray and sphere queries
 * are asked without any step.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Events = new();
        public Action<Collider>? OnEnter;
        /// <summary>
        /// The event is recorded before the hook runs, so whatever the hook sets off, such as an
        /// exit from deactivating the walker, comes later in the list.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) { Events.Add("enter " + other.Name); OnEnter?.Invoke(other); }
        protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
        public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix));
    }

    /// <summary>
    /// The zone spans x from -1 to 1 and the walker starts at x = -4 with radius 0.4, so they touch
    /// while its x lies between -1.4 and 1.4. Both shapes reach from y = 0 to y = 2, so movement
    /// along x alone decides the overlap.
    /// </summary>
    private static (Listener zone, Listener walker, Rigidbody body) Scene(bool kinematic)
    {
        var zone = new SceneObject("Zone");
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2), Center = new Vector3(0, 1, 0) });
        var zoneListener = zone.AddComponent<Listener>();

        var walker = new SceneObject("Walker") { Tag = "Player" };
        walker.Transform.Position = new Vector3(-4, 0, 0);
        walker.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1, 0), Radius = 0.4f, Height = 2 });
        var body = walker.Add(new Rigidbody { IsKinematic = kinematic });
        return (zoneListener, walker.AddComponent<Listener>(), body);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Body_walking_through_a_zone_enters_stays_every_step_and_exits(bool kinematic)
    {
        var host = new HeadlessHost { FrameTime = 0.02 };
        var (zone, walker, body) = Scene(kinematic);
        // 8 units at 2 units per second: through the zone and out the other side.
        for (int i = 0; i < 200; i++)
        {
            // Both branches cover 0.04 units a step: 0.04 directly, or 2 units per second × 0.02
            // s. The velocity is set again before each step, so a change made to it by the
            // previous step does not build up.
            if (kinematic) body.MovePosition(body.Position + new Vector3(0.04f, 0, 0));
            else body.Velocity = new Vector3(2, 0, 0);
            host.Step();
        }
        Assert.True(body.Position.X > 3.9f, $"walker at {body.Position}");

        // Both sides must hear of the contact: the zone's listener names the walker and the
        // walker's listener names the zone.
        foreach (var (l, other) in new[] { (zone, "Walker"), (walker, "Zone") })
        {
            Assert.Equal("enter " + other, l.Events[0]);
            Assert.Equal("exit " + other, l.Events[^1]);
            Assert.Equal(1, l.Count("enter"));
            Assert.Equal(1, l.Count("exit"));
            // Inside for (2 + 2 × 0.4) / 2 = 1.4 s, i.e. about 70 steps of 0.02 s.
            Assert.InRange(l.Count("stay"), 66, 72);
        }
    }

    /// <summary>
    /// The first four are applied by the switch in the test. The last has no case there, because it
    /// happens inside the enter callback during the first steps.
    /// </summary>
    public enum Leave { Deactivate, Destroy, DisableCollider, DestroyCollider, EnterHandlerDeactivates }

    [Theory]
    [InlineData(Leave.Deactivate)]
    [InlineData(Leave.Destroy)]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DestroyCollider)]
    [InlineData(Leave.EnterHandlerDeactivates)]
    public void Leaving_without_walking_out_still_raises_exit(Leave how)
    {
        var host = new HeadlessHost { FrameTime = 0.02 };
        var (zone, _, body) = Scene(kinematic: true);
        var walker = body.SceneObject;
        if (how == Leave.EnterHandlerDeactivates) zone.OnEnter = c => c.SceneObject.SetActive(false);
        // The walker is placed inside the zone instead of walking in, so the first step already
        // finds the overlap.
        walker.Transform.Position = Vector3.Zero;
        host.Step(3);
        Assert.Equal("enter Walker", zone.Events[0]);

        switch (how)
        {
            case Leave.Deactivate: walker.SetActive(false); break;
            case Leave.Destroy: EngineObject.Destroy(walker); break;
            case Leave.DisableCollider: walker.GetComponent<Collider>()!.Enabled = false; break;
            case Leave.DestroyCollider: EngineObject.Destroy(walker.GetComponent<Collider>()); break;
        }
        host.Step(3);

        Assert.Equal("exit Walker", zone.Events[^1]);
        Assert.Equal(1, zone.Count("exit"));
        // An exit event alone is not enough: a pair left in the world's table would keep a removed
        // collider listed there.
        Assert.Equal(0, Kolvex.Engine.Physics.World.TriggerPairCount);

        // These two can be undone, so the same overlap has to count as a new enter. Destroyed
        // objects cannot come back, and in the handler case the hook is still attached and would
        // deactivate the walker again.
        if (how is Leave.Deactivate or Leave.DisableCollider)
        {
            if (how == Leave.Deactivate) walker.SetActive(true); else walker.GetComponent<Collider>()!.Enabled = true;
            host.Step();
            Assert.Equal("enter Walker", zone.Events[^1]);
            Assert.Equal(2, zone.Count("enter"));
        }
    }

    [Fact]
    public void Pairs_need_a_body_and_respect_ignored_layers()
    {
        var host = new HeadlessHost { FrameTime = 0.02 };
        var (zone, _, body) = Scene(kinematic: true);
        body.SceneObject.Transform.Position = Vector3.Zero;

        // A solid collider without a body never sets off a trigger.
        var crate = new SceneObject("Crate");
        crate.AddComponent(new BoxCollider { Center = new Vector3(0, 1, 0) });
        body.SceneObject.Layer = 3;
        // The zone keeps its default layer while the walker moves to 3, so ignoring the pair 0 and
        // 3 silences an overlap that is otherwise complete.
        Kolvex.Engine.Physics.IgnoreLayerCollision(0, 3);
        host.Step(3);
        Assert.Empty(zone.Events);

        Kolvex.Engine.Physics.IgnoreLayerCollision(0, 3, ignore: false);
        host.Step();
        // The whole list is compared: the first step of contact gives an enter without a stay, and
        // the crate, still overlapping, adds nothing.
        Assert.Equal(new[] { "enter Walker" }, zone.Events);
    }

    [Fact]
    public void Queries_find_the_nearest_hit_and_the_colliders_in_a_sphere()
    {
        _ = new HeadlessHost();
        var near = new SceneObject("Near");
        near.Transform.Position = new Vector3(0, 0, 5);
        near.Transform.EulerAngles = new Vector3(0, 45, 0);
        near.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        var far = new SceneObject("Far");
        far.Transform.Position = new Vector3(0, 0, 10);
        far.AddComponent(new SphereCollider { Radius = 1 });
        var hidden = new SceneObject("Hidden");
        hidden.Transform.Position = new Vector3(0, 0, 3);
        hidden.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3, Direction = CapsuleDirection.X });
        // Its surface would be hit at 3 − 0.5 = 2.5, ahead of Near, so the first ray proves that
        // inactive colliders are skipped.
        hidden.SetActive(false);

        Assert.True(Kolvex.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        // The box is turned by 45°, so its corner faces the ray: 5 − √2.
        Assert.Equal(5 - MathF.Sqrt(2), hit.Distance, 3);
        // The nearest surface is at about 3.586, beyond the limit of 3.
        Assert.False(Kolvex.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance: 3f));

        hidden.SetActive(true);
        // Lying along X, the capsule has a straight part of 1.5 − 0.5 = 1 to either side, so x =
        // 0.8 meets its full radius. An upright capsule of radius 0.5 would be missed.
        Assert.True(Kolvex.Engine.Physics.Raycast(new Ray(new Vector3(0.8f, 0, 0), Vector3.UnitZ), out hit));
        Assert.Equal("Hidden", hit.Collider.Name);
        Assert.Equal(2.5f, hit.Distance, 3);

        var found = new List<Collider>();
        // The sphere reaches down to z = 8.5 − 2.2 = 6.3. Near's turned corner ends at 5 + √2 ≈
        // 6.414 and is just caught; without the turn the box would end at 6 and be missed. Hidden
        // ends at 3.5.
        Assert.Equal(2, Kolvex.Engine.Physics.OverlapSphere(new Vector3(0, 0, 8.5f), 2.2f, found));
        // The names are sorted first, so the test does not depend on the order in which the query
        // returns them.
        Assert.Equal(new[] { "Far", "Near" }, found.Select(c => c.Name).Order());
    }
}
