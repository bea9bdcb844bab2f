using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.Screens;

/// <summary>The away earnings at the start of a later session: the amount, collecting it, tripling it by advert.</summary>
public class AwayEarningsTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("away");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>
    /// A player who has played before closes the game, stays away for <paramref name="hoursAway"/> hours (the saved
    /// check-in moved back by that much) and starts it again, last in shop <paramref name="shopId"/>.
    /// </summary>
    private GameRun StartAfter(double hoursAway, int shopId = 0)
    {
        var first = GameRun.StartGame(dataDir);
        Assert.True(first.Host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 15));
        Zem.Profile.Tutorial.selectFirstShop = true;
        first.Host.World.Quit();
        // The quit itself checks in, so the absence is set on the saved record afterwards.
        Assert.InRange((DateTime.Now - Zem.Profile.LastCheckInTime).TotalSeconds, -1, 60);
        Zem.Profile.LastCheckInTime = DateTime.Now.AddHours(-hoursAway);
        if (shopId > 0)
        {
            var record = Zem.Profile.Shops![shopId];
            record.isUnlocked = true;
            record.productId = (int)Shop.ShopProduct.Hotdog;
            Zem.Profile.LastCheckedShopId = shopId;
        }
        Infrastructure.Profile.Save();
        return GameRun.StartGame(dataDir);
    }

    private GameRun ReturnAfter(double hoursAway, int shopId = 0)
    {
        var run = StartAfter(hoursAway, shopId);
        Assert.True(run.Host.StepUntil(() => GameManager.CurrentPopup is Popup_WhileYouWereAway, 10), "no away earnings");
        return run;
    }

    private static void AssertNoAwayPopup(GameRun run)
    {
        Assert.True(run.Host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 15));
        run.Host.StepSeconds(4);
        Assert.DoesNotContain(GameManager.Popups, p => p is Popup_WhileYouWereAway);
    }

    private static Popup_WhileYouWereAway Away => Assert.IsType<Popup_WhileYouWereAway>(GameManager.CurrentPopup);

    [Theory]
    [InlineData(1.9)]     // whole hours only
    [InlineData(0.3)]     // a real absence under an hour: the floor
    [InlineData(2000)]    // the cap
    public void A_later_start_offers_what_the_hours_away_earned_within_the_floor_and_cap(double hoursAway)
    {
        var run = ReturnAfter(hoursAway);
        var (hourly, max) = State_Playing.AwayRates(0);
        int expected = hoursAway switch { 1.9 => hourly, 2000 => max, _ => State_Playing.MinAwayReward };
        Assert.Equal(expected, Away.rewardAmount);
        Assert.Equal("$ " + expected, Away.normalRewardText!.Value);
        Assert.Equal("MAKE IT $ " + 3 * expected, Away.tripleRewardText!.Value);
        // The next absence counts from now.
        Assert.InRange((DateTime.Now - Zem.Profile.LastCheckInTime).TotalSeconds, -1, 60);
        run.Host.World.Quit();
    }

    [Theory]
    [InlineData(0.0017)]  // six seconds: a restart
    [InlineData(0.15)]    // nine minutes
    [InlineData(-5)]      // the clock moved back
    public void A_restart_without_a_real_absence_offers_nothing(double hoursAway)
    {
        Assert.Equal(10f, Zem.Config.Gameplay.generalConfigs.minAwayMinutes);
        var run = StartAfter(hoursAway);
        int coins = Infrastructure.Profile.Coins;
        AssertNoAwayPopup(run);
        Assert.Equal(coins, Infrastructure.Profile.Coins);
        run.Host.World.Quit();
    }

    [Fact]
    public void The_absence_counts_from_the_last_moment_played_not_from_the_start_of_the_session()
    {
        var run = ReturnAfter(2);
        Away.normalRewardButton!.Press();
        run.Host.StepSeconds(1);
        // This session began hours ago and has been played since: a minute of play checks in again.
        Zem.Profile.LastCheckInTime = DateTime.Now.AddHours(-5);
        run.Host.StepSeconds(State_Playing.CheckInInterval + 1);
        Assert.InRange((DateTime.Now - Zem.Profile.LastCheckInTime).TotalSeconds, -1, 60);
        run.Host.World.Quit();

        // Quitting checks in too, so a restart at once earns nothing, however long the session was.
        run = GameRun.StartGame(dataDir);
        AssertNoAwayPopup(run);
        Zem.Profile.LastCheckInTime = DateTime.Now.AddHours(-5);
        run.Host.World.Quit();
        run = GameRun.StartGame(dataDir);
        AssertNoAwayPopup(run);
        run.Host.World.Quit();
    }

    [Fact]
    public void A_later_shop_pays_its_own_rate_and_cap()
    {
        var run = ReturnAfter(3, shopId: 3);
        Assert.Equal(3, Playground.CurrentShop!.ShopId);
        var (hourly, max) = State_Playing.AwayRates(3);
        var (firstHourly, firstMax) = State_Playing.AwayRates(0);
        Assert.True(hourly > firstHourly && max > firstMax, "a later shop pays more for the same time away");
        Assert.Equal(Math.Min(3 * hourly, max), Away.rewardAmount);
        run.Host.World.Quit();

        run = ReturnAfter(500, shopId: 3);
        Assert.Equal(max, Away.rewardAmount);
        run.Host.World.Quit();
    }

    /// <summary>
    /// The second press arrives before the popup has had time to close, so the balance shows
    /// whether a double tap pays twice. The second half repeats the absence on the same profile and
    /// leaves by Escape, which must pay the same single reward.
    /// </summary>
    [Fact]
    public void Collecting_grants_the_amount_once_and_the_back_key_collects_too()
    {
        var run = ReturnAfter(2);
        var away = Away;
        int reward = away.rewardAmount, coins = Infrastructure.Profile.Coins;
        away.normalRewardButton!.Press();
        away.normalRewardButton!.Press();
        run.Host.StepSeconds(1);
        Assert.Equal(coins + reward, Infrastructure.Profile.Coins);
        Assert.DoesNotContain(GameManager.Popups, p => p is Popup_WhileYouWereAway);
        run.Host.World.Quit();

        run = ReturnAfter(3);
        reward = Away.rewardAmount;
        coins = Infrastructure.Profile.Coins;
        run.Host.PressKey(Key.Escape);
        run.Host.StepSeconds(1);
        Assert.Equal(coins + reward, Infrastructure.Profile.Coins);
        run.Host.World.Quit();
    }

    /// <summary>
    /// A failed advert leaves both the balance and the popup as they were, so the player can still
    /// collect or try again. The watched one pays 3 x reward in total, not three on top of the
    /// normal amount, and counts as one rewarded advert.
    /// </summary>
    [Fact]
    public void Tripling_pays_three_times_after_a_watched_advert_and_nothing_after_a_failed_one()
    {
        var run = ReturnAfter(2);
        int reward = Away.rewardAmount, coins = Infrastructure.Profile.Coins;
        AdvertisingSdk.Mode = AdResolution.Failed;
        Away.tripleRewardButton!.Press();
        run.Host.Step(3);
        Assert.Equal(coins, Infrastructure.Profile.Coins);
        Assert.IsType<Popup_WhileYouWereAway>(GameManager.CurrentPopup);

        AdvertisingSdk.Mode = AdResolution.Watched;
        // Read after the failed attempt, so the later check covers the watched advert alone.
        int rewarded = Zem.Profile.RewardedCount;
        Away.tripleRewardButton!.Press();
        run.Host.StepSeconds(1);
        Assert.Equal(coins + 3 * reward, Infrastructure.Profile.Coins);
        Assert.Equal(rewarded + 1, Zem.Profile.RewardedCount);
        Assert.DoesNotContain(GameManager.Popups, p => p is Popup_WhileYouWereAway);
        run.Host.World.Quit();
    }

    [Fact]
    public void A_first_session_shows_no_away_earnings()
    {
        var run = GameRun.StartGame(dataDir);
        AssertNoAwayPopup(run);
        run.Host.World.Quit();
    }
}
