/*
 * Tests effects that displace an object for a while or carry it to a new pose. Shakers add a
 * fading offset to a rest position and are reached together through the static ShakerBase.all;
 * transformers blend from the present pose to a target by a curve and land on it exactly when the
 * curve ends. A last test checks that MeshOverdraw submits its copy to a shared drawer only while
 * its object is in view. Each case steps a headless host past the expected end before it compares
 * final values.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Motion;

public class ShakerAndTransformerTests
{
    /// <summary>
    /// The rest position is not the origin, so a shaker that restored to zero would fail.
    /// </summary>
    private static Shaker AddShaker(string name, Vector3 moveRange, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.LocalPosition = new Vector3(3, 1, -2);
        var s = o.AddComponent<Shaker>();
        s.moveRange = moveRange;
        return s;
    }

    /// <summary>
    /// Two seconds has a full-strength part before the fade; half a second lies wholly within the
    /// fade.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void A_shake_stays_within_its_envelope_fades_in_its_last_second_and_restores(float seconds)
    {
        var host = new HeadlessHost();
        var s = AddShaker("Pot", new Vector3(0.5f, 0, 0));
        host.Step();
        var rest = s.Transform.LocalPosition;
        s.Shake(seconds);
        float elapsed = 0, biggestFull = 0;
        // Stops slightly before the end, so that each sample is taken while the shake still runs.
        while (elapsed < seconds - 0.02f)
        {
            host.Step();
            // Shakes are measured in unscaled time, so the test adds up the same clock.
            elapsed += Time.UnscaledDeltaTime;
            float offset = MathF.Abs(s.Transform.LocalPosition.X - rest.X);
            // The limit is the time left, capped at 1. In a two-second shake, 1.6 seconds in
            // leaves 0.4, so the offset may be at most 0.5 * 0.4 = 0.2. A half-second shake starts
            // with a limit of only 0.25.
            float envelope = MathF.Min(seconds - elapsed, 1f);
            Assert.True(offset <= 0.5f * envelope + 1e-4f, $"{offset} past the envelope {envelope} at {elapsed}");
            if (seconds - elapsed > 1f) biggestFull = MathF.Max(biggestFull, offset);
            Assert.Equal(rest.Y, s.Transform.LocalPosition.Y);
        }
        // Full size before the last second.
        if (seconds > 1.5f) Assert.True(biggestFull > 0.45f, $"only {biggestFull} in the first second");
        host.StepSeconds(0.1);
        Assert.Equal(rest, s.Transform.LocalPosition);
        // A finished shaker disables itself.
        Assert.False(s.Enabled);
    }

    [Fact]
    public void A_shaker_without_ranges_neither_moves_nor_restores_and_two_shakers_are_out_of_step()
    {
        var host = new HeadlessHost();
        var still = AddShaker("Still", Vector3.Zero);
        var a = AddShaker("A", new Vector3(1, 1, 1));
        var b = AddShaker("B", new Vector3(1, 1, 1));
        host.Step();
        // The two have equal ranges, so their different offsets in time are what keeps them from
        // moving as one.
        Assert.NotEqual(a.timeOffset, b.timeOffset);
        still.Shake(1);
        a.Shake(1);
        b.Shake(1);
        host.Step(5);
        // Moved by hand during the shake: with zero ranges the shaker must neither write over this
        // position nor restore the old one afterwards.
        still.Transform.LocalPosition = new Vector3(9, 9, 9);
        host.Step(5);
        Assert.NotEqual(a.Transform.LocalPosition, b.Transform.LocalPosition);
        host.StepSeconds(1.2);
        Assert.Equal(new Vector3(9, 9, 9), still.Transform.LocalPosition);
    }

    [Fact]
    public void Shaking_by_tag_reaches_only_the_tagged_and_a_destroyed_shaker_leaves_the_list()
    {
        var host = new HeadlessHost();
        var tagged = AddShaker("T", new Vector3(1, 0, 0), "Station");
        var other = AddShaker("O", new Vector3(1, 0, 0));
        host.Step();
        // The list is static, so a count of two also requires that no shaker from another test is
        // still in it.
        Assert.Equal(2, ShakerBase.all.Count);
        ShakerBase.ShakeAll(1, "Station");
        Assert.True(tagged.IsShaking);
        Assert.False(other.IsShaking);
        EngineObject.Destroy(other.SceneObject);
        host.Step();
        Assert.Equal(new[] { (ShakerBase)tagged }, ShakerBase.all.ToArray());
    }

    /// <summary>
    /// Rises from 0 to the peak at half time and settles at 1 at the end. Values are blend factors,
    /// so a peak above 1 carries the object beyond its target.
    /// </summary>
    private static AnimationCurve Ease(float end, float peak = 1f)
        => new(new Keyframe(0, 0), new Keyframe(end * 0.5f, peak), new Keyframe(end, 1));

    [Theory]
    [InlineData(MotionSpace.Self)]
    [InlineData(MotionSpace.World)]
    public void A_transform_overshoots_with_its_curve_and_lands_exactly_on_the_target_when_the_curve_ends(MotionSpace space)
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        // The raised parent separates the two spaces: the same target ends at world y = 5 in Self
        // space and at world y = 0 in World space.
        parent.Transform.LocalPosition = new Vector3(0, 5, 0);
        var o = new SceneObject("Box", parent.Transform);
        var agent = o.AddComponent<TransformerAgent>();
        host.Step();
        var target = new Vector3(10, 0, 0);
        var turn = Euler.ToQuaternion(0, 90, 0);
        agent.StartTransform(target, turn, new Vector3(2, 2, 2), space, Ease(0.8f, 1.2f));
        // Half of the 0.8 second curve, where the factor of 1.2 puts x near 12 for a target of 10.
        host.StepSeconds(0.4);
        var local = space == MotionSpace.Self ? o.Transform.LocalPosition : o.Transform.Position;
        // At the curve's peak of 1.2 the object is past the target.
        Assert.True(local.X > 10.5f, $"at {local}");
        // 0.85 seconds in all, just past the curve's end. The position must match without
        // tolerance, so the last step sets the target itself rather than a blend near it.
        host.StepSeconds(0.45);
        Assert.Equal(target, space == MotionSpace.Self ? o.Transform.LocalPosition : o.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), o.Transform.LocalScale);
        Assert.False(agent.IsTransforming);
    }

    [Fact]
    public void A_simple_transformer_plays_to_its_pose_and_returns_and_a_curve_without_keys_does_nothing()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Door");
        o.Transform.LocalPosition = new Vector3(1, 0, 0);
        var t = o.AddComponent<SimpleTransformer>();
        t.targetLocalPosition = new Vector3(1, 3, 0);
        t.targetLocalRotation = new Vector3(0, 0, 45);
        t.playCurve = Ease(0.5f);
        t.returnCurve = Ease(0.3f);
        host.Step();
        t.Play();
        host.StepSeconds(0.6);
        Assert.Equal(new Vector3(1, 3, 0), o.Transform.LocalPosition);
        Assert.Equal(45f, o.Transform.LocalEulerAngles.Z, 3);
        // Takes the door back to the pose it had before Play, timed by the separate return curve.
        t.Return();
        host.StepSeconds(0.4);
        Assert.Equal(new Vector3(1, 0, 0), o.Transform.LocalPosition);

        // An empty curve has no duration to play, so Play leaves the door where it is.
        t.playCurve = new AnimationCurve();
        t.Play();
        host.StepSeconds(0.5);
        Assert.Equal(new Vector3(1, 0, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void An_agent_goes_to_the_first_enabled_pose_of_that_name_and_ignores_an_unknown_name()
    {
        var host = new HeadlessHost();
        var hidden = new SceneObject("Open");
        hidden.Transform.Position = new Vector3(-5, 0, 0);
        // Shares the name and is created first, yet must be passed over because it is disabled;
        // choosing it would send the lid to x = -5.
        hidden.AddComponent<TransformerState>().Enabled = false;
        var pose = new SceneObject("Open");
        pose.Transform.Position = new Vector3(0, 4, 0);
        pose.AddComponent<TransformerState>().easingCurve = Ease(0.2f);
        var o = new SceneObject("Lid");
        var agent = o.AddComponent<TransformerAgent>();
        host.Step();
        // No pose has this name, so the call is ignored and the lid stays at the origin.
        agent.Play("Closed");
        host.StepSeconds(0.3);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        agent.Play("Open");
        host.StepSeconds(0.3);
        Assert.Equal(new Vector3(0, 4, 0), o.Transform.Position);
    }

    [Fact]
    public void A_mesh_overdraw_draws_a_copy_only_while_the_camera_sees_its_object()
    {
        var host = new HeadlessHost();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var shape = ShapeRenderer.Create("Cup", null, PrimitiveShape.Cube, Vector3.Zero, Vector3.One, Color.White, false);
        var overdraw = shape.SceneObject.AddComponent<MeshOverdraw>();
        overdraw.material = new Material { Color = new Color(1, 0, 0, 0.5f) };
        host.Step(3);
        // The test adds no drawer of its own; one has to exist once the overdraw component has
        // run.
        var drawer = SceneSingleton.Find<MeshOverdrawer>()!;
        Assert.Equal(1, drawer.DrawnCount);
        // Behind the camera, which stands at z = -10 and faces the origin.
        shape.Transform.Position = new Vector3(0, 0, -50);
        host.Step(3);
        Assert.Equal(0, drawer.DrawnCount);
    }
}
