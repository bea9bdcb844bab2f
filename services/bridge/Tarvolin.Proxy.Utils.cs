using Kolvex.Engine;

namespace Infrastructure;

public static partial class Tarvolin
{
    public sealed partial class Proxy
    {
        /// <summary>Rate dialog and sharing of the native library. A failing native call reaches the caller.</summary>
        public static class Utils
        {
            public static void ShowRateus()
            {
                var rate = RateApp;
                Log.Info("objectRateApp: " + (rate?.ToString() ?? "null"));
                rate?.Call("show");
            }

            public static void ShareText(string text) => Sharing?.Call("shareText", text);

            public static void ShareFile(string path, string text) => Sharing?.Call("shareFile", path, text);

            public static void ShareLog() => Sharing?.Call("shareLog");
        }
    }
}
