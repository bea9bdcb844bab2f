using Kolvex.Engine;

/// <summary>Feeds the shop's facts into the common analytics parameters.</summary>
public static class ShopAnalyticsFacts
{
    [StartupHook(StartupPhase.BeforeSceneLoad)]
    public static void Bind()
    {
        Zem.Analytics.Facts.Food = () => Live(out var s) ? Name(s!.ProductType) : "";
        Zem.Analytics.Facts.StaffUpgrades = () => Live(out var s) ? s!.WaitersCount + s.WaitersCapacity + s.WaitersSpeed : 0;
        Zem.Analytics.Facts.CurrentShop = () => Live(out var s) ? s!.ShopId + 1 : 0;
    }

    // The enumeration's name without boxing it: the common parameters go with an event every half minute.
    private static string Name(Shop.ShopProduct p) => p switch
    {
        Shop.ShopProduct.MiniShop => nameof(Shop.ShopProduct.MiniShop),
        Shop.ShopProduct.Coffee => nameof(Shop.ShopProduct.Coffee),
        Shop.ShopProduct.Donut => nameof(Shop.ShopProduct.Donut),
        Shop.ShopProduct.Hotdog => nameof(Shop.ShopProduct.Hotdog),
        Shop.ShopProduct.Pizza => nameof(Shop.ShopProduct.Pizza),
        Shop.ShopProduct.Salad => nameof(Shop.ShopProduct.Salad),
        Shop.ShopProduct.Burger => nameof(Shop.ShopProduct.Burger),
        _ => p.ToString(),
    };

    private static bool Live(out Shop? shop)
    {
        shop = Playground.CurrentShop;
        return shop;
    }
}
