using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// Where the profile sends its analytics reports: the unique design events of startup and the
/// currency earn/spend reports (item, currency, value). Analytics connects these when it starts;
/// while a report has no receiver it is not sent. A failing receiver is logged, never passed on.
/// </summary>
internal static class ProfileAnalytics
{
    private sealed class Receivers
    {
        public Action<string>? uniqueEvent;
        public Action<string, string, int>? earn, spend;
    }

    private static Receivers S => World.Current.Services.Get<Receivers>();

    /// <summary>Sends a design event once per run, without the default parameters.</summary>
    internal static Action<string>? UniqueEvent { get => S.uniqueEvent; set => S.uniqueEvent = value; }

    /// <summary>Adds an earning to the currency batch: item, currency, value.</summary>
    internal static Action<string, string, int>? Earn { get => S.earn; set => S.earn = value; }

    /// <summary>Adds a spending to the currency batch: item, currency, value.</summary>
    internal static Action<string, string, int>? Spend { get => S.spend; set => S.spend = value; }

    internal static void Send(Action<string>? receiver, string eventName)
    {
        try { receiver?.Invoke(eventName); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal static void Send(Action<string, string, int>? receiver, string item, string currency, int value)
    {
        try { receiver?.Invoke(item, currency, value); }
        catch (Exception e) { Log.Exception(e); }
    }
}
