/*
 * Forwards advert requests by method name to whatever object the AdProvider handle holds in the
 * current world; while it is empty the requests do nothing, and the two console test commands log
 * that their debugger cannot open.
 */
using Kolvex.Engine;

namespace Infrastructure;

public static partial class Tarvolin
{
    public sealed partial class Proxy
    {
        /// <summary>The native advert provider. A failing native call reaches the caller.</summary>
        public static class Ad
        {
            /// <summary>
            /// Only a boxed boolean true counts: an empty handle, a null answer or the text "true"
            /// all give false.
            /// </summary>
            public static bool IsOnline() => AdProvider?.Call("isOnline") is true;

            public static void Show(string type, string placement) => AdProvider?.Call("show", type, placement);

            public static void Hide(string type) => AdProvider?.Call("hide", type);

            [Kolvex.Console("test", "admob")]
            public static void TestAdMob()
            {
                if (AdProvider == null) Log.Info(LogTag + " No advert provider on this device: the AdMob debugger cannot open");
                AdProvider?.Call("showAdMobDebugger");
            }

            [Kolvex.Console("test", "applovin")]
            public static void TestMax()
            {
                if (AdProvider == null) Log.Info(LogTag + " No advert provider on this device: the AppLovin MAX debugger cannot open");
                AdProvider?.Call("showMaxDebugger");
            }
        }
    }
}
