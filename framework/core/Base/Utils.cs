using Kolvex.Engine;

namespace Kolvex;

/// <summary>Small shared helpers of the framework.</summary>
public static partial class Utils
{
    /// <summary>A stopwatch on three clocks at once: scaled game time, unscaled time and real time.</summary>
    public struct StopWatch
    {
        /// <summary>Clock readings at which the watch reads zero.</summary>
        public float counter, unscaledCounter, realtimeCounter;

        public static StopWatch Create(float delay = 0)
        {
            var w = new StopWatch();
            w.Reset(delay);
            return w;
        }

        public void Reset(float delay = 0)
        {
            counter = Time.GameTime + delay;
            unscaledCounter = Time.UnscaledTime + delay;
            realtimeCounter = Time.RealtimeSinceStartup + delay;
        }

        public readonly float Timer => Time.GameTime - counter;
        public readonly float UnscaledTimer => Time.UnscaledTime - unscaledCounter;
        public readonly float RealtimeTimer => Time.RealtimeSinceStartup - realtimeCounter;
    }
}
