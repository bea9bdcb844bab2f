namespace Kolvex.Engine;

/// <summary>A device vibrator, as a host supplies it through <see cref="HostSeams.Vibrator"/>.</summary>
public interface IVibrator
{
    bool HasAmplitudeControl { get; }

    /// <summary>One vibration; <paramref name="amplitude"/> 0 means the device's default strength.</summary>
    void Vibrate(long milliseconds, int amplitude);

    void Cancel();
}
