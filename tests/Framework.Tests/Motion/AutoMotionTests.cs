/*
 * Checks the curve-driven move, rotate and scale components by stepping a headless host and
 * reading their timers and transforms. A member records a base when it starts, adds the curve
 * value at its timer to that base, and goes back to it on Stop or when a clamped curve ends.
 * Members also sit in the static AutoMoveBase.all, through which StopAll reaches them, and a
 * broadcaster can address them by tag. Most expectations are therefore the base plus the curve
 * value at the elapsed time.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Motion;

public class AutoMotionTests
{
    /// <summary>
    /// Builds a mover whose base is x = 10, so a curve value of 2 should show as x = 12. The fields
    /// are set before the caller's first step, which is when autoStart has to be in place.
    /// </summary>
    private static AutoMoveAlways AddMover(string name, AnimationCurve x, bool autoStart = true, string tag = "Untagged")
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.LocalPosition = new Vector3(10, 0, 0);
        var mover = obj.AddComponent<AutoMoveAlways>();
        mover.rangeX = x;
        mover.autoStart = autoStart;
        return mover;
    }

    [Fact]
    public void Clamped_motion_stops_at_its_end_and_snaps_back()
    {
        var host = new HeadlessHost();
        var mover = AddMover("Mover", AnimationCurve.Linear(0, 0, 2, 4));

        // The curve climbs 2 units a second, so one second gives 10 + 2 = 12.
        host.StepSeconds(1.0);
        Assert.True(mover.IsPlaying);
        Assert.InRange(mover.Transform.LocalPosition.X, 11.9f, 12.1f);

        // 2.1 seconds in total passes the curve's end at 2, which stops and disables the mover and
        // zeroes its timer.
        host.StepSeconds(1.1);
        Assert.False(mover.IsPlaying);
        Assert.False(mover.Enabled);
        Assert.Equal(new Vector3(10, 0, 0), mover.Transform.LocalPosition);
        Assert.Equal(0f, mover.timer);
    }

    [Fact]
    public void Looping_curve_keeps_playing_and_follows_scaled_time()
    {
        var host = new HeadlessHost();
        var x = AnimationCurve.Linear(0, 0, 1, 1);
        // Looping wraps the curve lookup but not the timer, which reads about 3 after three passes
        // of a one-second curve.
        x.PostWrapMode = WrapMode.Loop;
        var mover = AddMover("Mover", x);

        host.StepSeconds(3.0);
        Assert.True(mover.IsPlaying);
        Assert.InRange(mover.timer, 2.95f, 3.05f);

        // StepSeconds counts unscaled time: at scale 0 a second leaves the timer untouched, and at
        // scale 2 it adds two.
        Time.TimeScale = 0f;
        float frozen = mover.timer;
        host.StepSeconds(1.0);
        Assert.Equal(frozen, mover.timer);

        Time.TimeScale = 2f;
        host.StepSeconds(1.0);
        Assert.InRange(mover.timer - frozen, 1.95f, 2.05f);
        // The scale is static and would carry over into later tests.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Play_with_reset_restarts_around_the_present_position()
    {
        var host = new HeadlessHost();
        var x = AnimationCurve.Linear(0, 0, 10, 10);
        var mover = AddMover("Mover", x);
        host.StepSeconds(2.0);
        float displaced = mover.Transform.LocalPosition.X;
        Assert.InRange(displaced, 11.9f, 12.1f);

        // Play(true) takes the displaced x of about 12 as the new base and zeroes the timer, so a
        // further second leads to about 13, not back to 11.
        mover.Play(true);
        Assert.Equal(0f, mover.timer);
        Assert.Equal(displaced, mover.initialPosition.X);
        host.StepSeconds(1.0);
        Assert.InRange(mover.Transform.LocalPosition.X, displaced + 0.9f, displaced + 1.1f);
    }

    [Fact]
    public void StopAll_restores_players_and_leaves_idle_members_alone()
    {
        var host = new HeadlessHost();
        var playing = AddMover("Playing", AnimationCurve.Linear(0, 0, 10, 10));
        var idle = AddMover("Idle", AnimationCurve.Linear(0, 0, 10, 10), autoStart: false);
        host.StepSeconds(1.0);
        Assert.False(idle.IsPlaying);
        Assert.Contains(idle, AutoMoveBase.all);
        // Moved by hand away from its starting place, so a StopAll that also restored idle members
        // would show here.
        idle.Transform.LocalPosition = new Vector3(3, 3, 3);

        AutoMoveBase.StopAll();

        Assert.False(playing.IsPlaying);
        Assert.Equal(new Vector3(10, 0, 0), playing.Transform.LocalPosition);
        Assert.Equal(new Vector3(3, 3, 3), idle.Transform.LocalPosition);
    }

    [Fact]
    public void Broadcaster_with_a_tag_reaches_only_that_tag()
    {
        var host = new HeadlessHost();
        var tagged = AddMover("Tagged", AnimationCurve.Linear(0, 0, 10, 10), autoStart: false, tag: "Good");
        // "Goods" begins with "Good", so a prefix or substring match on the tag would wrongly
        // start this one.
        var other = AddMover("Other", AnimationCurve.Linear(0, 0, 10, 10), autoStart: false, tag: "Goods");
        var broadcaster = new SceneObject("Broadcaster").AddComponent<AutoMoveBroadcaster>();
        broadcaster.targetTag = "Good";
        host.Step();

        broadcaster.PlayAll();
        host.StepSeconds(1.0);
        Assert.True(tagged.IsPlaying);
        Assert.False(other.IsPlaying);
        Assert.Equal(10f, other.Transform.LocalPosition.X);

        broadcaster.StopAll();
        Assert.False(tagged.IsPlaying);
        Assert.Equal(10f, tagged.Transform.LocalPosition.X);
    }

    [Fact]
    public void Destroyed_members_leave_their_family()
    {
        var host = new HeadlessHost();
        var mover = AddMover("Mover", AnimationCurve.Linear(0, 0, 10, 10));
        host.Step();
        Assert.Contains(mover, AutoMoveBase.all);
        // The check comes a step after Destroy, and ReferenceEquals compares identity whatever
        // equality the type defines.
        EngineObject.Destroy(mover.SceneObject);
        host.Step();
        Assert.DoesNotContain(AutoMoveBase.all, m => ReferenceEquals(m, mover));
    }

    [Fact]
    public void Rotation_sets_euler_angles_or_adds_angular_speed()
    {
        var host = new HeadlessHost();
        var set = new SceneObject("Set").AddComponent<AutoRotateAlways>();
        // Ten degrees a second, read as an absolute angle: 10 after one second. The additive
        // spinner instead treats its curve as a speed and sums 90 degrees over the same second.
        set.rangeY = AnimationCurve.Linear(0, 0, 10, 100);
        var spin = new SceneObject("Spin").AddComponent<AutoRotateAlways>();
        spin.additive = true;
        spin.rangeY = AnimationCurve.Constant(0, 10, 90); // 90 degrees per second
        spin.rangeY.PostWrapMode = WrapMode.Loop;

        host.StepSeconds(1.0);
        Assert.InRange(set.Transform.LocalEulerAngles.Y, 9f, 11f);
        Assert.InRange(spin.Transform.LocalEulerAngles.Y, 88f, 92f);

        set.Stop();
        spin.Stop();
        Assert.Equal(Quaternion.Identity, set.Transform.LocalRotation);
        // An additive spin has no base to return to.
        Assert.InRange(spin.Transform.LocalEulerAngles.Y, 88f, 92f);
    }

    [Fact]
    public void Scale_offsets_the_recorded_scale()
    {
        var host = new HeadlessHost();
        var scaler = new SceneObject("Scaler").AddComponent<AutoScaleAlways>();
        scaler.Transform.LocalScale = new Vector3(2, 2, 2);
        // One curve serves all three axes. At 0.5 seconds the scale is 2 + 0.5 = 2.5; multiplying
        // by the curve would give 1 instead.
        scaler.rangeX = scaler.rangeY = scaler.rangeZ = AnimationCurve.Linear(0, 0, 1, 1);
        host.StepSeconds(0.5);
        Assert.InRange(scaler.Transform.LocalScale.X, 2.45f, 2.55f);
        // 1.1 seconds is past the curve's end, so the recorded scale returns exactly.
        host.StepSeconds(0.6);
        Assert.Equal(new Vector3(2, 2, 2), scaler.Transform.LocalScale);
    }
}

/// <summary>
/// Covers the variant whose timer advances only while the main camera sees its object.
/// </summary>
public class OnViewMotionTests
{
    [Fact]
    public void On_view_member_waits_while_off_screen_and_resumes_where_it_left_off()
    {
        var host = new HeadlessHost();
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // Ten units back from the origin, which keeps an object at the origin in view and one at x
        // = 500 out of it.
        cam.Transform.Position = new Vector3(0, 0, -10);

        var obj = new SceneObject("Good");
        var spin = obj.AddComponent<AutoMoveOnView>();
        spin.rangeY = AnimationCurve.Linear(0, 0, 100, 100);
        host.StepSeconds(1.0);
        Assert.InRange(spin.timer, 0.95f, 1.05f);

        obj.Transform.Position = new Vector3(500, 0, 0); // far out of the view
        spin.Play();                                      // the new place becomes the base
        // Read after Play, so the comparison covers just the two seconds spent out of view.
        float paused = spin.timer;
        host.StepSeconds(2.0);
        Assert.Equal(paused, spin.timer);

        spin.Stop();
        // Set after Stop, because Stop may write the base position back and would undo an earlier
        // move. Stop also clears the timer: one more second in view reads about 1, not 2.
        obj.Transform.Position = Vector3.Zero;
        spin.Play();
        host.StepSeconds(1.0);
        Assert.InRange(spin.timer, 0.95f, 1.05f);
    }
}
