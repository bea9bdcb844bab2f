using System.Collections;
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The take-away station: the player fills its input tray with plain product, its workers pack it into the
/// middle tray, and cars drive up, take an order of packed goods and leave two money goods per packed good on
/// its money tray. Packing and delivery are two independent loops; neither is sped up by the rush hour.
/// </summary>
public class CoffeeDelivery : Upgradable
{
    /// <summary>Money goods a car leaves for each packed good it takes.</summary>
    public const int MoneyPerPackedGood = 2;

    public MachineStorage? inStorage;
    public MachineStorage? midStorage;
    public MachineStorage? outStorage;
    public Good.GoodType goodType = Good.GoodType.Packed;
    public PersistentEvent onResourceCollect = new();
    public PersistentEvent onPack = new();
    public int workerCount = 1;
    public IntPair customerOrderRange = new(5, 20);
    public float carComingDelay = 3;
    public SceneObject? carParent;
    public List<SceneObject> carSkins = new();
    public Transform? carStartPoint;
    public Transform? carOrderPoint;
    public Transform? carEndPoint;
    public float carMoveDuration = 2;
    public float carStayDuration = 1;
    public SceneObject? tutorial3dArrow;
    public bool isPacking;
    public bool isDelivering;

    private const float TakeFlight = 0.1f;
    private readonly WaitForSecondsRealtime pickupWait = new(1f);
    private readonly WaitForSecondsRealtime packWait = new(1f);
    private readonly WaitForSecondsRealtime stayWait = new(1f);
    private readonly WaitForSecondsRealtime comingWait = new(1f);
    private Routine packRoutine;
    private Routine deliverRoutine;
    private bool reportedNoRoute;

    public MachineStorage? InStorage => inStorage;

    /// <summary>Whether the station's tutorial hint is showing now.</summary>
    public bool IsHintShown { get; private set; }

    /// <summary>The car and every point of its route are there.</summary>
    public bool HasRoute => carParent.IsLive() && carStartPoint.IsLive() && carOrderPoint.IsLive() && carEndPoint.IsLive();

    /// <summary>Half the width the camera shows round the car's stop from the station's trays.</summary>
    public float carViewHalfWidth = 1.2f;

    protected override void Start()
    {
        machineName = "delivery";
        if (outStorage.IsLive()) outStorage.RelatedMachineName = "delivery";
        if (carParent.IsLive() && !isDelivering) carParent.SetActive(false);
        // The cars stop outside the wall: from the trays the player should see them come and pay.
        if (carOrderPoint.IsLive())
        {
            var lookouts = CameraLookouts.Of(SceneObject.World);
            foreach (var box in TrayZones()) lookouts.Add(box, carOrderPoint, carViewHalfWidth);
        }
    }

    protected override void OnDestroy()
    {
        var lookouts = CameraLookouts.Of(SceneObject.World);
        foreach (var box in TrayZones()) lookouts.Remove(box);
    }

    private IEnumerable<BoxCollider> TrayZones()
    {
        foreach (var tray in new[] { inStorage, outStorage })
        {
            if (!tray.IsLive()) continue;
            foreach (var box in tray.SceneObject.GetComponents<BoxCollider>())
                if (box.IsTrigger) yield return box;
        }
    }

    protected override void OnDisable()
    {
        // Hiding the station ends its routines; the loops start again from the next physics step.
        isPacking = false;
        isDelivering = false;
        packRoutine = default;
        deliverRoutine = default;
        if (carParent.IsLive()) carParent.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (level > 0)
        {
            if (!IsRunning(packRoutine) && inStorage.IsLive() && !inStorage.IsEmpty) StartPacking();
            if (!IsRunning(deliverRoutine) && midStorage.IsLive() && !midStorage.IsEmpty) StartDelivering();
        }
        UpdateHint();
    }

    private static bool IsRunning(Routine r) => !r.IsDone;

    // Shown to a player of the second shop who can afford the unbuilt station.
    private void UpdateHint()
    {
        bool hint = isUnlocked && level == 0 && levels.Count > 0 && CurrentLevelDetail.requieredCoinForUpgrade < Infrastructure.Profile.Coins
            && Infrastructure.Profile.Level == 2;
        if (hint)
        {
            var p = Transform.Position;
            TutorialLine.SetDestination(new Vector3(p.X + 2.5f, p.Y, p.Z - 2.5f));
            TutorialLine.SetActiveState(true);
        }
        IsHintShown = hint;
        if (tutorial3dArrow.IsLive() && tutorial3dArrow.ActiveSelf != hint) tutorial3dArrow.SetActive(hint);
    }

    /// <summary>Starts the packing loop unless it runs already.</summary>
    public void StartPacking()
    {
        if (IsRunning(packRoutine) || !SceneObject.ActiveInHierarchy) return;
        packRoutine = StartRoutine(IPack());
    }

    /// <summary>Sends the next car unless one is under way; a station without a car route reports it once.</summary>
    public void StartDelivering()
    {
        if (IsRunning(deliverRoutine) || !SceneObject.ActiveInHierarchy) return;
        if (!HasRoute)
        {
            if (!reportedNoRoute) Log.Error($"Delivery station '{SceneObject.Name}' has no car or route points; no car comes");
            reportedNoRoute = true;
            return;
        }
        deliverRoutine = StartRoutine(IDeliver());
    }

    /// <summary>Each cycle the workers take one plain good each and pack it; the waits are the level's, fixed for the run.</summary>
    public IEnumerator IPack()
    {
        isPacking = true;
        int packed = 0;
        var detail = GetLevelDetail(level);
        pickupWait.Seconds = detail.consumeDuration;
        packWait.Seconds = detail.produceDuration;
        float consumeFlight = detail.consumeDuration;
        float storeFlight = detail.produceDuration;
        while (true)
        {
            if (!inStorage.IsLive() || inStorage.IsEmpty)
            {
                isPacking = false;
                yield break;
            }
            yield return WaitForFixedUpdate.Instance;
            onResourceCollect.Invoke();
            for (int worker = 0; worker < workerCount && !inStorage.IsEmpty; worker++)
            {
                var good = inStorage.ProvideGood();
                if (!good.IsLive()) break;
                good.ConsumeInBuilding(this, consumeFlight);
                packed++;
            }
            yield return pickupWait;
            onPack.Invoke();
            yield return packWait;
            for (int k = 0; k < packed; k++)
            {
                // Only a tray with room gets a packed good: none is made without a holder.
                if (!midStorage.IsLive() || midStorage.IsFull) break;
                var bag = Good.Create(Transform, goodType);
                if (bag.IsLive()) midStorage.StoreGood(bag, storeFlight, false);
            }
            packed = 0;
        }
    }

    /// <summary>One car: drives in, takes its order (as far as the stock goes), waits, drives out; then a gap.</summary>
    public IEnumerator IDeliver()
    {
        stayWait.Seconds = carStayDuration;
        comingWait.Seconds = carComingDelay;
        int order = Rng.Range(customerOrderRange.x, customerOrderRange.y);
        isDelivering = true;
        SetRandomCarSkin();
        var car = carParent!.Transform;
        var start = carStartPoint!.Position;
        var stop = carOrderPoint!.Position;
        var end = carEndPoint!.Position;
        car.Position = start;
        carParent.SetActive(true);

        float timer = 0;
        while (timer < carMoveDuration)
        {
            timer += Time.DeltaTime;
            car.Position = start + (stop - start) * Math.Clamp(timer / carMoveDuration, 0f, 1f);
            yield return WaitForEndOfFrame.Instance;
        }
        car.Position = stop;

        for (int i = 0; i < order; i++)
        {
            if (!midStorage.IsLive() || midStorage.IsEmpty) continue; // nothing left for this one: skipped at once
            var bag = midStorage.ProvideGood();
            if (!bag.IsLive()) continue;
            bag.ConsumeInBuilding(this, TakeFlight);
            for (int m = 0; m < MoneyPerPackedGood; m++)
            {
                if (!outStorage.IsLive() || outStorage.IsFull) break;
                var money = Good.Create(Transform, Good.GoodType.Money);
                if (money.IsLive()) outStorage.StoreGood(money, TakeFlight, false);
            }
            yield return WaitForEndOfFrame.Instance;
        }
        yield return stayWait;

        timer = 0;
        while (timer < carMoveDuration)
        {
            timer += Time.DeltaTime;
            car.Position = stop + (end - stop) * Math.Clamp(timer / carMoveDuration, 0f, 1f);
            yield return WaitForEndOfFrame.Instance;
        }
        carParent.SetActive(false);
        yield return comingWait;
        isDelivering = false;
    }

    /// <summary>Shows exactly one of the car's looks, chosen uniformly.</summary>
    public void SetRandomCarSkin()
    {
        if (carSkins.Count == 0) return;
        int pick = Rng.Range(0, carSkins.Count);
        for (int i = 0; i < carSkins.Count; i++)
            if (carSkins[i].IsLive()) carSkins[i].SetActive(i == pick);
    }

    protected override void OnBuilt()
    {
        Zem.PlayInfo.stats.shopFeaturesCount++;
        ShopNavigation.Rebake(Transform);
    }

    protected override void OnLevelTaken(bool isByAd)
    {
        if (tutorial3dArrow.IsLive()) tutorial3dArrow.SetActive(false);
        TutorialLine.SetActiveState(false);
        Zem.AdLogic.Instance.TryInterstitial(Zem.Ad.Places.takeAwayInterstitial, 1);
    }

    protected override (string key, string value) UpgradeItem => ("type", "delivery");

    public override void ResetMachine(int targetLevel, bool unlockState)
    {
        base.ResetMachine(targetLevel, unlockState);
        if (inStorage.IsLive()) inStorage.ClearStorage();
        RestoreAndApplyLevel(targetLevel, unlockState);
        if (level > 0) Zem.PlayInfo.stats.shopFeaturesCount++;
    }

    /// <summary>The input tray from the level's capacity; the middle and money trays keep their own.</summary>
    protected override void ApplyLevel()
    {
        if (inStorage.IsLive()) inStorage.Capacity = GetLevelDetail(level).capacity;
        base.ApplyLevel();
    }

    protected override bool LevelsUpByAdvert => true;
}
