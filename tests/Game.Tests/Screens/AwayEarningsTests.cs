/*
 * Checks the reward offered to a player who comes back after an absence. ReturnAfter plays a short
 * first session, backdates the last check-in, saves and quits, then starts the game again on the
 * same data directory until the reward popup is on top. The tests read the popup through Away and
 * press its buttons or the back key. They compare the coin balance before and after, stepping the
 * manual clock so that the payment and the closing can finish.
 */
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.Screens;

/// <summary>The away earnings at the start of a later session: the amount, collecting it, tripling it by advert.</summary>
public class AwayEarningsTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("away");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>A player who has played before and was away for <paramref name="hoursAway"/> hours starts again.</summary>
    private GameRun ReturnAfter(double hoursAway)
    {
        // The first session has to get as far as an open shop before the check-in is rewritten, so
        // that its own startup does not overwrite the backdated time. The save must come before
        // quitting, since the second start reads its state from the data directory.
        var first = GameRun.StartGame(dataDir);
        Assert.True(first.Host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 15));
        Zem.Profile.Tutorial.selectFirstShop = true;
        Zem.Profile.LastCheckInTime = DateTime.Now.AddHours(-hoursAway);
        Infrastructure.Profile.Save();
        first.Host.World.Quit();
        var second = GameRun.StartGame(dataDir);
        Assert.True(second.Host.StepUntil(() => GameManager.CurrentPopup is Popup_WhileYouWereAway, 10), "no away earnings");
        return second;
    }

    private static Popup_WhileYouWereAway Away => Assert.IsType<Popup_WhileYouWereAway>(GameManager.CurrentPopup);

    /// <summary>
    /// 1.9 hours count as one whole hour and pay the hourly reward once. 0.3 and -5 hours both pay
    /// the minimum, and 2000 hours reach the maximum. None of these lies close to a whole hour, so
    /// the seconds the test takes cannot change the result.
    /// </summary>
    [Theory]
    [InlineData(1.9, 1)]     // whole hours only
    [InlineData(0.3, 0)]     // at least the floor
    [InlineData(2000, 0)]    // the cap
    [InlineData(-5, 0)]      // the clock moved back: the floor, no error
    public void A_later_start_offers_what_the_hours_away_earned_within_the_floor_and_cap(double hoursAway, int _)
    {
        var run = ReturnAfter(hoursAway);
        var general = Zem.Config.Gameplay.generalConfigs;
        int expected = State_Playing.AwayReward(State_Playing.AwayHours(DateTime.Now.AddHours(-hoursAway), DateTime.Now), general.hourlyAwayReward, general.maxAwayReward);
        // The line above uses the game's own functions, so it could repeat their mistakes; this
        // ties the amount to the configured values independently.
        Assert.Equal(hoursAway switch { 1.9 => general.hourlyAwayReward, 2000 => general.maxAwayReward, _ => State_Playing.MinAwayReward }, expected);
        Assert.Equal(expected, Away.rewardAmount);
        Assert.Equal("$ " + expected, Away.normalRewardText!.Value);
        Assert.Equal("MAKE IT $ " + 3 * expected, Away.tripleRewardText!.Value);
        // The next absence counts from now.
        Assert.InRange((DateTime.Now - Zem.Profile.LastCheckInTime).TotalSeconds, -1, 60);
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
        Assert.True(run.Host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 15));
        // Four more seconds give a late popup the chance to appear; checking as soon as the shop
        // opens could pass too early.
        run.Host.StepSeconds(4);
        Assert.DoesNotContain(GameManager.Popups, p => p is Popup_WhileYouWereAway);
        run.Host.World.Quit();
    }
}
