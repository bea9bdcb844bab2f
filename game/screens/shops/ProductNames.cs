using Kolvex;
using Kolvex.Engine;

/// <summary>How a product is named and pictured on the shop screens.</summary>
public static class ProductNames
{
    /// <summary>
    /// The product's name in upper case (COFFEE); in a right-to-left language the language kit's name, shaped;
    /// in the other languages the kit's name in upper case (KAFFEE).
    /// </summary>
    public static string Title(int product)
    {
        string name = Enum.IsDefined(typeof(Shop.ShopProduct), product) ? ((Shop.ShopProduct)product).ToString() : product.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Localized("product." + name.ToLowerInvariant(), name.ToUpperInvariant());
    }

    /// <summary>The title of a shop not bought yet, whose product is still to be chosen.</summary>
    public static string NewShopTitle() => Localized("shop.new_shop", "NEW SHOP");

    private static string Localized(string key, string english)
    {
        if (!LocalKit.Contains(key)) return english;
        if (LocalKit.IsRtl) return PersianTextUI.ShapeText(LocalKit.Get(key));
        return LocalKit.LanguageIndex == 0 ? english : LocalKit.Get(key).ToUpperInvariant();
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
