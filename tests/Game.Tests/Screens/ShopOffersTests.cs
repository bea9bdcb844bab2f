/*
 * Checks the timed offers of the playing state and the news that a further shop can be bought.
 * Start brings the game to shop 0 or, on request, unlocks shop 1 and switches to it, because the
 * first shop makes no rush-hour offer. The tests then move simulated time along and watch HUD
 * objects, while AdvertisingSdk.Mode decides how an advert ends. Effects are checked on the shop,
 * in the profile and in the analytics file.
 */
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.Screens;

/// <summary>The rush-hour and extra-waiter offers of the playing state, which only shops after the first make.</summary>
public class ShopOffersTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("offers");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>
    /// Looks the state up at each use and fails at once if the game has left the playing state.
    /// </summary>
    private static State_Playing Playing => Assert.IsType<State_Playing>(GameManager.CurrentState);

    private static GameRun Start(string dataDir, bool secondShop)
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        Assert.True(host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 15));
        if (secondShop)
        {
            // The record is edited directly, so shop 1 opens without spending coins; it must be
            // ready before the load popup enters it.
            var record = Zem.Profile.Shops![1];
            record.isUnlocked = true;
            record.productId = (int)Shop.ShopProduct.Burger;
            GameManager.OpenPopup<Popup_LoadShop>()!.Setup(1, true);
            Assert.True(host.StepUntil(() => Playground.CurrentShop!.ShopId == 1 && GameManager.CurrentPopup == null, 5));
        }
        return run;
    }

    [Fact]
    public void The_first_shop_never_offers_a_rush_hour()
    {
        var run = Start(dataDir, secondShop: false);
        float interval = Zem.Config.Gameplay.rushHour.offerInterval;
        bool seen = false;
        // Watches three whole offer intervals in half-second steps. The flag remembers an offer
        // seen at any sample, which a single look at the end could miss.
        for (double t = 0; t < interval * 3; t += 0.5)
        {
            run.Host.StepSeconds(0.5);
            seen |= Playing.rushHourObject!.ActiveSelf;
        }
        Assert.False(seen);
        run.Host.World.Quit();
    }

    [Fact]
    public void A_later_shop_offers_a_rush_hour_that_a_watched_advert_starts_once()
    {
        var run = Start(dataDir, secondShop: true);
        var host = run.Host;
        var shop = Playground.CurrentShop!;
        float interval = Zem.Config.Gameplay.rushHour.offerInterval;
        // Brackets the moment of the offer: still hidden one second before the interval is over,
        // and shown within the next two.
        host.StepSeconds(interval - 1);
        Assert.False(Playing.rushHourObject!.ActiveSelf);
        Assert.True(host.StepUntil(() => Playing.rushHourObject!.ActiveSelf, 2), "no rush-hour offer");
        host.StepSeconds(State_Playing.OfferCountdown / 2);
        // Halfway through the countdown the slider should be near 0.5; the margin absorbs the time
        // lost to stepping.
        Assert.InRange(Playing.rushHourSlider!.Value, 0.4f, 0.6f);

        AdvertisingSdk.Mode = AdResolution.Watched;
        // Taken before the press, since the test is about the increase and not the total.
        int rewarded = Zem.Profile.RewardedCount;
        Playing.rushHourButton!.Press();
        host.Step(2);
        Assert.Equal(rewarded + 1, Zem.Profile.RewardedCount);
        Assert.Equal(Zem.Config.Gameplay.rushHour.speedMultiplier, shop.CustomersSpeedMultiplier);
        Assert.False(Playing.rushHourObject!.ActiveSelf);
        Assert.True(Playing.rushHourTimerObject!.ActiveSelf);
        // One second past the duration, the customers must be back at normal speed and the timer
        // hidden.
        host.StepSeconds(Zem.Config.Gameplay.rushHour.duration + 1);
        Assert.Equal(1f, shop.CustomersSpeedMultiplier);
        Assert.False(Playing.rushHourTimerObject!.ActiveSelf);
        run.Host.World.Quit();
    }

    [Fact]
    public void A_watched_advert_hires_at_most_two_extra_waiters_and_counts_each_advert_once()
    {
        var run = Start(dataDir, secondShop: true);
        var record = Zem.Profile.Shops![1];
        AdvertisingSdk.Mode = AdResolution.Watched;
        int rewarded = Zem.Profile.RewardedCount;
        // Asks three times although two is the limit. The third request must change neither the
        // waiters nor the rewarded count, so both rise by exactly 2.
        for (int i = 0; i < 3; i++)
        {
            Playing.AddWaiterByAd();
            run.Host.Step(2);
        }
        Assert.Equal(2, record.waiters.offeredCount);
        Assert.Equal(record.waiters.normalCount + 2, Playground.CurrentShop!.WaitersCount);
        Assert.Equal(rewarded + 2, Zem.Profile.RewardedCount);
        run.Host.World.Quit();
    }

    [Fact]
    public void A_new_shop_is_announced_once_without_the_hint_beside_it_and_not_again_at_a_shop_switch()
    {
        var run = Start(dataDir, secondShop: false);
        var host = run.Host;
        var banner = Playing.Transform.Find("Hud/NewShopBanner")!.SceneObject;
        var hint = Playing.shopTutorial!;
        int announcements = 0;
        bool bannerWas = false, bothAtOnce = false;
        // Samples the HUD every 0.1 seconds and counts only changes from hidden to shown, so a
        // banner that stays up for two seconds counts once. bannerWas lives outside the function
        // so that a banner still up between two calls is not counted again.
        void Watch(double seconds)
        {
            for (double t = 0; t < seconds; t += 0.1)
            {
                host.StepSeconds(0.1);
                if (banner.ActiveSelf && !bannerWas) announcements++;
                bannerWas = banner.ActiveSelf;
                bothAtOnce |= banner.ActiveSelf && hint.ActiveSelf;
            }
        }
        int AnalyticsEvents()
        {
            // Flushes first so that pending events are in the file before its lines are counted; a
            // file that does not exist yet means no events.
            AnalyticsSdk.Flush();
            var path = Path.Combine(dataDir, AnalyticsSdk.FileName);
            return File.Exists(path) ? File.ReadLines(path).Count(l => l.Contains("\"new_shop_available\"")) : 0;
        }

        Watch(2);
        Assert.Equal((0, false), (announcements, hint.ActiveSelf));
        // Earns the price of shop 1 plus one coin, enough on its own to make that shop affordable.
        Infrastructure.Profile.EarnCoins(Zem.Config.Gameplay.stores[1].storePrice + 1, "test", "");
        Watch(6);
        Assert.Equal(1, announcements);
        Assert.False(bothAtOnce);
        Assert.True(hint.ActiveSelf && Playing.shopArrow!.ActiveSelf);
        Assert.Equal(1, AnalyticsEvents());

        // The same shop played again: nothing about the next shop changed.
        GameManager.OpenPopup<Popup_LoadShop>()!.Setup(0, false);
        // Eight seconds cover the reload and leave time for a repeated banner to show itself.
        Watch(8);
        Assert.Equal(1, announcements);
        Assert.True(hint.ActiveSelf);

        // With shop 1 bought, shop 2 is news once it can be paid, but not under the cover of the switch to shop 1.
        var record = Zem.Profile.Shops![1];
        record.isUnlocked = true;
        record.productId = (int)Shop.ShopProduct.Coffee;
        Watch(1);
        // The hint goes once shop 1 is owned, because shop 2 cannot be paid for yet.
        Assert.False(hint.ActiveSelf);
        Infrastructure.Profile.EarnCoins(Zem.Config.Gameplay.stores[2].storePrice, "test", "");
        // Opened right after the coins arrive, so the news falls due while the cover is up. The
        // count must stay at 1 until the cover is gone and reach 2 only after that.
        var cover = GameManager.OpenPopup<Popup_LoadShop>()!.Setup(1, true);
        Watch(1);
        Assert.Equal(1, announcements);
        Assert.True(host.StepUntil(() => !cover.IsLive(), 5));
        Watch(6);
        Assert.Equal(2, announcements);
        Assert.False(bothAtOnce);
        Assert.Equal(2, AnalyticsEvents());
        host.World.Quit();
    }
}
