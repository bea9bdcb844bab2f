using System.Runtime.CompilerServices;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// A wait of real seconds that a loop awaits again and again (<c>await delay;</c>). It resumes like
/// <see cref="TaskEx.DelayInSeconds"/> on the first later frame at which the time has passed, but makes no task
/// per wait, so a loop that runs for the whole game allocates nothing while it waits.
/// </summary>
public sealed class RepeatingDelay(float seconds)
{
    public float Seconds { get; set; } = seconds;

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter(RepeatingDelay delay) : ICriticalNotifyCompletion
    {
        public bool IsCompleted => false;

        public void GetResult() { }

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation)
            => World.Current.GetSystem<TaskPump>().WaitRealSeconds(delay.Seconds, Time.RealtimeSinceStartup, continuation);
    }
}
