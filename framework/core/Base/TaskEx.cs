using Kolvex.Engine;

namespace Kolvex;

/// <summary>The awaitable waits of startup work; they resume on the main thread of the current world.</summary>
public static class TaskEx
{
    /// <summary>Resumes on the next frame (or after <paramref name="frames"/> frames).</summary>
    public static Task Yield(int frames = 1) => World.Current.GetSystem<TaskPump>().WaitFrames(frames);

    /// <summary>
    /// Resumes on the first later frame at which <paramref name="seconds"/> of real time have passed;
    /// neither the time scale nor a paused game lengthens it.
    /// </summary>
    public static Task DelayInSeconds(float seconds)
    {
        var watch = Utils.StopWatch.Create(0);
        return World.Current.GetSystem<TaskPump>().WaitRealSeconds(seconds, watch.realtimeCounter);
    }
}
