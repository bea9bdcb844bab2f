namespace Infrastructure;

public static partial class Tarvolin
{
    public sealed partial class Proxy
    {
        /// <summary>The native remote configuration. A failing native call reaches the caller.</summary>
        public static class RemoteConfig
        {
            public static void FetchRemoteConfig() => RemoteConfigService?.Call("fetchRemoteConfig");

            /// <summary>The remote text of the key; null when the service is absent.</summary>
            public static string? GetRemoteConfigValue(string key, string defaultValue)
            {
                var service = RemoteConfigService;
                if (service == null) return null;
                return service.Call("getRemoteConfigValue", key, defaultValue)?.ToString();
            }
        }
    }
}
