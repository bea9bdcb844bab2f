using System.Collections;
using Kolvex.Engine;

/// <summary>
/// A producing machine: while its output tray has room it makes one good per (produce + provide) time of its
/// level, on real time, faster by the shop's rush-hour factor.
/// </summary>
public class CoffeeMachine : Upgradable
{
    public MachineStorage? outStorage;
    public Good.GoodType goodType;
    public List<SceneObject> skins = new();
    public PersistentEvent onProduce = new();
    public PersistentEvent onStartFeedingVIP = new();
    public PersistentEvent onEndFeedingVIP = new();
    public PersistentEvent onUpgrade = new();
    public bool isProducing;
    public bool isTargeted;
    public Routine produceCorotine;

    private readonly WaitForSecondsRealtime produceWait = new(1f);
    private readonly WaitForSecondsRealtime provideWait = new(1f);

    public MachineStorage? OutStorage { get => outStorage; set => outStorage = value; }
    public bool IsTargeted { get => isTargeted; set => isTargeted = value; }

    protected override void Start() => machineName = "machine";

    protected override void FixedUpdate()
    {
        if (level > 0 && !IsRunning && outStorage.IsLive() && !outStorage.IsFull) StartProduce();
    }

    /// <summary>
    /// Relies on a default Routine counting as done, which lets the first start and the one after a
    /// level-up through.
    /// </summary>
    private bool IsRunning => !produceCorotine.IsDone;

    /// <summary>Starts production unless it runs already.</summary>
    public void StartProduce()
    {
        if (IsRunning || !SceneObject.ActiveInHierarchy) return;
        produceCorotine = StartRoutine(IProduce());
    }

    public IEnumerator IProduce()
    {
        isProducing = true;
        while (true)
        {
            // A full tray ends the routine rather than idling in it; FixedUpdate polls for room
            // and starts over.
            if (!outStorage.IsLive() || outStorage.IsFull)
            {
                isProducing = false;
                yield break;
            }
            // Read again each round, so rush hour takes effect from the next wait: a duration of 3
            // with a factor of 2 waits 1.5 s.
            produceWait.Seconds = GetLevelDetail(level).produceDuration / ShopRushHour.CurrentFactor();
            yield return produceWait;
            var good = Good.Create(Transform, goodType);
            if (good) outStorage!.StoreGood(good, GetLevelDetail(level).provideDuration, false);
            onProduce.Invoke();
            provideWait.Seconds = GetLevelDetail(level).provideDuration / ShopRushHour.CurrentFactor();
            yield return provideWait;
        }
    }

    protected override void OnBuilt()
    {
        Zem.PlayInfo.stats.activeMachineCount++;
        ShopNavigation.Rebake(Transform);
    }

    protected override void OnLevelTaken(bool isByAd)
    {
        if (level > 1) onUpgrade.Invoke();
        // A level paid with an advert never asks for another advert.
        if (level > 1 && !isByAd) Zem.AdLogic.Instance.TryInterstitial(Zem.Ad.Places.secondMachineInterstitial, 1);
        // Production restarts at the next physics step with the new level's times.
        StopRoutine(produceCorotine);
        produceCorotine = default;
        isProducing = false;
    }

    protected override (string key, string value) UpgradeItem => ("item", "machine");

    public override void ResetMachine(int targetLevel, bool shouldUnlock)
    {
        base.ResetMachine(targetLevel, shouldUnlock);
        if (outStorage.IsLive()) outStorage.ClearStorage();
        RestoreAndApplyLevel(targetLevel, shouldUnlock);
        if (targetLevel > 0) InvokeAfterPhysicsStep(onStartWorking);
        // Tests level, not targetLevel: a saved 0 with a startingLevel of 1 ends up built and is
        // counted.
        if (level > 0) Zem.PlayInfo.stats.activeMachineCount++;
    }

    /// <summary>Output tray from the level's capacity; a built machine joins the waiters' list.</summary>
    protected override void ApplyLevel()
    {
        if (outStorage.IsLive()) outStorage.Capacity = GetLevelDetail(level).capacity;
        base.ApplyLevel();
        AddMeToWaiterTarget();
    }

    protected override bool LevelsUpByAdvert => true;

    /// <summary>Joins the machines the waiters pick from, once built.</summary>
    public void AddMeToWaiterTarget()
    {
        var shop = Playground.CurrentShop;
        if (level > 0 && shop.IsLive()) shop.AddCoffeMachineToWaiterTargets(this);
    }

    public void InvokeOnProduceEvent() => onProduce.Invoke();

    public void SetFeedingVIPEvent(bool start)
    {
        if (start) onStartFeedingVIP.Invoke();
        else onEndFeedingVIP.Invoke();
    }

    private void InvokeAfterPhysicsStep(PersistentEvent evt)
    {
        // A routine needs an active object, so for a hidden machine the event is dropped, not
        // postponed.
        if (SceneObject.ActiveInHierarchy) StartRoutine(DoInvokeEvent(evt));
    }
}
