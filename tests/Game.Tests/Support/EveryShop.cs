namespace Game.Tests.Support;

/// <summary>The seven shops, for tests that hold for each of them.</summary>
public static class EveryShop
{
    public static TheoryData<Shop.ShopProduct> Products => new()
    {
        Shop.ShopProduct.MiniShop, Shop.ShopProduct.Coffee, Shop.ShopProduct.Donut, Shop.ShopProduct.Hotdog,
        Shop.ShopProduct.Pizza, Shop.ShopProduct.Salad, Shop.ShopProduct.Burger,
    };
}
