/*
 * Tests the engine's clocks, its routines and its resuming of async code by stepping a
 * HeadlessHost by hand. Each test creates its host first, since Time is static and the scene
 * objects and routines are driven by the host's frames. Most tests then start IEnumerator bodies
 * on a Runner and step the host; the bodies append tags to Runner.Log or raise a counter, and the
 * asserts read the order of the tags or the change in the count.
 */
using System.Collections;
using Kolvex.Engine;

namespace Engine.Tests.Core;

public class TimeAndRoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
    }

    /// <summary>
    /// The tag is logged only once the wait is over, so the log shows which waits have ended and in
    /// what order. A null wait lasts until the next frame.
    /// </summary>
    private static IEnumerator Wait(Runner r, object wait, string tag)
    {
        yield return wait;
        r.Log.Add(tag);
    }

    [Fact]
    public void Scaled_wait_needs_game_time_and_real_wait_runs_while_paused()
    {
        var host = new HeadlessHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        r.StartRoutine(Wait(r, new WaitForSeconds(2f), "scaled"));
        r.StartRoutine(Wait(r, new WaitForSecondsRealtime(2f), "real"));
        Time.TimeScale = 0f;
        host.StepSeconds(5);
        Assert.Equal(new[] { "real" }, r.Log);
        Assert.Equal(0f, Time.GameTime);
        Time.TimeScale = 1f;
        // The 5 paused seconds counted for nothing: 1.9 s is still short of the 2 s wait, and 0.2
        // s more makes 2.1. The 0.1 s margins leave room for whole frames.
        host.StepSeconds(1.9);
        Assert.Equal(new[] { "real" }, r.Log);
        host.StepSeconds(0.2);
        Assert.Equal(new[] { "real", "scaled" }, r.Log);
    }

    [Fact]
    public void Holding_game_time_stops_scaled_waits_and_physics_steps_and_keeps_the_time_scale()
    {
        var host = new HeadlessHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        int steps = 0;
        // Yields before it counts, so starting it adds nothing and only steps that really ran are
        // counted.
        IEnumerator CountSteps() { while (true) { yield return WaitForFixedUpdate.Instance; steps++; } }
        r.StartRoutine(CountSteps());
        r.StartRoutine(Wait(r, new WaitForSeconds(1f), "scaled"));
        r.StartRoutine(Wait(r, new WaitForSecondsRealtime(1f), "real"));
        Time.TimeScale = 2f;
        Time.GameTimeHeld = true;
        host.StepSeconds(3);
        Assert.Equal(new[] { "real" }, r.Log);
        Assert.Equal((0f, 0, 2f), (Time.GameTime, steps, Time.TimeScale));
        Assert.Equal(0f, Time.DeltaTime);
        Assert.True(Time.UnscaledTime > 2.9f);

        Time.GameTimeHeld = false;
        // At the kept scale of 2, 0.6 s is 1.2 s of game time and ends the 1 s wait. Had the hold
        // reset the scale to 1, the wait would still be running.
        host.StepSeconds(0.6);
        Assert.Equal(new[] { "real", "scaled" }, r.Log);
        Assert.True(steps > 0);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_through_the_accumulator()
    {
        var host = new HeadlessHost { FrameTime = 0.05 };
        int steps = 0;
        var r = new SceneObject("R").AddComponent<Runner>();
        IEnumerator CountSteps() { while (true) { yield return WaitForFixedUpdate.Instance; steps++; } }
        r.StartRoutine(CountSteps());
        host.StepSeconds(1.0);
        // 20 frames of 0.05 s at about 50 steps a second make 2.5 steps a frame, so the half left
        // over must carry into the next frame. Rounding may leave the last step just short, hence
        // 49.
        Assert.InRange(steps, 49, 50);
        Assert.Equal(20, Time.FrameCount);
        // A long hitch runs a bounded number of steps.
        host.Clock.Advance(3);
        int before = steps;
        // The 3 s arrive as one frame, which would otherwise owe about 150 steps.
        host.World.Step();
        Assert.InRange(steps - before, 1, World.MaxFixedStepsPerFrame);
    }

    [Fact]
    public void Routines_nest_wait_for_each_other_and_conditions()
    {
        var host = new HeadlessHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        bool gate = false;
        IEnumerator Inner() { r.Log.Add("inner-start"); yield return new WaitForSeconds(0.5f); r.Log.Add("inner-end"); }
        IEnumerator Outer()
        {
            yield return Inner();
            r.Log.Add("outer-after-inner");
            yield return new WaitUntil(() => gate);
            r.Log.Add("gate");
            yield return WaitForEndOfFrame.Instance;
            r.Log.Add("eof");
        }
        var handle = r.StartRoutine(Outer());
        // No frame has run yet: StartRoutine itself runs the body, and the one nested in it, up to
        // the first wait.
        Assert.Equal(new[] { "inner-start" }, r.Log);
        IEnumerator Waiter() { yield return handle; r.Log.Add("waited"); }
        r.StartRoutine(Waiter());
        host.StepSeconds(1);
        Assert.Equal(new[] { "inner-start", "inner-end", "outer-after-inner" }, r.Log);
        gate = true;
        host.Step(2);
        Assert.Equal(new[] { "inner-start", "inner-end", "outer-after-inner", "gate", "eof", "waited" }, r.Log);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Routines_die_with_their_object_or_when_it_is_deactivated_and_can_be_stopped()
    {
        var host = new HeadlessHost();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var a = new SceneObject("A").AddComponent<Runner>();
        a.StartRoutine(Tick());
        host.Step(3);
        int seen = ticks;
        a.SceneObject.SetActive(false);
        host.Step(3);
        Assert.Equal(seen, ticks);
        a.SceneObject.SetActive(true);
        var h = a.StartRoutine(Tick());
        host.Step(2);
        Assert.True(ticks > seen);
        // Only h is stopped, so the steady count that follows also proves that the routine ended
        // by the deactivation did not come back when the object was activated again.
        a.StopRoutine(h);
        seen = ticks;
        host.Step(2);
        Assert.Equal(seen, ticks);
        a.StartRoutine(Tick());
        EngineObject.Destroy(a.SceneObject);
        // One frame is allowed for the destruction to take effect before the count is read.
        host.Step(1);
        seen = ticks;
        host.Step(3);
        Assert.Equal(seen, ticks);
        // Starting on a destroyed object does not throw; it gives a handle that is already done.
        Assert.True(a.StartRoutine(Tick()).IsDone);
    }

    [Fact]
    public void A_handle_to_an_ended_run_stays_done_when_its_run_is_reused()
    {
        var host = new HeadlessHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        var other = new SceneObject("O").AddComponent<Runner>();
        var first = r.StartRoutine(Wait(r, null!, "first"));
        host.Step();
        Assert.True(first.IsDone);
        Assert.Null(first.Owner);

        // The next run takes the ended one's place; the old handle must not reach it.
        var second = r.StartRoutine(Wait(r, new WaitForSeconds(1f), "second"));
        // Both handles hold the same run object yet compare unequal, so a handle must carry more
        // than its run.
        Assert.Same(first.run, second.run);
        Assert.NotEqual(first, second);
        // Neither this call nor the next may stop the second run: one handle is out of date, the
        // other is passed to the wrong owner.
        r.StopRoutine(first);
        other.StopRoutine(second); // not its owner
        // Waiting for an ended run must not wait for the run that took its place: this tag comes
        // before "second".
        IEnumerator WaitForFirst() { yield return first; r.Log.Add("after first"); }
        r.StartRoutine(WaitForFirst());
        host.Step();
        Assert.False(second.IsDone);
        Assert.Same(r, second.Owner);
        host.StepSeconds(1.1);
        Assert.Equal(new[] { "first", "after first", "second" }, r.Log);
        Assert.True(second.IsDone);
        Assert.True(default(Routine).IsDone);
        r.StopRoutine(default);
    }

    /// <summary>
    /// Written by hand because a C# iterator method cannot be reset and would allocate a new object
    /// for each start. It yields once, then ends.
    /// </summary>
    private sealed class Once : IEnumerator
    {
        private bool yielded;
        public object? Current => null;
        public bool MoveNext() { if (yielded) return false; yielded = true; return true; }
        public void Reset() => yielded = false;
    }

    [Fact]
    public void Starting_and_ending_routines_allocates_nothing_once_warm()
    {
        var host = new HeadlessHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        var bodies = new Once[8];
        for (int i = 0; i < bodies.Length; i++) bodies[i] = new Once();
        void Round()
        {
            foreach (var b in bodies) { b.Reset(); r.StartRoutine(b); }
            // bodies[0] has already yielded in the loop above, so this extra start ends at once
            // and StopRoutine receives a finished handle. The Step then ends the others, leaving
            // nothing running between rounds.
            r.StopRoutine(r.StartRoutine(bodies[0]));
            host.Step();
        }
        // Whatever is allocated once and then reused is allocated in these rounds, before the
        // counter is read.
        for (int i = 0; i < 5; i++) Round();
        // Counts this thread only, so tests running on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Async_continuations_resume_on_the_main_thread_within_a_frame()
    {
        var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        bool done = false;
        // The option keeps SetResult from running the rest of Work inside the other thread's call.
        var fromOtherThread = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        async Task Work()
        {
            await fromOtherThread.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            done = true;
        }
        // Runs on the main thread up to the await, which captures the context current there; that
        // decides where Work resumes.
        _ = Work();
        var t = new Thread(() => fromOtherThread.SetResult());
        t.Start();
        // After the join the result is certainly set, so done being false shows that the
        // continuation is waiting for a frame.
        t.Join();
        Assert.False(done);
        host.Step();
        Assert.True(done);
        Assert.Equal(mainThread, resumedOn);
    }
}
