using System.Diagnostics;
using System.Numerics;
using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// The desktop's vibrator: a short shake of the drawn camera, as long as the vibration and as strong as its
/// amplitude, and the rumble of the first gamepad when one is plugged in. Only the picture moves; the scene's
/// camera is never touched, so no game rule sees the shake.
/// </summary>
internal sealed class ShakeVibrator : IVibrator
{
    /// <summary>World units the view moves at full strength.</summary>
    public const float MaxOffset = 0.12f;
    /// <summary>The strength of a vibration given without an amplitude.</summary>
    public const int DefaultAmplitude = 128;

    private readonly Func<double> now;
    private readonly bool rumble;
    private double endsAt;
    private float strength;

    /// <param name="rumble">Whether to drive a gamepad's motors as well (only in a window).</param>
    /// <param name="now">Seconds on a steady clock (tests pass their own).</param>
    public ShakeVibrator(bool rumble, Func<double>? now = null)
    {
        this.rumble = rumble;
        if (now == null)
        {
            var watch = Stopwatch.StartNew();
            now = () => watch.Elapsed.TotalSeconds;
        }
        this.now = now;
    }

    public bool HasAmplitudeControl => true;

    public void Vibrate(long milliseconds, int amplitude)
    {
        int a = amplitude <= 0 ? DefaultAmplitude : Math.Min(amplitude, 255);
        endsAt = now() + milliseconds / 1000.0;
        strength = a / 255f;
        if (rumble && RL.Raylib.IsGamepadAvailable(0))
            RL.Raylib.SetGamepadVibration(0, strength, strength, milliseconds / 1000f);
    }

    public void Cancel()
    {
        endsAt = 0;
        if (rumble && RL.Raylib.IsGamepadAvailable(0)) RL.Raylib.SetGamepadVibration(0, 0f, 0f, 0f);
    }

    /// <summary>How far the view is moved now (camera space: x right, y up); zero when no vibration runs.</summary>
    public Vector2 Offset()
    {
        double t = now();
        double left = endsAt - t;
        if (left <= 0) return Vector2.Zero;
        // Two quick sines at unrelated rates read as a buzz; it eases out over the last 40 ms.
        float fade = (float)Math.Min(1.0, left / 0.04);
        float r = MaxOffset * strength * fade;
        return new Vector2(r * MathF.Sin((float)t * 173f), r * MathF.Sin((float)t * 131f + 1.3f));
    }
}
