using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

public static partial class Analytics
{
    /// <summary>
    /// The currency batch: earn and spend reports are summed per (kind, item, currency, providers) and
    /// sent once a second of real time, in the order their keys were first used.
    /// </summary>
    public static class Resources
    {
        public const float SendInterval = 1f;

        private sealed class State
        {
            public readonly Dictionary<string, CacheItem> byKey = new(16);
            public readonly List<CacheItem> order = new(16);
            public readonly List<CacheItem> sending = new(16);
        }

        private static State S => World.Current.Services.Get<State>();

        public static void Earn(string item, string currency, int value, Provider providers = Provider.Default)
            => Add("earn", "earn_virtual_currency", item, currency, value, providers);

        public static void Spend(string item, string currency, int value, Provider providers = Provider.Default)
            => Add("spend", "spend_virtual_currency", item, currency, value, providers);

        /// <summary>Entries waiting for the next send.</summary>
        public static int PendingCount
        {
            get { lock (Gate) return S.order.Count; }
        }

        private static void Add(string kind, string eventName, string item, string currency, int value, Provider providers)
        {
            item ??= "";
            currency ??= "";
            string key = kind + item + currency + ((int)providers).ToString(System.Globalization.CultureInfo.InvariantCulture);
            lock (Gate)
            {
                if (S.byKey.TryGetValue(key, out var entry))
                {
                    entry.value = unchecked(entry.value + value);
                    return;
                }
                entry = new CacheItem { providers = providers, eventName = eventName, item = item, currency = currency, value = value };
                S.byKey.Add(key, entry);
                S.order.Add(entry);
            }
        }

        /// <summary>Sends every entry as a design event with default parameters and empties the batch.</summary>
        public static void Flush()
        {
            var s = S;
            lock (Gate)
            {
                if (s.order.Count == 0) return;
                s.sending.AddRange(s.order);
                s.order.Clear();
                s.byKey.Clear();
            }
            try
            {
                foreach (var e in s.sending)
                    Design.NewEvent(e.providers, e.eventName, true, "currency", e.currency, "value", e.value, "item_category", e.item);
            }
            finally { s.sending.Clear(); }
        }

        /// <summary>Sends at once, then every <see cref="SendInterval"/> real seconds, for as long as its world runs.</summary>
        internal static async Task RunBatchLoop()
        {
            var interval = new RepeatingDelay(SendInterval);
            while (true)
            {
                try { Flush(); }
                catch (Exception e) { Kolvex.Engine.Log.Exception(e); }
                await interval;
            }
        }
    }
}
