using System.Globalization;
using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

public static partial class Analytics
{
    /// <summary>
    /// The remote configuration: fetched through the bridge at startup (up to <see cref="MaxTries"/>
    /// attempts a second apart) and read by key with a typed default at the moment of the call.
    /// </summary>
    public static class RemoteConfig
    {
        public const int MaxTries = 10;
        /// <summary>The longest the startup waits for an answer, in real seconds.</summary>
        public const float StartupWait = 3f;
        public const float RetryDelay = 1f;

        private sealed class State
        {
            public RemoteConfigState state = RemoteConfigState.Fetching;
            public int tries;
        }

        private static State S => World.Current.Services.Get<State>();

        public static RemoteConfigState Status => S.state;

        /// <summary>Fetch attempts made so far in this run.</summary>
        public static int Tries => S.tries;

        /// <summary>Preload 10: starts fetching (not awaited), then gives one frame.</summary>
        internal static async Task StartFetch()
        {
            _ = WaitAndFetchRemoteConfig(0);
            await TaskEx.Yield();
        }

        /// <summary>Postload 80: waits for an answer, one frame at a time, for <see cref="StartupWait"/> at most.</summary>
        internal static async Task WaitForStartup()
        {
            SetUserProperty("app_type", "standard");
            Log.Info(LogTag + " Wait for remote config...");
            // Bounded on real time: a game paused (time scale 0) at startup still starts.
            var watch = Kolvex.Utils.StopWatch.Create(0);
            while (S.state == RemoteConfigState.Fetching && watch.RealtimeTimer < StartupWait)
                await TaskEx.Yield();
        }

        internal static async Task WaitAndFetchRemoteConfig(float delaySeconds)
        {
            if (delaySeconds > 0) await TaskEx.DelayInSeconds(delaySeconds);
            S.tries++;
            Tarvolin.Proxy.Events.OnRemoteConfigFetched = OnReceived;
            Tarvolin.Proxy.Events.OnRemoteConfigFailed = OnFailed;
            Log.Info(LogTag + " FetchRemoteConfig...");
            try { Tarvolin.Proxy.RemoteConfig.FetchRemoteConfig(); }
            catch (Exception e)
            {
                // A failing request counts as a failed attempt, so the retries still end.
                Log.Exception(e);
                OnFailed();
            }
        }

        private static void OnReceived(string text)
        {
            S.state = RemoteConfigState.Received;
            Log.Info(LogTag + " Remote config received :\n" + text);
            string? name = Get("ab_test_name", "");
            string? variant = Get("ab_test_variant", "");
            if (!string.IsNullOrEmpty(name) && !string.IsNullOrEmpty(variant))
            {
                try { Tarvolin.Proxy.Analytics.SetUserProperty(name + "_variant", variant); }
                catch (Exception e) { Log.Exception(e); }
            }
        }

        private static void OnFailed()
        {
            Log.Info(LogTag + " Failed to fetch remote config!");
            if (S.tries < MaxTries) _ = WaitAndFetchRemoteConfig(RetryDelay);
            else S.state = RemoteConfigState.Failed;
        }

        /// <summary>The remote text; null when the remote service is absent (callers must accept it).</summary>
        public static string? Get(string key, string defaultValue)
        {
            Log.Info($"{LogTag} GetRemoteConfigValue {key} : {defaultValue}");
            try { return Tarvolin.Proxy.RemoteConfig.GetRemoteConfigValue(key, defaultValue); }
            catch (Exception e)
            {
                Log.Exception(e);
                return defaultValue;
            }
        }

        /// <summary>The remote integer, or the default when there is none or it does not parse.</summary>
        public static int Get(string key, int defaultValue)
        {
            Log.Info(string.Format("{0} GetRemoteConfigValue {1} : {2}", LogTag, key, defaultValue));
            try
            {
                string? text = Tarvolin.Proxy.RemoteConfig.GetRemoteConfigValue(key, defaultValue.ToString(CultureInfo.InvariantCulture));
                return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return defaultValue;
            }
        }

        /// <summary>
        /// The remote integer when it lies in <paramref name="min"/> … <paramref name="max"/>; a value outside breaks
        /// play, so it gives <paramref name="fallback"/> and one warning. No remote value gives <paramref name="current"/>.
        /// </summary>
        public static int Get(string key, int current, int min, int max, int fallback)
        {
            int v = Get(key, current);
            if (v >= min && v <= max) return v;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0} Remote value {1} = {2} is out of range ({3} to {4}); {5} is used", LogTag, key, v, min, max, fallback));
            return fallback;
        }

        /// <summary>The remote float when it lies in range; otherwise <paramref name="fallback"/> and one warning (see the int form).</summary>
        public static float Get(string key, float current, float min, float max, float fallback)
        {
            float v = Get(key, current);
            if (v >= min && v <= max) return v;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0} Remote value {1} = {2} is out of range ({3} to {4}); {5} is used", LogTag, key, v, min, max, fallback));
            return fallback;
        }

        /// <summary>The remote float, or the default when there is none or it does not parse.</summary>
        public static float Get(string key, float defaultValue)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} GetRemoteConfigValue {1} : {2}", LogTag, key, defaultValue));
            try
            {
                string? text = Tarvolin.Proxy.RemoteConfig.GetRemoteConfigValue(key, defaultValue.ToString("R", CultureInfo.InvariantCulture));
                return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : defaultValue;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return defaultValue;
            }
        }

    }
}
