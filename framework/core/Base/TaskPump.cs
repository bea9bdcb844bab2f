using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Completes the waits of <see cref="TaskEx"/> at the start of a later frame; the awaiting code then
/// resumes through the main-thread context in that same frame.
/// </summary>
internal sealed class TaskPump : EngineSystem
{
    private struct Waiter
    {
        public TaskCompletionSource Source;
        public int AfterFrame;
        public float RealStart;
        public float RealSeconds;   // negative: frames only
    }

    private readonly List<Waiter> waiters = new();

    public override int Order => -1000;

    public Task WaitFrames(int frames)
    {
        var w = new Waiter
        {
            Source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously),
            AfterFrame = Time.FrameCount + Math.Max(1, frames) - 1,
            RealSeconds = -1,
        };
        waiters.Add(w);
        return w.Source.Task;
    }

    public Task WaitRealSeconds(float seconds, float realStart)
    {
        var w = new Waiter
        {
            Source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously),
            AfterFrame = Time.FrameCount,
            RealStart = realStart,
            RealSeconds = seconds,
        };
        waiters.Add(w);
        return w.Source.Task;
    }

    protected override void PreUpdate()
    {
        if (waiters.Count == 0) return;
        int frame = Time.FrameCount;
        float now = Time.RealtimeSinceStartup;
        int keep = 0;
        for (int i = 0; i < waiters.Count; i++)
        {
            var w = waiters[i];
            bool due = frame > w.AfterFrame && (w.RealSeconds < 0 || now - w.RealStart >= w.RealSeconds);
            if (due) w.Source.TrySetResult();
            else waiters[keep++] = w;
        }
        waiters.RemoveRange(keep, waiters.Count - keep);
    }
}
