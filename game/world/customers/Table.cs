using System.Collections;
using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// A customer table serving one group at a time: the group walks in from the line, sits, eats one good per
/// seat and cycle from the input tray, pays one money good per good eaten onto the output tray, celebrates after
/// its random count of goods and leaves while the next group walks in.
/// </summary>
public class Table : Upgradable, ISeatedGroupHost
{
    public const string CelebrateTrigger = SeatedGroupCycle.CelebrateTrigger;

    public MachineStorage? inStorage;
    public MachineStorage? outStorage;
    public Good.GoodType goodType = Good.GoodType.Money;
    public PersistentEvent onResourceCollect = new();
    public PersistentEvent onEat = new();
    public PersistentEvent onStartLeaving = new();
    public int customerCount = 1;
    public List<NavAgent> comingCustomers = new();
    public List<NavAgent> leavingCustomers = new();
    public List<SceneObject> seatedCustomers = new();
    public IntPair consumeRangeBeforeCustomerLeave = new(1, 2);
    public List<Animator> seatedCustomerAnimators = new();
    public List<ParticleEmitter> happyEmojies = new();
    public bool isOccupied;
    public bool isProducing;
    public int customerEatCounter;
    public bool isTargeted;

    /// <summary>Particles each happy effect bursts when a group leaves.</summary>
    public int happyEmojiBurst = 6;

    private static readonly WaitForSecondsRealtime SitDownDelay = new(1f);
    private readonly WaitForSecondsRealtime consumeWait = new(1f);
    private readonly WaitForSecondsRealtime produceWait = new(1f);
    private readonly List<Transform> linePlaces = new();
    private Routine eatRoutine;
    private readonly SeatedGroupCycle group;

    public Table() => group = new SeatedGroupCycle(this);

    public MachineStorage? InStorage { get => inStorage; set => inStorage = value; }
    public int CustomerCount => customerCount;
    public bool IsTargeted { get => isTargeted; set => isTargeted = value; }

    /// <summary>The seated group is celebrating and about to leave.</summary>
    public bool IsLeaving => group.IsLeaving;

    protected override void Start()
    {
        machineName = "table";
        FigurePose.Attach(seatedCustomerAnimators);
        if (outStorage.IsLive()) outStorage.RelatedMachineName = "table";
    }

    protected override void OnDisable()
    {
        // Hiding the table ends its routines; a celebration cut short must not hold the seated group for ever.
        group.Interrupted();
        isProducing = false;
        // The meal's routine ended with the table.
        if (mealBody != null) mealBody.running = false;
    }

    protected override void FixedUpdate()
    {
        bool eating = !eatRoutine.IsDone;
        if (!eating && level >= 1 && isOccupied && !IsLeaving && inStorage.IsLive() && !inStorage.IsEmpty) StartEating();
        if (level >= 1 && comingCustomers.Count > 0 && leavingCustomers.Count > 0) CheckServing();
        float speed = Zem.Config.Gameplay.rushHour.normalCustomerWalkSpeed * ShopRushHour.CurrentFactor();
        for (int i = 0; i < comingCustomers.Count; i++)
            if (comingCustomers[i].IsLive()) comingCustomers[i].Speed = speed;
    }

    /// <summary>Seats a group that has arrived, sends the next one when nobody is on the way, and lets a sated group go.</summary>
    public void CheckServing() => group.CheckServing();

    /// <summary>Whether every figure is near its target (and the group is shown at all).</summary>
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
    /// The meal: after the sit-down delay, each cycle the seated guests take one good each from the input tray,
    /// eat for the level's times, and pay one money good per good eaten while the money tray has room; it ends
    /// when the tray is empty or the group leaves.
    /// </summary>
    public IEnumerator IEat()
    {
        // Meals follow each other all day: the table's one meal routine is reused while none is running.
        if (meal.running) return new Meal(this).Begin();
        return meal.Begin();
    }

    private Meal? mealBody;
    private Meal meal => mealBody ??= new Meal(this);

    private sealed class Meal(Table table) : IEnumerator
    {
        public bool running;
        private int phase, eaten;

        public object? Current { get; private set; }

        public Meal Begin()
        {
            phase = 0;
            eaten = 0;
            running = true;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var t = table;
            switch (phase)
            {
                case 0:
                    t.isProducing = true;
                    eaten = 0;
                    Current = SitDownDelay;
                    phase = 1;
                    return true;
                case 1:
                    if (!t.inStorage.IsLive() || t.inStorage.IsEmpty || !t.isOccupied || t.IsLeaving)
                    {
                        t.isProducing = false;
                        return End();
                    }
                    Current = WaitForFixedUpdate.Instance;
                    phase = 2;
                    return true;
                case 2:
                {
                    t.onResourceCollect.Invoke();
                    float flight = Zem.Config.Gameplay.animations.ResourceStoreDuration;
                    for (int seat = 0; seat < t.customerCount && !t.inStorage!.IsEmpty; seat++)
                    {
                        var good = t.inStorage.ProvideGood();
                        if (!good.IsLive()) break;
                        good.ConsumeInCustomer(t, t.SeatOffset(seat), flight);
                        eaten++;
                        t.customerEatCounter = Math.Max(0, t.customerEatCounter - 1);
                    }
                    t.onEat.Invoke();
                    t.consumeWait.Seconds = t.GetLevelDetail(t.level).consumeDuration / ShopRushHour.CurrentFactor();
                    Current = t.consumeWait;
                    phase = 3;
                    return true;
                }
                case 3:
                    t.produceWait.Seconds = t.GetLevelDetail(t.level).produceDuration / ShopRushHour.CurrentFactor();
                    Current = t.produceWait;
                    phase = 4;
                    return true;
                case 4:
                {
                    float payFlight = t.GetLevelDetail(t.level).produceDuration;
                    for (int k = 0; k < eaten; k++)
                    {
                        // A full money tray swallows the money of this cycle.
                        if (!t.outStorage.IsLive() || t.outStorage.IsFull) continue;
                        var money = Good.Create(t.Transform, t.goodType);
                        if (money) t.outStorage.StoreGood(money, payFlight, false);
                    }
                    eaten = 0;
                    phase = 1;
                    goto case 1;
                }
                default:
                    return false;
            }
        }

        private bool End()
        {
            phase = 5;
            Current = null;
            running = false;
            return false;
        }

        public void Reset() => Begin();
    }

    // A seated figure's place in the table's own space, wherever the figure hangs below it.
    private Vector3 SeatOffset(int seat)
    {
        if (seat >= seatedCustomers.Count || !seatedCustomers[seat]) return Vector3.Zero;
        return Transform.InverseTransformPoint(seatedCustomers[seat].Transform.Position);
    }

    /// <summary>The seated group celebrates for three seconds, then leaves while the next group walks in.</summary>
    public IEnumerator SetHappyAnimation() => group.SetHappyAnimation();

    /// <summary>Sends the seated group away: its leaving figures appear at the seats and walk to the entrance.</summary>
    public void OnFinichHappyAnimation() => group.OnFinichHappyAnimation();

    /// <summary>Draws how many goods the next group eats before it leaves.</summary>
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

    // A bigger table seats its guests further apart.
    float ISeatedGroupHost.ArrivalReach => customerCount * 2 + 3;

    // The next group takes the front places of the line, or the entrance points in a shop without one.
    void ISeatedGroupHost.PlaceArrivingGroup(List<NavAgent> coming)
    {
        var shop = Playground.CurrentShop;
        if (!shop.IsLive()) return;
        var queue = shop.CustomerQueue;
        if (queue.IsLive())
        {
            queue.GetCurrentCustomersPoints(coming.Count, linePlaces);
            ResetCustomerPosition(coming, linePlaces);
            linePlaces.Clear();
        }
        else ResetCustomerPosition(coming, shop.ShopEntrance);
    }

    // The next group is already walking in while this one stands up.
    void ISeatedGroupHost.AfterCelebration() => group.CallNextGroup();

    void ISeatedGroupHost.OnStartLeaving() => onStartLeaving.Invoke();

    protected override void OnBuilt()
    {
        Zem.PlayInfo.stats.activeTablesCount++;
        ShopNavigation.Rebake(Transform);
    }

    protected override void OnLevelTaken(bool isByAd)
    {
        if (SceneObject.Name == "TableSofa") Zem.AdLogic.Instance.TryInterstitial(Zem.Ad.Places.sofa1Interstitial, 2);
    }

    protected override (string key, string value) UpgradeItem => ("item", SceneObject.Name.ToLowerInvariant());

    public override void ResetMachine(int targetLevel, bool unlockState)
    {
        base.ResetMachine(targetLevel, unlockState);
        if (inStorage.IsLive()) inStorage.ClearStorage();
        RestoreAndApplyLevel(targetLevel, unlockState);
        if (level > 0) Zem.PlayInfo.stats.activeTablesCount++;
    }

    /// <summary>Input tray from the level's capacity, money tray from its out capacity; built tables join the waiters' list.</summary>
    protected override void ApplyLevel()
    {
        var detail = GetLevelDetail(level);
        if (inStorage.IsLive()) inStorage.Capacity = detail.capacity;
        if (outStorage.IsLive()) outStorage.Capacity = detail.outCapacity;
        base.ApplyLevel();
        AddMeToWaiterTarget();
    }

    public override MachineStorage? MoneyTray
        => outStorage.IsLive() && outStorage.AcceptableResourceType == Good.GoodType.Money ? outStorage : null;

    protected override bool LevelsUpByAdvert => true;

    /// <summary>Joins the tables the waiters serve, once built.</summary>
    public void AddMeToWaiterTarget()
    {
        var shop = Playground.CurrentShop;
        if (level > 0 && shop.IsLive()) shop.AddTableToWaiterTargets(this);
    }
}
