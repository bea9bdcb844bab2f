using System.Collections;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The heads-up display over the shop during play: the shop button, the advert offers (extra waiter, rush hour)
/// with their countdowns, the rush-hour timer, the new-shop hint and the joystick hint; the back key opens the
/// pause menu, whose Quit asks before quitting. It stays the current state for the whole run.
/// </summary>
public class State_Playing : GameState
{
    /// <summary>Real seconds the extra-waiter offer stays hidden between two showings.</summary>
    public const float WaiterOfferInterval = 120f;
    /// <summary>Game seconds an offer stays on screen.</summary>
    public const float OfferCountdown = 15f;
    /// <summary>Most waiters a shop gets from adverts.</summary>
    public const int MaxOfferedWaiters = 2;
    /// <summary>
    /// Floor of the away reward, paid even when no whole hour has passed.
    /// </summary>
    public const int MinAwayReward = 100;

    public Button? shopSelectButton;
    public Button? addWaiterButton;
    public SceneObject? addWaiterObject;
    public Slider? addWaiterSlider;
    public Button? rushHourButton;
    public SceneObject? rushHourObject;
    public Slider? rushHourSlider;
    public SceneObject? rushHourTimerObject;
    public Text? rushHourTimerText;
    public PersistentEvent onShortMoney = new();
    public SceneObject? joyStickTutorial;
    public SceneObject? shopTutorial;
    public SceneObject? shopArrow;
    public PersistentEvent onPossibleNewShopShow = new();
    public PersistentEvent onPossibleNewShopHide = new();
    public PersistentEvent onStartRushHour = new();
    /// <summary>The HUD's top corners (the coins and the shop button): the camera keeps the shop's sign from under them.</summary>
    public List<RectTransform> cameraCovers = new();
    public Routine addWaiterRoutine;
    public Routine rushHourRoutine;
    /// <summary>The next shop the player was told about ("New shop available!"), -1 before the first.</summary>
    public int announcedShop = -1;

    private Routine rushHourTimerRoutine;
    private Routine announceRoutine;
    private bool announcing;
    private ShopEvents? shopEvents;
    private readonly Action<Transform, int> coinsCollected = static (from, amount) => UiCoinsPresenter.Add(from, amount);
    private readonly Action<int> coinsSpent = static amount => UiCoinsPresenter.Remove(amount);
    private readonly Action<int> moneyGrabbed = static value => UiGrabbedCoin.Add(value);
    // Coins given back fly from the object into the counter, which counts them up, with their "+amount" beside it.
    private readonly Action<Transform, int> coinsRefunded = static (from, amount) =>
    {
        UiCoinsPresenter.Add(from, amount);
        UiGrabbedCoin.Show(amount);
    };
    private readonly Action shortOfMoney;
    private readonly Action tutorialCheck;
    private readonly Action signTapped;

    public State_Playing()
    {
        shortOfMoney = () => { if (IsCurrent) PlayShortMoneyEffect(); };
        tutorialCheck = () => { if (IsCurrent) CheckTutorial(); };
        // A tap on the shop's sign lets the player name the shop.
        signTapped = () =>
        {
            if (IsCurrent && GameManager.CurrentPopup == null && LoadedShop is { } shop)
                GameManager.OpenPopup<Popup_ShopName>()?.Setup(shop.ShopId);
        };
    }

    private bool IsCurrent => ReferenceEquals(GameManager.CurrentState, this);

    /// <summary>The shop being played, or null when none is alive.</summary>
    private static Shop? LoadedShop
    {
        get
        {
            // The engine's truth test also fails for a destroyed shop, so callers can rely on a
            // plain null check.
            var shop = Playground.CurrentShop;
            return shop ? shop : null;
        }
    }

    // The HUD hears the shop while the playing state is open.
    protected override void OnEnable()
    {
        base.OnEnable();
        shopEvents = ShopEvents.Of(SceneObject.World);
        shopEvents.CoinsCollected += coinsCollected;
        shopEvents.CoinsSpent += coinsSpent;
        shopEvents.MoneyGrabbed += moneyGrabbed;
        shopEvents.CoinsRefunded += coinsRefunded;
        shopEvents.ShortOfMoney += shortOfMoney;
        shopEvents.TutorialCheck += tutorialCheck;
        shopEvents.SignTapped += signTapped;
        var framing = CameraFraming.Of(SceneObject.World);
        foreach (var cover in cameraCovers)
            if (cover.IsLive()) framing.AddCover(cover);
    }

    protected override void OnDisable()
    {
        if (shopEvents != null)
        {
            shopEvents.CoinsCollected -= coinsCollected;
            shopEvents.CoinsSpent -= coinsSpent;
            shopEvents.MoneyGrabbed -= moneyGrabbed;
            shopEvents.CoinsRefunded -= coinsRefunded;
            shopEvents.ShortOfMoney -= shortOfMoney;
            shopEvents.TutorialCheck -= tutorialCheck;
            shopEvents.SignTapped -= signTapped;
            shopEvents = null;
        }
        var framing = CameraFraming.Of(SceneObject.World);
        foreach (var cover in cameraCovers)
            framing.RemoveCover(cover);
        base.OnDisable();
    }

    protected override void Start()
    {
        shopSelectButton?.OnClick.AddListener(OpenShopSelection);
        addWaiterButton?.OnClick.AddListener(AddWaiterByAd);
        rushHourButton?.OnClick.AddListener(RushHourByAd);
        UiShowHide.ShowAll(Transform);
        ResetAddWaiterButton();
        ResetRushButton();
        if (Profile.Sessions > 1 && Zem.Profile.Tutorial.selectFirstShop) WhileYouWereAway();
        else awaySettled = true;
        StartRoutine(DoKeepCheckIn());
        CheckTutorial();
    }

    private static void OpenShopSelection()
    {
        GameManager.ClosePopup(true);
        GameManager.OpenPopup<Popup_SelectShop>();
    }

    protected override void Update()
    {
        // Without a shopTutorial object the whole check is skipped, the announcement included.
        if (shopTutorial != null) CheckNewShop();
    }

    // The next shop is announced once, when it first becomes affordable (the analytics hear it then too), and
    // again only for the shop after it; a shop switch does not repeat it. The hint under the shop button stays
    // while the shop is affordable, but not while the announcement says the same words in the middle.
    private void CheckNewShop()
    {
        var shops = Zem.Profile.Shops;
        if (shops == null) return;
        int next = -1;
        for (int i = 0; i < shops.Count; i++)
        {
            if (!shops[i].isUnlocked) { next = i; break; }
        }
        var stores = Zem.Config.Gameplay.stores;
        if (next < 0 || next >= stores.Count)
        {
            ShowShopHint(false);
            return;
        }
        int coins = Profile.Coins;
        int price = stores[next].storePrice;
        bool affordable = price < coins;
        // Not under a popup (the shop switch's cover, the shop list), where nobody would see it.
        if (affordable && announcedShop != next && LoadedShop != null && GameManager.CurrentPopup == null)
        {
            announcedShop = next;
            StopRoutine(announceRoutine);
            announceRoutine = StartRoutine(IAnnounceNewShop());
            Zem.Analytics.CustomEvent(Analytics.Provider.Default, "new_shop_available", true);
        }
        if (!affordable && shopArrow != null && shopArrow.ActiveSelf) shopArrow.SetActive(false);
        ShowShopHint(affordable && !announcing);
    }

    private void ShowShopHint(bool show)
    {
        if (shopTutorial != null && shopTutorial.ActiveSelf != show) shopTutorial.SetActive(show);
    }

    private IEnumerator IAnnounceNewShop()
    {
        announcing = true;
        onPossibleNewShopShow.Invoke();
        yield return new WaitForSeconds(3f);
        onPossibleNewShopHide.Invoke();
        announcing = false;
        yield return new WaitForSeconds(1f);
        if (GameManager.CurrentPopup == null && shopArrow != null) shopArrow.SetActive(true);
    }

    public override void Back() => OpenPauseMenu();

    /// <summary>The pause menu over play: Resume, Settings, or Quit, which asks before the game closes.</summary>
    public Popup_Pause? OpenPauseMenu()
    {
        var pause = GameManager.OpenPopup<Popup_Pause>();
        return pause?.Setup(static quit => { if (quit) QuitConfirmation.Ask(); });
    }

    /// <summary>The joystick hint shows until the player first walks.</summary>
    public void CheckTutorial()
    {
        if (joyStickTutorial == null) return;
        // The flag reads the other way round: once showControler is true, the hint is hidden.
        bool show = !Zem.Profile.Tutorial.showControler;
        if (joyStickTutorial.ActiveSelf != show) joyStickTutorial.SetActive(show);
    }

    /// <summary>
    /// A shop switch: an announcement still on screen ends, but the next shop is not announced again, as nothing
    /// about it changed.
    /// </summary>
    public void ResetNewShopOffer()
    {
        if (!announcing) return;
        StopRoutine(announceRoutine);
        announcing = false;
        onPossibleNewShopHide.Invoke();
    }

    public void PlayShortMoneyEffect() => onShortMoney.Invoke();

    // ---- extra waiter -----------------------------------------------------------------------

    public void ResetAddWaiterButton()
    {
        // Ends the current wait or countdown, so the offer starts again from a full hidden
        // interval.
        StopRoutine(addWaiterRoutine);
        addWaiterRoutine = StartRoutine(IAddWaiterOffer());
    }

    private IEnumerator IAddWaiterOffer()
    {
        addWaiterObject?.SetActive(false);
        yield return new WaitForSecondsRealtime(WaiterOfferInterval);
        while (true)
        {
            var shop = LoadedShop;
            // Checked after each wait, since the shop may have changed meanwhile. Shop 0, a shop
            // without waiters and one that has its two advert waiters get no offer. Breaking out
            // ends the loop for good; ResetAddWaiterButton has to start it again.
            if (shop == null || shop.ShopId == 0 || shop.WaitersCount <= 0 || OfferedWaiters(shop) >= MaxOfferedWaiters)
            {
                addWaiterObject?.SetActive(false);
                yield break;
            }
            addWaiterObject?.SetActive(true);
            // The loop resumes when the countdown has run out, so the offer is hidden after its 15
            // seconds.
            yield return ICountdown(addWaiterSlider);
            addWaiterObject?.SetActive(false);
            yield return new WaitForSecondsRealtime(WaiterOfferInterval);
        }
    }

    private static IEnumerator ICountdown(Slider? slider)
    {
        float remaining = OfferCountdown;
        while (remaining > 0f)
        {
            yield return WaitForEndOfFrame.Instance;
            remaining -= Time.DeltaTime;
            // With 5 of 15 seconds gone the slider stands at 10 / 15, about 0.67. The clamp
            // catches the last frame, which usually takes the remaining time below zero.
            slider?.SetValueWithoutNotify(Math.Clamp(remaining / OfferCountdown, 0f, 1f));
        }
    }

    private static int OfferedWaiters(Shop shop)
    {
        var record = ShopRecord(shop);
        // A shop without a profile record counts as having no advert waiters.
        return record?.waiters.offeredCount ?? 0;
    }

    private static Zem.StoreProfileModel? ShopRecord(Shop shop)
    {
        var shops = Zem.Profile.Shops;
        // ShopId doubles as the index into the profile's shops; an index outside the list gives
        // null instead of throwing.
        return shops != null && shop.ShopId >= 0 && shop.ShopId < shops.Count ? shops[shop.ShopId] : null;
    }

    public void AddWaiterByAd()
    {
        var shop = LoadedShop;
        if (shop != null && OfferedWaiters(shop) <= MaxOfferedWaiters - 1)
        {
            Zem.Ad.ShowRewarded(Zem.Ad.Places.staffOffer, success =>
            {
                // The advert counted itself and restarted the interstitial countdown.
                if (!success) return;
                // AddPlayerWaiter checks the shop and the limit again, because either may have
                // changed while the advert ran.
                AddPlayerWaiter();
                var current = LoadedShop;
                Zem.Analytics.CustomEvent(Analytics.Provider.Default, "upgrade", true,
                    "item", "staff_count", "cost", "ad", "level", current != null ? current.WaitersCount : 0);
            });
        }
        // Runs whether or not an advert was requested, and does not depend on its outcome, so a
        // press puts the offer back to its hidden interval.
        ResetAddWaiterButton();
    }

    public void AddPlayerWaiter()
    {
        var shop = LoadedShop;
        if (shop == null) return;
        var record = ShopRecord(shop);
        if (record == null || record.waiters.offeredCount > MaxOfferedWaiters - 1) return;
        record.waiters.offeredCount += 1;
        // The shop gets the total, not the increase: 3 normal and 1 advert waiter give 4. Storing
        // the advert count apart keeps the limit independent of bought waiters.
        shop.SetWaitersSpec(record.waiters.normalCount + record.waiters.offeredCount, -1, -1);
    }

    // ---- rush hour --------------------------------------------------------------------------

    public void ResetRushButton()
    {
        StopRoutine(rushHourRoutine);
        rushHourRoutine = StartRoutine(IRushHourOffer());
    }

    private IEnumerator IRushHourOffer()
    {
        rushHourObject?.SetActive(false);
        // Read once per run of the routine, so a changed interval counts from the next reset.
        float interval = Zem.Config.Gameplay.rushHour.offerInterval;
        yield return new WaitForSecondsRealtime(interval);
        while (true)
        {
            var shop = LoadedShop;
            // Unlike the waiter offer, this one has no staff condition. Ending here also lasts
            // until the next reset.
            if (shop == null || shop.ShopId == 0)
            {
                rushHourObject?.SetActive(false);
                yield break;
            }
            rushHourObject?.SetActive(true);
            yield return ICountdown(rushHourSlider);
            rushHourObject?.SetActive(false);
            yield return new WaitForSecondsRealtime(interval);
        }
    }

    public void RushHourByAd()
    {
        if (LoadedShop != null)
        {
            Zem.Ad.ShowRewarded(Zem.Ad.Places.rushHour, success =>
            {
                if (!success) return;
                ActivateRushHour();
                Zem.Analytics.CustomEvent(Analytics.Provider.Default, "rush_hour", true, "item", "rush_hour", "cost", "ad");
            });
        }
        ResetRushButton();
    }

    public void ActivateRushHour()
    {
        var shop = LoadedShop;
        if (shop == null) return;
        // A second rush hour replaces the running countdown and starts from the full duration; two
        // routines would write different times into the same text.
        StopRoutine(rushHourTimerRoutine);
        rushHourTimerRoutine = StartRoutine(IRushHourTimer());
        shop.SetRushHour(true);
    }

    private IEnumerator IRushHourTimer()
    {
        float remaining = Zem.Config.Gameplay.rushHour.duration;
        rushHourTimerObject?.SetActive(true);
        while (remaining > 0f)
        {
            // Written before each one-second wait: a duration of 90 shows 1:30 first and 0:1 last,
            // then the timer disappears.
            if (rushHourTimerText != null) rushHourTimerText.Value = TimerText(remaining);
            yield return new WaitForSeconds(1f);
            remaining -= 1f;
        }
        rushHourTimerObject?.SetActive(false);
    }

    /// <summary>Minutes, a colon, then the seconds without a leading zero: 65 s shows as 1:5.</summary>
    public static string TimerText(float remaining)
    {
        // For 125, the floor of 125 / 60 is 2 and 125 - 120 leaves 5, giving 2:5. A fraction is
        // kept, so 65.5 gives 1:5.5.
        int minutes = (int)MathF.Floor(remaining / 60f);
        float seconds = remaining - 60f * minutes;
        return minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":"
            + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- away earnings ----------------------------------------------------------------------

    public void WhileYouWereAway() => StartRoutine(DoWhileYouWereAway());

    public IEnumerator DoWhileYouWereAway()
    {
        yield return new WaitForSecondsRealtime(2f);
        var now = DateTime.Now;
        var checkIn = Zem.Profile.LastCheckInTime;
        // A restart within minutes is no absence: nothing is offered, and play from now on is not counted as away.
        if (!IsAbsence(checkIn, now, Zem.Config.Gameplay.generalConfigs.minAwayMinutes))
        {
            awaySettled = true;
            yield break;
        }
        var (hourly, max) = AwayRates(Zem.Profile.LastCheckedShopId);
        int reward = AwayReward(AwayHours(checkIn, now), hourly, max);
        if (OpenAwayPopup(reward))
        {
            Zem.Profile.LastCheckIn = Zem.Profile.ToStored(now);
            awaySettled = true;
        }
    }

    /// <summary>
    /// True when the game was closed for at least <paramref name="minMinutes"/>. A clock moved back is no absence.
    /// </summary>
    public static bool IsAbsence(DateTime checkIn, DateTime now, float minMinutes)
    {
        double minutes = (now - checkIn).TotalMinutes;
        return !double.IsNaN(minutes) && minutes >= Math.Max(0f, minMinutes) && minutes > 0;
    }

    /// <summary>The hourly rate and the cap of the away reward for the shop played last, or the general figures.</summary>
    public static (int hourly, int max) AwayRates(int shopId)
    {
        var general = Zem.Config.Gameplay.generalConfigs;
        int hourly = general.hourlyAwayReward, max = general.maxAwayReward;
        var stores = Zem.Config.Gameplay.stores;
        if (shopId >= 0 && shopId < stores.Count)
        {
            var store = stores[shopId];
            if (store.hourlyAwayReward > 0) hourly = store.hourlyAwayReward;
            if (store.maxAwayReward > 0) max = store.maxAwayReward;
        }
        return (hourly, max);
    }

    /// <summary>Real seconds between two moves of the check-in while playing.</summary>
    public const float CheckInInterval = 60f;

    // The away check has read the check-in (or had nothing to read), so playing may move it on.
    private bool awaySettled;

    /// <summary>
    /// Keeps the check-in at the last moment the game was played, so the next away reward counts the time the
    /// game was closed, not the time since this session began.
    /// </summary>
    private IEnumerator DoKeepCheckIn()
    {
        var wait = new WaitForSecondsRealtime(CheckInInterval);
        while (true)
        {
            yield return wait;
            CheckInNow();
        }
    }

    private bool CheckInNow()
    {
        if (!awaySettled) return false;
        Zem.Profile.LastCheckIn = Zem.Profile.ToStored(DateTime.Now);
        return true;
    }

    // Leaving the game (pause on a phone, quit) is the moment the absence starts. The profile's own save on
    // pause and quit may already have run, so this one writes it again.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && CheckInNow()) Profile.Save();
    }

    protected override void OnApplicationQuit()
    {
        if (CheckInNow()) Profile.Save();
    }

    /// <summary>
    /// Whole hours from the check-in to now. A clock moved back gives 0 (the floor pays); one moved centuries
    /// ahead gives a large count, which the cap pays.
    /// </summary>
    public static int AwayHours(DateTime checkIn, DateTime now)
    {
        double hours = (now - checkIn).TotalHours;
        if (double.IsNaN(hours) || hours <= 0) return 0;
        // The cast drops the fraction, so 2 h 59 min count as 2. The comparison comes first
        // because a larger double does not fit an int.
        return hours >= int.MaxValue ? int.MaxValue : (int)hours;
    }

    /// <summary>At least 100 coins, at most the configured cap.</summary>
    public static int AwayReward(int hours, int hourly, int max)
    {
        // Multiplied as long, since the largest hour count times the hourly rate would overflow an
        // int. At 40 an hour, 1 hour makes 40 and pays 100, while 3 hours pay 120 if the cap
        // allows it.
        long reward = (long)Math.Max(0, hours) * hourly;
        if (reward < MinAwayReward) return MinAwayReward;
        return (int)Math.Min(reward, max);
    }

    /// <summary>
    /// Opens the away-earnings popup with the reward. When it cannot open, the check-in time stays, so the time
    /// away is still counted at the next start.
    /// </summary>
    protected virtual bool OpenAwayPopup(int reward)
    {
        var popup = GameManager.OpenPopup<Popup_WhileYouWereAway>();
        if (popup == null) return false;
        popup.Setup(reward);
        return true;
    }
}
