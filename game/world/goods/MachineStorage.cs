using System.Collections;
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// A tray where goods lie in a grid and change hands: carriers standing in its trigger zone take goods out of
/// an output tray or put goods into an input tray, one per interval; money trays turn their goods into coins.
/// </summary>
public class MachineStorage : Behaviour
{
    public enum StorageType
    {
        Input = 0,
        Output = 1,
    }

    /// <summary>Most money goods collected in one transfer.</summary>
    public const int MoneyPerTransfer = 5;

    public StorageType type;
    public Good.GoodType acceptableResourceType;
    public IntPair storageSpaceDimention = new(2, 3);
    public Vector3 spacing = new(0.5f, 0.3f, 0.5f);
    public Vector3 storedItemsRotation;
    public PersistentEvent onResourcePlacingStart = new();
    public PersistentEvent onResourceStored = new();
    public float timeGapForEachGoodDeliver = 0.1f;
    public bool shouldReleaseTouchToDeliver;
    public SceneObject? fullCapacityIndicator;
    public bool playSoundEffect;
    public List<SceneObject> coffeeIconsOnCustomers = new();
    public float playerTimer;
    public float waiterTimer;
    public List<Good> storedGoods = new();
    public int capacity = 100;
    public bool DidPlayMoneyAudio;
    public string relatedMachineName = "";
    public bool isInitialMoney;

    private readonly GoodStack stack = new();
    private Collider? zone;

    /// <summary>Whether carriers put goods in or take them out (templates set it by this name).</summary>
    public StorageType Type { get => type; set => type = value; }
    public Good.GoodType AcceptableResourceType => acceptableResourceType;
    public Vector3 StoredItemsRotation => storedItemsRotation;
    public int Capacity { get => capacity; set { capacity = value; SetFullCapacityIndicator(); } }
    public string RelatedMachineName { get => relatedMachineName; set => relatedMachineName = value ?? ""; }
    public bool IsInitialMoney { get => isInitialMoney; set { isInitialMoney = value; SetStartMoneyLook(); } }
    public bool IsFull => storedGoods.Count >= capacity;
    public bool IsEmpty => storedGoods.Count == 0;
    public int currentStoredGoodsCount => storedGoods.Count;

    /// <summary>The goods on the tray and their grid, bound to the fields templates set.</summary>
    private GoodStack Stack => stack.Bind(storedGoods, StackLayout.Grid(storageSpaceDimention, spacing), storedItemsRotation);

    /// <summary>
    /// Where a walking carrier stands to trade: the middle of the tray's zone on the floor. The tray itself lies
    /// on the furniture, and the walkable point nearest to it may be beside the zone rather than in it.
    /// </summary>
    public Vector3 CarrierSpot
    {
        get
        {
            if (!zone.IsLive())
            {
                zone = null;
                var colliders = SceneObject.GetComponents<Collider>();
                for (int i = 0; i < colliders.Count && zone == null; i++) if (colliders[i].IsTrigger) zone = colliders[i];
                if (zone == null) return Transform.Position;
            }
            var b = zone.Bounds;
            return new Vector3(b.Center.X, b.Min.Y, b.Center.Z);
        }
    }

    protected override void Start()
    {
        SetFullCapacityIndicator();
        SetDemandIconState();
    }

    /// <summary>
    /// Puts a good in, flying for <paramref name="duration"/> seconds. A good of another kind, or one offered
    /// to a full tray, stays where it is; <see cref="onResourceStored"/> is raised after the duration either way.
    /// </summary>
    public void StoreGood(Good? good, float duration, bool shouldPlayAudio)
    {
        if (good.IsLive() && !IsFull && good.Type == acceptableResourceType)
        {
            onResourcePlacingStart.Invoke();
            good.MoveToStorage(this, duration);
            Stack.Add(good);
            if (shouldPlayAudio && playSoundEffect)
            {
                AudioManager.PlaySound(Zem.Factory.Sounds.cofeePlace, MathF.Min(1f + 0.03f * storedGoods.Count, 2f));
                Vibration.Vibrate(Zem.Config.Vibration.resourcePlace);
            }
        }
        SetFullCapacityIndicator();
        SetDemandIconState();
        SetStartMoneyLook();
        if (SceneObject.ActiveInHierarchy) StartRoutine(StoredSignal(duration));
    }

    // Every good stored raises the stored event after its flight: the waits are reused, not made per good.
    private readonly Stack<DelayedSignal> idleSignals = new();

    private DelayedSignal StoredSignal(float duration)
    {
        var s = idleSignals.Count > 0 ? idleSignals.Pop() : new DelayedSignal(this);
        s.Begin(duration);
        return s;
    }

    private sealed class DelayedSignal(MachineStorage tray) : IEnumerator
    {
        private readonly WaitForSeconds wait = new(0f);
        private int phase;

        public object? Current => wait;

        public void Begin(float seconds)
        {
            wait.Seconds = seconds;
            phase = seconds > 0 ? 0 : 1;
        }

        public bool MoveNext()
        {
            if (phase == 0) { phase = 1; return true; }
            if (phase == 2) return false;
            phase = 2;
            tray.onResourceStored.Invoke();
            // Only now free again: a listener that stores at once gets another one.
            tray.idleSignals.Push(this);
            return false;
        }

        public void Reset() => phase = 0;
    }

    /// <summary>Takes the most recently placed good out (last in, first out), or null when empty.</summary>
    public Good? ProvideGood()
    {
        var good = Stack.TakeLast();
        SetFullCapacityIndicator();
        SetDemandIconState();
        SetStartMoneyLook();
        return good;
    }

    /// <summary>Destroys every good on the tray.</summary>
    public void ClearStorage()
    {
        Stack.DestroyAll();
        SetFullCapacityIndicator();
        SetDemandIconState();
        SetStartMoneyLook();
    }

    /// <summary>
    /// Local place of the next good: a row along z, then the next row along x, then a new layer on top.
    /// </summary>
    public Vector3 newItemTargetLocalPosition() => Stack.NextPlace();

    /// <summary>The tray place of the good with index <paramref name="n"/>.</summary>
    public static Vector3 Place(int n, IntPair dimension, Vector3 spacing)
    {
        int x = Math.Max(1, dimension.x), y = Math.Max(1, dimension.y);
        int layer = n / (x * y);
        int r = n - x * y * layer;
        int row = r / y;
        int inRow = r - y * row;
        return new Vector3(spacing.X * row, spacing.Y * layer, spacing.Z * inRow);
    }

    public void SetFullCapacityIndicator()
    {
        if (!fullCapacityIndicator.IsLive()) return;
        bool full = IsFull;
        if (fullCapacityIndicator.ActiveSelf != full) fullCapacityIndicator.SetActive(full);
    }

    public void SetDemandIconState()
    {
        bool empty = IsEmpty;
        for (int i = 0; i < coffeeIconsOnCustomers.Count; i++)
        {
            var icon = coffeeIconsOnCustomers[i];
            if (icon && icon.ActiveSelf != empty) icon.SetActive(empty);
        }
    }

    /// <summary>
    /// The start money's mat lies on the floor only while money lies on it: once picked up it is gone, and it
    /// comes back only with money laid out again. The tray's own children are its look; goods are children too.
    /// </summary>
    private void SetStartMoneyLook()
    {
        if (!isInitialMoney) return;
        bool show = !IsEmpty;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf == show || child.GetComponent<Good>() != null) continue;
            child.SetActive(show);
        }
    }

    /// <summary>Raises <paramref name="evt"/> after <paramref name="duration"/> seconds of game time.</summary>
    public IEnumerator DoInvokeByDelay(PersistentEvent evt, float duration)
    {
        if (duration > 0) yield return new WaitForSeconds(duration);
        evt.Invoke();
    }

    protected override void OnTriggerEnter(Collider other) => DidPlayMoneyAudio = false;

    protected override void OnTriggerExit(Collider other) => DidPlayMoneyAudio = false;

    protected override void OnTriggerStay(Collider other)
    {
        float step = Time.FixedDeltaTime;
        if (other.CompareTag("Player")) StayPlayer(other, step);
        else if (other.CompareTag("Waiter")) StayWaiter(other, step);
    }

    /// <summary>One timer serves every waiter in the zone; input trays take a waiter's goods on every step.</summary>
    private void StayWaiter(Collider other, float step)
    {
        var waiter = other.GetComponentInParent<Waiter>();
        if (!waiter.IsLive()) return;
        if (type == StorageType.Output)
        {
            var machine = waiter.CurrentCollectingCoffeeMachine;
            if (machine.IsLive() && ReferenceEquals(machine.OutStorage, this) && waiterTimer <= 0)
            {
                waiter.CollectResources(this);
                waiterTimer = timeGapForEachGoodDeliver;
            }
            else waiterTimer -= step;
        }
        else
        {
            var table = waiter.CurrentFeedingTable;
            if (table.IsLive() && ReferenceEquals(table.InStorage, this)) waiter.ProvideResources(this);
        }
    }

    private void StayPlayer(Collider other, float step)
    {
        bool touchHeld = shouldReleaseTouchToDeliver && WorldInput.IsFingerDown;
        if (type == StorageType.Output && acceptableResourceType == Good.GoodType.Money && !IsEmpty && playerTimer <= 0)
        {
            CollectMoney();
            playerTimer = timeGapForEachGoodDeliver;
        }
        else if (type == StorageType.Output && acceptableResourceType == Good.GoodType.UnPacked && playerTimer <= 0 && !touchHeld)
        {
            var avatar = Avatar(other);
            if (avatar.IsLive()) avatar.CollectResources(this);
            playerTimer = timeGapForEachGoodDeliver;
        }
        else if (type == StorageType.Input && playerTimer <= 0 && !touchHeld)
        {
            var avatar = Avatar(other);
            if (avatar.IsLive()) avatar.ProvideResources(this, acceptableResourceType);
            playerTimer = timeGapForEachGoodDeliver;
        }
        else playerTimer -= step;
    }

    /// <summary>Coins for one money good at the player's earning level, in the shop being played.</summary>
    public static int MoneyValue()
    {
        var multipliers = Zem.Config.Gameplay.playerUpgradeLevels.playerMoneyLevelMultiplier;
        if (multipliers.Count == 0) return 0;
        float m = multipliers[Math.Clamp(Zem.Profile.PlayerPriceLevel, 0, multipliers.Count - 1)];
        var shop = Playground.CurrentShop;
        return MoneyValue(m, shop.IsLive() ? ShopValueFactor(shop!.ShopId) : 1f);
    }

    /// <summary>Five coins times the earning multiplier times the shop's own factor, rounded down.</summary>
    public static int MoneyValue(float multiplier, float shopFactor)
        => (int)MathF.Floor(multiplier * 5f * shopFactor);

    /// <summary>What a money good is worth in shop <paramref name="shopId"/> against the first shop; 1 when unset.</summary>
    public static float ShopValueFactor(int shopId)
    {
        var stores = Zem.Config.Gameplay.stores;
        if (shopId < 0 || shopId >= stores.Count) return 1f;
        float f = stores[shopId].moneyValueFactor;
        return f > 0f && float.IsFinite(f) ? f : 1f;
    }

    private void CollectMoney()
    {
        Vibration.Vibrate(Zem.Config.Vibration.resourcePick);
        if (!DidPlayMoneyAudio)
        {
            AudioManager.PlaySound(Zem.Factory.Sounds.moneyPick, 1f);
            DidPlayMoneyAudio = true;
        }
        int value = MoneyValue();
        for (int i = 0; i < MoneyPerTransfer && !IsEmpty; i++)
        {
            var good = ProvideGood();
            if (!good.IsLive()) break;
            Infrastructure.Profile.EarnCoins(value, relatedMachineName, "");
            Good.Release(good);
        }
        var events = ShopEvents.Of(SceneObject.World);
        events.RaiseMoneyGrabbed(value);
        events.RaiseCoinsCollected(Transform, MoneyPerTransfer);
        if (IsEmpty && isInitialMoney)
        {
            Zem.Profile.Tutorial.showInitialMoney = true;
            Zem.Analytics.CustomEvent(Infrastructure.Analytics.Provider.Default, "FTUE_start_money_collect", true);
            Zem.Analytics.CustomEvent(Infrastructure.Analytics.Provider.Default, "FTUE_first_machine_highlight", true);
            var shop = Playground.CurrentShop;
            if (shop.IsLive()) shop.CheckTutorial();
        }
    }

    private static PlayerController? Avatar(Collider other)
    {
        var avatar = other.GetComponentInParent<PlayerController>();
        return avatar ? avatar : Zem.PlayInfo.player.playerController as PlayerController;
    }
}
