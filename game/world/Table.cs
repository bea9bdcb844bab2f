using System.Collections;
using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// A customer table serving one group at a time: the group walks in from the line, sits, eats one good per
/// seat and cycle from the input tray, pays one money good per good eaten onto the output tray, celebrates after
/// its random count of goods and leaves while the next group walks in.
/// </summary>
public class Table : Upgradable
{
    public const string CelebrateTrigger = "Celebrate";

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
    private static readonly WaitForSecondsRealtime CelebrationTime = new(3f);
    private readonly WaitForSecondsRealtime consumeWait = new(1f);
    private readonly WaitForSecondsRealtime produceWait = new(1f);
    private readonly List<Transform> linePlaces = new();
    private Routine? eatRoutine;
    private bool isLeaving;

    public MachineStorage? InStorage { get => inStorage; set => inStorage = value; }
    public int CustomerCount => customerCount;
    public bool IsTargeted { get => isTargeted; set => isTargeted = value; }

    /// <summary>The seated group is celebrating and about to leave.</summary>
    public bool IsLeaving => isLeaving;

    protected override void Start()
    {
        machineName = "table";
        FigurePose.Attach(seatedCustomerAnimators);
        if (outStorage) outStorage!.RelatedMachineName = "table";
    }

    protected override void OnDisable()
    {
        // Hiding the table ends its routines; a celebration cut short must not hold the seated group for ever.
        isLeaving = false;
        isProducing = false;
    }

    protected override void FixedUpdate()
    {
        bool eating = eatRoutine != null && !eatRoutine.IsDone;
        if (!eating && level >= 1 && isOccupied && !isLeaving && inStorage && !inStorage!.IsEmpty) StartEating();
        if (level >= 1 && comingCustomers.Count > 0 && leavingCustomers.Count > 0) CheckServing();
        float speed = Zem.Config.Gameplay.rushHour.normalCustomerWalkSpeed * CoffeeMachine.SpeedFactor();
        for (int i = 0; i < comingCustomers.Count; i++)
            if (comingCustomers[i]) comingCustomers[i].Speed = speed;
    }

    /// <summary>Seats a group that has arrived, sends the next one when nobody is on the way, and lets a sated group go.</summary>
    public void CheckServing()
    {
        if (comingCustomers.Count == 0 || !comingCustomers[0]) return;
        if (!isOccupied)
        {
            bool onTheWay = comingCustomers[0].SceneObject.ActiveSelf;
            if (onTheWay && AreCustomersArrived(comingCustomers, seatedCustomers))
            {
                ActivateSeatedCustomers(true);
                ActivateCustomers(comingCustomers, false);
                ActivateCustomers(leavingCustomers, false);
                ResetConsumeCounter();
                isOccupied = true;
            }
            else if (!onTheWay)
            {
                ActivateSeatedCustomers(false);
                CallNextGroup();
            }
        }
        else if (customerEatCounter <= 0 && !isLeaving)
        {
            isLeaving = true;
            StartRoutine(SetHappyAnimation());
        }
    }

    /// <summary>Whether every figure is near its target (and the group is shown at all).</summary>
    public bool AreCustomersArrived(List<NavAgent> customers, List<SceneObject> targets)
    {
        if (customers.Count == 0) return true;
        if (!customers[0] || !customers[0].SceneObject.ActiveSelf) return false;
        float reach = customerCount * 2 + 3;
        int n = Math.Min(customers.Count, targets.Count);
        for (int i = 0; i < n; i++)
        {
            if (!customers[i] || !targets[i]) continue;
            if (Vector3.Distance(customers[i].Transform.Position, targets[i].Transform.Position) > reach) return false;
        }
        return true;
    }

    public void ResetCustomerPosition(List<NavAgent> customers, List<Transform> targets)
    {
        int n = Math.Min(customers.Count, targets.Count);
        for (int i = 0; i < n; i++)
            if (customers[i] && targets[i]) customers[i].Transform.Position = targets[i].Position;
    }

    public void ResetCustomerPosition(List<NavAgent> customers, List<SceneObject> targets)
    {
        int n = Math.Min(customers.Count, targets.Count);
        for (int i = 0; i < n; i++)
            if (customers[i] && targets[i]) customers[i].Transform.Position = targets[i].Transform.Position;
    }

    public void SetCustomersDestination(List<NavAgent> customers, List<SceneObject> targets)
    {
        int n = Math.Min(customers.Count, targets.Count);
        for (int i = 0; i < n; i++)
            if (customers[i] && targets[i]) customers[i].SetDestination(targets[i].Transform.Position);
    }

    public void ActivateCustomers(List<NavAgent> customers, bool isActive)
    {
        for (int i = 0; i < customers.Count; i++)
            if (customers[i] && customers[i].SceneObject.ActiveSelf != isActive) customers[i].SceneObject.SetActive(isActive);
    }

    public void ActivateSeatedCustomers(bool isActive)
    {
        for (int i = 0; i < seatedCustomers.Count; i++)
            if (seatedCustomers[i] && seatedCustomers[i].ActiveSelf != isActive) seatedCustomers[i].SetActive(isActive);
    }

    /// <summary>Starts the eating routine unless it runs already.</summary>
    public void StartEating()
    {
        if ((eatRoutine != null && !eatRoutine.IsDone) || !SceneObject.ActiveInHierarchy) return;
        eatRoutine = StartRoutine(IEat());
    }

    public IEnumerator IEat()
    {
        isProducing = true;
        int eaten = 0;
        yield return SitDownDelay;
        while (true)
        {
            if (!inStorage || inStorage!.IsEmpty || !isOccupied || isLeaving)
            {
                isProducing = false;
                yield break;
            }
            yield return WaitForFixedUpdate.Instance;
            onResourceCollect.Invoke();
            float flight = Zem.Config.Gameplay.animations.ResourceStoreDuration;
            for (int seat = 0; seat < customerCount && !inStorage.IsEmpty; seat++)
            {
                var good = inStorage.ProvideGood();
                if (!good) break;
                good!.ConsumeInCustomer(this, SeatOffset(seat), flight);
                eaten++;
                customerEatCounter = Math.Max(0, customerEatCounter - 1);
            }
            onEat.Invoke();
            consumeWait.Seconds = GetLevelDetail(level).consumeDuration / CoffeeMachine.SpeedFactor();
            yield return consumeWait;
            produceWait.Seconds = GetLevelDetail(level).produceDuration / CoffeeMachine.SpeedFactor();
            yield return produceWait;
            float payFlight = GetLevelDetail(level).produceDuration;
            for (int k = 0; k < eaten; k++)
            {
                // A full money tray swallows the money of this cycle.
                if (!outStorage || outStorage!.IsFull) continue;
                var money = Good.Create(Transform, goodType);
                if (money) outStorage.StoreGood(money, payFlight, false);
            }
            eaten = 0;
        }
    }

    // A seated figure's place in the table's own space, wherever the figure hangs below it.
    private Vector3 SeatOffset(int seat)
    {
        if (seat >= seatedCustomers.Count || !seatedCustomers[seat]) return Vector3.Zero;
        return Transform.InverseTransformPoint(seatedCustomers[seat].Transform.Position);
    }

    /// <summary>The seated group celebrates for three seconds, then leaves while the next group walks in.</summary>
    public IEnumerator SetHappyAnimation()
    {
        isLeaving = true;
        ResetConsumeCounter();
        for (int i = 0; i < seatedCustomerAnimators.Count; i++)
            if (seatedCustomerAnimators[i]) seatedCustomerAnimators[i].SetTrigger(CelebrateTrigger);
        for (int i = 0; i < happyEmojies.Count; i++)
            if (happyEmojies[i]) happyEmojies[i].Emit(happyEmojiBurst);
        yield return CelebrationTime;
        CallNextGroup();
        isOccupied = false;
        OnFinichHappyAnimation();
        isLeaving = false;
    }

    /// <summary>Sends the seated group away: its leaving figures appear at the seats and walk to the entrance.</summary>
    public void OnFinichHappyAnimation()
    {
        ActivateSeatedCustomers(false);
        ResetCustomerPosition(leavingCustomers, seatedCustomers);
        ActivateCustomers(leavingCustomers, true);
        onStartLeaving.Invoke();
        var shop = Playground.CurrentShop;
        if (!shop) return;
        var entrance = shop!.ShopEntrance;
        int n = Math.Min(leavingCustomers.Count, entrance.Count);
        for (int i = 0; i < n; i++)
            if (leavingCustomers[i] && entrance[i]) leavingCustomers[i].SetDestination(entrance[i].Transform.Position);
    }

    /// <summary>Draws how many goods the next group eats before it leaves.</summary>
    public void ResetConsumeCounter()
    {
        int lo = consumeRangeBeforeCustomerLeave.x, hi = consumeRangeBeforeCustomerLeave.y;
        if (hi < lo) (lo, hi) = (hi, lo);
        customerEatCounter = Rng.Range(lo, hi + 1);
    }

    // The next group takes the front places of the line (or the entrance points) and walks to the seats.
    private void CallNextGroup()
    {
        var shop = Playground.CurrentShop;
        if (shop)
        {
            var queue = shop!.CustomerQueue;
            if (queue)
            {
                queue!.GetCurrentCustomersPoints(comingCustomers.Count, linePlaces);
                ResetCustomerPosition(comingCustomers, linePlaces);
                linePlaces.Clear();
            }
            else ResetCustomerPosition(comingCustomers, shop.ShopEntrance);
        }
        ActivateCustomers(comingCustomers, true);
        SetCustomersDestination(comingCustomers, seatedCustomers);
    }

    public override void LevelUp(bool isByAd)
    {
        base.LevelUp(false);
        var detail = GetLevelDetail(level);
        if (inStorage) inStorage!.Capacity = detail.capacity;
        if (outStorage) outStorage!.Capacity = detail.outCapacity;
        SetUpdateRequierements();
        SetVisualLevel();
        AddMeToWaiterTarget();
        if (SceneObject.ActiveInHierarchy) StartRoutine(DoInvokeEvent(onLevelUp));
        if (level == 1)
        {
            Zem.PlayInfo.stats.activeTablesCount++;
            ShopNavigation.Rebake(Transform);
        }
        SendUpgradeEvent("item", SceneObject.Name.ToLowerInvariant(), isByAd);
        if (SceneObject.Name == "TableSofa") Zem.AdLogic.Instance.TryInterstitial(Zem.Ad.Places.sofa1Interstitial, 2);
    }

    public override void ResetMachine(int targetLevel, bool unlockState)
    {
        base.ResetMachine(targetLevel, unlockState);
        if (inStorage) inStorage!.ClearStorage();
        RestoreLevelAndFlag(targetLevel, unlockState);
        var detail = GetLevelDetail(level);
        if (inStorage) inStorage!.Capacity = detail.capacity;
        if (outStorage) outStorage!.Capacity = detail.outCapacity;
        SetUpdateRequierements();
        SetVisualLevel();
        AddMeToWaiterTarget();
        if (level > 0) Zem.PlayInfo.stats.activeTablesCount++;
    }

    public override void AdWatched()
    {
        if (isUpgradeAvailable) LevelUp(true);
    }

    /// <summary>Joins the tables the waiters serve, once built.</summary>
    public void AddMeToWaiterTarget()
    {
        var shop = Playground.CurrentShop;
        if (level > 0 && shop) shop!.AddTableToWaiterTargets(this);
    }
}
