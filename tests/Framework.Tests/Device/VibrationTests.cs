/*
 * Checks how Vibration turns a request into calls on the device. A fake vibrator writes each call
 * down as text, "milliseconds:amplitude" or "cancel", so order and values are compared together.
 * The second test follows the Enabled setting, both in what reaches the device and in what Prefs
 * stores.
 */
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Device;

public class VibrationTests
{
    private sealed class FakeVibrator(bool amplitude) : IVibrator
    {
        public readonly List<string> calls = new();
        public bool HasAmplitudeControl => amplitude;
        public void Vibrate(long milliseconds, int amp) => calls.Add($"{milliseconds}:{amp}");
        public void Cancel() => calls.Add("cancel");
    }

    private readonly HeadlessHost host = new();

    /// <summary>
    /// 300 is capped to 255, and 90 becomes 0 on a device without amplitude control. When cancel is
    /// asked for, it reaches the device before the new vibration.
    /// </summary>
    [Theory]
    [InlineData(true, 40, 300, true, "cancel,40:255")]
    [InlineData(true, 40, 90, false, "40:90")]
    [InlineData(false, 40, 90, false, "40:0")]
    [InlineData(true, 40, 0, false, "40:0")]
    public void Vibrate_caps_the_amplitude_at_255_and_drops_it_without_amplitude_control(bool control, long ms, int amplitude, bool cancel, string sent)
    {
        var device = new FakeVibrator(control);
        Vibration.Device = device;
        Assert.True(Vibration.HasVibrator);
        Assert.Equal(control, Vibration.HasAmplfire);
        Vibration.Vibrate(ms, amplitude, cancel);
        Assert.Equal(sent, string.Join(",", device.calls));
    }

    [Fact]
    public void With_the_setting_off_nothing_reaches_the_vibrator_and_the_setting_is_stored_as_1_or_0()
    {
        var device = new FakeVibrator(true);
        Vibration.Device = device;
        Assert.True(Vibration.Enabled);
        Vibration.Enabled = false;
        // The default of -1 tells a stored 0 from a value that was never written.
        Assert.Equal(0, Prefs.GetInt(Vibration.EnabledKey, -1));
        Vibration.Vibrate(30);
        Vibration.Cancel();
        // The setting holds back Cancel as well as Vibrate.
        Assert.Empty(device.calls);
        Vibration.Enabled = true;
        Assert.Equal(1, Prefs.GetInt(Vibration.EnabledKey, -1));
        Vibration.Vibrate(30);
        // A call without an amplitude reaches the device as 0, even though this one has amplitude
        // control.
        Assert.Equal("30:0", Assert.Single(device.calls));
    }
}
