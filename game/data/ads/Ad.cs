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
    /// One that the player got is counted in the profile (the analytics report the count); one the SDK could
    /// not show is not. It leaves the interstitial countdown alone: only its start and an earned reward set that.
    /// </summary>
    public static void ShowInterstitial(Place place, Action? callback = null)
    {
        ArgumentNullException.ThrowIfNull(place);
        if (AdvertisingSdk.ShowInterstitial(place.name, callback, Words("ad.advert", "Advert"), CloseCountdown))
            CountInterstitial();
    }

    /// <summary>
    /// Asks for a rewarded advert. <paramref name="callback"/> gets true once the reward was earned
    /// (after the reward is counted), false when it was not; exactly once. <paramref name="offerKey"/> names the
    /// words of what this advert gives when the placement's own would say something else (the VIP table's pad
    /// brings guests where other pads give a level); without it, or while the key is unknown, the placement's words.
    /// </summary>
    public static void ShowRewarded(Place place, Action<bool> callback, string? offerKey = null)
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
        }, OfferText(place, offerKey), RewardCountdown);
    }

    private static string RewardCountdown(int seconds) => Words("ad.reward_in", "Reward in {0}", seconds);

    private static string CloseCountdown(int seconds) => Words("ad.close_in", "You can close the advert in {0}", seconds);

    /// <summary>
    /// What a rewarded advert gives, in the player's language (shaped for right-to-left): the words of
    /// <paramref name="offerKey"/> when the language table has them, else the placement's; null for none.
    /// </summary>
    public static string? OfferText(Place place, string? offerKey = null)
    {
        if (!string.IsNullOrEmpty(offerKey) && Kolvex.LocalKit.Contains(offerKey)) return Words(offerKey, offerKey);
        (string key, string english) = place.name switch
        {
            "upgrade_shop_item" => ("ad.offer.build_free", "Watch an advert to build this for free"),
            "staff_offer" => ("ad.offer.extra_waiter", "Watch an advert for an extra waiter"),
            "rush_hour" => ("ad.offer.rush_hour", "Watch an advert to start a rush hour"),
            "upgrade_player" or "upgrade_staff" => ("ad.offer.free_upgrade", "Watch an advert for a free upgrade"),
            "while_you_were_away" => ("ad.offer.triple_away", "Watch an advert to triple your earnings"),
            "new_shop_by_discount" => ("ad.offer.shop_discount", "Watch an advert to open this shop for less"),
            _ => ("", ""),
        };
        return key.Length == 0 ? null : Words(key, english);
    }

    /// <summary>A localized text ("{0}" replaced by the number when given), shaped for right-to-left.</summary>
    internal static string Words(string key, string english, int? number = null)
    {
        // Before the language table is read, the English words.
        string text = Kolvex.LocalKit.Contains(key) ? Kolvex.LocalKit.Get(key) : english;
        if (number is int n) text = text.Replace("{0}", n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Kolvex.LocalKit.IsRtl ? Kolvex.PersianTextUI.ShapeText(text, true) : text;
    }

    public static void ShowBanner() => AdvertisingSdk.ShowBanner();

    public static void HideBanner() => AdvertisingSdk.HideBanner();

    private static void CountInterstitial()
    {
        try { Profile.InterestitialCount++; }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void CountReward()
    {
        try { Profile.RewardedCount++; }
        catch (Exception e) { Log.Exception(e); }
    }
}
