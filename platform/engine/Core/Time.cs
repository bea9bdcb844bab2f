namespace Kolvex.Engine;

/// <summary>The clocks of the current world.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;

    /// <summary>Game (scaled) seconds since the world started.</summary>
    public static float GameTime => S.GameTime;
    /// <summary>Scaled seconds of this frame; inside a physics step, the physics step.</summary>
    public static float DeltaTime => S.inFixedStep ? World.FixedStep : S.DeltaTime;
    public static float UnscaledTime => S.UnscaledTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Real seconds since start, read from the clock right now (it runs during pauses and time scale 0).</summary>
    public static float RealtimeSinceStartup => S.RealtimeNow();
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    /// <summary>
    /// While set, game time stands still whatever the time scale: the scaled delta is 0, so no physics steps
    /// run and routines waiting for game seconds wait, while unscaled and real time run on. Separate from the
    /// time scale, so whoever holds the game leaves a scale set by someone else alone.
    /// </summary>
    public static bool GameTimeHeld { get => S.GameTimeHeld; set => S.GameTimeHeld = value; }
    public static int FrameCount => S.FrameCount;
    public static float FixedDeltaTime => World.FixedStep;
    public static float FixedTime => S.FixedTime;
}

public sealed class TimeState
{
    private double start, last;
    private IClock? clock;
    private float timeScale = 1f;

    public float GameTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedTime { get; internal set; }
    public int FrameCount { get; private set; }
    /// <summary>Real time since start as of this frame's beginning.</summary>
    public float RealTime { get; private set; }
    internal float accumulator;
    internal bool inFixedStep;

    public bool GameTimeHeld { get; set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "time scale cannot be negative") : value;
    }

    internal void Reset(double now) { start = last = now; }
    internal void Bind(IClock c) => clock = c;

    internal float RealtimeNow() => clock != null ? (float)(clock.Now - start) : RealTime;

    internal void Advance(double now)
    {
        double raw = Math.Max(0, now - last);
        last = now;
        RealTime = (float)(now - start);
        UnscaledDeltaTime = (float)Math.Min(raw, World.MaxDeltaTime);
        DeltaTime = GameTimeHeld ? 0f : UnscaledDeltaTime * timeScale;
        UnscaledTime += UnscaledDeltaTime;
        GameTime += DeltaTime;
        FrameCount++;
    }
}
