using ExtensionMethods;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// One shop on the shop selection: an open shop can be entered, the next closed one bought (full price, or the
/// discounted price after a rewarded advert), the ones after it are shown locked.
/// </summary>
public class SelectShopButton : Base
{
    public SceneObject? lockedPanel;
    public SceneObject? payPanel;
    public Button? payToUnlockButton;
    public Button? payToUnlockByDiscountButton;
    public Button? selectButton;
    public Text? productNameText;
    /// <summary>"SHOP n" in the player's language, n counted from 1.</summary>
    public LocalTextUi? numberText;
    public SceneObject? youAreHereText;
    public Image? shopIcon;
    public Text? priceText;
    public Text? discountedPriceText;
    public int shopId;
    public Popup_SelectShop? parentPopup;
    public bool isUnlocked;
    public int price;
    public int discountedPrice;

    public void SetParentPopup(Popup_SelectShop parent) => parentPopup = parent;

    protected override void Start()
    {
        payToUnlockButton?.OnClick.AddListener(UnlockShop);
        payToUnlockByDiscountButton?.OnClick.AddListener(UnlockShopByDiscount);
        selectButton?.OnClick.AddListener(SelectShop);
        ResetButton();
    }

    private static Zem.StoreProfileModel? RecordOf(int id)
    {
        var shops = Zem.Profile.Shops;
        return shops != null && id >= 0 && id < shops.Count ? shops[id] : null;
    }

    private bool PreviousUnlocked => shopId == 0 || RecordOf(shopId - 1)?.isUnlocked == true;

    public void ResetButton()
    {
        var record = RecordOf(shopId);
        var stores = Zem.Config.Gameplay.stores;
        isUnlocked = record?.isUnlocked == true;
        if (shopId >= 0 && shopId < stores.Count)
        {
            price = stores[shopId].storePrice;
            discountedPrice = stores[shopId].storeDiscountedPrice;
        }
        bool previous = PreviousUnlocked;
        lockedPanel?.SetActive(!isUnlocked && !previous);
        payPanel?.SetActive(!isUnlocked && previous);
        selectButton?.SceneObject.SetActive(isUnlocked);
        if (priceText != null) priceText.Value = "$ " + price.ToKMB();
        if (discountedPriceText != null) discountedPriceText.Value = "$ " + discountedPrice.ToKMB();
        int product = record?.productId ?? 0;
        if (shopIcon != null)
        {
            shopIcon.Sprite = ProductNames.Icon(product);
            // A shop not bought yet sells nothing yet: its picture is only a faint promise.
            shopIcon.Color = isUnlocked || shopId == 0 ? Color.White : new Color(1f, 1f, 1f, 0.35f);
        }
        // A shop not bought yet has no product: it shows as a new shop. A named shop goes by its name.
        if (productNameText != null)
        {
            string name = Zem.Profile.ShopNameOf(shopId);
            productNameText.Value = name.Length > 0 ? ShopName.ForDisplay(name)
                : isUnlocked || shopId == 0 ? ProductNames.Title(product) : ProductNames.NewShopTitle();
        }
        if (numberText.IsLive()) numberText.SetFormatedText(shopId + 1);
        var current = Playground.CurrentShop;
        youAreHereText?.SetActive(current.IsLive() && current.ShopId == shopId);
    }

    /// <summary>Enters this open shop; the current one stays as it is.</summary>
    public void SelectShop()
    {
        var current = Playground.CurrentShop;
        if (current.IsLive() && current.ShopId == shopId) return;
        if (!isUnlocked) return;
        parentPopup?.ResetAllButtons();
        GameManager.OpenPopup<Popup_LoadShop>()?.Setup(shopId, false);
        parentPopup?.Back();
    }

    /// <summary>Buys this shop at full price: the product is chosen next, and only then paid.</summary>
    public void UnlockShop()
    {
        if (!CanBuy()) return;
        if (Profile.Coins >= price)
        {
            parentPopup?.ResetAllButtons();
            GameManager.OpenPopup<Popup_SelectProduct>()?.Setup(price, shopId);
            Zem.Ad.ShowInterstitial(Zem.Ad.Places.changeShopIntrestitial);
            parentPopup?.Back();
        }
        else ShortOfMoney();
    }

    /// <summary>Buys this shop at the discounted price once a rewarded advert has been watched.</summary>
    public void UnlockShopByDiscount()
    {
        if (!CanBuy()) return;
        if (Profile.Coins >= discountedPrice)
        {
            Zem.Ad.ShowRewarded(Zem.Ad.Places.newShopByDiscount, success =>
            {
                // The advert counted itself and restarted the interstitial countdown.
                if (!success || !IsAlive) return;
                parentPopup?.ResetAllButtons();
                GameManager.OpenPopup<Popup_SelectProduct>()?.Setup(discountedPrice, shopId);
                parentPopup?.Back();
            });
        }
        else ShortOfMoney();
    }

    // Only the next closed shop is for sale; a stale button (the profile changed under it) sells nothing.
    private bool CanBuy() => RecordOf(shopId) is { isUnlocked: false } && PreviousUnlocked;

    private static void ShortOfMoney()
    {
        if (GameManager.CurrentState is State_Playing playing) playing.PlayShortMoneyEffect();
    }
}
