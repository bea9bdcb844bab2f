namespace Infrastructure;

public sealed partial class MonitoringFPS
{
    /// <summary>Frames counted since the last reading.</summary>
    public sealed class Counter
    {
        public int frameCount;
        public float lastUpdate;

        /// <summary>Frames per second since the last reading, rounded half to even; starts the next window.</summary>
        public int GetFPS(float now)
        {
            float fps = frameCount / (now - lastUpdate);
            lastUpdate = now;
            frameCount = 0;
            return (int)MathF.Round(fps, MidpointRounding.ToEven);
        }
    }
}
