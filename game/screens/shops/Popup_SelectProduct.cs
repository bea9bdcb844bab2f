using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The product a newly bought shop will sell, among those no open shop sells yet (any once the seventh shop is
/// open). Choosing pays the shop and moves play there. The back key does nothing: a product has to be chosen.
/// </summary>
public class Popup_SelectProduct : GameState
{
    /// <summary>The shop from which on every product may be sold again.</summary>
    public const int AllProductsShopId = 6;

    public Transform? buttonsParent;
    public Button? burgerButton;
    public Button? coffeeButton;
    public Button? donutButton;
    public Button? hotdogButton;
    public Button? pizzaButton;
    public Button? saladButton;
    public int selectedShopPrice;
    public int selectedShopId;

    private bool buttonsWired;

    public Popup_SelectProduct Setup(int price, int shopID)
    {
        selectedShopPrice = price;
        selectedShopId = shopID;
        SetAllButtons();
        CheckButtonsAvailablity();
        return this;
    }

    protected override void Start()
    {
        RandomizeButtons();
        UiShowHide.ShowAll(Transform);
    }

    private IEnumerable<(Button? button, Shop.ShopProduct product)> Buttons()
    {
        yield return (burgerButton, Shop.ShopProduct.Burger);
        yield return (coffeeButton, Shop.ShopProduct.Coffee);
        yield return (donutButton, Shop.ShopProduct.Donut);
        yield return (hotdogButton, Shop.ShopProduct.Hotdog);
        yield return (pizzaButton, Shop.ShopProduct.Pizza);
        yield return (saladButton, Shop.ShopProduct.Salad);
    }

    public void SetAllButtons()
    {
        if (buttonsWired) return;
        buttonsWired = true;
        foreach (var (button, product) in Buttons())
        {
            var chosen = product;
            button?.OnClick.AddListener(() => SelectProduct(chosen));
        }
    }

    public void CheckButtonsAvailablity()
    {
        foreach (var (button, product) in Buttons())
        {
            if (button == null) continue;
            Container(button).SetActive(IsProductAvailable(product));
        }
    }

    // A product button sits in its own container under the buttons' parent.
    private SceneObject Container(Button button)
    {
        var t = button.Transform;
        while (t.Parent != null && t.Parent != buttonsParent) t = t.Parent;
        return t.Parent == buttonsParent ? t.SceneObject : button.SceneObject;
    }

    public bool IsProductAvailable(Shop.ShopProduct product)
    {
        var shops = Zem.Profile.Shops;
        if (shops == null) return true;
        if (shops.Count > AllProductsShopId && shops[AllProductsShopId].isUnlocked) return true;
        foreach (var shop in shops)
            if (shop.isUnlocked && shop.productId == (int)product) return false;
        return true;
    }

    /// <summary>Puts the product buttons back in a random order, so the choices come up differently each time.</summary>
    public void RandomizeButtons()
    {
        if (buttonsParent == null) return;
        var left = new List<Transform>(buttonsParent.Children);
        foreach (var child in left) child.SetParent(Transform, false);
        while (left.Count > 0)
        {
            int pick = Rng.Range(0, left.Count);
            left[pick].SetParent(buttonsParent, false);
            left.RemoveAt(pick);
        }
    }

    public void SelectProduct(Shop.ShopProduct product)
    {
        if (Profile.Coins < selectedShopPrice) return;
        var shops = Zem.Profile.Shops;
        if (shops == null || selectedShopId < 0 || selectedShopId >= shops.Count || shops[selectedShopId].isUnlocked)
        {
            Log.Error($"[Shop] Shop {selectedShopId} cannot be bought: no such closed shop");
            GameManager.ClosePopup(this);
            return;
        }
        // Nothing is paid for a shop that could not be played.
        if (!Zem.Factory.Shops.Exists<Shop>((int)product))
        {
            Log.Error($"[Shop] No shop template for {product} (product {(int)product}); shop {selectedShopId} was not bought");
            GameManager.ClosePopup(this);
            return;
        }
        if (!Profile.SpendCoins(selectedShopPrice, "unlock_shop", ProductNames.ItemName(product))) return;
        UiCoinsPresenter.Remove(selectedShopPrice);
        var record = shops[selectedShopId];
        record.isUnlocked = true;
        record.productId = (int)product;
        Zem.Profile.Tutorial.selectFirstShop = true;
        Profile.Level = selectedShopId + 1;
        // The coins and the open shop are one saved record: written together, a crash keeps both or neither.
        Profile.Save();
        GameManager.OpenPopup<Popup_LoadShop>()?.Setup(selectedShopId, true);
        Zem.Ad.ShowInterstitial(Zem.Ad.Places.changeShopIntrestitial);
        GameManager.ClosePopup(this);
    }

    public override void Back() { }
}
