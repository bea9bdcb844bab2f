using Kolvex.Engine;
using Kolvex.Sdk;
using Place = Infrastructure.Ad.Place;

namespace Zem;

/// <summary>
/// The game's side of advertising: the placement table and the two requests to the advertising SDK.
/// <see cref="ShowRewarded"/> keeps the rewarded contract for every caller: on an earned reward it
/// counts it, restarts the interstitial countdown, then calls the caller, who only grants the reward.
/// </summary>
public static partial class Ad
{
    /// <summary>
    /// Asks for an interstitial; <paramref name="callback"/> runs once it is gone (or at once when none showed).
    /// It leaves the interstitial countdown alone: only its start and an earned reward set that.
    /// </summary>
    public static void ShowInterstitial(Place place, Action? callback = null)
    {
        ArgumentNullException.ThrowIfNull(place);
        AdvertisingSdk.ShowInterstitial(place.name, callback);
    }

    /// <summary>
    /// Asks for a rewarded advert. <paramref name="callback"/> gets true once the reward was earned
    /// (after the reward is counted), false when it was not; exactly once.
    /// </summary>
    public static void ShowRewarded(Place place, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(place);
        ArgumentNullException.ThrowIfNull(callback);
        AdvertisingSdk.ShowRewarded(place.name, earned =>
        {
            if (earned)
            {
                CountReward();
                AdLogic.Instance.ResetTimer();
            }
            callback(earned);
        });
    }

    public static void ShowBanner() => AdvertisingSdk.ShowBanner();

    public static void HideBanner() => AdvertisingSdk.HideBanner();

    private static void CountReward()
    {
        try { Profile.RewardedCount++; }
        catch (Exception e) { Log.Exception(e); }
    }
}
