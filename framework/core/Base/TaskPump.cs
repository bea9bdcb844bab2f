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
        public TaskCompletionSource? Source;
        public Action? Continuation;        // a reused wait: resumed directly, no task made
        public int AfterFrame;
        public float RealStart;
        public float RealSeconds;   // negative: frames only
    }

    private readonly List<Waiter> waiters = new();
    private readonly List<Action> due = new();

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

    /// <summary>Runs <paramref name="continuation"/> on the first later frame at which the time has passed.</summary>
    public void WaitRealSeconds(float seconds, float realStart, Action continuation)
    {
        waiters.Add(new Waiter
        {
            Continuation = continuation,
            AfterFrame = Time.FrameCount,
            RealStart = realStart,
            RealSeconds = seconds,
        });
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
            bool isDue = frame > w.AfterFrame && (w.RealSeconds < 0 || now - w.RealStart >= w.RealSeconds);
            if (!isDue) waiters[keep++] = w;
            else if (w.Continuation != null) due.Add(w.Continuation);
            else w.Source!.TrySetResult();
        }
        waiters.RemoveRange(keep, waiters.Count - keep);
        // Resumed after the list is settled: a resumed loop waits again at once.
        for (int i = 0; i < due.Count; i++)
        {
            try { due[i](); }
            catch (Exception e) { Log.Exception(e); }
        }
        due.Clear();
    }
}
