/*
 * Checks the player and staff upgrade popups by opening their real templates over a loaded shop,
 * pressing buttons and reading back levels, coins, covers and reported events. Each test makes its
 * own WorldFixture, loads the small shop, sets levels and coins, and only then opens the popup,
 * because the buttons are drawn from that state. Expected prices come from the same configuration
 * lists the buttons use, so price changes do not break the tests. The second class follows
 * picked-up money from the shop event through a queue to the texts shown on screen.
 */
using Game.Tests.Support;
using Game.Tests.World;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;
using Type = UpgradeButton.UpgradeType;

namespace Game.Tests.Screens;

/// <summary>The two upgrade popups from their templates, over the first shop.</summary>
[Collection(ProcessWide.Name)]
public class UpgradePopupTests
{
    /// <summary>
    /// The template is found by the type's name, so renaming a popup class without its resource
    /// breaks the load. Two frames pass before the buttons are read.
    /// </summary>
    private static T Open<T>(WorldFixture f) where T : UpgradePopupParent
    {
        var popup = GameManager.OpenPopup<T>(Resources.Load<SceneObject>(GameManager.StatesPath + typeof(T).Name))!;
        f.Host.Step(2);
        return popup;
    }

    /// <summary>
    /// Single throws when the popup has no button of the type or more than one, so a wrong template
    /// fails here.
    /// </summary>
    private static UpgradeButton Button(UpgradePopupParent popup, Type type) => popup.upgradeButtons.Single(b => b.Type == type);

    private static int Lit(UpgradeButton b) => b.levelToggles.Count(t => t.ActiveSelf);

    /// <summary>
    /// Entry i is the price of going from level i to level i + 1.
    /// </summary>
    private static List<int> Prices(Type type) => UpgradeButton.PriceList(type)!;

    [Theory]
    [InlineData(Type.player_earning, 0, true)]
    [InlineData(Type.player_capacity, 3, false)]
    [InlineData(Type.player_speed, 3, true)]
    [InlineData(Type.player_earning, 4, true)]
    public void A_player_button_shows_its_pips_price_and_way_to_pay_and_Max_at_the_top(Type type, int level, bool affordable)
    {
        using var f = new WorldFixture();
        TestShop.LoadMiniShop(f);
        // All three levels are set alike, so the row's type need not be mapped to its own profile
        // field.
        Zem.Profile.PlayerPriceLevel = Zem.Profile.PlayerCapacityLevel = Zem.Profile.PlayerSpeedLevel = level;
        int price = level < UpgradeButton.MaxLevel ? Prices(type)[level] : 0;
        // One coin short is the nearest case on the unaffordable side. At MaxLevel the price
        // counts as 0, because the list is not read there.
        WorldFixture.SetCoins(affordable ? price + 5 : price - 1);
        var b = Button(Open<Popup_UpgradePlayer>(f), type);

        Assert.Equal(level, Lit(b));
        Assert.Equal(Zem.Ad.Places.upgradePlayer, b.adPlace);
        if (level == UpgradeButton.MaxLevel)
        {
            Assert.True(b.IsMax);
            Assert.Equal("Max", b.levelText!.Value);
            Assert.False(b.upgradeButton!.Interactable);
            // At the top there is nothing to pay for, so neither cover shows, and the price checks
            // below are skipped by the return.
            Assert.False(b.adCover!.ActiveSelf || b.coinCover!.ActiveSelf);
            return;
        }
        Assert.Equal(price.ToString(), b.priceText!.Value);
        Assert.Equal(affordable, b.coinCover!.ActiveSelf);
        Assert.Equal(!affordable, b.adCover!.ActiveSelf);
        // The button stays pressable even when coins are short, since the press then leads to an
        // advert.
        Assert.True(b.upgradeButton!.Interactable);
    }

    [Fact]
    public void Buying_with_coins_raises_the_level_spends_the_price_and_redraws_every_button()
    {
        using var f = new WorldFixture();
        TestShop.LoadMiniShop(f);
        var prices = Prices(Type.player_capacity);
        // Coins for exactly two levels: after the first purchase prices[1] is left, which is both
        // the balance and the next price checked below.
        WorldFixture.SetCoins(prices[0] + prices[1]);
        var popup = Open<Popup_UpgradePlayer>(f);
        var capacity = Button(popup, Type.player_capacity);
        var earning = Button(popup, Type.player_earning);
        int successes = 0;
        capacity.onSuccess.AddListener(() => successes++);
        capacity.upgradeButton!.Press();

        Assert.Equal(1, Zem.Profile.PlayerCapacityLevel);
        Assert.Equal(prices[1], Infrastructure.Profile.Coins);
        Assert.Equal(1, Lit(capacity));
        Assert.Equal(prices[1].ToString(), capacity.priceText!.Value);
        Assert.Equal(Infrastructure.Profile.Coins >= Prices(Type.player_earning)[0], earning.coinCover!.ActiveSelf); // the others looked again
        Assert.Equal(1, successes);
        Assert.True(Zem.PlayInfo.stats.didUpgradeAny);
        var fields = f.LastFields("upgrade");
        Assert.Equal("player_capacity", fields.GetProperty("item").GetString());
        Assert.Equal("coin", fields.GetProperty("cost").GetString());
        // The event carries the level reached, 1, and not the level the purchase started from.
        Assert.Equal(1, fields.GetProperty("level").GetInt32());
    }

    /// <summary>
    /// The levels column serves as the expected gain everywhere: a watched advert adds 1 to the
    /// speed, the rewarded count and the lit pips, a failed one adds 0 to each.
    /// </summary>
    [Theory]
    [InlineData(AdResolution.Watched, 1)]
    [InlineData(AdResolution.Failed, 0)]
    public void Short_of_coins_a_click_asks_for_an_advert_that_upgrades_for_nothing_or_changes_nothing(AdResolution advert, int levels)
    {
        using var f = new WorldFixture();
        var shop = TestShop.LoadMiniShop(f);
        // A waiter has to exist first; without one the speed button is covered and cannot be
        // pressed.
        shop.SetWaitersSpec(1, -1, -1);
        int price = Prices(Type.staff_speed)[0];
        WorldFixture.SetCoins(price - 1);
        AdvertisingSdk.Mode = advert;
        int rewarded = Zem.Profile.RewardedCount;
        var speed = Button(Open<Popup_UpgradeWaiter>(f), Type.staff_speed);
        Assert.True(speed.adCover!.ActiveSelf);
        Assert.Equal(Zem.Ad.Places.upgradeStaff, speed.adPlace);

        speed.upgradeButton!.Press();
        // The advert's answer is awaited over a few frames before the result is read.
        f.Host.Step(3);
        Assert.Equal(levels, shop.WaitersSpeed);
        Assert.Equal(levels, Zem.Profile.Shops![0].waiters.speed);
        // The balance stays one below the price in both rows: an upgrade by advert takes no coins.
        Assert.Equal(price - 1, Infrastructure.Profile.Coins);
        Assert.Equal(rewarded + levels, Zem.Profile.RewardedCount);
        Assert.Equal(levels, Lit(speed));
        if (levels > 0) Assert.Equal("ad", f.LastFields("upgrade").GetProperty("cost").GetString());
        else Assert.DoesNotContain("upgrade", f.Events);
    }

    [Fact]
    public void The_staff_popup_offers_the_first_waiter_free_and_covers_what_needs_a_waiter()
    {
        using var f = new WorldFixture();
        var shop = TestShop.LoadMiniShop(f);
        Assert.Equal(0, Prices(Type.staff_count)[0]); // the first shop's first waiter comes free
        // Far more than is needed, so the covers on capacity and speed can only come from the
        // missing waiter.
        WorldFixture.SetCoins(10_000);
        int firstFree = 0;
        var template = Resources.Load<SceneObject>(GameManager.StatesPath + nameof(Popup_UpgradeWaiter))!;
        template.GetComponent<Popup_UpgradeWaiter>()!.onFirstUpgradeAvailable.AddListener(() => firstFree++);
        var popup = Open<Popup_UpgradeWaiter>(f);
        popup.onFirstUpgradeAvailable.AddListener(() => firstFree++);
        var hire = Button(popup, Type.staff_count);
        var capacity = Button(popup, Type.staff_capacity);
        var speed = Button(popup, Type.staff_speed);

        Assert.Equal("FREE", hire.priceText!.Value);
        Assert.True(hire.coinCover!.ActiveSelf);
        Assert.True(capacity.inActiveCover!.ActiveSelf && speed.inActiveCover!.ActiveSelf);
        Assert.False(capacity.upgradeButton!.Interactable);
        // Pressing a button that is not interactable must leave the waiters' capacity at 0.
        capacity.upgradeButton.Press();
        Assert.Equal(0, shop.WaitersCapacity);

        hire.upgradeButton!.Press();
        Assert.Equal(1, shop.WaitersCount);
        Assert.Equal(10_000, Infrastructure.Profile.Coins);
        // The same popup is still open, so the hire must have redrawn the other buttons too.
        Assert.False(capacity.inActiveCover.ActiveSelf);
        Assert.True(capacity.upgradeButton.Interactable);
        Assert.Equal(1, f.LastFields("upgrade").GetProperty("level").GetInt32());
        // The first popup is closed and given a second to go, so the next Open shows buttons built
        // from the changed waiter counts.
        GameManager.ClosePopup(true);
        f.Host.StepSeconds(1);

        // Three waiters hired with coins is the top, whatever adverts added on top.
        Zem.Profile.Shops![0].waiters.offeredCount = 1;
        // Of four waiters one counts as offered, which leaves 4 - 1 = 3 normal ones. The button
        // goes by those three, hence Max and three pips.
        shop.SetWaitersSpec(4, -1, -1);
        Assert.Equal(3, Zem.Profile.Shops[0].waiters.normalCount);
        var again = Button(Open<Popup_UpgradeWaiter>(f), Type.staff_count);
        Assert.True(again.IsMax);
        Assert.Equal("Max", again.levelText!.Value);
        Assert.Equal(3, Lit(again));
    }

    [Fact]
    public void A_price_list_short_of_its_top_entry_is_reported_by_file_and_field_and_its_button_shows_Max()
    {
        using var f = new WorldFixture();
        TestShop.LoadMiniShop(f);
        var shipped = Zem.Config.Gameplay;
        Assert.Empty(Zem.Config.PriceListProblems(shipped));

        var prices = shipped.playerUpgradeLevels.playerSpeedLevelPrices;
        // A copy is needed because the shipped list itself is shortened below.
        var kept = prices.ToList();
        try
        {
            // Keeps entries 0 to 2. Level 3 then has no price, so the button must show Max with
            // three pips although it is below MaxLevel.
            prices.RemoveRange(3, prices.Count - 3);
            var problem = Assert.Single(Zem.Config.PriceListProblems(shipped));
            Assert.Contains("Configs/Config.json", problem);
            Assert.Contains("playerUpgradeLevels.playerSpeedLevelPrices", problem);
            Zem.Profile.PlayerSpeedLevel = 3;
            var speed = Button(Open<Popup_UpgradePlayer>(f), Type.player_speed);
            Assert.True(speed.IsMax);
            Assert.Equal("Max", speed.levelText!.Value);
            Assert.Equal(3, Lit(speed));
            // Calls the purchase directly, past the disabled button: without a price entry the
            // level must stay at 3.
            speed.UpgradeByCoin();
            Assert.Equal(3, Zem.Profile.PlayerSpeedLevel);
        }
        finally
        {
            // Refills the same list object instead of replacing it, so whatever holds a reference
            // sees the full prices again. The configuration is shared, so this must happen even
            // when an assert fails.
            prices.Clear();
            prices.AddRange(kept);
        }
    }
}

/// <summary>The "+amount" pop-ups of picked-up money.</summary>
[Collection(ProcessWide.Name)]
public class GrabbedCoinTests
{
    [Fact]
    public void Money_picked_up_shows_one_pop_up_per_amount_in_order_a_gap_apart_and_counts_into_the_run()
    {
        using var f = new WorldFixture();
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var widgetObject = new SceneObject("GrabbedCoins", canvas.Transform, ui: true);
        var template = new SceneObject("Plus", widgetObject.Transform, ui: true).AddComponent<Text>();
        var widget = widgetObject.AddComponent<UiGrabbedCoin>();
        widget.uiGrabbedScoreTemplate = template;
        widget.uiGrabbedScoreParent = (RectTransform)widgetObject.Transform;
        f.Host.Step(2);
        // The widget has hidden its template by now, so an active child seen later is a real
        // pop-up.
        Assert.False(template.SceneObject.ActiveSelf);

        // A money tray picked up raises the event the playing state turns into UiGrabbedCoin.Add.
        ShopEvents.Of(f.Host.World).MoneyGrabbed += UiGrabbedCoin.Add;
        // The first amount takes the way of the event and the other two go straight to Add. All
        // three arrive before the next frame, so the widget has to queue them.
        ShopEvents.Of(f.Host.World).RaiseMoneyGrabbed(5);
        UiGrabbedCoin.Add(7);
        UiGrabbedCoin.Add(9);
        var shown = new List<(string text, double at)>();
        // A pop-up stays active for many frames; remembering its object records only the first
        // frame it shows, with that frame's time.
        var seen = new HashSet<SceneObject>();
        for (int i = 0; i < 90; i++)
        {
            f.Host.Step();
            for (int c = 0; c < widgetObject.Transform.ChildCount; c++)
            {
                var o = widgetObject.Transform.GetChild(c).SceneObject;
                if (o == template.SceneObject || !o.ActiveSelf || !seen.Add(o)) continue;
                shown.Add((o.GetComponent<Text>()!.Value, f.Host.World.Time.GameTime));
            }
        }
        Assert.Equal(["+5", "+7", "+9"], shown.Select(s => s.text));
        // The small tolerance absorbs rounding in the added-up frame times.
        Assert.True(shown[1].at - shown[0].at >= widget.gapTime - 1e-6 && shown[2].at - shown[1].at >= widget.gapTime - 1e-6);
        // 5 + 7 + 9 = 21.
        Assert.Equal(21, Zem.PlayInfo.stats.grabbedCoins);
        Assert.False(widget.Enabled); // idle once the queue is empty
        // The one child left is the template.
        Assert.Equal(1, widgetObject.Transform.ChildCount); // each pop-up is gone after its lifetime
    }
}
