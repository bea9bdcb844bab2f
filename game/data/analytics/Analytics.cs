using Kolvex.Engine;
using Kolvex.Sdk;

namespace Zem;

/// <summary>
/// The game's analytics: design events with a dictionary of parameters, carrying the game's common
/// parameters when asked, sent to the publisher's analytics SDK with the value 0.
/// </summary>
public static partial class Analytics
{
    /// <summary>
    /// Sends a game event. <paramref name="providers"/> is accepted for symmetry with the service
    /// layer and not used; <paramref name="args"/> is a flat list key, value, key, value, …
    /// </summary>
    public static void CustomEvent(Infrastructure.Analytics.Provider providers, string eventName, bool appendDefaults, params object?[]? args)
    {
        var fields = appendDefaults ? GetDefaultsDict() : new Dictionary<string, object?>();
        if (args != null && args.Length > 0)
        {
            if (args.Length % 2 != 0)
                Log.Error("Params must contain pair of Key-Value!");
            else
            {
                for (int i = 0; i < args.Length; i += 2)
                {
                    string key = args[i]?.ToString() ?? "";
                    // A caller reusing a default's name is a fault of the caller: say so, keep the caller's value.
                    if (fields.ContainsKey(key))
                        Log.Error($"[Analytics] CustomEvent {eventName}: the key '{key}' is given twice");
                    fields[key] = args[i + 1];
                }
            }
        }
        try { AnalyticsSdk.NewDesignEvent(eventName ?? "", fields, 0); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// As the general form, for an event with one number besides the defaults (the periodic "player_stat"):
    /// the fields are refilled in one reused builder, nothing boxed.
    /// </summary>
    public static void CustomEvent(Infrastructure.Analytics.Provider providers, string eventName, bool appendDefaults, string key, int value)
    {
        var fields = World.Current.Services.Get<EventFields>();
        fields.Clear();
        if (appendDefaults) FillDefaults(fields);
        key ??= "";
        if (fields.Contains(key)) Log.Error($"[Analytics] CustomEvent {eventName}: the key '{key}' is given twice");
        fields.Add(key, value);
        try { AnalyticsSdk.NewDesignEventFrom(eventName ?? "", fields, 0); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The game's common parameters, in their fixed order.</summary>
    public static Dictionary<string, object?> GetDefaultsDict()
    {
        var d = new Dictionary<string, object?>(16);
        var stats = PlayInfo.stats;
        d["tables"] = stats.activeTablesCount;
        d["machines"] = stats.activeMachineCount;
        d["feature_count"] = stats.shopFeaturesCount;
        d["coins"] = Read(() => Infrastructure.Profile.Coins);
        d["player_upgrades"] = Read(() => Profile.PlayerCapacityLevel + Profile.PlayerPriceLevel + Profile.PlayerSpeedLevel);
        d["total_shop"] = Read(() => Infrastructure.Profile.Level);
        d["food"] = Read(Facts.Food);
        d["staff_upgrades"] = Read(Facts.StaffUpgrades);
        d["current_shop"] = Read(Facts.CurrentShop);
        d["intrestitial_count"] = Read(() => Profile.InterestitialCount);
        d["rewarded_count"] = Read(() => Profile.RewardedCount);
        return d;
    }

    // The same parameters as GetDefaultsDict, into a reused builder.
    private static void FillDefaults(EventFields f)
    {
        var stats = PlayInfo.stats;
        f.Add("tables", stats.activeTablesCount);
        f.Add("machines", stats.activeMachineCount);
        f.Add("feature_count", stats.shopFeaturesCount);
        f.Add("coins", Read(() => Infrastructure.Profile.Coins));
        f.Add("player_upgrades", Read(() => Profile.PlayerCapacityLevel + Profile.PlayerPriceLevel + Profile.PlayerSpeedLevel));
        f.Add("total_shop", Read(() => Infrastructure.Profile.Level));
        f.Add("food", Read(Facts.Food));
        f.Add("staff_upgrades", Read(Facts.StaffUpgrades));
        f.Add("current_shop", Read(Facts.CurrentShop));
        f.Add("intrestitial_count", Read(() => Profile.InterestitialCount));
        f.Add("rewarded_count", Read(() => Profile.RewardedCount));
    }

    private static int Read(Func<int> source)
    {
        try { return source(); }
        catch (Exception e) { Log.Exception(e); return 0; }
    }

    private static string Read(Func<string> source)
    {
        try { return source() ?? ""; }
        catch (Exception e) { Log.Exception(e); return ""; }
    }
}
