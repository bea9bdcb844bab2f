/*
 * Starts small shops in a headless world and checks what they write to the player's profile and
 * what a later shop reads back from it. StartShop builds a shop, wires its start money and steps
 * the host, after which a test drives the shop and compares it with record 0. A reload is played
 * by destroying the shop object and calling StartShop again with isNew false: the record in
 * Zem.Profile outlives the object, so whatever the second shop knows came through it. Rush hour
 * and refused loads are checked on the running shop alone.
 */
using Game.Tests.Support;
using Kolvex.Engine;

namespace Game.Tests.World;

/// <summary>
/// The tests share static state (Zem.Profile, Zem.Config, Playground), and xUnit runs the classes
/// of one collection one after another, so they do not overwrite each other's records.
/// </summary>
[Collection(ProcessWide.Name)]
public class ShopTests
{
    private static (Shop shop, MachineStorage tray, List<UnlockableArea> areas) StartShop(WorldFixture f, Good money, bool isNew,
        params (string, bool, int[])[] specs) => StartShop(f, money, isNew, null, specs);

    /// <summary>
    /// Everything the shop reads at start-up has to be in place before the host steps: configure
    /// adds unlock links and starting levels, then the money template and its tray are assigned.
    /// The start money is laid out during those two steps, so a tray assigned after them would stay
    /// empty.
    /// </summary>
    private static (Shop shop, MachineStorage tray, List<UnlockableArea> areas) StartShop(WorldFixture f, Good money, bool isNew,
        Action<List<UnlockableArea>>? configure, params (string, bool, int[])[] specs)
    {
        var shop = TestShop.Build(0, isNew, out var areas, specs);
        configure?.Invoke(areas);
        shop.money = money;
        var tray = TestShop.MoneyTray(shop.Transform);
        shop.initialMoneyStorage = tray;
        f.Host.Step(2);
        return (shop, tray, areas);
    }

    /// <summary>The player picks every good of the start money up (coins are the test's to set).</summary>
    private static void PickUpAll(MachineStorage tray)
    {
        while (!tray.IsEmpty) EngineObject.Destroy(tray.ProvideGood()!.SceneObject);
    }

    [Fact]
    public void A_new_shop_sends_shop_start_and_lays_out_the_start_money_once_per_record()
    {
        using var f = new WorldFixture();
        var money = TestShop.MoneyTemplate();
        var (shop, tray, _) = StartShop(f, money, true);

        Assert.Same(shop, Playground.CurrentShop);
        Assert.Equal(Shop.InitialMoneyCount, tray.currentStoredGoodsCount);
        Assert.True(tray.IsInitialMoney);
        Assert.Equal("shop_start_money", tray.RelatedMachineName);
        Assert.True(Zem.Profile.Shops![0].didGetInitialMoney);
        Assert.Contains("shop_start", f.Events);
        var fields = f.LastFields("shop_start");
        Assert.Equal("MiniShop", fields.GetProperty("food").GetString());
        Assert.Equal(1, fields.GetProperty("current_shop").GetInt32());

        // The mat lies there while the money does, and is gone once it is picked up, after a reload too.
        var mat = tray.Transform.Find("Mat")!.SceneObject;
        Assert.True(mat.ActiveSelf);
        PickUpAll(tray);
        // Checked before the next step: the mat has to go with the last good, not a frame later.
        Assert.False(mat.ActiveSelf);
        f.Host.Step();
        // The old shop has to be gone before the second is built; only the record, with
        // didGetInitialMoney set, carries over, and that flag keeps the new tray empty.
        EngineObject.Destroy(shop.SceneObject);
        var (_, again, _) = StartShop(f, money, false);
        Assert.Equal(0, again.currentStoredGoodsCount);
        Assert.False(again.Transform.Find("Mat")!.SceneObject.ActiveSelf);
        Assert.Equal("shop_load", f.Events.Last(e => e.StartsWith("shop_")));
        Assert.Single(f.Events, e => e == "shop_start");
    }

    [Theory]
    [InlineData(20, false, true)]   // coins spent elsewhere or a save from before leftovers were kept: nothing built, 50 out of reach
    [InlineData(50, false, false)]  // enough for the first step
    [InlineData(0, true, false)]    // something built already earns
    public void A_player_left_with_nothing_built_and_too_few_coins_gets_the_start_money_again(int coins, bool built, bool laidOutAgain)
    {
        using var f = new WorldFixture();
        var money = TestShop.MoneyTemplate();
        var (first, startTray, _) = StartShop(f, money, true, ("Machine", true, new[] { 50, 60 }));
        // Emptying the first tray means the start money has been received and taken, so goods
        // found in the second shop's tray can only be a fresh layout.
        PickUpAll(startTray);
        f.Host.Step();
        if (built) first.upgradables[0].ResetMachine(1, true);
        first.SaveShop();
        EngineObject.Destroy(first.SceneObject);
        f.Host.Step();
        // Coins are set after the first shop has saved and before the second starts, because the
        // choice to lay money out again is made at start-up from the coins held then. With a first
        // price of 50, 20 coins fall short and 50 are just enough.
        WorldFixture.SetCoins(coins);

        var (_, tray, _) = StartShop(f, money, false, ("Machine", true, new[] { 50, 60 }));
        Assert.Equal(laidOutAgain ? Shop.InitialMoneyCount : 0, tray.currentStoredGoodsCount);
        Assert.Equal(laidOutAgain, tray.Transform.Find("Mat")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Reload_restores_levels_and_unlocks_and_template_unlocked_objects_stay_unlocked()
    {
        using var f = new WorldFixture();
        var money = TestShop.MoneyTemplate();
        var specs = new (string, bool, int[])[] { ("first", true, [30, 40, 0]), ("second", false, [50, 0]), ("third", false, [10, 0]) };
        // The first object opens the second, while the third is linked to nothing and starts at
        // level 1.
        Action<List<UnlockableArea>> configure = a => { a[0].machinesToUnlock.Add(a[1]); a[2].startingLevel = 1; };
        var (shop, _, areas) = StartShop(f, money, true, configure, specs);
        Assert.Equal(1, areas[2].Level); // a saved 0 restores at the starting level

        // Exactly the first price, so the object reaches level 1; it then locks itself and unlocks
        // the second, and both changes must reach the record.
        areas[0].RecieveUpgradeCoin(30);
        f.Host.StepSeconds(0.2);
        Assert.Equal(1, areas[0].Level);
        Assert.False(areas[0].IsUnlocked);
        Assert.True(areas[1].IsUnlocked);
        var saved = Zem.Profile.Shops![0].shopUpgradable;
        Assert.Equal((1, false), (saved[0].level, saved[0].isUnlocked));
        Assert.Equal((0, true), (saved[1].level, saved[1].isUnlocked));

        EngineObject.Destroy(shop.SceneObject);
        var (_, _, back) = StartShop(f, money, false, configure, specs);
        Assert.Equal((1, true), (back[0].Level, back[0].IsUnlocked)); // saved locked, unlocked on the template
        Assert.Equal((0, true), (back[1].Level, back[1].IsUnlocked));
        // The price is looked up by the restored level: level 1 of [30, 40, 0] costs 40.
        Assert.Equal(40, back[0].CurrentRequieredCoinToUpgrade);
        Assert.Equal(1, back[2].Level);
    }

    /// <summary>
    /// The counterpart of the reload test above: the second object is locked on the template, so
    /// nothing overrides the saved lock and it must return at level 1, locked and not upgradable,
    /// although its next level has a price of 60.
    /// </summary>
    [Fact]
    public void A_level_up_that_unlocks_nothing_is_saved_locked_and_comes_back_locked()
    {
        using var f = new WorldFixture();
        var money = TestShop.MoneyTemplate();
        var specs = new (string, bool, int[])[] { ("first", true, [30, 0]), ("second", false, [50, 60, 0]) };
        Action<List<UnlockableArea>> configure = a => a[0].machinesToUnlock.Add(a[1]);
        var (shop, _, areas) = StartShop(f, money, true, configure, specs);
        areas[0].RecieveUpgradeCoin(30);
        f.Host.StepSeconds(0.2);
        Assert.True(areas[1].IsUnlocked);

        // The second object's level-up unlocks nothing, so no later save corrects what this one writes.
        areas[1].RecieveUpgradeCoin(50);
        f.Host.StepSeconds(0.2);
        Assert.Equal((1, false), (areas[1].Level, areas[1].IsUnlocked));
        var saved = Zem.Profile.Shops![0].shopUpgradable[1];
        Assert.Equal((1, false), (saved.level, saved.isUnlocked));

        EngineObject.Destroy(shop.SceneObject);
        var (_, _, back) = StartShop(f, money, false, configure, specs);
        Assert.Equal((1, false), (back[1].Level, back[1].IsUnlocked));
        Assert.False(back[1].isUpgradeAvailable);
    }

    [Fact]
    public void Staff_spec_of_minus_ones_keeps_the_staff_and_still_saves_without_advert_waiters()
    {
        using var f = new WorldFixture();
        var record = Zem.Profile.Shops![0];
        record.waiters.normalCount = 2;
        record.waiters.offeredCount = 1;
        record.waiters.capacity = 3;
        record.waiters.speed = 1;
        var (shop, _, _) = StartShop(f, TestShop.MoneyTemplate(), true);
        // The shop counts normal and offered waiters together: 2 + 1 = 3.
        Assert.Equal((3, 3, 1), (shop.WaitersCount, shop.WaitersCapacity, shop.WaitersSpeed));

        using var log = new LogLines();
        // A marker value: it can only turn back into 2 if SetWaitersSpec writes the record even
        // when every argument is -1.
        record.waiters.normalCount = 99; // what the save writes back
        shop.SetWaitersSpec(-1, -1, -1);
        Assert.Equal((3, 3, 1), (shop.WaitersCount, shop.WaitersCapacity, shop.WaitersSpeed));
        // The offered waiter is taken off before saving, 3 - 1 = 2; otherwise each reload would
        // add it again.
        Assert.Equal(2, record.waiters.normalCount);
        Assert.Contains("[Profile] Saved player profile", log.Lines);

        // Mixed arguments: the count becomes 4 and the speed 2, while -1 leaves the capacity at 3.
        // The record then gets 4 - 1 = 3 normal waiters.
        shop.SetWaitersSpec(4, -1, 2);
        Assert.Equal((4, 3, 2), (shop.WaitersCount, shop.WaitersCapacity, shop.WaitersSpeed));
        Assert.Equal((3, 3, 2), (record.waiters.normalCount, record.waiters.capacity, record.waiters.speed));
    }

    [Fact]
    public void Loading_a_locked_or_unknown_record_keeps_the_current_shop()
    {
        using var f = new WorldFixture();
        var (shop, _, _) = StartShop(f, TestShop.MoneyTemplate(), true);
        Playground.Instance.LoadShop(1, true);  // locked
        Playground.Instance.LoadShop(7, true);  // no such record
        // Gives a wrongly accepted load time to replace the shop before the checks.
        f.Host.Step(2);
        Assert.Same(shop, Playground.CurrentShop);
        Assert.True(shop.IsAlive);
    }

    /// <summary>
    /// A second start does not prolong the rush. Starts fall at 0 and at half the duration, and the
    /// clock stops 0.1 s past one full duration: the first timer has run out, the second would need
    /// one and a half. The speed is already back to 1, with two start events and one end event.
    /// </summary>
    [Fact]
    public void Rush_hour_speeds_the_shop_and_the_first_end_timer_ends_it()
    {
        using var f = new WorldFixture();
        var (shop, _, areas) = StartShop(f, TestShop.MoneyTemplate(), true, ("a", true, [10, 0]));
        int starts = 0, ends = 0;
        areas[0].onStartRushHour.AddListener(() => starts++);
        areas[0].onEndRushHour.AddListener(() => ends++);
        float duration = Zem.Config.Gameplay.rushHour.duration;

        shop.SetRushHour(true);
        Assert.Equal(Zem.Config.Gameplay.rushHour.speedMultiplier, shop.CustomersSpeedMultiplier);
        f.Host.StepSeconds(duration / 2);
        shop.SetRushHour(true);
        f.Host.StepSeconds(duration / 2 + 0.1);
        Assert.Equal(1, shop.CustomersSpeedMultiplier);
        Assert.Equal((2, 1), (starts, ends));
    }
}
