using ExtensionMethods;
using Infrastructure;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// The game's object in the first scene: the screen stack's back-key watcher, and what starts the game. It seeds a
/// new player's shops, opens the playing state (and the first shop) once startup has finished, and counts play time.
/// </summary>
public class Game : GameManager
{
    /// <summary>Seconds of game time between two play-statistics reports.</summary>
    public const float StatisticsPeriod = 30f;
    /// <summary>Shop records a new player gets this many levelled-object records each.</summary>
    public const int UpgradableRecordsPerShop = 50;

    private Action? seedHandler;
    private Action? loadCompletedHandler;
    private bool loadHandled;

    /// <summary>The registered game object, else the scene's first, else a new object "Game".</summary>
    public static Game Instance => SceneSingleton.FindOrCreate<Game>();

    protected override void Awake()
    {
        base.Awake();
        // The first one awake stays the scene's.
        SceneSingleton.AdoptIfFirst(this);
        ConfigurationCheck.Run();
        Ad.Banner = false;
        UiCoinsPresenter.SetConvertFunction(Extensions.ToKMB);
        seedHandler = SeedFirstSession;
        loadCompletedHandler = OnLoadCompleted;
        Profile.OnFirstSession += seedHandler;
        Loader.OnLoadCompleted += loadCompletedHandler;
    }

    protected override void OnDestroy()
    {
        if (seedHandler != null) Profile.OnFirstSession -= seedHandler;
        if (loadCompletedHandler != null) Loader.OnLoadCompleted -= loadCompletedHandler;
        SceneSingleton.Forget(this);
        base.OnDestroy();
    }

    /// <summary>A new player: one shop record per configured shop, only the first open, and the check-in time.</summary>
    public static void SeedFirstSession()
    {
        var shops = new List<Zem.StoreProfileModel>();
        AddMissingShopRecords(shops);
        Zem.Profile.Shops = shops;
        Zem.Profile.LastCheckIn = Zem.Profile.ToStored(DateTime.Now);
    }

    private static void AddMissingShopRecords(List<Zem.StoreProfileModel> shops)
    {
        var stores = Zem.Config.Gameplay.stores;
        for (int i = shops.Count; i < stores.Count; i++)
        {
            var record = new Zem.StoreProfileModel
            {
                productId = 0,
                waiters = new Zem.ShopWaiterProfileModel(),
                shopUpgradable = new List<Zem.UpgradablesProfileModel>(UpgradableRecordsPerShop),
                isUnlocked = i == 0,
            };
            for (int k = 0; k < UpgradableRecordsPerShop; k++) record.shopUpgradable.Add(new Zem.UpgradablesProfileModel());
            shops.Add(record);
        }
    }

    /// <summary>
    /// A first run that ended before startup finished has counted its session but never seeded its shops;
    /// without them no shop could ever load again. Seed what is missing, keeping every record there is.
    /// </summary>
    internal static void RepairShopRecords()
    {
        var shops = Zem.Profile.Shops;
        if (shops != null && shops.Count >= Zem.Config.Gameplay.stores.Count) return;
        if (shops == null || shops.Count == 0)
        {
            Log.Warning("[Profile] No shop records in the saved profile; seeding them as for a new player");
            SeedFirstSession();
            return;
        }
        AddMissingShopRecords(shops);
    }

    private void OnLoadCompleted()
    {
        if (loadHandled) return;
        loadHandled = true;
        _ = StartGame();
    }

    private async Task StartGame()
    {
        try
        {
            RepairShopRecords();
            if (Zem.Profile.Tutorial.selectFirstShop)
            {
                LoadLastShop();
                await TaskEx.DelayInSeconds(0.1f);
                OpenState<State_Playing>(false);
            }
            else
            {
                await TaskEx.DelayInSeconds(0.1f);
                OpenState<State_Playing>(false);
                OpenPopup<Popup_LoadShop>()?.Setup(0, true);
            }
            if (this) StartRoutine(IPlayerStatistics());
            Kolvex.Sdk.AdvertisingSdk.ShowBanner();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    /// <summary>
    /// The last shop played; when it cannot be built (its record is gone or locked, its template missing), the
    /// first open shop that can, so a start never ends in no shop at all.
    /// </summary>
    private static void LoadLastShop()
    {
        var playground = Playground.Instance;
        int last = Zem.Profile.LastCheckedShopId;
        if (playground.LoadShop(last, false)) return;
        var shops = Zem.Profile.Shops;
        for (int i = 0; shops != null && i < shops.Count; i++)
        {
            if (i == last || !shops[i].isUnlocked) continue;
            Log.Warning($"Shop {last} could not be opened; opening shop {i} instead");
            if (playground.LoadShop(i, false)) return;
        }
    }

    /// <summary>Every 30 seconds of game time: one more period counted and reported.</summary>
    private System.Collections.IEnumerator IPlayerStatistics()
    {
        var period = new WaitForSeconds(StatisticsPeriod);
        while (true)
        {
            yield return period;
            Zem.Profile.MinuteCount += 1;
            Zem.Analytics.CustomEvent(Analytics.Provider.Default, "player_stat", true, "number", Zem.Profile.MinuteCount);
        }
    }

    /// <summary>Developer cheat ("debug earn"): grants coins and flies them into the counter from the game object.</summary>
    [Console("debug", "earn")]
    public static void EarnCheat(int amount)
    {
        Profile.EarnCoins(amount, "debug", "cheat");
        UiCoinsPresenter.Add(Instance.Transform, amount);
    }
}
