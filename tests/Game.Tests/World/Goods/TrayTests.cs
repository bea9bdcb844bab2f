/*
 * Checks how goods pass between a MachineStorage tray and the player's stack, and what a tray does
 * with goods offered to it directly. A test places a tray and an avatar in the same spot of a
 * GoodsScene, and stepping the host then lets the trigger zone move goods at the tray's interval.
 * Counts are tied to steps of 0.02 s, so changing the frame time or an interval shifts the
 * expected numbers. Money follows its own path: it leaves the tray in batches and becomes coins,
 * earning records and tutorial progress.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Game.Tests.World.Goods;

public class TrayTests
{
    /// <summary>
    /// Puts goods straight into the tray, with no carrier and no flight time. The tray refuses
    /// goods of another kind or beyond its capacity without throwing, so the type must match the
    /// tray's and the count must fit.
    /// </summary>
    private static void Fill(GoodsScene scene, MachineStorage tray, Good.GoodType type, int count)
    {
        for (int i = 0; i < count; i++) tray.StoreGood(scene.NewGood(type, tray.Transform), 0, false);
    }

    [Fact]
    public void Output_tray_hands_one_good_per_interval_until_the_stack_is_full()
    {
        using var scene = new GoodsScene();
        var tray = scene.Tray(Vector3.Zero, MachineStorage.StorageType.Output, Good.GoodType.UnPacked, interval: 0.1f);
        Fill(scene, tray, Good.GoodType.UnPacked, 6);
        var avatar = scene.Avatar(new Vector3(0.5f, 0, 0));
        var stack = avatar.BackPack!;
        int capacity = (int)stack.Capacity;

        // 0.1 s interval, 0.02 s steps: one good, then one more every sixth step.
        scene.Host.Step(2);
        Assert.Single(stack.CollectedResources);
        scene.Host.Step(6);
        Assert.Equal(2, stack.CollectedResources.Count);
        // Sixty steps are time for ten more transfers, so it is the stack's capacity that ends the
        // flow, not the clock. Starting from 6 goods, the expected remainder holds only while a
        // stack carries between two and six.
        scene.Host.Step(60);
        Assert.Equal(capacity, stack.CollectedResources.Count);
        Assert.Equal(6 - capacity, tray.currentStoredGoodsCount);
        Assert.True(stack.IsFull);
    }

    [Fact]
    public void Input_tray_takes_goods_of_its_kind_until_the_carrier_is_empty_or_the_tray_full()
    {
        using var scene = new GoodsScene();
        var avatar = scene.Avatar(new Vector3(0, 0, 0));
        var stack = avatar.BackPack!;
        // The packed good lies between the two unpacked ones, so whichever end the tray searches
        // from, it has to pass over a good it does not accept to get both.
        stack.StoreResources(scene.NewGood(Good.GoodType.UnPacked));
        stack.StoreResources(scene.NewGood(Good.GoodType.Packed));
        stack.StoreResources(scene.NewGood(Good.GoodType.UnPacked));
        scene.Settle();
        var tray = scene.Tray(Vector3.Zero, MachineStorage.StorageType.Input, Good.GoodType.UnPacked, capacity: 1, interval: 0.1f);
        scene.Host.Step(30);
        Assert.Equal(1, tray.currentStoredGoodsCount);   // full at one
        // Raising the capacity while the avatar stands still shows that a full tray only pauses:
        // the transfer goes on without leaving the zone and entering it again.
        tray.capacity = 5;
        scene.Host.Step(30);
        Assert.Equal(2, tray.currentStoredGoodsCount);
        // The packed good stays with the player.
        Assert.Single(stack.CollectedResources);
        Assert.Equal(Good.GoodType.Packed, stack.CollectedResources[0].Type);
    }

    [Fact]
    public void Held_finger_pauses_transfers_while_the_timer_runs_down()
    {
        using var scene = new GoodsScene();
        var tray = scene.Tray(Vector3.Zero, MachineStorage.StorageType.Output, Good.GoodType.UnPacked, interval: 0.5f);
        tray.shouldReleaseTouchToDeliver = true;
        Fill(scene, tray, Good.GoodType.UnPacked, 3);
        var stack = scene.Avatar(Vector3.Zero).BackPack!;

        // The finger is held for 60 steps, or 1.2 s, more than two intervals of 0.5 s, and nothing
        // moves. Two steps after the release a good is handed over, which is possible only if the
        // timer ran on during the hold.
        InputFeed.PointerDown(new Vector2(100, 100), 0);
        scene.Host.Step(60);
        Assert.True(stack.IsEmpty);
        InputFeed.PointerUp(new Vector2(100, 100), 0);
        scene.Host.Step(2);
        Assert.Single(stack.CollectedResources);
    }

    [Fact]
    public void Money_is_collected_five_at_a_time_at_the_earning_level_and_shop_value()
    {
        using var scene = new GoodsScene();
        Zem.Profile.PlayerPriceLevel = 1;
        var tray = scene.Tray(Vector3.Zero, MachineStorage.StorageType.Output, Good.GoodType.Money, interval: 0.2f);
        tray.RelatedMachineName = "table";
        Fill(scene, tray, Good.GoodType.Money, 12);
        int coinsBefore = Infrastructure.Profile.Coins;
        scene.Avatar(Vector3.Zero);
        // The earning level's multiplier times five, times what the shop being played pays.
        float shopFactor = Zem.Config.Gameplay.stores[Playground.CurrentShop!.ShopId].moneyValueFactor;
        int value = (int)MathF.Floor(Zem.Config.Gameplay.playerUpgradeLevels.playerMoneyLevelMultiplier[1] * 5 * shopFactor);

        // Twelve notes go as 5, 5 and 2. The first batch leaves 7 within two steps; nine more
        // steps are 0.18 s, short of the interval, and three further make 0.24 s, so the second
        // batch leaves 2. The last batch takes what is there.
        scene.Host.Step(2);
        Assert.Equal(7, tray.currentStoredGoodsCount);
        Assert.True(tray.DidPlayMoneyAudio);
        // 0.2 s interval at 0.02 s steps.
        scene.Host.Step(9);
        Assert.Equal(7, tray.currentStoredGoodsCount);
        scene.Host.Step(3);
        Assert.Equal(2, tray.currentStoredGoodsCount);
        scene.Host.Step(12);
        Assert.True(tray.IsEmpty);

        // Coins are paid and recorded per note, and the factor of five is already inside the value
        // of one note. The short last batch therefore pays the same per note as a full one: twelve
        // records and 12 times the value.
        Assert.Equal(coinsBefore + 12 * value, Infrastructure.Profile.Coins);
        Assert.Equal(12, scene.Earned.Count);
        Assert.All(scene.Earned, e => Assert.Equal(("table_", "coins", value), e));
    }

    [Fact]
    public void Collecting_the_last_start_money_advances_the_tutorial()
    {
        using var scene = new GoodsScene();
        var tray = scene.Tray(Vector3.Zero, MachineStorage.StorageType.Output, Good.GoodType.Money, interval: 0.1f);
        tray.RelatedMachineName = "shop_start_money";
        tray.IsInitialMoney = true;
        // Seven notes need two batches, 5 and then 2. After the first, the tray still holds money
        // and the tutorial must not move; it advances once, when the second batch empties the
        // tray.
        Fill(scene, tray, Good.GoodType.Money, 7);
        scene.Avatar(Vector3.Zero);
        scene.Host.Step(3);
        Assert.False(Zem.Profile.Tutorial.showInitialMoney);
        Assert.DoesNotContain(scene.Events, e => e.Contains("FTUE_start_money_collect"));
        scene.Host.Step(10);
        Assert.True(tray.IsEmpty);
        Assert.True(Zem.Profile.Tutorial.showInitialMoney);
        Assert.Single(scene.Events, e => e.Contains("FTUE_start_money_collect"));
        Assert.Single(scene.Events, e => e.Contains("FTUE_first_machine_highlight"));
        Assert.All(scene.Earned, e => Assert.Equal("shop_start_money_", e.Item));
    }

    [Fact]
    public void Refused_good_stays_where_it_is_and_the_stored_event_still_fires()
    {
        using var scene = new GoodsScene();
        var tray = scene.Tray(Vector3.Zero, MachineStorage.StorageType.Input, Good.GoodType.UnPacked, capacity: 1);
        int stored = 0;
        tray.onResourceStored.AddListener(() => stored++);
        var money = scene.NewGood(Good.GoodType.Money);
        var parent = money.Transform.Parent;
        // Three goods are offered and one is kept: the money is of the wrong kind, the first cup
        // fits, and the second finds the tray full. The stored event is still expected three
        // times, so a listener must not take it as proof that a good went in.
        tray.StoreGood(money, 0.2f, false);
        tray.StoreGood(scene.NewGood(Good.GoodType.UnPacked), 0, false);
        tray.StoreGood(scene.NewGood(Good.GoodType.UnPacked), 0, false);   // full
        Assert.Same(parent, money.Transform.Parent);
        Assert.Equal(1, tray.currentStoredGoodsCount);
        // Twenty steps are 0.4 s, which is past the 0.2 given with the first good, before the
        // events are counted.
        scene.Host.Step(20);
        Assert.Equal(3, stored);
        // The single stored good comes out first; asking an empty tray returns null and does not
        // throw.
        Assert.NotNull(tray.ProvideGood());
        Assert.Null(tray.ProvideGood());
    }
}
