namespace Infrastructure;

public static partial class Tarvolin
{
    public sealed partial class Proxy
    {
        /// <summary>The native advert provider. A failing native call reaches the caller.</summary>
        public static class Ad
        {
            public static bool IsOnline() => AdProvider?.Call("isOnline") is true;

            public static void Show(string type, string placement) => AdProvider?.Call("show", type, placement);

            public static void Hide(string type) => AdProvider?.Call("hide", type);

            public static void TestAdMob() => AdProvider?.Call("showAdMobDebugger");

            public static void TestMax() => AdProvider?.Call("showMaxDebugger");
        }
    }
}
