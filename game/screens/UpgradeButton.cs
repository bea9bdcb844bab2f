using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// One row of an upgrade popup: the level pips, the price (or "FREE", or "Max" at the top), whether coins or a
/// rewarded advert pay for it, and the upgrade itself: the player's earning, capacity or speed, or the current
/// shop's waiters, their capacity or their speed.
/// </summary>
public sealed class UpgradeButton : Behaviour
{
    public enum UpgradeType
    {
        player_earning = 0,
        player_capacity = 1,
        player_speed = 2,
        staff_count = 3,
        staff_capacity = 4,
        staff_speed = 5,
    }

    /// <summary>The top level of the player and waiter levels; the waiter count stops one earlier.</summary>
    public const int MaxLevel = Zem.Config.TopLevel, MaxStaffCount = Zem.Config.TopStaffCount;

    public UpgradeType type;
    public Button? upgradeButton;
    public List<SceneObject> levelToggles = new();
    public Text? levelText;
    public Text? priceText;
    public SceneObject? adCover;
    public SceneObject? coinCover;
    public SceneObject? inActiveCover;
    public PersistentEvent onSuccess = new();
    public int price;
    public UpgradePopupParent? parentPopup;
    public Ad.Place? adPlace;

    private readonly Action byCoin, byAd;

    public UpgradeButton()
    {
        byCoin = UpgradeByCoin;
        byAd = UpgradeByAd;
    }

    /// <summary>What the button upgrades (templates set it by this name: "type" names the component there).</summary>
    public UpgradeType Type { get => type; set => type = value; }

    /// <summary>Whether this button pays into the staff of the current shop.</summary>
    public bool IsStaff => type >= UpgradeType.staff_count;

    /// <summary>The button is at its top level (or its price list has no entry for the next one).</summary>
    public bool IsMax { get; private set; }

    protected override void Start()
    {
        ResetButton();
        SetAdPlace();
    }

    public void SetParentPopup(UpgradePopupParent parent) => parentPopup = parent;

    public void SetAdPlace() => adPlace = IsStaff ? Zem.Ad.Places.upgradeStaff : Zem.Ad.Places.upgradePlayer;

    /// <summary>Reads the level and its price again and shows them.</summary>
    public void ResetButton()
    {
        int level = CurrentLevel(type);
        // A price list without an entry for this level (reported at load) leaves nothing to buy: shown as the top.
        if (!TryPrice(type, level, out int p)) ShowMax(level);
        else ResetButton(level, p);
    }

    public void ResetButton(int currentValue, int targetPrice)
    {
        if (currentValue >= MaxLevel || (currentValue >= MaxStaffCount && type == UpgradeType.staff_count)) SetIsMax();
        else
        {
            IsMax = false;
            price = targetPrice;
            SetVisuals();
        }
        SetToggles(currentValue);
    }

    private void ShowMax(int level)
    {
        SetIsMax();
        SetToggles(level);
    }

    public void SetIsMax()
    {
        IsMax = true;
        if (upgradeButton.IsLive())
        {
            upgradeButton.Interactable = false;
            upgradeButton.OnClick.RemoveAllListeners();
        }
        if (adCover.IsLive()) adCover.SetActive(false);
        if (coinCover.IsLive()) coinCover.SetActive(false);
        if (levelText.IsLive()) levelText.Value = "Max";
    }

    public void SetVisuals()
    {
        bool inactive = (type == UpgradeType.staff_capacity || type == UpgradeType.staff_speed) && !HasWaiters();
        if (type == UpgradeType.staff_count && !ShopLoaded()) inactive = true; // nobody to hire for
        if (inActiveCover.IsLive()) inActiveCover.SetActive(inactive);
        if (priceText.IsLive()) priceText.Value = price == 0 ? "FREE" : price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool coins = Profile.Coins >= price;
        if (adCover.IsLive()) adCover.SetActive(!coins);
        if (coinCover.IsLive()) coinCover.SetActive(coins);
        if (!upgradeButton.IsLive()) return;
        upgradeButton.Interactable = !inactive;
        // The way to pay is fixed until the next reset, even if the balance changes meanwhile.
        upgradeButton.OnClick.RemoveAllListeners();
        upgradeButton.OnClick.AddListener(coins ? byCoin : byAd);
    }

    /// <summary>Pip i is lit exactly when i is below the level.</summary>
    public void SetToggles(int value)
    {
        for (int i = 0; i < levelToggles.Count; i++)
            if (levelToggles[i].IsLive() && levelToggles[i].ActiveSelf != i < value) levelToggles[i].SetActive(i < value);
    }

    public void UpgradeByCoin()
    {
        if (IsMax || Profile.Coins < price) return;
        if (!Profile.SpendCoins(price, IsStaff ? "upgrade_staff" : "upgrade_player", "")) return;
        UiCoinsPresenter.Remove(price);
        Upgrade(false);
    }

    public void UpgradeByAd()
    {
        if (IsMax) return;
        var place = adPlace ?? (IsStaff ? Zem.Ad.Places.upgradeStaff : Zem.Ad.Places.upgradePlayer);
        Zem.Ad.ShowRewarded(place, success =>
        {
            // A failed or closed advert changes nothing.
            if (!success) return;
            // Zem.Ad.ShowRewarded has counted the reward and restarted the interstitial pacing already.
            Upgrade(true);
        });
    }

    /// <summary>Applies one level of this button's upgrade and tells everyone who shows it.</summary>
    public void Upgrade(bool isByAd)
    {
        int reported;
        switch (type)
        {
            case UpgradeType.player_earning: reported = ++Zem.Profile.PlayerPriceLevel; break;
            case UpgradeType.player_capacity: reported = ++Zem.Profile.PlayerCapacityLevel; break;
            case UpgradeType.player_speed: reported = ++Zem.Profile.PlayerSpeedLevel; break;
            default:
                var shop = Playground.CurrentShop;
                if (!shop.IsLive()) return;
                if (type == UpgradeType.staff_count)
                {
                    shop.SetWaitersSpec(shop.WaitersCount + 1, -1, -1);
                    reported = shop.WaitersCount;
                }
                else if (type == UpgradeType.staff_capacity)
                {
                    shop.SetWaitersSpec(-1, shop.WaitersCapacity + 1, -1);
                    shop.InvokeWaitersUpgrade();
                    reported = shop.WaitersCapacity;
                }
                else
                {
                    shop.SetWaitersSpec(-1, -1, shop.WaitersSpeed + 1);
                    shop.InvokeWaitersUpgrade();
                    reported = shop.WaitersSpeed;
                }
                break;
        }
        Zem.Analytics.CustomEvent(Analytics.Provider.Default, "upgrade", true,
            "item", type.ToString(), "cost", isByAd ? "ad" : "coin", "level", reported);
        if (!IsStaff && Zem.PlayInfo.player.playerController is PlayerController avatar && avatar) avatar.InvokeOnOtherLevelUpEvent();
        // An advert may end after the popup has closed: the upgrade stands, there is just nothing left to redraw.
        if (parentPopup.IsLive()) parentPopup.ResetAllButtons();
        else if (this) ResetButton();
        if (this) onSuccess.Invoke();
        Zem.PlayInfo.stats.didUpgradeAny = true;
    }

    // ---- levels and prices ------------------------------------------------------------------

    private static bool ShopLoaded() => Playground.CurrentShop.IsLive();

    private static bool HasWaiters()
    {
        var shop = Playground.CurrentShop;
        return shop.IsLive() && shop.WaitersCount > 0;
    }

    /// <summary>The level a button of <paramref name="type"/> shows now.</summary>
    public static int CurrentLevel(UpgradeType type)
    {
        switch (type)
        {
            case UpgradeType.player_earning: return Zem.Profile.PlayerPriceLevel;
            case UpgradeType.player_capacity: return Zem.Profile.PlayerCapacityLevel;
            case UpgradeType.player_speed: return Zem.Profile.PlayerSpeedLevel;
        }
        var shop = Playground.CurrentShop;
        if (!shop.IsLive()) return 0;
        return type switch
        {
            UpgradeType.staff_count => shop.Record?.waiters.normalCount ?? 0,
            UpgradeType.staff_capacity => shop.WaitersCapacity,
            _ => shop.WaitersSpeed,
        };
    }

    /// <summary>The price list of <paramref name="type"/> (the current shop's for the staff), or none.</summary>
    public static List<int>? PriceList(UpgradeType type)
    {
        var levels = Zem.Config.Gameplay.playerUpgradeLevels;
        switch (type)
        {
            case UpgradeType.player_earning: return levels.playerMoneyLevelPrice;
            case UpgradeType.player_capacity: return levels.playerCapacityLevelPrices;
            case UpgradeType.player_speed: return levels.playerSpeedLevelPrices;
        }
        var shop = Playground.CurrentShop;
        var stores = Zem.Config.Gameplay.stores;
        if (!shop.IsLive() || shop.ShopId < 0 || shop.ShopId >= stores.Count) return null;
        var store = stores[shop.ShopId];
        return type switch
        {
            UpgradeType.staff_count => store.waiterCountPrices,
            UpgradeType.staff_capacity => store.waiterCapacityPrices,
            _ => store.waiterSpeedPrices,
        };
    }

    /// <summary>The price of the level after <paramref name="level"/>; false when the list has no such entry.</summary>
    public static bool TryPrice(UpgradeType type, int level, out int price)
    {
        var list = PriceList(type);
        price = 0;
        if (list == null || level < 0 || level >= list.Count) return false;
        price = list[level];
        return true;
    }
}
