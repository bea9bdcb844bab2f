using Kolvex;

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

        private static readonly Dictionary<string, CacheItem> byKey = new(16);
        private static readonly List<CacheItem> order = new(16);
        private static readonly List<CacheItem> sending = new(16);

        public static void Earn(string item, string currency, int value, Provider providers = Provider.Default)
            => Add("earn", "earn_virtual_currency", item, currency, value, providers);

        public static void Spend(string item, string currency, int value, Provider providers = Provider.Default)
            => Add("spend", "spend_virtual_currency", item, currency, value, providers);

        /// <summary>Entries waiting for the next send.</summary>
        public static int PendingCount
        {
            get { lock (Gate) return order.Count; }
        }

        private static void Add(string kind, string eventName, string item, string currency, int value, Provider providers)
        {
            item ??= "";
            currency ??= "";
            string key = kind + item + currency + ((int)providers).ToString(System.Globalization.CultureInfo.InvariantCulture);
            lock (Gate)
            {
                if (byKey.TryGetValue(key, out var entry))
                {
                    entry.value = unchecked(entry.value + value);
                    return;
                }
                entry = new CacheItem { providers = providers, eventName = eventName, item = item, currency = currency, value = value };
                byKey.Add(key, entry);
                order.Add(entry);
            }
        }

        /// <summary>Sends every entry as a design event with default parameters and empties the batch.</summary>
        public static void Flush()
        {
            lock (Gate)
            {
                if (order.Count == 0) return;
                sending.AddRange(order);
                order.Clear();
                byKey.Clear();
            }
            try
            {
                foreach (var e in sending)
                    Design.NewEvent(e.providers, e.eventName, true, "currency", e.currency, "value", e.value, "item_category", e.item);
            }
            finally { sending.Clear(); }
        }

        /// <summary>Sends at once, then every <see cref="SendInterval"/> real seconds, until the analytics restart.</summary>
        internal static async Task RunBatchLoop(int loopGeneration)
        {
            var interval = new RepeatingDelay(SendInterval);
            while (loopGeneration == Generation)
            {
                try { Flush(); }
                catch (Exception e) { Kolvex.Engine.Log.Exception(e); }
                await interval;
            }
        }

        internal static void Clear()
        {
            lock (Gate)
            {
                order.Clear();
                byKey.Clear();
            }
        }
    }
}
