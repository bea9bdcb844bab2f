namespace Kolvex.Engine;

/// <summary>
/// A world on a manual clock, for tests and tools: step frames or seconds, feed input.
/// </summary>
public sealed class HeadlessHost
{
    public ManualClock Clock { get; } = new();
    public World World { get; }
    /// <summary>Frame length used by <see cref="StepSeconds"/> and <see cref="Step"/>.</summary>
    public double FrameTime { get; set; } = 1.0 / 60.0;

    public HeadlessHost(WorldOptions? options = null)
    {
        World = new World(Clock, options);
    }

    /// <summary>A host whose world keeps its data in <paramref name="dataDir"/>.</summary>
    public HeadlessHost(string dataDir, AppRecord? app = null)
        : this(new WorldOptions { DataDir = dataDir, App = app ?? AppRecord.Unnamed }) { }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            World.Step();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 60)
    {
        double end = Clock.Now + maxSeconds;
        while (!condition())
        {
            if (Clock.Now >= end) return false;
            Step();
        }
        return true;
    }
}
