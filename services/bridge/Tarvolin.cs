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

    public static INativeObject? AdProvider { get; set; }
    public static INativeObject? AnalyticsService { get; set; }
    public static INativeObject? RemoteConfigService { get; set; }
    public static INativeObject? PlayServices { get; set; }
    public static INativeObject? RateApp { get; set; }
    public static INativeObject? Sharing { get; set; }
    public static INativeObject? Privacy { get; set; }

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

    /// <summary>Empties every handle, as at process start (tests).</summary>
    public static void UnbindAll()
    {
        AdProvider = AnalyticsService = RemoteConfigService = PlayServices = RateApp = Sharing = Privacy = null;
    }
}
