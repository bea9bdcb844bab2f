using Kolvex.Engine;

namespace Infrastructure;

public static partial class Analytics
{
    /// <summary>Design events: named events with a small JSON object of parameters.</summary>
    public static class Design
    {
        private sealed class State
        {
            public readonly List<string> uniques = new(64);
            public DateTime? startTime;
        }

        private static State S => World.Current.Services.Get<State>();

        /// <summary>When the facility was first used in this run (the start of "session_time").</summary>
        public static DateTime StartTime => S.startTime ??= LocalClock();

        /// <summary>Sends an event; <paramref name="args"/> is a flat list key, value, key, value, …</summary>
        public static void NewEvent(Provider providers, string eventName, bool appendDefaults, params object?[]? args)
        {
            _ = StartTime;
            string json;
            lock (Gate)
            {
                BeginBuild();
                try
                {
                    AddPairs(args);
                    if (appendDefaults) AddDefaults();
                    json = Jsoner.GetJsonAndClear();
                }
                catch
                {
                    Jsoner.Clear();
                    throw;
                }
                finally { EndBuild(); }
            }
            NewEvent(eventName, json, providers);
            ReportHeldLines();
        }

        /// <summary>Sends the event only the first time its name is used in this run.</summary>
        public static void NewUniqueEvent(Provider providers, string eventName, bool appendDefaults, params object?[]? args)
        {
            lock (Gate)
            {
                if (S.uniques.Contains(eventName)) return;
                S.uniques.Add(eventName);
            }
            NewEvent(providers, eventName, appendDefaults, args);
        }

        /// <summary>Sends a ready JSON text as the event's parameters.</summary>
        public static void NewEvent(string eventName, string jsonParams, Provider providers)
        {
            try
            {
                string list = ProviderList(providers);
                Tarvolin.Proxy.Analytics.LogEvent(list, eventName, jsonParams);
                Log.Info($"{LogTag} LogEvent {list} {eventName} {jsonParams}");
            }
            catch (Exception e) { Log.Exception(e); }
        }

        /// <summary>Adds key/value pairs to the builder: texts, floats and 32-bit integers; other values are skipped.</summary>
        internal static void AddPairs(object?[]? args)
        {
            if (args == null || args.Length == 0) return;
            if (args.Length % 2 != 0)
            {
                Log.Error("Params must contain pair of Key-Value!");
                return;
            }
            for (int i = 0; i < args.Length; i += 2)
            {
                string key = args[i]?.ToString() ?? "";
                switch (args[i + 1])
                {
                    case string s: Jsoner.Add(key, s); break;
                    case float f: Jsoner.Add(key, f); break;
                    case int n: Jsoner.Add(key, n); break;
                }
            }
        }

        /// <summary>The extra pairs, then "session_number", "session_time" and "internet".</summary>
        internal static void AddDefaults()
        {
            var extra = OnDefaulParams;
            if (extra != null)
            {
                try
                {
                    foreach (var pair in extra())
                    {
                        switch (pair.Value)
                        {
                            case string s: Jsoner.Add(pair.Key, s); break;
                            case float f: Jsoner.Add(pair.Key, f); break;
                            case int n: Jsoner.Add(pair.Key, n); break;
                        }
                    }
                }
                catch (Exception e) { Log.Exception(e); }
            }
            Jsoner.Add("session_number", SafeSessionNumber());
            Jsoner.Add("session_time", (int)(LocalClock() - StartTime).TotalSeconds);
            Jsoner.Add("internet", SafeIsOnline() ? "Online" : "Offline");
        }

        private static int SafeSessionNumber()
        {
            try { return SessionNumber(); }
            catch (Exception e) { Log.Exception(e); return 0; }
        }

        private static bool SafeIsOnline()
        {
            try { return Tarvolin.Proxy.Ad.IsOnline(); }
            catch (Exception e) { Log.Exception(e); return false; }
        }
    }
}
