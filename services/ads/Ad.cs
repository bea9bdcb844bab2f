using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// The service layer's advert vocabulary and the banner switch. While the banner is on, an opaque
/// black strip covers the bottom <see cref="AdPlaces.bannerHeight"/> of the screen, so the banner
/// sits on a clean background and the game lays its interface out above <see cref="StripHeight"/>.
/// </summary>
public static partial class Ad
{
    public const string LogTag = "[Ad]";
    public const string BannerType = "banner";
    public const string BannerPlacement = "main_banner";

    private sealed class State
    {
        public bool bannerVisibility;
        public Action<bool>? bannerChanged;
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised after every write of <see cref="Banner"/>, with the new value.</summary>
    public static event Action<bool>? BannerChanged
    {
        add => S.bannerChanged += value;
        remove => S.bannerChanged -= value;
    }

    /// <summary>Shows or hides the native banner (every write is sent, even an unchanged one) and its strip.</summary>
    public static bool Banner
    {
        get => S.bannerVisibility;
        set
        {
            var state = S;
            state.bannerVisibility = value;
            if (value) Tarvolin.Proxy.Ad.Show(BannerType, BannerPlacement);
            else Tarvolin.Proxy.Ad.Hide(BannerType);
            var changed = state.bannerChanged;
            if (changed != null)
            {
                foreach (Action<bool> h in changed.GetInvocationList())
                {
                    try { h(value); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
        }
    }

    /// <summary>The strip's height as a fraction of the screen height (the configured one, once remote configuration applied).</summary>
    public static float BannerHeight => Config.AdPlaces.bannerHeight;

    /// <summary>Strip height in pixels for a screen height: nearest whole pixel, ties to even.</summary>
    public static int StripHeightFor(int screenHeight, float fraction)
        => (int)Math.Round((double)(fraction * screenHeight), MidpointRounding.ToEven);

    /// <summary>The strip's height in pixels now; 0 while the banner is hidden.</summary>
    public static int StripHeight => S.bannerVisibility ? StripHeightFor(Screen.Height, BannerHeight) : 0;

    [StartupHook(StartupPhase.AfterSceneLoad)]
    internal static void Initialize()
    {
        Log.Info(LogTag + " Initialized ");
        Loader.OnLoadCompleted += OnLoadCompleted;
        Config.OnDebugModeChanged -= OnDebugModeChanged;
        Config.OnDebugModeChanged += OnDebugModeChanged;
    }

    private static void OnDebugModeChanged(bool on)
    {
        if (on) Banner = false;
    }

    /// <summary>The tallest strip a remote value may ask for, as a fraction of the screen height.</summary>
    public const float MaxBannerHeight = 0.25f;

    internal static void OnLoadCompleted()
    {
        var places = Config.AdPlaces;
        // A strip of a screen's height or more would black the game out.
        places.bannerHeight = Analytics.RemoteConfig.Get("ad_banner_height", places.bannerHeight, 0f, MaxBannerHeight, AdPlaces.DefaultBannerHeight);
        AdMono.Create();
    }
}
