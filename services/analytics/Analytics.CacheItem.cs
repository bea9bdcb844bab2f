namespace Infrastructure;

public static partial class Analytics
{
    /// <summary>One summed entry of the currency batch.</summary>
    public sealed class CacheItem
    {
        public Provider providers;
        public string eventName = "";
        public string item = "";
        public string currency = "";
        public int value;
    }
}
