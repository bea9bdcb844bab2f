namespace Kolvex.Engine;

/// <summary>
/// The main thread's synchronization context: continuations posted from any thread run on the
/// main thread once per frame, so awaited startup work resumes there a frame later at most.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object gate = new();
    private List<(SendOrPostCallback cb, object? state)> queue = new();
    private List<(SendOrPostCallback cb, object? state)> running = new();

    public int Pending { get { lock (gate) return queue.Count; } }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate) queue.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        // Called from the main thread itself, run inline; from elsewhere, post and wait.
        if (Current == this) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; work posted while running waits for the next pump.</summary>
    public void Pump()
    {
        lock (gate)
        {
            if (queue.Count == 0) return;
            (queue, running) = (running, queue);
        }
        var prev = Current;
        SetSynchronizationContext(this);
        try
        {
            foreach (var (cb, state) in running)
            {
                try { cb(state); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            running.Clear();
            SetSynchronizationContext(prev);
        }
    }
}
