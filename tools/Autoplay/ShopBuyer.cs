using Kolvex;
using Kolvex.Engine;

namespace Autoplay;

/// <summary>
/// Buys the next shop the way a player does: the HUD's shop button, the pay button (or the half-price advert button) of the next
/// shop on the shop selection, a product on the product choice, then waits until play has moved there.
/// </summary>
public sealed class ShopBuyer(HeadlessHost host, int seed)
{
    /// <summary>The product a player of this seed likes most, then the next ones.</summary>
    private readonly Shop.ShopProduct[] liking = Liking(seed);

    private static Shop.ShopProduct[] Liking(int seed)
    {
        var all = new[] { Shop.ShopProduct.Coffee, Shop.ShopProduct.Donut, Shop.ShopProduct.Hotdog, Shop.ShopProduct.Pizza, Shop.ShopProduct.Salad, Shop.ShopProduct.Burger };
        var random = new Random(seed);
        for (int i = all.Length - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (all[i], all[j]) = (all[j], all[i]);
        }
        return all;
    }

    /// <summary>The next closed shop and its price, or none when every shop is open.</summary>
    public static (int id, int price)? Next(bool byAdvert = false)
    {
        var shops = Zem.Profile.Shops!;
        for (int i = 0; i < shops.Count; i++)
        {
            if (shops[i].isUnlocked) continue;
            var store = Zem.Config.Gameplay.stores[i];
            return (i, byAdvert ? store.storeDiscountedPrice : store.storePrice);
        }
        return null;
    }

    /// <summary>
    /// Buys shop <paramref name="id"/>, at half price after an advert when <paramref name="byAdvert"/>; the product
    /// chosen, or null when the purchase did not go through.
    /// </summary>
    public Shop.ShopProduct? Buy(int id, bool byAdvert = false)
    {
        if (GameManager.CurrentState is not State_Playing playing || playing.shopSelectButton == null) return null;
        playing.shopSelectButton.Press();
        if (!host.StepUntil(() => GameManager.CurrentPopup is Popup_SelectShop, 5)) return null;
        var selection = (Popup_SelectShop)GameManager.CurrentPopup!;
        host.Step(2);
        var button = selection.shopButtons.First(b => b.shopId == id);
        (byAdvert ? button.payToUnlockByDiscountButton : button.payToUnlockButton)!.Press();
        if (!host.StepUntil(() => GameManager.CurrentPopup is Popup_SelectProduct, 5)) return null;
        var choice = (Popup_SelectProduct)GameManager.CurrentPopup!;
        host.Step(2);
        foreach (var product in liking)
        {
            if (!choice.IsProductAvailable(product)) continue;
            ButtonOf(choice, product)!.Press();
            if (!host.StepUntil(() => Playground.CurrentShop && Playground.CurrentShop!.ShopId == id && GameManager.CurrentPopup == null, 10)) return null;
            return product;
        }
        return null;
    }

    private static Button? ButtonOf(Popup_SelectProduct p, Shop.ShopProduct product) => product switch
    {
        Shop.ShopProduct.Burger => p.burgerButton,
        Shop.ShopProduct.Coffee => p.coffeeButton,
        Shop.ShopProduct.Donut => p.donutButton,
        Shop.ShopProduct.Hotdog => p.hotdogButton,
        Shop.ShopProduct.Pizza => p.pizzaButton,
        Shop.ShopProduct.Salad => p.saladButton,
        _ => null,
    };
}
