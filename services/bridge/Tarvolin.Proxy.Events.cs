namespace Infrastructure;

public static partial class Tarvolin
{
    public sealed partial class Proxy
    {
        /// <summary>
        /// Handlers of the native library's messages, raised on the main thread. Each may be replaced by
        /// assignment; a failing handler is logged and the next one still runs. They belong to the
        /// current world, so a new world starts with none.
        /// </summary>
        public static class Events
        {
            private sealed class Handlers
            {
                public Action<bool>? onAdClosed;
                public Action<string>? onRemoteConfigFetched;
                public Action? onRemoteConfigFailed;
                public Action<bool>? onPlayServiceSigninResult;
                public Action<bool>? onPlayServiceSaveResult;
                public Action<string>? onPlayServiceLoadData;
                public Action<bool>? onRateAppResult;
            }

            private static Handlers S => Kolvex.Engine.World.Current.Services.Get<Handlers>();

            public static Action<bool>? OnAdClosed { get => S.onAdClosed; set => S.onAdClosed = value; }
            public static Action<string>? OnRemoteConfigFetched { get => S.onRemoteConfigFetched; set => S.onRemoteConfigFetched = value; }
            public static Action? OnRemoteConfigFailed { get => S.onRemoteConfigFailed; set => S.onRemoteConfigFailed = value; }
            public static Action<bool>? OnPlayServiceSigninResult { get => S.onPlayServiceSigninResult; set => S.onPlayServiceSigninResult = value; }
            public static Action<bool>? OnPlayServiceSaveResult { get => S.onPlayServiceSaveResult; set => S.onPlayServiceSaveResult = value; }
            public static Action<string>? OnPlayServiceLoadData { get => S.onPlayServiceLoadData; set => S.onPlayServiceLoadData = value; }
            public static Action<bool>? OnRateAppResult { get => S.onRateAppResult; set => S.onRateAppResult = value; }
        }
    }
}
