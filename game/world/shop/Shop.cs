using System.Collections;
using Infrastructure;
using Kolvex.Engine;

/// <summary>
/// The root of a shop level: restores its levelled objects and staff from the saved shop record when it
/// starts, saves them back, lays out the start money once, runs the rush hour, keeps the lists from
/// which waiters pick their next target, and drives the first tutorial arrows.
/// </summary>
public sealed class Shop : Behaviour
{
    public enum ShopProduct
    {
        MiniShop = 0,
        Coffee = 1,
        Donut = 2,
        Hotdog = 3,
        Pizza = 4,
        Salad = 5,
        Burger = 6,
    }

    /// <summary>How many money goods a shop record's start money holds.</summary>
    public const int InitialMoneyCount = 25;

    public ShopProduct productType;
    public Good? unPackedProduct;
    public Good? packedProduct;
    public Good? money;
    /// <summary>The levelled objects; entry i is saved in entry i of the record, so the order never changes.</summary>
    public List<Upgradable> upgradables = new();
    /// <summary>Every waiter the shop can hire, in hiring order; the first <see cref="waitersCount"/> are at work.</summary>
    public List<Waiter> normalWaiters = new();
    public List<SceneObject> shopEntrance = new();
    public Sprite? shopIcon;
    public MachineStorage? initialMoneyStorage;
    public SceneObject? initialMoneyArrow;
    public SceneObject? machineCTAArrow;
    public SceneObject? tableCTAArrow;
    public CustomerQueue? customerQueue;
    public List<Table> waiterTargetTables = new();
    public List<CoffeeMachine> waiterTargetCoffeeMachines = new();
    public int shopId;
    public int waitersCount;
    public int waitersCapacity;
    public int waitersSpeed;
    public bool isNewShop;
    public float customersSpeedMultiplier = 1;

    private readonly ShopRecordSync records;
    private readonly ShopRushHour rushHour;
    private readonly WaiterDispatch dispatch;

    public Shop()
    {
        records = new ShopRecordSync(this);
        rushHour = new ShopRushHour(this);
        dispatch = new WaiterDispatch(this);
    }

    public ShopProduct ProductType { get => productType; set => productType = value; }
    public int ShopId { get => shopId; set => shopId = value; }
    public int WaitersCount => waitersCount;
    public int WaitersCapacity => waitersCapacity;
    public int WaitersSpeed => waitersSpeed;
    public List<SceneObject> ShopEntrance => shopEntrance;
    public Sprite? ShopIcon { get => shopIcon; set => shopIcon = value; }
    public Good? UnPackedProduct { get => unPackedProduct; set => unPackedProduct = value; }
    public Good? PackedProduct { get => packedProduct; set => packedProduct = value; }
    public Good? Money { get => money; set => money = value; }
    public float CustomersSpeedMultiplier => customersSpeedMultiplier;
    public CustomerQueue? CustomerQueue { get => customerQueue; set => customerQueue = value; }

    /// <summary>The rush hour and its speed factor.</summary>
    public ShopRushHour RushHour => rushHour;

    /// <summary>The saved record of this shop, or none when the profile holds no such record.</summary>
    public Zem.StoreProfileModel? Record => records.Record;

    public Shop Setup(int currentShopId, bool isNew)
    {
        shopId = currentShopId;
        isNewShop = isNew;
        return this;
    }

    protected override void Start()
    {
        Zem.Profile.LastCheckedShopId = shopId;
        Playground.CurrentShop = this;
        // The entrance lets customers in; the avatar stays on the shop's floor.
        ShopFloor.HoldAvatar(this);
        FrameSign();
        var stores = Zem.Config.Gameplay.stores;
        if (shopId >= 0 && shopId < stores.Count) ShopPrices.Apply(this, stores[shopId].upgradePriceFactor, stores[shopId].openingPriceShare);
        LoadShop();
        var pool = GetComponent<GoodPool>();
        if (pool.IsLive() && pool.prewarmOnStart) pool.Prewarm(this);
        // Restored objects may have shown or hidden walls: customers path over the floor as it is now.
        var surface = GetComponent<NavSurface>();
        if (surface.IsLive()) surface.Bake();
        if (initialMoneyStorage.IsLive())
        {
            initialMoneyStorage.RelatedMachineName = "shop_start_money";
            CheckInitialMoney();
            initialMoneyStorage.IsInitialMoney = true;
        }
        CheckTutorial();
        Zem.Analytics.CustomEvent(Analytics.Provider.Default, isNewShop ? "shop_start" : "shop_load", true);
    }

    // The sign over the back wall stays clear of the HUD in every shop. A sign that takes the player's name keeps
    // itself clear; a plain one is measured here.
    private void FrameSign()
    {
        var sign = Transform.Find("Decor/ShopSign");
        if (sign == null || sign.SceneObject.GetComponent<ShopSign>() != null) return;
        var box = new CameraFraming.BoxBuilder();
        box.Add(sign.SceneObject);
        if (box.Box is Bounds b) CameraFraming.Of(SceneObject.World).SetKeepClear(this, b);
    }

    protected override void OnDestroy() => CameraFraming.Of(SceneObject.World).RemoveKeepClear(this);

    /// <summary>Restores the levelled objects and the staff from the saved record.</summary>
    public void LoadShop()
    {
        records.Load();
        SetWaiters();
    }

    // Payments and tray money change without a shop save; the record follows them every frame, so the
    // auto-save and the save on quit keep them.
    protected override void LateUpdate() => records.WriteProgress();

    /// <summary>
    /// Writes levels, unlock flags and staff into the saved record and saves the profile: at once, or
    /// with <paramref name="atFrameEnd"/> once at the end of the frame for every save asked for in it.
    /// </summary>
    public void SaveShop(bool atFrameEnd = false) => records.Save(atFrameEnd);

    /// <summary>Lays out the start money once per shop record; what was left of it on the tray comes back.</summary>
    public void CheckInitialMoney()
    {
        var record = Record;
        if (record == null || !initialMoneyStorage.IsLive()) return;
        if (record.didGetInitialMoney)
        {
            if (record.initialMoneyLeft > 0)
            {
                LayMoney(initialMoneyStorage, record.initialMoneyLeft);
                return;
            }
            if (!CannotStartWithoutStartMoney()) return;
            Log.Warning($"[Profile] Shop {shopId} has nothing built and too few coins for any open step; laying out its start money again");
        }
        if (LayMoney(initialMoneyStorage, InitialMoneyCount) == 0) return;
        record.didGetInitialMoney = true;
        record.initialMoneyLeft = initialMoneyStorage.currentStoredGoodsCount;
    }

    /// <summary>Puts <paramref name="count"/> money goods on <paramref name="tray"/> at once, as many as it holds; how many it took.</summary>
    public int LayMoney(MachineStorage tray, int count)
    {
        int laid = 0;
        for (int i = 0; i < count && !tray.IsFull; i++)
        {
            var good = Zem.Factory.Goods.Create<Good>(tray.Transform, (int)Good.GoodType.Money);
            if (good == null)
            {
                Log.Error($"Shop '{SceneObject.Name}' has no money good to lay out on '{tray.SceneObject.Name}'");
                break;
            }
            tray.StoreGood(good, 0, false);
            laid++;
        }
        return laid;
    }

    /// <summary>
    /// The start money counts as given once laid out, and goods lying on a tray are not saved: a player who quit
    /// before picking it all up may have nothing built and too few coins for every open step — stuck for good.
    /// </summary>
    private bool CannotStartWithoutStartMoney()
    {
        int cheapest = int.MaxValue;
        for (int i = 0; i < upgradables.Count; i++)
        {
            var u = upgradables[i];
            if (!u) continue;
            if (u.Level > 0) return false; // something built earns
            if (u.isUpgradeAvailable) cheapest = Math.Min(cheapest, u.CurrentRequieredCoinToUpgrade);
        }
        return cheapest != int.MaxValue && Infrastructure.Profile.Coins < cheapest;
    }

    /// <summary>Shows the arrow of the current tutorial step and hides the others.</summary>
    public void CheckTutorial()
    {
        var t = Zem.Profile.Tutorial;
        if (initialMoneyArrow.IsLive()) initialMoneyArrow.SetActive(!t.showInitialMoney);
        if (machineCTAArrow.IsLive()) machineCTAArrow.SetActive(!t.showMachine && t.showInitialMoney);
        if (tableCTAArrow.IsLive()) tableCTAArrow.SetActive(!t.showTable && t.showMachine);
        if (!t.showControler) Zem.Analytics.CustomEvent(Analytics.Provider.Default, "FTUE_joystick_hand_show", true);
        if (t.showTable) TutorialLine.SetActiveState(false);
    }

    /// <summary>Changes the staff; -1 keeps a value. Re-applies and saves in every case.</summary>
    public void SetWaitersSpec(int count, int capacity, int speed)
    {
        if (count != -1) waitersCount = count;
        if (capacity != -1) waitersCapacity = capacity;
        if (speed != -1) waitersSpeed = speed;
        SetWaiters();
        SaveShop();
    }

    /// <summary>Puts the first <see cref="waitersCount"/> waiters to work and gives every waiter the level's speed and stack size.</summary>
    public void SetWaiters()
    {
        float speed = WaiterSpeed();
        int capacity = WaiterCapacity();
        for (int i = 0; i < normalWaiters.Count; i++)
        {
            var w = normalWaiters[i];
            if (!w.IsLive()) continue;
            bool active = i < waitersCount;
            if (w.SceneObject.ActiveSelf != active) w.SceneObject.SetActive(active);
            w.SetSpeed(speed);
            if (w.BackPack.IsLive()) w.BackPack.SetCapacity(capacity);
        }
    }

    /// <summary>Raises every waiter's upgrade event, in hiring order.</summary>
    public void InvokeWaitersUpgrade()
    {
        for (int i = 0; i < normalWaiters.Count; i++)
            if (normalWaiters[i].IsLive()) normalWaiters[i].InvokeUpgradeEvent();
    }

    /// <summary>Walking speed at the shop's waiter speed level; a saved level past the table keeps its last step.</summary>
    public float WaiterSpeed()
    {
        var list = Zem.Config.Gameplay.waiterLevels.speed;
        return list.Count == 0 ? 0f : list[Math.Clamp(waitersSpeed, 0, list.Count - 1)];
    }

    /// <summary>Stack size at the shop's waiter capacity level; a saved level past the table keeps its last step.</summary>
    public int WaiterCapacity()
    {
        var list = Zem.Config.Gameplay.waiterLevels.capacity;
        return list.Count == 0 ? 0 : list[Math.Clamp(waitersCapacity, 0, list.Count - 1)];
    }

    /// <summary>Starts or ends the rush hour; a start also starts its own end timer.</summary>
    public void SetRushHour(bool isActive) => rushHour.Set(isActive);

    public IEnumerator DoRushHour(float duration) => rushHour.Run(duration);

    public void AddTableToWaiterTargets(Table table) => dispatch.AddTable(table);

    public void AddCoffeMachineToWaiterTargets(CoffeeMachine coffeeMachine) => dispatch.AddMachine(coffeeMachine);

    /// <summary>The table a waiter should feed next (see <see cref="WaiterDispatch"/>).</summary>
    public Table? GetMostDemandingTable() => dispatch.MostDemandingTable();

    /// <summary>The machine a waiter should collect from next (see <see cref="WaiterDispatch"/>).</summary>
    public CoffeeMachine? GetMostFullCoffeeMachine() => dispatch.MostFullMachine();
}
