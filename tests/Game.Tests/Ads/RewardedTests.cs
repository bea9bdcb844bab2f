/*
 * Checks what a rewarded advert request answers and what it leaves behind in the reward count, the
 * interstitial timer and the time scale. Each request test sets AdvertisingSdk.Mode, asks for the
 * rush hour placement and reads the answers gathered in results. Settled modes answer within the
 * call, while the interactive one needs the host stepped. Mode and the time scale are static, so
 * the class joins the ProcessWide collection, whose tests do not run in parallel with each other.
 */
using Game.Tests.Support;
using Kolvex.Engine;
using Kolvex.Sdk;
using Zem;

namespace Game.Tests.Ads;

[Collection(ProcessWide.Name)]
public class RewardedTests : AdsFixture
{
    private readonly List<bool> results = new();

    private void Request() => Zem.Ad.ShowRewarded(Zem.Ad.Places.rushHour, results.Add);

    [Theory]
    [InlineData(AdResolution.Watched, true)]
    [InlineData(AdResolution.Failed, false)]
    public void A_settled_advert_answers_at_once_and_only_an_earned_one_is_counted(AdResolution mode, bool earned)
    {
        AdvertisingSdk.Mode = mode;
        AdLogic.InterstitialInterval = 45;
        // The value 3 differs from the interval of 45, so the timer tells the cases apart: an
        // earned advert restarts it at 45, a failed one leaves 3.
        AdLogic.Instance.timer = 3;

        Request();

        Assert.Equal(new[] { earned }, results);
        Assert.Equal(earned ? 1 : 0, Zem.Profile.RewardedCount);
        Assert.Equal(earned ? 45f : 3f, AdLogic.Instance.timer);
        Assert.Equal((AdvertKind.Rewarded, "rush_hour"), requests.Single());
        Assert.False(AdvertisingSdk.IsShowing);
    }

    [Fact]
    public void Closing_before_the_countdown_ends_earns_nothing_and_waiting_it_out_earns_the_reward()
    {
        AdvertisingSdk.Mode = AdResolution.Interactive;
        Time.TimeScale = 0.5f;
        Request();
        var overlay = Assert.IsType<AdOverlay>(AdvertisingSdk.Current);
        Assert.Equal(0f, Time.TimeScale); // the game is held while the advert is up
        Assert.Equal(AdvertisingSdk.OverlaySortingOrder, overlay.Canvas.SortingOrder);
        Assert.Equal("Reward in 5", overlay.CountdownText.Value);
        // The player reads what the advert gives, never the placement's name.
        Assert.Equal("Watch an advert to start a rush hour", overlay.TitleText.Value);

        host.StepSeconds(2.5);
        // The label began at 5 and 2.5 seconds have passed, so the 2.5 that remain are shown as 3.
        // The countdown runs although the time scale is 0.
        Assert.Equal("Reward in 3", overlay.CountdownText.Value);
        overlay.CloseButton.Press();
        host.Step();
        Assert.Equal(new[] { false }, results);
        Assert.Equal(0, Zem.Profile.RewardedCount);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(AdvertisingSdk.IsShowing);
        Assert.False(overlay.IsAlive);

        Request();
        // The wait stops 0.2 seconds short, when results still holds just the earlier false; the
        // next 0.3 seconds pass the end by 0.1 and bring the reward.
        host.StepSeconds(AdvertisingSdk.RewardedSeconds - 0.2);
        Assert.Single(results);
        host.StepSeconds(0.3);
        Assert.Equal(new[] { false, true }, results);
        Assert.Equal(1, Zem.Profile.RewardedCount);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void A_second_request_while_an_advert_is_up_is_refused_and_a_vanished_advert_still_answers()
    {
        AdvertisingSdk.Mode = AdResolution.Interactive;
        Request();
        var overlay = AdvertisingSdk.Current!;
        // This refusal arrives within the call and leaves the first request open, which is why
        // destroying the overlay adds a second false.
        Request();
        Assert.Equal(new[] { false }, results);

        EngineObject.Destroy(overlay.SceneObject);
        host.Step();
        Assert.Equal(new[] { false, false }, results);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// A value may follow --ads after a space or an equals sign. An unknown word falls back to
    /// Interactive, and headless without --ads gives Failed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ads", "watched" }, false, AdResolution.Watched)]
    [InlineData(new[] { "--ads=failed" }, false, AdResolution.Failed)]
    [InlineData(new[] { "--ads", "nonsense" }, false, AdResolution.Interactive)]
    [InlineData(new string[0], false, AdResolution.Interactive)]
    [InlineData(new[] { "--headless" }, true, AdResolution.Failed)]
    public void The_command_line_chooses_how_adverts_end(string[] args, bool headless, AdResolution expected)
    {
        Application.Configure(args);
        Assert.Equal(headless, Application.IsHeadless);
        Assert.Equal(expected, AdvertisingSdk.Mode);
    }
}
