/*
 * Drives interstitial adverts through the shop-screen call, Zem.Ad.ShowInterstitial, and through
 * the paced world trigger, AdLogic.TryInterstitial, and checks what is shown, counted and
 * reported. The base class starts a fresh run and records the requests that reach the SDK, while
 * the SDK mode decides how an advert ends. Game time moves only when a test steps the host. The
 * gap and interval are static and are set before AdLogic.Instance is first taken, because the
 * countdown starts from the gap.
 */
using Kolvex.Engine;
using Kolvex.Sdk;
using Zem;

namespace Game.Tests.Ads;

public class InterstitialTests : AdsFixture
{
    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_delay()
    {
        // Interactive leaves the advert up until its button is pressed, so the delay can be
        // observed.
        AdvertisingSdk.Mode = AdResolution.Interactive;
        int closed = 0;
        Zem.Ad.ShowInterstitial(Zem.Ad.Places.changeShopIntrestitial, () => closed++);
        var overlay = AdvertisingSdk.Current!;
        Assert.Equal(AdvertKind.Interstitial, overlay.Kind);
        Assert.False(overlay.CloseButton.Interactable);

        // The delay is still running after 1.5 s, so the direct Close call is ignored: the advert
        // stays up and the callback has not run. The further 0.6 s brings the total to about 2.1
        // s, past the delay.
        host.StepSeconds(1.5);
        overlay.Close();
        host.Step();
        Assert.True(AdvertisingSdk.IsShowing);
        Assert.Equal(0, closed);

        host.StepSeconds(0.6);
        Assert.True(overlay.CloseButton.Interactable);
        Assert.Equal("", overlay.CountdownText.Value);
        overlay.CloseButton.Press();
        host.Step();
        Assert.False(AdvertisingSdk.IsShowing);
        Assert.Equal(1, closed);
        // The game must run at normal speed again once the advert is gone.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, Zem.Profile.InterestitialCount);
    }

    [Fact]
    public void Only_interstitials_the_player_got_are_counted_and_the_analytics_report_the_count()
    {
        AdvertisingSdk.Mode = AdResolution.Interactive;
        AdLogic.InterstitialStartGap = 0;
        AdLogic.InterstitialInterval = 30;
        var logic = AdLogic.Instance;
        host.Step();

        // A world trigger shows one; another asked for while it is up is not shown.
        Assert.True(logic.TryInterstitial(Zem.Ad.Places.secondMachineInterstitial, 1));
        Zem.Ad.ShowInterstitial(Zem.Ad.Places.changeShopIntrestitial);
        Assert.Equal(1, Zem.Profile.InterestitialCount);
        // The wait is taken from the SDK's own delay plus a 0.1 s margin, so it follows a change
        // of that delay.
        host.StepSeconds(AdvertisingSdk.InterstitialCloseDelay + 0.1);
        AdvertisingSdk.Current!.CloseButton.Press();
        host.Step();

        // Held back by the pacing: not shown, not counted. Settled at once as watched: counted.
        Assert.False(logic.TryInterstitial(Zem.Ad.Places.sofa1Interstitial, 2));
        AdvertisingSdk.Mode = AdResolution.Watched;
        Zem.Ad.ShowInterstitial(Zem.Ad.Places.changeShopIntrestitial);
        Zem.Ad.ShowInterstitial(Zem.Ad.Places.changeShopIntrestitial);
        // A failed advert adds nothing: one world trigger and two watched adverts make 3.
        AdvertisingSdk.Mode = AdResolution.Failed;
        Zem.Ad.ShowInterstitial(Zem.Ad.Places.changeShopIntrestitial);
        Assert.Equal(3, Zem.Profile.InterestitialCount);
        Assert.Equal(3, Zem.Analytics.GetDefaultsDict()["intrestitial_count"]);
    }

    [Fact]
    public void World_triggers_wait_for_the_start_gap_then_for_the_interval_after_each_shown_advert()
    {
        AdvertisingSdk.Mode = AdResolution.Watched;
        AdLogic.InterstitialStartGap = 20;
        AdLogic.InterstitialInterval = 40;
        var shown = new List<(string, bool)>();
        AdLogic.Requested += (p, s) => shown.Add((p.name, s));
        var logic = AdLogic.Instance;
        // The countdown begins at the start gap, not at the interval.
        Assert.Equal(20f, logic.timer);

        Assert.False(logic.TryInterstitial(Zem.Ad.Places.secondMachineInterstitial, 1));
        host.StepSeconds(20.1);
        Assert.True(logic.TryInterstitial(Zem.Ad.Places.secondMachineInterstitial, 1));
        // The advert just shown restarted the countdown at 40 s, so this trigger is refused. After
        // 39 s about one second is left, and another 1.1 s runs it out.
        Assert.False(logic.TryInterstitial(Zem.Ad.Places.sofa1Interstitial, 2));
        host.StepSeconds(39);
        Assert.False(logic.TryInterstitial(Zem.Ad.Places.yardInterstitial, 2));
        host.StepSeconds(1.1);
        Assert.True(logic.TryInterstitial(Zem.Ad.Places.yardInterstitial, 2));

        // The event reports refused attempts too, with false, whereas the SDK's request list holds
        // only the two adverts that were let through.
        Assert.Equal(new[]
        {
            ("second_machine", false), ("second_machine", true), ("sofa", false), ("yard", false), ("yard", true),
        }, shown);
        Assert.Equal(new[] { "second_machine", "yard" }, requests.Select(r => r.placement));
    }

    [Fact]
    public void An_earned_reward_restarts_the_countdown_and_a_shop_screen_interstitial_does_not()
    {
        AdvertisingSdk.Mode = AdResolution.Watched;
        AdLogic.InterstitialStartGap = 0;
        AdLogic.InterstitialInterval = 30;
        var logic = AdLogic.Instance;
        host.Step();

        Zem.Ad.ShowRewarded(Zem.Ad.Places.staffOffer, _ => { });
        // With a start gap of 0 this trigger would be allowed, so the refusal comes from the
        // reward, which set the countdown to 30 s.
        Assert.False(logic.TryInterstitial(Zem.Ad.Places.takeAwayInterstitial));
        host.StepSeconds(30.1);
        Zem.Ad.ShowInterstitial(Zem.Ad.Places.changeShopIntrestitial);
        // The shop-screen advert left the countdown run out, so the world trigger right after it
        // succeeds.
        Assert.True(logic.timer <= 0);
        Assert.True(logic.TryInterstitial(Zem.Ad.Places.takeAwayInterstitial));
        Assert.Equal(new[] { "staff_offer", "change_Shop", "take_away" }, requests.Select(r => r.placement));
    }

    [Fact]
    public void The_paused_game_does_not_hold_the_countdown_back()
    {
        AdLogic.InterstitialStartGap = 10;
        var logic = AdLogic.Instance;
        // A time scale of 0 stops scaled time, so the countdown can only reach zero here on
        // unscaled time.
        Time.TimeScale = 0;
        host.StepSeconds(10.1);
        Assert.True(logic.timer <= 0);
        Time.TimeScale = 1;
    }

    [Fact]
    public void Remote_settings_are_stored_and_outlive_the_remote_service()
    {
        Assert.False(Prefs.HasKey(AdLogic.IntervalKey));
        AdLogic.CheckRemoteConfig();
        // Without a remote service the defaults are written to the preferences. The fallback of -1
        // would reveal a key that was not stored.
        Assert.Equal(30, Prefs.GetInt(AdLogic.IntervalKey, -1));
        Assert.Equal(30, Prefs.GetInt(AdLogic.StartGapKey, -1));

        // "45" is taken over, while "soon" is not a number and leaves the gap at 30.
        var remote = new RemoteValues(("interstitial_interval", "45"), ("interstitial_start_gap", "soon"));
        Infrastructure.Tarvolin.RemoteConfigService = remote;
        try { AdLogic.CheckRemoteConfig(); }
        finally { Infrastructure.Tarvolin.RemoteConfigService = null; }
        Assert.Equal(45, AdLogic.InterstitialInterval);
        Assert.Equal(30, AdLogic.InterstitialStartGap);

        // Next run, no remote configuration: the stored value stays.
        AdLogic.CheckRemoteConfig();
        Assert.Equal(45, AdLogic.InterstitialInterval);
    }

    private sealed class RemoteValues(params (string key, string value)[] values) : Infrastructure.INativeObject
    {
        /// <summary>
        /// An unknown key finds the default tuple, whose value is null, and so does any other
        /// method name return null.
        /// </summary>
        public object? Call(string method, params object?[] args)
            => method == "getRemoteConfigValue" ? values.FirstOrDefault(v => v.key == (string)args[0]!).value : null;
    }
}
