using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// The publisher's advertising SDK on the desktop. An advert is a full-window overlay drawn over the
/// game (<see cref="AdOverlay"/>) that pauses game time while it is up; a rewarded advert earns its
/// reward after <see cref="RewardedSeconds"/> of real time, closing it earlier earns nothing; an
/// interstitial can be closed after <see cref="InterstitialCloseDelay"/>. The option
/// <c>--ads watched|failed|interactive</c> settles every advert at once instead.
/// Main thread only.
/// </summary>
public static class AdvertisingSdk
{
    public const string Option = "--ads";
    public const float RewardedSeconds = 5f;
    public const float InterstitialCloseDelay = 2f;
    /// <summary>Above every screen of the game.</summary>
    public const int OverlaySortingOrder = 30000;

    private sealed class State
    {
        public AdResolution? mode;
        public AdOverlay? current;
        public bool bannerVisible;
        public Action<AdvertKind, string>? requested;
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>
    /// From <c>--ads</c> when first read; without the option, interactive in a window and
    /// <see cref="AdResolution.Failed"/> when headless (nobody is there to watch).
    /// </summary>
    public static AdResolution Mode
    {
        get => S.mode ??= ReadMode();
        set => S.mode = value;
    }

    /// <summary>The advert on screen, or null.</summary>
    public static AdOverlay? Current { get => S.current; internal set => S.current = value; }

    public static bool IsShowing => S.current is { IsAlive: true };

    /// <summary>Whether the game asked for the banner (the desktop shows no banner content).</summary>
    public static bool BannerVisible { get => S.bannerVisible; private set => S.bannerVisible = value; }

    /// <summary>Raised when an advert opens or settles at once: kind and placement name.</summary>
    public static event Action<AdvertKind, string>? Requested
    {
        add => S.requested += value;
        remove => S.requested -= value;
    }

    /// <summary>
    /// Shows an interstitial for the placement. <paramref name="closed"/> runs once the advert is gone
    /// (at once when none is shown). True when the player got the advert: it is on screen, or it was settled
    /// at once as watched; false when none could be shown (failed, or another advert is up).
    /// </summary>
    /// <param name="title">The overlay's title in the player's words ("Advert" when null).</param>
    /// <param name="countdown">The countdown line for a number of seconds, in the player's words; English when null.</param>
    public static bool ShowInterstitial(string placement, Action? closed = null, string? title = null, Func<int, string>? countdown = null)
    {
        placement ??= "";
        Raise(AdvertKind.Interstitial, placement);
        if (Mode != AdResolution.Interactive || IsShowing)
        {
            bool showing = IsShowing;
            Log.Info(showing
                ? $"[Ad] Interstitial '{placement}' not shown: another advert is on screen"
                : $"[Ad] Interstitial '{placement}' settled at once ({Mode})");
            Invoke(closed);
            return !showing && Mode == AdResolution.Watched;
        }
        Log.Info($"[Ad] Interstitial '{placement}' shown");
        AdOverlay.Open(AdvertKind.Interstitial, placement, title, _ => Invoke(closed), countdown);
        return true;
    }

    /// <summary>
    /// Shows a rewarded advert for the placement; <paramref name="result"/> gets true once the reward
    /// was earned, false when the advert was closed early or none could be shown. Called exactly once.
    /// </summary>
    /// <param name="offer">What the player gets, in the player's words (the overlay's title); the caller's to say.</param>
    /// <param name="countdown">The countdown line for a number of seconds, in the player's words; English when null.</param>
    public static void ShowRewarded(string placement, Action<bool> result, string? offer = null, Func<int, string>? countdown = null)
    {
        ArgumentNullException.ThrowIfNull(result);
        placement ??= "";
        Raise(AdvertKind.Rewarded, placement);
        if (IsShowing)
        {
            Log.Info($"[Ad] Rewarded '{placement}' not shown: another advert is on screen");
            Invoke(result, false);
            return;
        }
        switch (Mode)
        {
            case AdResolution.Watched:
                Log.Info($"[Ad] Rewarded '{placement}' settled at once: watched");
                Invoke(result, true);
                return;
            case AdResolution.Failed:
                Log.Info($"[Ad] Rewarded '{placement}' settled at once: no advert available");
                Invoke(result, false);
                return;
        }
        Log.Info($"[Ad] Rewarded '{placement}' shown");
        AdOverlay.Open(AdvertKind.Rewarded, placement, offer, earned =>
        {
            Log.Info($"[Ad] Rewarded '{placement}' closed, reward {(earned ? "earned" : "not earned")}");
            Invoke(result, earned);
        }, countdown);
    }

    public static void ShowBanner()
    {
        BannerVisible = true;
        Log.Info("[Ad] Banner shown");
    }

    public static void HideBanner()
    {
        BannerVisible = false;
        Log.Info("[Ad] Banner hidden");
    }

    private static AdResolution ReadMode()
    {
        string? value = Application.GetOption(Option);
        switch (value?.Trim().ToLowerInvariant())
        {
            case null: return Application.IsHeadless ? AdResolution.Failed : AdResolution.Interactive;
            case "watched": return AdResolution.Watched;
            case "failed": return AdResolution.Failed;
            case "interactive": return AdResolution.Interactive;
            default:
                Log.Warning($"{Option} '{value}' is not one of watched, failed, interactive; adverts are shown");
                return AdResolution.Interactive;
        }
    }

    private static void Raise(AdvertKind kind, string placement)
    {
        var handlers = S.requested;
        if (handlers == null) return;
        try { handlers(kind, placement); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void Invoke(Action<bool> callback, bool value)
    {
        try { callback(value); }
        catch (Exception e) { Log.Exception(e); }
    }
}
