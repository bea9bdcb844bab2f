using Kolvex;
using Kolvex.Engine;
using Infrastructure;
using Place = Infrastructure.Ad.Place;

namespace Zem;

/// <summary>
/// Paces the interstitials that world objects ask for. After the component starts no interstitial is
/// shown for <see cref="InterstitialStartGap"/> seconds; after one of its own is shown (or a reward is earned) none
/// for <see cref="InterstitialInterval"/> seconds. The countdown runs on real time, so a paused game
/// does not hold it back. Requests refused by the pacing are still raised through <see cref="Requested"/>.
/// </summary>
public sealed class AdLogic : Behaviour
{
    public const string IntervalKey = "Ad.InterstitialInterval";
    public const string StartGapKey = "Ad.InterstitialStartGap";
    public const int DefaultSeconds = 30;

    /// <summary>Seconds until the next interstitial may show (0 or less: it may).</summary>
    public float timer;

    public static int InterstitialInterval
    {
        get => Prefs.GetInt(IntervalKey, DefaultSeconds, 0, 86400);
        set => Prefs.SetInt(IntervalKey, value);
    }

    public static int InterstitialStartGap
    {
        get => Prefs.GetInt(StartGapKey, DefaultSeconds, 0, 86400);
        set => Prefs.SetInt(StartGapKey, value);
    }

    /// <summary>Every interstitial trigger, shown or held back: the place and whether it was shown.</summary>
    public static event Action<Place, bool>? Requested
    {
        add => World.Current.Services.Get<Listeners>().requested += value;
        remove => World.Current.Services.Get<Listeners>().requested -= value;
    }

    /// <summary>The subscribers of one world.</summary>
    private sealed class Listeners
    {
        public Action<Place, bool>? requested;
    }

    /// <summary>The scene's component, or a new object "AdLogic" carrying one (not kept across scene changes).</summary>
    public static AdLogic Instance => SceneSingleton.FindOrCreate<AdLogic>();

    protected override void Awake()
    {
        // The first one awake stays the scene's.
        SceneSingleton.AdoptIfFirst(this);
        timer = InterstitialStartGap;
    }

    protected override void Update()
    {
        if (timer > 0) timer -= Time.UnscaledDeltaTime;
    }

    protected override void OnDestroy() => SceneSingleton.Forget(this);

    /// <summary>
    /// A world trigger asks for an interstitial: shown when the countdown has run out. The delay the
    /// callers pass is not used. True when it was handed to the advertising SDK.
    /// </summary>
    public bool TryInterstitial(Place place, int delay = 0)
    {
        ArgumentNullException.ThrowIfNull(place);
        bool show = timer <= 0;
        if (show)
        {
            Ad.ShowInterstitial(place);
            // The game's own spacing between the interstitials it asks for.
            ResetTimer();
        }
        else Log.Info($"[Ad] Interstitial '{place.name}' held back: {Mathf.CeilToInt(timer)} s to go");
        var handlers = SceneObject.World.Services.Get<Listeners>().requested;
        if (handlers != null)
        {
            foreach (Action<Place, bool> h in handlers.GetInvocationList())
            {
                try { h(place, show); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        return show;
    }

    public void ResetTimer() => timer = InterstitialInterval;

    /// <summary>Reads both settings from remote configuration (stored values as defaults) and stores them.</summary>
    public static void CheckRemoteConfig()
    {
        InterstitialInterval = RemoteInt("interstitial_interval", InterstitialInterval, MinInterval);
        InterstitialStartGap = RemoteInt("interstitial_start_gap", InterstitialStartGap, 0);
    }

    /// <summary>The shortest pause between interstitials a remote value may set: less would show one at every trigger.</summary>
    public const int MinInterval = 10;
    /// <summary>The longest pause (or start gap) a remote value may set: an hour.</summary>
    public const int MaxSeconds = 3600;

    private static int RemoteInt(string key, int stored, int min) =>
        Infrastructure.Analytics.RemoteConfig.Get(key, stored, min, MaxSeconds, DefaultSeconds);

    [StartupHook(StartupPhase.AfterSceneLoad)]
    private static void RegisterStartup()
    {
        Loader.AddPostloadAction(80, async () =>
        {
            CheckRemoteConfig();
            await TaskEx.DelayInSeconds(0.001f);
        });
    }
}
