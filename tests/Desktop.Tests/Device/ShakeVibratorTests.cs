/*
 * Checks the view shake that stands in for a vibration by driving ShakeVibrator with a hand-moved
 * clock, so no test waits in real time. Each case starts at 10 seconds, because xUnit builds a new
 * instance per case.
 */
using System.Numerics;
using Kolvex.Desktop;

namespace Desktop.Tests.Device;

public class ShakeVibratorTests
{
    private double now = 10.0;

    [Theory]
    [InlineData(255, 1f)]
    [InlineData(0, 128f / 255f)]
    [InlineData(64, 64f / 255f)]
    public void A_vibration_shakes_the_view_as_strongly_as_its_amplitude_for_as_long_as_it_lasts(int amplitude, float strength)
    {
        var v = new ShakeVibrator(rumble: false, () => now);
        Assert.True(v.HasAmplitudeControl);
        Assert.Equal(Vector2.Zero, v.Offset());
        v.Vibrate(200, amplitude);
        float largest = 0f;
        // Thirty steps of 5 ms sample 150 ms of the 200 ms shake; the later 0.1 s passes its end.
        // Amplitude 0 expects 128/255, not stillness.
        for (int i = 0; i < 30; i++)
        {
            now += 0.005;
            var o = v.Offset();
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(o.X), MathF.Abs(o.Y)));
        }
        Assert.InRange(largest, 0.5f * ShakeVibrator.MaxOffset * strength, ShakeVibrator.MaxOffset * strength + 1e-5f);
        now += 0.1;
        Assert.Equal(Vector2.Zero, v.Offset());
    }

    [Fact]
    public void Cancel_stops_the_shake_at_once()
    {
        var v = new ShakeVibrator(rumble: false, () => now);
        v.Vibrate(1000, 200);
        now += 0.013;
        Assert.NotEqual(Vector2.Zero, v.Offset());
        v.Cancel();
        Assert.Equal(Vector2.Zero, v.Offset());
    }
}
