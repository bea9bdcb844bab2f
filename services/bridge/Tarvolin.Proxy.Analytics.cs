namespace Infrastructure;

public static partial class Tarvolin
{
    public sealed partial class Proxy
    {
        /// <summary>The native analytics service. A failing native call reaches the caller.</summary>
        public static class Analytics
        {
            public static void SetUserProperty(string key, string value) => AnalyticsService?.Call("setUserProperty", key, value);

            public static void LogEvent(string providers, string eventName, string jsonParams)
                => AnalyticsService?.Call("logEvent", providers, eventName, jsonParams);
        }
    }
}
