using System.Collections;

namespace Kolvex.Engine;

/// <summary>
/// A handle to a routine owned by a behaviour; yield it from another routine to wait for it. Handles are small
/// values: the routine behind one is reused once it ends, and a handle to an ended run stays done for good, so
/// a stale handle can be kept, stopped or waited for safely. The default handle is done.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    internal readonly RoutineRun? run;
    internal readonly int generation;

    internal Routine(RoutineRun run)
    {
        this.run = run;
        generation = run.generation;
    }

    /// <summary>Whether this run has ended (finished, stopped, or its owner gone).</summary>
    public bool IsDone => run == null || run.generation != generation;

    /// <summary>The behaviour running it, or null once it has ended.</summary>
    public Behaviour? Owner => IsDone ? null : run!.Owner;

    public bool Equals(Routine other) => ReferenceEquals(run, other.run) && generation == other.generation;
    public override bool Equals(object? obj) => obj is Routine r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(run, generation);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>One run of a routine; the scheduler takes it back when it ends and hands it out again.</summary>
internal sealed class RoutineRun
{
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal bool conditionValue;
    internal Routine waitingFor;
    // Bumped when a run ends, which makes every handle to it done.
    internal int generation;
    internal bool pooled;

    public Behaviour? Owner { get; private set; }
    public bool IsDone { get; private set; } = true;

    internal void Begin(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        IsDone = false;
        wait = WaitKind.Frame;
        stack.Push(body);
    }

    internal void Stop()
    {
        if (IsDone) return;
        Finish();
    }

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        generation++;
        stack.Clear();
        condition = null;
        waitingFor = default;
        Owner?.RemoveRoutine(this);
    }

    internal void Recycle() => Owner = null;
}

internal enum WaitKind { Frame, GameSeconds, RealSeconds, FixedStep, EndOfFrame, Condition, Routine }

/// <summary>Wait this many seconds of game (scaled) time. One instance may be reused.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait this many seconds of real time; runs while the game is paused or time scale is 0.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait for the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Wait for the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait while a condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Keeps every live routine and resumes the ones whose wait is over at each point of the frame.</summary>
internal sealed class RoutineScheduler(World world)
{
    private readonly List<RoutineRun> live = new();
    private readonly List<RoutineRun> added = new();
    // Ended runs, handed out again: a routine is started for every flight of every good.
    private readonly Stack<RoutineRun> free = new();
    private bool resuming;

    public int Count => live.Count + added.Count;

    /// <summary>A run ready to begin: an ended one when there is one.</summary>
    public RoutineRun Take()
    {
        if (free.Count == 0) return new RoutineRun();
        var r = free.Pop();
        r.pooled = false;
        return r;
    }

    public void Start(RoutineRun r)
    {
        // Run at once up to the first wait, like a plain call.
        Advance(r);
        if (r.IsDone) { Release(r); return; }
        if (resuming) added.Add(r); else live.Add(r);
    }

    // Only a run that no list of the scheduler holds any more goes back to the pool.
    private void Release(RoutineRun r)
    {
        if (r.pooled) return;
        r.Recycle();
        r.pooled = true;
        free.Push(r);
    }

    public void Resume(WaitKind phase)
    {
        resuming = true;
        var t = world.Time;
        double game = t.GameTime, real = t.RealtimeNow();
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (r.IsDone) continue;
            if (!Due(r, phase, game, real)) continue;
            if (!FrameProbe.Enabled) { Advance(r); continue; }
            long mark = FrameProbe.Mark();
            object? body = r.stack.Count > 0 ? r.stack.Peek() : null;
            Advance(r);
            FrameProbe.Note(mark, "routine", r.Owner, body);
        }
        resuming = false;
        int kept = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (r.IsDone) Release(r);
            else live[kept++] = r;
        }
        if (kept < live.Count) live.RemoveRange(kept, live.Count - kept);
        if (added.Count > 0) { live.AddRange(added); added.Clear(); }
    }

    private bool Due(RoutineRun r, WaitKind phase, double game, double real)
    {
        switch (r.wait)
        {
            case WaitKind.FixedStep: return phase == WaitKind.FixedStep;
            case WaitKind.EndOfFrame: return phase == WaitKind.EndOfFrame;
            case WaitKind.Frame: return phase == WaitKind.Frame;
            case WaitKind.GameSeconds: return phase == WaitKind.Frame && game >= r.resumeAt - 1e-6;
            case WaitKind.RealSeconds: return phase == WaitKind.Frame && real >= r.resumeAt - 1e-6;
            case WaitKind.Condition:
                if (phase != WaitKind.Frame) return false;
                try { return r.condition!() == r.conditionValue; }
                catch (Exception e) { Log.Exception(e, r.Owner); r.Finish(); return false; }
            case WaitKind.Routine: return phase == WaitKind.Frame && r.waitingFor.IsDone;
            default: return false;
        }
    }

    /// <summary>Steps the routine's innermost enumerator until it yields a wait that is not over yet.</summary>
    private void Advance(RoutineRun r)
    {
        int spins = 0;
        while (!r.IsDone)
        {
            if (r.Owner != null && (r.Owner.destroyed || !r.Owner.SceneObject.ActiveInHierarchy)) { r.Finish(); return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, r.Owner);
                r.Finish();
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.Finish(); return; }
                continue; // the parent goes on in the same frame
            }
            var y = top.Current;
            switch (y)
            {
                case null: r.wait = WaitKind.Frame; return;
                case WaitForSeconds s: r.wait = WaitKind.GameSeconds; r.resumeAt = world.Time.GameTime + s.Seconds; return;
                case WaitForSecondsRealtime s: r.wait = WaitKind.RealSeconds; r.resumeAt = world.Time.RealtimeNow() + s.Seconds; return;
                case WaitForFixedUpdate: r.wait = WaitKind.FixedStep; return;
                case WaitForEndOfFrame: r.wait = WaitKind.EndOfFrame; return;
                case WaitUntil u: r.wait = WaitKind.Condition; r.condition = u.Condition; r.conditionValue = true; if (Check(r)) continue; return;
                case WaitWhile w: r.wait = WaitKind.Condition; r.condition = w.Condition; r.conditionValue = false; if (Check(r)) continue; return;
                case Routine other: if (other.IsDone) continue; r.wait = WaitKind.Routine; r.waitingFor = other; return;
                case IEnumerator nested: r.stack.Push(nested); if (++spins > 10000) { Log.Error("Routine nests without waiting"); r.Finish(); return; } continue;
                default: r.wait = WaitKind.Frame; return; // any other value waits one frame
            }
        }
    }

    private static bool Check(RoutineRun r)
    {
        try { return r.condition!() == r.conditionValue; }
        catch (Exception e) { Log.Exception(e, r.Owner); r.Finish(); return false; }
    }
}
