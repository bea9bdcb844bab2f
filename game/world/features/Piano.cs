using System.Collections;
using Kolvex.Engine;

/// <summary>
/// The piano: once built it plays goods (money on the shop templates) into its tray, one per
/// (produce + provide) time of the level it started at, until the tray is full. No carrying, no customers,
/// no rush-hour speed-up. It wears one of its alternative looks, the same one in a shop every time.
/// </summary>
public class Piano : Upgradable
{
    public MachineStorage? outStorage;
    public Good.GoodType goodType = Good.GoodType.Money;
    public List<SceneObject> skins = new();
    public bool isProducing;

    /// <summary>The figure at the keys: its arms reach for them while the piano plays.</summary>
    public Animator? pianist;

    private readonly WaitForSecondsRealtime produceWait = new(1f);
    private readonly WaitForSecondsRealtime provideWait = new(1f);
    private Routine produceRoutine;

    public MachineStorage? OutStorage => outStorage;

    /// <summary>The look shown now (an index into <see cref="skins"/>); -1 while it has none.</summary>
    public int Skin { get; private set; } = -1;

    protected override void Start()
    {
        machineName = "piano";
        if (outStorage.IsLive()) outStorage.RelatedMachineName = "piano";
        FigurePose.Attach(pianist);
        // Each shop keeps its own look from visit to visit: the player's shops differ, a shop never changes.
        var shop = GetComponentInParent<Shop>(true);
        SetSkin(shop.IsLive() ? shop.ShopId : 0);
    }

    /// <summary>Shows look <paramref name="index"/> (wrapped round the list) and hides the others.</summary>
    public void SetSkin(int index)
    {
        if (skins.Count == 0) return;
        Skin = ((index % skins.Count) + skins.Count) % skins.Count;
        for (int i = 0; i < skins.Count; i++)
            if (skins[i].IsLive()) skins[i].SetActive(i == Skin);
    }

    protected override void Update()
    {
        if (pianist.IsLive() && pianist.GetBool(FigurePose.Carry) != isProducing) pianist.SetBool(FigurePose.Carry, isProducing);
    }

    protected override void OnDisable() => isProducing = false;

    protected override void FixedUpdate()
    {
        if (level > 0 && !IsRunning && outStorage.IsLive() && !outStorage.IsFull) StartProduce();
    }

    private bool IsRunning => !produceRoutine.IsDone;

    /// <summary>Starts production unless it runs already.</summary>
    public void StartProduce()
    {
        if (IsRunning || !SceneObject.ActiveInHierarchy) return;
        produceRoutine = StartRoutine(IProduce());
    }

    /// <summary>The waits are those of the level at the start, kept until the tray fills.</summary>
    public IEnumerator IProduce()
    {
        isProducing = true;
        var detail = GetLevelDetail(level);
        produceWait.Seconds = detail.produceDuration;
        provideWait.Seconds = detail.provideDuration;
        float flight = detail.provideDuration;
        while (true)
        {
            if (!outStorage.IsLive() || outStorage.IsFull)
            {
                isProducing = false;
                yield break;
            }
            yield return produceWait;
            // Only a tray with room gets a good: none is made without a holder.
            if (outStorage.IsLive() && !outStorage.IsFull)
            {
                var good = Good.Create(Transform, goodType);
                if (good.IsLive()) outStorage.StoreGood(good, flight, false);
            }
            yield return provideWait;
        }
    }

    protected override void OnBuilt()
    {
        Zem.PlayInfo.stats.shopFeaturesCount++;
        ShopNavigation.Rebake(Transform);
    }

    protected override (string key, string value) UpgradeItem => ("item", "piano");

    public override void ResetMachine(int targetLevel, bool unlockState)
    {
        base.ResetMachine(targetLevel, unlockState);
        if (outStorage.IsLive()) outStorage.ClearStorage();
        RestoreAndApplyLevel(targetLevel, unlockState);
        if (level > 0) Zem.PlayInfo.stats.shopFeaturesCount++;
        if (level == 0 && isUnlocked) onUnlock.Invoke();
    }

    /// <summary>The tray from the level's capacity.</summary>
    protected override void ApplyLevel()
    {
        if (outStorage.IsLive()) outStorage.Capacity = GetLevelDetail(level).capacity;
        base.ApplyLevel();
    }

    protected override bool LevelsUpByAdvert => true;
}
