/*
 * Follows a VIP table through its whole cycle: switched on by an advert, by a direct call or by
 * being built, then visited by a group that walks in, eats a set number of portions, pays into the
 * table's own tray and leaves, after which the table is off again. Each test builds the table in a
 * GoodsScene and fixes the portion count before switching it on. Listeners on the table and its
 * feeding machine count the events, while stepping the host moves the guests and timers.
 */
using System.Numerics;
using Game.Tests.World.Goods;
using Kolvex.Engine;

namespace Game.Tests.World.Features;

public class VIPTableTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)] // a rush hour changes nothing here
    public void A_group_eating_two_portions_pays_two_money_goods_then_the_table_switches_off_and_offers_its_advert(float rush)
    {
        using var scene = new GoodsScene();
        scene.Shop.customersSpeedMultiplier = rush;
        var vip = FeatureScene.Vip(scene, consume: 1, produce: 1);
        // Equal ends leave the range a single value, so the group eats exactly two portions and
        // the counts below are predictable.
        vip.consumeRangeBeforeCustomerLeave = new IntPair(2, 2);
        int feedOn = 0, feedOff = 0, produced = 0;
        // The listeners are added before the table is first switched on, so the totals checked at
        // the end cover the whole visit.
        vip.feedingMachine!.onStartFeedingVIP.AddListener(() => feedOn++);
        vip.feedingMachine.onEndFeedingVIP.AddListener(() => feedOff++);
        vip.feedingMachine.onProduce.AddListener(() => produced++);
        var station = vip.machineUpgradorByAd!.SceneObject;
        scene.Host.Step(2);
        Assert.False(vip.IsActivated);
        Assert.True(station.ActiveSelf, "a built table that is off offers its advert");
        scene.Host.StepSeconds(5);
        Assert.False(vip.comingCustomers[0].SceneObject.ActiveSelf); // off: nobody comes

        // The advert is what switches the table on here; its station hides in the same call,
        // before another frame runs.
        vip.AdWatched();
        Assert.True(vip.IsActivated);
        Assert.False(station.ActiveSelf);
        scene.Host.Step(2);
        // The group walks in from the entrance, not from a line.
        Assert.True(vip.comingCustomers[0].SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(vip.comingCustomers[0].Transform.Position, scene.Shop.shopEntrance[0].Transform.Position) < 0.5f);
        Assert.True(scene.Host.StepUntil(() => vip.isOccupied, 20), "the group never sat down");
        // The counter runs down: it holds the portions still to be served, 2 when the group sits
        // and 1 by the reading at 1.9 s.
        Assert.Equal(2, vip.customerEatCounter);

        // One portion per cycle: 1 s per portion plus 1 s of eating, whatever the rush.
        scene.Host.StepSeconds(1.9);
        Assert.Equal(1, vip.customerEatCounter);
        Assert.True(vip.outStorage!.IsEmpty);
        scene.Host.StepSeconds(0.2);
        Assert.Equal(1, vip.outStorage.currentStoredGoodsCount);
        Assert.True(vip.IsLeaving); // the second portion is served: the group celebrates
        Assert.True(scene.Host.StepUntil(() => !vip.IsActivated, 10), "the table never switched off");
        Assert.Equal(2, vip.outStorage.currentStoredGoodsCount);
        // The produce event is raised on the feeding machine, once per portion, although the money
        // lands in the table's tray.
        Assert.Equal(2, produced);
        Assert.Equal(2, vip.feedingMachine.OutStorage!.currentStoredGoodsCount); // the machine's own tray is not touched
        Assert.Equal((1, 1), (feedOn, feedOff));
        Assert.True(station.ActiveSelf);
        Assert.False(vip.isOccupied);

        // The leaving guests walk out and are hidden after 4 s; the next group waits hidden at the entrance.
        Assert.True(vip.leavingCustomers[0].SceneObject.ActiveSelf);
        scene.Host.StepSeconds(4.1);
        Assert.False(vip.leavingCustomers[0].SceneObject.ActiveSelf);
        Assert.False(vip.comingCustomers[0].SceneObject.ActiveSelf);
        // Twenty more seconds pass with the table off. An unchanged tray and empty seats show that
        // the hidden group does not start by itself.
        scene.Host.StepSeconds(20);
        Assert.False(vip.isOccupied);
        Assert.Equal(2, vip.outStorage.currentStoredGoodsCount);

        // Its money is collected as coins from the source "vip".
        scene.Avatar(vip.outStorage.Transform.Position);
        scene.Host.StepSeconds(1);
        Assert.True(vip.outStorage.IsEmpty);
        Assert.Equal(2, scene.Earned.Count);
        Assert.All(scene.Earned, e => Assert.Equal("vip_", e.Item));
    }

    [Fact]
    public void The_advert_while_the_table_is_on_only_raises_the_switch_on_events_again()
    {
        using var scene = new GoodsScene();
        var vip = FeatureScene.Vip(scene);
        // Five portions keep the group seated well past the 1.5 s step below, so the advert
        // arrives in the middle of a meal.
        vip.consumeRangeBeforeCustomerLeave = new IntPair(5, 5);
        int activated = 0, feedOn = 0;
        vip.onActivate.AddListener(() => activated++);
        vip.feedingMachine!.onStartFeedingVIP.AddListener(() => feedOn++);
        vip.SetActivate(true);
        Assert.True(scene.Host.StepUntil(() => vip.isOccupied, 20));
        scene.Host.StepSeconds(1.5);
        // The counter and the seated guest's visibility are read just before the advert, and no
        // frame runs until they are compared. Any difference would therefore come from AdWatched
        // itself, not from time passing.
        int counter = vip.customerEatCounter;
        var seated = vip.seatedCustomers[0].ActiveSelf;

        vip.AdWatched();
        // The first of each pair comes from SetActivate(true) and the second from the advert.
        Assert.Equal((2, 2), (activated, feedOn));
        Assert.True(vip.IsActivated);
        Assert.True(vip.isOccupied);
        Assert.Equal(counter, vip.customerEatCounter);
        Assert.Equal(seated, vip.seatedCustomers[0].ActiveSelf);
        Assert.False(vip.machineUpgradorByAd!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_full_money_tray_lets_the_group_eat_without_paying_and_makes_no_loose_money()
    {
        using var scene = new GoodsScene();
        // The tray holds one good while the group eats three portions, so the first payment fills
        // it and the other two find no room. The visit must still run to its end instead of
        // waiting for space.
        var vip = FeatureScene.Vip(scene, outCapacity: 1);
        vip.consumeRangeBeforeCustomerLeave = new IntPair(3, 3);
        vip.SetActivate(true);
        Assert.True(scene.Host.StepUntil(() => !vip.IsActivated, 40), "the group never finished");
        // Guests who leave are hidden after about 4 s, so 6 s lets the walk-out finish before
        // goods are counted.
        scene.Host.StepSeconds(6);
        Assert.Equal(1, vip.outStorage!.currentStoredGoodsCount);
        FeatureScene.AssertEveryGoodHeld(scene, vip.outStorage, vip.feedingMachine!.OutStorage!);
    }

    [Fact]
    public void Building_switches_the_table_on_and_reports_a_vip_upgrade()
    {
        using var scene = new GoodsScene();
        var asked = new List<string>();
        Zem.AdLogic.Requested += (place, _) => asked.Add(place.name);
        var vip = FeatureScene.Vip(scene);
        // Level 0 is the unbuilt state, from which the coins below raise the table to level 1.
        vip.ResetMachine(0, true);
        Assert.False(vip.machineUpgradorByAd!.SceneObject.ActiveSelf); // nothing to switch on before it is built
        // The statistic is read before building and compared as a difference of one, so the
        // starting value does not matter.
        int features = Zem.PlayInfo.stats.shopFeaturesCount;

        vip.RecieveUpgradeCoin(100);
        Assert.Equal(1, vip.Level);
        Assert.True(vip.IsActivated);
        Assert.False(vip.machineUpgradorByAd.SceneObject.ActiveSelf);
        Assert.Equal(features + 1, Zem.PlayInfo.stats.shopFeaturesCount);
        Assert.Contains("coin_vip", asked);
        var upgrade = scene.Events.Last(e => e.Contains("\"upgrade\""));
        Assert.Contains("\"type\":\"vip\"", upgrade);
        Assert.Contains("\"cost\":\"coin\"", upgrade);
    }

    [Fact]
    public void A_table_without_a_feeding_machine_is_reported_by_name_and_serves_nobody()
    {
        using var scene = new GoodsScene();
        using var log = new LogLines();
        var vip = FeatureScene.Vip(scene, withFeeder: false);
        // The table is switched on, so the missing feeding machine is the reason nobody comes; a
        // table that has one shows its group within two frames, as the first test checks.
        vip.SetActivate(true);
        scene.Host.StepSeconds(10);
        List<string> lines;
        // The lines are copied under the lock, so the search below goes through a list that no
        // later log call can change.
        lock (log.Lines) lines = log.Lines.ToList();
        Assert.Contains(lines, l => l.Contains("VIP table 'VIPTable' has no feeding machine"));
        Assert.False(vip.comingCustomers[0].SceneObject.ActiveSelf);
        Assert.True(vip.outStorage!.IsEmpty);
    }
}
