/*
 * Follows the take-away station through packing, delivery by car, payment, building and the build
 * hint. FeatureScene builds the station with known durations, the tests put goods straight into
 * its trays, and stepping the manual clock by fixed amounts lands just before or just after each
 * expected change. Goods go from the input tray through packing to the middle tray, from there to
 * the car, and come back as money in the output tray. Changing a duration in FeatureScene
 * therefore moves the moments checked here.
 */
using System.Numerics;
using Game.Tests.World.Goods;
using Kolvex.Engine;

namespace Game.Tests.World.Features;

public class DeliveryTests
{
    /// <summary>
    /// Three goods at two money each make 6; a tray for 4 stops the payment at 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 100, 6)]
    [InlineData(2f, 100, 6)] // a rush hour changes nothing here
    [InlineData(1f, 4, 4)]   // a full money tray gets no more money, and none lies about
    public void A_car_ordering_ten_takes_the_three_packed_goods_pays_two_money_each_and_leaves(float rush, int moneyCapacity, int paid)
    {
        using var scene = new GoodsScene();
        scene.Shop.customersSpeedMultiplier = rush;
        var station = FeatureScene.Delivery(scene, carMove: 1, moneyCapacity: moneyCapacity);
        // The upper bound is exclusive, so every order is exactly ten, more than the three goods
        // in stock.
        station.customerOrderRange = new IntPair(10, 11);
        var car = station.carParent!;
        FeatureScene.Fill(scene, station.midStorage!, Good.GoodType.Packed, 3);
        scene.Host.Step(2);
        Assert.True(station.isDelivering);
        Assert.True(car.ActiveSelf);
        Assert.Equal(1, station.carSkins.Count(s => s.ActiveSelf)); // one look of the two

        // Halfway along its way in, then at the window taking its order.
        scene.Host.StepSeconds(0.5);
        // The drive from x = -10 to x = 0 takes 1 s, so after half a second the car is near -5.
        // The goods are still in the tray, since they are taken only at the window.
        Assert.InRange(car.Transform.Position.X, -6f, -4f);
        Assert.Equal(3, station.midStorage!.currentStoredGoodsCount);
        scene.Host.StepSeconds(0.6);
        Assert.Equal(0f, car.Transform.Position.X, 0.01f);
        Assert.True(station.midStorage.IsEmpty);
        scene.Host.StepSeconds(0.5);
        Assert.Equal(paid, station.outStorage!.currentStoredGoodsCount);

        // It waits 2 s, drives off in 1 s and is hidden; the next car needs packed goods again after a 3 s gap.
        scene.Host.StepSeconds(1.2);
        // About 2.8 s after setting off: 1 s of driving and 2 s of waiting end at 3 s, so the car
        // still stands there. The next check, at about 4.1 s, comes just after the drive off ends
        // at 4 s.
        Assert.Equal(0f, car.Transform.Position.X, 0.01f);
        scene.Host.StepSeconds(1.3);
        Assert.False(car.ActiveSelf);
        // The 3 s gap belongs to the delivery, so the flag stays set after the car is hidden and
        // drops at about 7 s.
        Assert.True(station.isDelivering);
        scene.Host.StepSeconds(3.1);
        Assert.False(station.isDelivering);
        // With the middle tray empty, no further car may come, however long the wait.
        scene.Host.StepSeconds(5);
        Assert.False(station.isDelivering);
        Assert.False(car.ActiveSelf);
        scene.Settle();
        FeatureScene.AssertEveryGoodHeld(scene, station.inStorage!, station.midStorage, station.outStorage);

        // The player collects the money as coins from the source "delivery".
        scene.Avatar(station.outStorage.Transform.Position);
        scene.Host.StepSeconds(1);
        Assert.Equal(paid, scene.Earned.Count);
        Assert.All(scene.Earned, e => Assert.Equal("delivery_", e.Item));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Two_workers_pack_two_goods_then_the_last_one(float rush)
    {
        using var scene = new GoodsScene();
        scene.Shop.customersSpeedMultiplier = rush;
        // A drive of 30 s keeps the car on the road for the whole test, so packed goods stay in
        // the middle tray to be counted.
        var station = FeatureScene.Delivery(scene, consume: 0.5f, produce: 1, carMove: 30);
        station.workerCount = 2;
        FeatureScene.Fill(scene, station.inStorage!, Good.GoodType.UnPacked, 3);
        scene.Host.StepSeconds(0.1);
        Assert.True(station.isPacking);
        // Each of the two workers took one good, leaving 3 - 2 = 1.
        Assert.Equal(1, station.inStorage!.currentStoredGoodsCount);
        // A cycle takes the pickup wait (0.5 s) and the packing wait (1 s), never rushed.
        scene.Host.StepSeconds(1.3);
        // At 1.4 s the first cycle of 1.5 s is not over; at 1.6 s both goods are packed. The
        // single last good takes a full cycle again, done by 3.2 s.
        Assert.True(station.midStorage!.IsEmpty);
        scene.Host.StepSeconds(0.2);
        Assert.Equal(2, station.midStorage.currentStoredGoodsCount);
        scene.Host.StepSeconds(0.1);
        Assert.True(station.inStorage.IsEmpty);
        scene.Host.StepSeconds(1.5);
        Assert.Equal(3, station.midStorage.currentStoredGoodsCount);
        scene.Host.StepSeconds(0.1);
        Assert.False(station.isPacking);
    }

    [Fact]
    public void A_station_not_built_neither_packs_nor_delivers()
    {
        using var scene = new GoodsScene();
        var station = FeatureScene.Delivery(scene, level: 0);
        // Level 0 gives the input tray no room, so it is raised by hand. With goods in both trays,
        // only the missing build can keep the station idle.
        station.inStorage!.Capacity = 10;
        FeatureScene.Fill(scene, station.inStorage, Good.GoodType.UnPacked, 1);
        FeatureScene.Fill(scene, station.midStorage!, Good.GoodType.Packed, 4);
        scene.Host.StepSeconds(15);
        Assert.Equal((1, 4, 0), (station.inStorage!.currentStoredGoodsCount, station.midStorage!.currentStoredGoodsCount, station.outStorage!.currentStoredGoodsCount));
        Assert.False(station.isPacking || station.isDelivering || station.carParent!.ActiveSelf);
    }

    [Fact]
    public void A_car_without_its_route_does_not_drive_and_the_station_says_so_once()
    {
        using var scene = new GoodsScene();
        using var log = new LogLines();
        var station = FeatureScene.Delivery(scene);
        station.carEndPoint = null;
        FeatureScene.Fill(scene, station.midStorage!, Good.GoodType.Packed, 2);
        // Long enough for many attempts, so a message repeated on each one would fail the Single
        // check.
        scene.Host.StepSeconds(10);
        List<string> lines;
        // Copies the lines under their lock, so the list cannot change while it is searched.
        lock (log.Lines) lines = log.Lines.ToList();
        Assert.Single(lines, l => l.Contains("Delivery station 'TakeAway' has no car or route points"));
        Assert.False(station.carParent!.ActiveSelf);
        Assert.Equal(2, station.midStorage!.currentStoredGoodsCount);
        Assert.True(station.outStorage!.IsEmpty);
    }

    [Fact]
    public void Orders_run_from_five_to_nineteen_goods()
    {
        using var scene = new GoodsScene();
        var station = FeatureScene.Delivery(scene, carMove: 0.02f);
        station.carStayDuration = 0;
        station.carComingDelay = 0;
        var sizes = new HashSet<int>();
        for (int car = 0; car < 60; car++)
        {
            // Tops the stock up to 25, above the largest order of 19, so the order and not the
            // stock sets what the car takes.
            FeatureScene.Fill(scene, station.midStorage!, Good.GoodType.Packed, 25 - station.midStorage!.currentStoredGoodsCount);
            int before = station.outStorage!.currentStoredGoodsCount;
            // Waits for the start and then for the end, so one pass of the loop measures one whole
            // delivery.
            Assert.True(scene.Host.StepUntil(() => station.isDelivering, 2));
            Assert.True(scene.Host.StepUntil(() => !station.isDelivering, 5));
            // Each good pays two money, so 38 new money means an order of 19. Clearing the tray
            // afterwards keeps it far from its limit of 100.
            sizes.Add((station.outStorage.currentStoredGoodsCount - before) / 2);
            station.outStorage.ClearStorage();
        }
        Assert.Equal(5, sizes.Min());
        Assert.Equal(19, sizes.Max());
    }

    /// <summary>
    /// The first row meets all the conditions and each other row breaks just one. In the last, 100
    /// coins equal the price, which is not enough.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0, 500, true)]
    [InlineData(1, true, 0, 500, false)]  // another profile level
    [InlineData(2, false, 0, 500, false)] // not unlocked
    [InlineData(2, true, 1, 500, false)]  // built
    [InlineData(2, true, 0, 100, false)]  // coins not above the price
    public void The_build_hint_shows_in_the_second_shop_to_a_player_who_can_pay(int profileLevel, bool unlocked, int level, int coins, bool shown)
    {
        using var scene = new GoodsScene();
        var station = FeatureScene.Delivery(scene, level: level);
        station.isUnlocked = unlocked;
        station.tutorial3dArrow = new SceneObject("Arrow");
        // Hidden beforehand, so an arrow seen later was switched on by the station.
        station.tutorial3dArrow.SetActive(false);
        Infrastructure.Profile.Level = profileLevel;
        WorldFixture.SetCoins(coins);
        scene.Host.Step(2);
        Assert.Equal(shown, station.IsHintShown);
        Assert.Equal(shown, station.tutorial3dArrow.ActiveSelf);
    }

    [Fact]
    public void Building_reports_a_delivery_upgrade_and_hides_the_hint()
    {
        using var scene = new GoodsScene();
        var asked = new List<string>();
        Zem.AdLogic.Requested += (place, _) => asked.Add(place.name);
        var station = FeatureScene.Delivery(scene, level: 0);
        station.ResetMachine(0, true);
        station.tutorial3dArrow = new SceneObject("Arrow");
        int features = Zem.PlayInfo.stats.shopFeaturesCount;
        // Pays the whole price of level 0 at once, which builds level 1 and gives the input tray
        // that level's capacity of 10.
        station.RecieveUpgradeCoin(100);
        Assert.Equal(1, station.Level);
        Assert.Equal(10, station.inStorage!.Capacity);
        Assert.False(station.tutorial3dArrow.ActiveSelf);
        Assert.Equal(features + 1, Zem.PlayInfo.stats.shopFeaturesCount);
        Assert.Contains("take_away", asked);
        Assert.Contains("\"type\":\"delivery\"", scene.Events.Last(e => e.Contains("\"upgrade\"")));
    }
}
