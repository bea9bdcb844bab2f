using System.Collections;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// A VIP table: one group of guests per switch-on, walking in from the entrance and served straight from a
/// feeding machine, one portion per cycle and one money good per portion. After the group has left the table
/// switches itself off; an advert at its advert station, or building it up, switches it on again.
/// </summary>
public class VIPTable : Upgradable, ISeatedGroupHost
{
    public MachineStorage? outStorage;
    public CoffeeMachine? feedingMachine;
    public Good.GoodType goodType = Good.GoodType.Money;
    public PersistentEvent onResourceCollect = new();
    public PersistentEvent onEat = new();
    public PersistentEvent onActivate = new();
    public PersistentEvent onStartLeaving = new();
    public List<NavAgent> comingCustomers = new();
    public List<NavAgent> leavingCustomers = new();
    public List<SceneObject> seatedCustomers = new();
    public IntPair consumeRangeBeforeCustomerLeave = new(1, 2);
    public List<Animator> seatedCustomerAnimators = new();
    public List<ParticleEmitter> happyEmojies = new();
    public bool isOccupied;
    public bool isProducing;
    public bool isActivated;
    public int customerEatCounter;

    /// <summary>Particles each happy effect bursts when the group leaves.</summary>
    public int happyEmojiBurst = 8;

    private static readonly WaitForSecondsRealtime LeavingWalk = new(4f);
    private readonly WaitForSecondsRealtime portionWait = new(1f);
    private readonly WaitForSecondsRealtime eatWait = new(1f);
    private readonly SeatedGroupCycle group;
    private Routine eatRoutine;

    public VIPTable() => group = new SeatedGroupCycle(this);

    /// <summary>The table serves: switched on and fed by a machine.</summary>
    public bool IsActivated => isActivated;

    /// <summary>The seated group is celebrating and about to leave.</summary>
    public bool IsLeaving => group.IsLeaving;

    protected override void Start()
    {
        machineName = "vip";
        FigurePose.Attach(seatedCustomerAnimators);
        if (outStorage.IsLive()) outStorage.RelatedMachineName = "vip";
        // A template mistake: the table has nothing to serve, so it stays empty while the rest of the shop plays.
        if (!feedingMachine.IsLive()) Log.Error($"VIP table '{SceneObject.Name}' has no feeding machine; it serves nobody");
    }

    protected override void OnDisable()
    {
        group.Interrupted();
        isProducing = false;
    }

    protected override void FixedUpdate()
    {
        if (!isActivated || level <= 0 || !feedingMachine.IsLive()) return;
        bool eating = !eatRoutine.IsDone;
        if (!eating && isOccupied && !IsLeaving) StartEating();
        if (comingCustomers.Count > 0 && leavingCustomers.Count > 0) CheckServing();
    }

    /// <summary>Switches the table on or off; its advert station shows while it is off.</summary>
    public void SetActivate(bool activeStatus)
    {
        isActivated = activeStatus;
        if (activeStatus) onActivate.Invoke();
        if (feedingMachine.IsLive()) feedingMachine.SetFeedingVIPEvent(activeStatus);
        SetAdStationVisible(!activeStatus);
    }

    // The station offers the switch-on, nothing else: shown exactly while a built table is off (an advert
    // before it is built would switch on a table that cannot serve yet).
    protected override void SetAdStationVisible(bool visible) => base.SetAdStationVisible(level > 0 && !isActivated);

    public void CheckServing() => group.CheckServing();

    public bool AreCustomersArrived(List<NavAgent> customers, List<SceneObject> targets) => group.AreCustomersArrived(customers, targets);

    public void ResetCustomerPosition(List<NavAgent> customers, List<Transform> targets) => SeatedGroupCycle.ResetCustomerPosition(customers, targets);

    public void ResetCustomerPosition(List<NavAgent> customers, List<SceneObject> targets) => SeatedGroupCycle.ResetCustomerPosition(customers, targets);

    public void SetCustomersDestination(List<NavAgent> customers, List<SceneObject> targets) => SeatedGroupCycle.SetCustomersDestination(customers, targets);

    public void ActivateCustomers(List<NavAgent> customers, bool isActive) => SeatedGroupCycle.ActivateCustomers(customers, isActive);

    public void ActivateSeatedCustomers(bool isActive) => group.ActivateSeatedCustomers(isActive);

    /// <summary>Starts the eating routine unless it runs already.</summary>
    public void StartEating()
    {
        if ((!eatRoutine.IsDone) || !SceneObject.ActiveInHierarchy) return;
        eatRoutine = StartRoutine(IEat());
    }

    /// <summary>
    /// One portion per cycle, brought from the feeding machine (its tray is not touched), and one money good per
    /// portion while the money tray has room. The waits are the level's, fixed for the run and never rushed.
    /// </summary>
    public IEnumerator IEat()
    {
        isProducing = true;
        var detail = GetLevelDetail(level);
        portionWait.Seconds = detail.consumeDuration;
        eatWait.Seconds = detail.produceDuration;
        float serveFlight = detail.consumeDuration * 5f;
        float payFlight = detail.produceDuration;
        while (true)
        {
            if (!isOccupied || IsLeaving || !feedingMachine.IsLive())
            {
                isProducing = false;
                yield break;
            }
            yield return WaitForFixedUpdate.Instance;
            onResourceCollect.Invoke();
            var portion = Good.Create(feedingMachine.Transform, Good.GoodType.UnPacked);
            if (portion.IsLive()) portion.ConsumeInBuilding(this, serveFlight);
            feedingMachine.InvokeOnProduceEvent();
            customerEatCounter = Math.Max(0, customerEatCounter - 1);
            yield return portionWait;
            onEat.Invoke();
            yield return eatWait;
            // A full money tray swallows the money of this portion.
            if (outStorage.IsLive() && !outStorage.IsFull)
            {
                var money = Good.Create(Transform, goodType);
                if (money.IsLive()) outStorage.StoreGood(money, payFlight, false);
            }
        }
    }

    public IEnumerator SetHappyAnimation() => group.SetHappyAnimation();

    public void OnFinichHappyAnimation() => group.OnFinichHappyAnimation();

    public void ResetConsumeCounter() => group.ResetConsumeCounter();

    // ---- the seated group's view of this table ----------------------------------------------

    Behaviour ISeatedGroupHost.Owner => this;
    List<NavAgent> ISeatedGroupHost.ComingCustomers => comingCustomers;
    List<NavAgent> ISeatedGroupHost.LeavingCustomers => leavingCustomers;
    List<SceneObject> ISeatedGroupHost.SeatedCustomers => seatedCustomers;
    List<Animator> ISeatedGroupHost.SeatedCustomerAnimators => seatedCustomerAnimators;
    List<ParticleEmitter> ISeatedGroupHost.HappyEmojies => happyEmojies;
    int ISeatedGroupHost.HappyEmojiBurst => happyEmojiBurst;
    IntPair ISeatedGroupHost.ConsumeRange => consumeRangeBeforeCustomerLeave;
    bool ISeatedGroupHost.IsOccupied { get => isOccupied; set => isOccupied = value; }
    int ISeatedGroupHost.CustomerEatCounter { get => customerEatCounter; set => customerEatCounter = value; }

    // However many seats, a guest within 5 units of its seat has arrived.
    float ISeatedGroupHost.ArrivalReach => 5f;

    // VIP guests never queue: they come straight in from the entrance.
    void ISeatedGroupHost.PlaceArrivingGroup(List<NavAgent> coming) => PlaceAtEntrance(coming);

    // The table switches off; the next group waits, hidden at the entrance, for the next switch-on.
    void ISeatedGroupHost.AfterCelebration()
    {
        SetActivate(false);
        PlaceAtEntrance(comingCustomers);
        StartRoutine(HideLeavingCustomers());
    }

    // A shop with fewer entrance points than guests sends the others out by its last one.
    void ISeatedGroupHost.OnStartLeaving()
    {
        onStartLeaving.Invoke();
        var entrance = EntranceOf(Playground.CurrentShop);
        if (entrance == null) return;
        for (int i = entrance.Count; i < leavingCustomers.Count; i++)
            if (leavingCustomers[i].IsLive()) leavingCustomers[i].SetDestination(entrance[^1].Transform.Position);
    }

    // Guest i starts at entrance point i, or at the last one when the shop has fewer: a guest left where
    // it was would appear in its seat.
    private void PlaceAtEntrance(List<NavAgent> coming)
    {
        var entrance = EntranceOf(Playground.CurrentShop);
        if (entrance == null) return;
        for (int i = 0; i < coming.Count; i++)
            if (coming[i].IsLive()) coming[i].Transform.Position = entrance[Math.Min(i, entrance.Count - 1)].Transform.Position;
    }

    private static List<SceneObject>? EntranceOf(Shop? shop)
    {
        if (!shop.IsLive()) return null;
        var entrance = shop.ShopEntrance;
        if (entrance.Count == 0) return null;
        for (int i = 0; i < entrance.Count; i++)
            if (!entrance[i].IsLive()) return null;
        return entrance;
    }

    private IEnumerator HideLeavingCustomers()
    {
        yield return LeavingWalk;
        ActivateCustomers(leavingCustomers, false);
    }

    protected override void OnBuilt()
    {
        Zem.PlayInfo.stats.shopFeaturesCount++;
        ShopNavigation.Rebake(Transform);
    }

    // A level bought switches the table on.
    protected override void OnLevelTaken(bool isByAd)
    {
        SetActivate(true);
        Zem.AdLogic.Instance.TryInterstitial(Zem.Ad.Places.coinVIPInterstitial, 2);
    }

    protected override (string key, string value) UpgradeItem => ("type", "vip");

    /// <summary>Restores level and flag; the switch stays as it is.</summary>
    public override void ResetMachine(int targetLevel, bool unlockState)
    {
        base.ResetMachine(targetLevel, unlockState);
        RestoreAndApplyLevel(targetLevel, unlockState);
        SetAdStationVisible(!isActivated);
        if (level > 0) Zem.PlayInfo.stats.shopFeaturesCount++;
    }

    /// <summary>The money tray from the level's out capacity.</summary>
    protected override void ApplyLevel()
    {
        if (outStorage.IsLive()) outStorage.Capacity = GetLevelDetail(level).outCapacity;
        base.ApplyLevel();
    }

    /// <summary>An advert switches the table on, at any level.</summary>
    public override void AdWatched() => SetActivate(true);

    public override bool TakesAdvert => !isActivated;

    public override string AdvertOfferText => Zem.Ad.Words("ad.offer.vip_guests", "Watch an advert to bring VIP guests to this table");
}
