namespace Infrastructure;

public static partial class Tarvolin
{
    public sealed partial class Proxy
    {
        /// <summary>
        /// Handlers of the native library's messages, raised on the main thread. Each may be replaced by
        /// assignment; a failing handler is logged and the next one still runs.
        /// </summary>
        public static class Events
        {
            public static Action<bool>? OnAdClosed;
            public static Action<string>? OnRemoteConfigFetched;
            public static Action? OnRemoteConfigFailed;
            public static Action<bool>? OnPlayServiceSigninResult;
            public static Action<bool>? OnPlayServiceSaveResult;
            public static Action<string>? OnPlayServiceLoadData;
            public static Action<bool>? OnRateAppResult;

            /// <summary>Drops every handler (tests).</summary>
            public static void Clear()
            {
                OnAdClosed = null;
                OnRemoteConfigFetched = null;
                OnRemoteConfigFailed = null;
                OnPlayServiceSigninResult = null;
                OnPlayServiceSaveResult = null;
                OnPlayServiceLoadData = null;
                OnRateAppResult = null;
            }
        }
    }
}
