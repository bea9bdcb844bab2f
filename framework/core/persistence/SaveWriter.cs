using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// One world's writer thread for saves, so the disk's flushes stay off the main thread. Work is queued under
/// a key (a file) and run in the order first queued; work queued again for a key whose earlier work has not
/// started yet replaces it, so a burst of saves writes only the newest. What a job returns is handed to its
/// <c>done</c> callback on the main thread, at the next frame's pump of main-thread continuations (off the
/// background, by the queuing call once the work is done).
/// </summary>
/// <remarks>
/// Readers and synchronous writers of the same files call <see cref="Flush"/> first, so everything they see
/// or write comes after the writes queued before them. Pausing and quitting flush; quitting also ends the
/// thread.
/// </remarks>
public sealed class SaveWriter
{
    // A value, so queuing allocates nothing on the main thread.
    private readonly record struct Job(Func<object?> Work, Action<object?>? Done);

    private readonly object gate = new();
    private readonly List<string> order = new();
    private readonly Dictionary<string, Job> queued = new(StringComparer.Ordinal);
    private Thread? thread;
    private World? world;
    private bool running, stopping;
    // Off the background, outcomes are told by the queuing call itself, once its work is done.
    private readonly List<(Action<object?> Done, object? Result)> toldNow = new();

    [ThreadStatic] private static bool onWriter;

    /// <summary>The current world's writer.</summary>
    public static SaveWriter Current => World.Current.Services.Get<SaveWriter>();

    /// <summary>The writer of <paramref name="world"/>.</summary>
    public static SaveWriter Of(World world) => world.Services.Get<SaveWriter>();

    /// <summary>True on a writer thread: work there writes at once (it is the queue).</summary>
    public static bool OnWriterThread => onWriter;

    /// <summary>
    /// Whether queued work is left to run while the frames go on (the program). Off (a world on the manual clock,
    /// where frames take no time), <see cref="Queue"/> waits for the work it queued, on the same thread and in the
    /// same order, so a test's frame sees its saves on disk as a player's next frame would.
    /// </summary>
    public bool InBackground { get; set; }

    /// <summary>Works queued or being done.</summary>
    public int Pending
    {
        get { lock (gate) return order.Count + (running ? 1 : 0); }
    }

    /// <summary>Queues <paramref name="work"/> under <paramref name="key"/> (see the class remarks).</summary>
    public void Queue(string key, Func<object?> work, Action<object?>? done = null)
    {
        lock (gate)
        {
            if (thread == null)
            {
                world = World.Current;
                stopping = false;
                world.Quitting += Stop;
                Application.PauseChanged += OnPause;
                thread = new Thread(Run) { IsBackground = true, Name = "Save writer" };
                thread.Start();
            }
            if (queued.ContainsKey(key)) queued[key] = new Job(work, done);
            else
            {
                queued.Add(key, new Job(work, done));
                order.Add(key);
            }
            Monitor.PulseAll(gate);
        }
        if (InBackground) return;
        Flush();
        while (true)
        {
            (Action<object?> Done, object? Result) next;
            lock (gate)
            {
                if (toldNow.Count == 0) return;
                next = toldNow[0];
                toldNow.RemoveAt(0);
            }
            next.Done(next.Result);
        }
    }

    /// <summary>Waits until everything queued so far is on disk. Harmless on the writer thread itself.</summary>
    public void Flush()
    {
        if (onWriter) return;
        lock (gate)
        {
            while ((order.Count > 0 || running) && thread != null) Monitor.Wait(gate);
        }
    }

    /// <summary>Flushes and ends the thread; a later <see cref="Queue"/> starts a new one.</summary>
    public void Stop()
    {
        Thread? t;
        lock (gate)
        {
            t = thread;
            if (t == null) return;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        t.Join();
        World? w;
        lock (gate)
        {
            w = world;
            thread = null;
        }
        if (w != null)
        {
            w.Quitting -= Stop;
            w.RunAsCurrent(() => Application.PauseChanged -= OnPause);
        }
    }

    private void OnPause(bool paused)
    {
        if (paused) Flush();
    }

    private void Run()
    {
        onWriter = true;
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (order.Count == 0 && !stopping) Monitor.Wait(gate);
                if (order.Count == 0) { Monitor.PulseAll(gate); return; }
                string key = order[0];
                order.RemoveAt(0);
                job = queued[key];
                queued.Remove(key);
                running = true;
            }
            object? result = null;
            try { world!.RunAsCurrent(() => result = job.Work()); }
            catch (Exception e) { Log.Exception(e); }
            lock (gate)
            {
                if (job.Done is { } done)
                {
                    var r = result;
                    if (InBackground) world!.MainThread.Post(_ => done(r), null);
                    else toldNow.Add((done, r));
                }
                running = false;
                Monitor.PulseAll(gate);
            }
        }
    }
}
