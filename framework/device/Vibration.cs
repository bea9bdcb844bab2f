using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Short device vibrations with an on/off setting kept in the preferences ("Vibration.Enabled",
/// default on), through the host's vibrator (on the desktop a short shake of the view and a gamepad's
/// rumble). Without one, requests are accepted and ignored.
/// </summary>
public static class Vibration
{
    public const string EnabledKey = "Vibration.Enabled";

    private sealed class State
    {
        public bool initialized;
        public IVibrator? vibrator;
        public int deliveredCount;
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>The device's vibrator from the host's seams, or none; tests may set their own.</summary>
    public static IVibrator? Device
    {
        get { Initialize(); return S.vibrator; }
        set { var state = S; state.vibrator = value; state.initialized = true; }
    }

    /// <summary>The player's setting; written as 1 or 0.</summary>
    public static bool Enabled
    {
        get => Prefs.GetInt(EnabledKey, 1) > 0;
        set => Prefs.SetInt(EnabledKey, value ? 1 : 0);
    }

    public static bool HasVibrator => Device != null;

    /// <summary>Whether the vibrator takes an amplitude with its one-shot effects.</summary>
    public static bool HasAmplfire => Device?.HasAmplitudeControl ?? false;

    /// <summary>How many requests reached the vibrator.</summary>
    public static int DeliveredCount => S.deliveredCount;

    public static void Vibrate(long milliseconds) => Vibrate(milliseconds, 0, false);

    /// <summary>Vibrates for <paramref name="milliseconds"/>; an amplitude of 1 or more is capped at 255 where supported.</summary>
    public static void Vibrate(long milliseconds, int amplitude, bool cancel)
    {
        var device = Device;
        if (device == null || !Enabled || milliseconds <= 0) return;
        try
        {
            if (cancel) device.Cancel();
            if (amplitude >= 1 && device.HasAmplitudeControl) device.Vibrate(milliseconds, Math.Min(amplitude, 255));
            else device.Vibrate(milliseconds, 0);
            S.deliveredCount++;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public static void Cancel()
    {
        var device = Device;
        if (device == null || !Enabled) return;
        try { device.Cancel(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void Initialize()
    {
        var state = S;
        if (state.initialized) return;
        state.initialized = true;
        state.vibrator = HostSeams.Current.Vibrator;
    }
}
