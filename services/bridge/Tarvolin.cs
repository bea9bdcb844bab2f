using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// The bridge to the maker's native service library ("Tarvolin"). The library is reached through one
/// native object per service; every handle below stays empty unless a native layer binds it, and every
/// outgoing call does nothing (with the neutral answer) while its handle is empty.
/// </summary>
public static partial class Tarvolin
{
    public const string LogTag = "[Tarvolin]";

    private sealed class Handles
    {
        public INativeObject? adProvider;
        public INativeObject? analyticsService;
        public INativeObject? remoteConfigService;
        public INativeObject? playServices;
        public INativeObject? rateApp;
        public INativeObject? sharing;
        public INativeObject? privacy;
    }

    private static Handles H => World.Current.Services.Get<Handles>();

    public static INativeObject? AdProvider { get => H.adProvider; set => H.adProvider = value; }
    public static INativeObject? AnalyticsService { get => H.analyticsService; set => H.analyticsService = value; }
    public static INativeObject? RemoteConfigService { get => H.remoteConfigService; set => H.remoteConfigService = value; }
    public static INativeObject? PlayServices { get => H.playServices; set => H.playServices = value; }
    public static INativeObject? RateApp { get => H.rateApp; set => H.rateApp = value; }
    public static INativeObject? Sharing { get => H.sharing; set => H.sharing = value; }
    public static INativeObject? Privacy { get => H.privacy; set => H.privacy = value; }

    /// <summary>
    /// Calls <paramref name="method"/> without arguments and returns the object it answers; on failure
    /// (or when it answers something else) logs a warning and returns null.
    /// </summary>
    public static INativeObject? CallJava(INativeObject? obj, string method)
    {
        try
        {
            if (obj == null) throw new InvalidOperationException("the object is missing");
            return obj.Call(method) as INativeObject
                ?? throw new InvalidOperationException($"'{method}' gave no object");
        }
        catch (Exception e)
        {
            Log.Warning(string.Format("{0} Error! Can't find field name {1}->{2}", LogTag, obj?.ToString() ?? "null", method));
            Log.Exception(e);
            return null;
        }
    }
}
