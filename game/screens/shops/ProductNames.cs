using Kolvex;
using Kolvex.Engine;

/// <summary>How a product is named and pictured on the shop screens.</summary>
public static class ProductNames
{
    /// <summary>The product's name in upper case (COFFEE); in a right-to-left language the language kit's name, shaped.</summary>
    public static string Title(int product)
    {
        string name = Enum.IsDefined(typeof(Shop.ShopProduct), product) ? ((Shop.ShopProduct)product).ToString() : product.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string key = "product." + name.ToLowerInvariant();
        if (LocalKit.IsRtl && LocalKit.Contains(key)) return PersianTextUI.ShapeText(LocalKit.Get(key));
        return name.ToUpperInvariant();
    }

    /// <summary>The title of a shop not bought yet, whose product is still to be chosen.</summary>
    public static string NewShopTitle()
    {
        const string key = "shop.new_shop";
        if (LocalKit.IsRtl && LocalKit.Contains(key)) return PersianTextUI.ShapeText(LocalKit.Get(key));
        return "NEW SHOP";
    }

    /// <summary>The product's picture from the configuration, or none.</summary>
    public static Sprite? Icon(int product)
    {
        var icons = Zem.Config.Gameplay.generalConfigs.productIcons;
        return icons != null && product >= 0 && product < icons.Count ? icons[product] : null;
    }

    /// <summary>The product's name in lower case, as the coins spent on a shop are reported (pizza).</summary>
    public static string ItemName(Shop.ShopProduct product) => product.ToString().ToLowerInvariant();
}
