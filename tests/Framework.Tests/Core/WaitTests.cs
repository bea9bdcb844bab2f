/*
 * Checks the waiting helpers against a host whose frames are stepped by hand. Each test starts a
 * wait, steps some frames and asserts both that nothing happened too early and that the wait ended
 * in time. TaskEx delays and RepeatingDelay follow real time, DelayCall follows game time, and the
 * stopwatch is read on all three clocks. Setting FrameTime makes the number of frames in a wait
 * predictable.
 */
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Core;

public class WaitTests
{
    private sealed class Probe : Base { }

    [Fact]
    public void Yield_resumes_on_the_next_frame_on_the_main_thread()
    {
        var host = new HeadlessHost();
        int thread = Environment.CurrentManagedThreadId;
        int resumedFrame = -1, resumedThread = -1;
        async Task Body()
        {
            await TaskEx.Yield();
            resumedFrame = Time.FrameCount;
            resumedThread = Environment.CurrentManagedThreadId;
        }
        host.Step();
        int started = Time.FrameCount;
        // Body runs synchronously up to its first await, so the unchanged -1 below shows that
        // Yield did not complete at once.
        _ = Body();
        Assert.Equal(-1, resumedFrame);
        host.Step();
        Assert.Equal(started + 1, resumedFrame);
        Assert.Equal(thread, resumedThread);
    }

    [Fact]
    public void DelayInSeconds_counts_real_time_and_ignores_time_scale()
    {
        var host = new HeadlessHost { FrameTime = 0.1 };
        host.Step();
        // With game time stopped, only a wait that counts real time can finish.
        Time.TimeScale = 0;
        float start = Time.RealtimeSinceStartup;
        float? doneAt = null;
        async Task Body() { await TaskEx.DelayInSeconds(1f); doneAt = Time.RealtimeSinceStartup; }
        _ = Body();
        host.StepSeconds(0.85);
        Assert.Null(doneAt);
        // The first stretch ends before the 1 s delay and this one carries the clock past it. A
        // wait is noticed only on a frame, so it may end up to one 0.1 s frame late, which gives
        // the upper bound of 1.11.
        host.StepSeconds(0.3);
        Assert.NotNull(doneAt);
        Assert.InRange(doneAt!.Value - start, 0.99f, 1.11f);
        Time.TimeScale = 1;
    }

    [Fact]
    public void A_repeating_delay_resumes_a_loop_after_each_stretch_of_real_time_on_the_main_thread()
    {
        var host = new HeadlessHost { FrameTime = 0.1 };
        host.Step();
        Time.TimeScale = 0;
        int thread = Environment.CurrentManagedThreadId;
        var times = new List<float>();
        bool otherThread = false;
        // One instance is awaited three times, so each await has to begin a fresh stretch instead
        // of finding the earlier one already completed.
        var delay = new RepeatingDelay(1f);
        async Task Loop()
        {
            while (times.Count < 3)
            {
                await delay;
                times.Add(Time.RealtimeSinceStartup);
                otherThread |= Environment.CurrentManagedThreadId != thread;
            }
        }
        float start = Time.RealtimeSinceStartup;
        var loop = Loop();
        host.StepSeconds(0.85);
        Assert.Empty(times);
        host.StepSeconds(2.5);
        Assert.True(loop.IsCompleted);
        Assert.False(otherThread);
        Assert.Equal(3, times.Count);
        // Each round can run one 0.1 s frame over, and the overruns add up: the third resume may
        // come anywhere from 2.99 to 3.31 s after the start.
        for (int i = 0; i < 3; i++) Assert.InRange(times[i] - start, (i + 1) * 1f - 0.01f, (i + 1) * 1.1f + 0.01f);
        Time.TimeScale = 1;
    }

    [Fact]
    public void A_zero_delay_still_waits_for_a_later_frame()
    {
        var host = new HeadlessHost();
        host.Step();
        bool done = false;
        async Task Body() { await TaskEx.DelayInSeconds(0); done = true; }
        _ = Body();
        Assert.False(done);
        host.Step();
        Assert.True(done);
    }

    /// <summary>
    /// The limit is inclusive: 0.001 s and 0 run the action before DelayCall returns, while 0.0011
    /// s leaves it for a later frame.
    /// </summary>
    [Theory]
    [InlineData(0.001f, true)]
    [InlineData(0.0011f, false)]
    [InlineData(0f, true)]
    public void DelayCall_at_or_under_a_millisecond_calls_at_once(float seconds, bool atOnce)
    {
        var host = new HeadlessHost();
        var probe = new SceneObject("p").AddComponent<Probe>();
        bool called = false;
        probe.DelayCall(seconds, () => called = true);
        Assert.Equal(atOnce, called);
        host.Step(2);
        Assert.True(called);
    }

    [Fact]
    public void DelayCall_waits_game_time_and_dies_with_its_component()
    {
        var host = new HeadlessHost { FrameTime = 0.1 };
        var a = new SceneObject("a").AddComponent<Probe>();
        var b = new SceneObject("b").AddComponent<Probe>();
        int calls = 0;
        // The two actions add different amounts so the total tells who ran: 1 means only a, 100
        // only b, 101 both.
        a.DelayCall(0.5f, () => calls++);
        b.DelayCall(0.5f, () => calls += 100);
        host.Step();
        // Destroyed after one frame, well before its 0.5 s are up, so its pending call must be
        // dropped.
        b.DestroyScript();
        host.StepSeconds(0.3);
        Assert.Equal(0, calls);
        host.StepSeconds(0.3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_stopwatch_created_with_a_delay_reads_minus_the_delay_on_all_three_clocks()
    {
        var host = new HeadlessHost { FrameTime = 0.25 };
        host.Step(4);
        Time.TimeScale = 0.5f;
        var watch = Utils.StopWatch.Create(2);
        Assert.Equal(-2f, watch.Timer, 4);
        Assert.Equal(-2f, watch.UnscaledTimer, 4);
        Assert.Equal(-2f, watch.RealtimeTimer, 4);
        // Four frames of 0.25 s add one second to the unscaled and real clocks, from -2 to -1, but
        // half a second to the scaled one, from -2 to -1.5.
        host.Step(4);
        Assert.Equal(-1.5f, watch.Timer, 4);
        Assert.Equal(-1f, watch.UnscaledTimer, 4);
        Assert.Equal(-1f, watch.RealtimeTimer, 4);
        Time.TimeScale = 1;
    }
}
