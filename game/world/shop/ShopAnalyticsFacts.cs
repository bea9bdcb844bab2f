using Kolvex.Engine;

/// <summary>Feeds the shop's facts into the common analytics parameters.</summary>
public static class ShopAnalyticsFacts
{
    [StartupHook(StartupPhase.BeforeSceneLoad)]
    public static void Bind()
    {
        Zem.Analytics.Facts.Food = () => Live(out var s) ? s!.ProductType.ToString() : "";
        Zem.Analytics.Facts.StaffUpgrades = () => Live(out var s) ? s!.WaitersCount + s.WaitersCapacity + s.WaitersSpeed : 0;
        Zem.Analytics.Facts.CurrentShop = () => Live(out var s) ? s!.ShopId + 1 : 0;
    }

    private static bool Live(out Shop? shop)
    {
        shop = Playground.CurrentShop;
        return shop;
    }
}
