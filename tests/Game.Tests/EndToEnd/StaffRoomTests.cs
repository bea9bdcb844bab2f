using System.Numerics;
using Game.Tests.Screens;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.EndToEnd;

/// <summary>
/// A fresh profile played through the joystick and the screen only until the staff room stands; then a waiter
/// is hired in its popup and serves the tables while the avatar stands in a corner; then a restart.
/// </summary>
public class StaffRoomTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("staff");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>A spot on the floor away from every tray and station, for the avatar to stand in.</summary>
    private static Collider Corner(Shop shop)
    {
        var corner = new SceneObject("TestCorner", shop.Transform);
        corner.Transform.LocalPosition = new Vector3(-9.8f, 0, -3.5f);
        var box = corner.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 2, 1.6f);
        box.Center = new Vector3(0, 1, 0);
        return box;
    }

    [Fact]
    public void A_waiter_hired_in_the_staff_room_serves_the_tables_alone_and_is_back_after_a_restart()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        // Adverts end at once as watched: no interstitial stops the clock, and a rewarded advert pays.
        Kolvex.Sdk.AdvertisingSdk.Mode = Kolvex.Sdk.AdResolution.Watched;
        Rng.Seed(3);
        var shop = GameRun.WaitForShop(host);
        var walk = new Steering(host);
        var staffRoom = shop.upgradables.OfType<UpgradeTable>().Single(r => r.upgradeType == UpgradeTable.UpgradeType.staff);

        // 1. Play the first shop until the staff room is built (no room upgrades bought on the way).
        var bot = new AttentivePlayer(host, shop, buildRooms: true) { BuyUpgrades = false };
        double until = host.World.Time.GameTime + 20 * 60;
        while (staffRoom.Level < 1 && host.World.Time.GameTime < until) bot.Act();
        Assert.True(staffRoom.Level >= 1, $"the staff room was not built within 20 minutes (coins {Infrastructure.Profile.Coins})");
        Assert.Equal(0, shop.WaitersCount);

        // 2. Into the room: its popup, the first waiter for free.
        walk.WalkInto(AttentivePlayer.Zone(staffRoom));
        Assert.True(host.StepUntil(() => GameManager.CurrentPopup is Popup_UpgradeWaiter, 3), "the staff popup did not open");
        host.StepSeconds(0.8);
        var popup = (Popup_UpgradeWaiter)GameManager.CurrentPopup!;
        var hire = popup.upgradeButtons.Single(b => b.Type == UpgradeButton.UpgradeType.staff_count);
        var speed = popup.upgradeButtons.Single(b => b.Type == UpgradeButton.UpgradeType.staff_speed);
        Assert.Equal("FREE", hire.priceText!.Value);
        Assert.True(speed.inActiveCover!.ActiveSelf, "the speed upgrade was offered with nobody hired");
        AttentivePlayer.Click(host, hire.upgradeButton!);
        Assert.Equal(1, shop.WaitersCount);
        var waiter = shop.normalWaiters[0];
        Assert.True(waiter.SceneObject.ActiveSelf);
        Assert.False(speed.inActiveCover.ActiveSelf);
        // The speed upgrade for an advert (or coins, when they suffice): either way one level up.
        AttentivePlayer.Click(host, speed.upgradeButton!);
        Assert.Equal(1, shop.WaitersSpeed);
        Assert.Equal(Zem.Config.Gameplay.waiterLevels.speed[1], waiter.navAgent!.Speed, 3);

        // 3. Out of the room (the popup closes) into a corner, and stand still.
        walk.WalkInto(Corner(shop));
        Assert.Null(GameManager.CurrentPopup);
        var tables = shop.upgradables.OfType<Table>().Where(t => t.Level > 0).ToList();
        int groups = 0, eaten = 0;
        foreach (var t in tables)
        {
            t.onStartLeaving.AddListener(() => groups++);
            t.onEat.AddListener(() => eaten++);
        }
        int waiting = tables.Sum(t => t.InStorage!.currentStoredGoodsCount);
        int carried = Zem.PlayInfo.player.playerController!.BackPack!.CollectedResources.Count;
        int moneyBefore = tables.Sum(t => t.outStorage!.currentStoredGoodsCount);
        int coins = Infrastructure.Profile.Coins;
        var spot = Zem.PlayInfo.player.playerController.Transform.Position;
        Assert.True(host.StepUntil(() => groups >= 3 && eaten > waiting + 2, 240), $"only {groups} groups left and {eaten} goods were eaten (waiter {waiter.state} at {waiter.Transform.Position})");
        Assert.Equal(coins, Infrastructure.Profile.Coins);
        Assert.Equal(carried, Zem.PlayInfo.player.playerController.BackPack.CollectedResources.Count);
        Assert.True(Vector3.Distance(spot, Zem.PlayInfo.player.playerController.Transform.Position) < 0.2f, "the avatar moved");
        Assert.True(tables.Sum(t => t.outStorage!.currentStoredGoodsCount) > moneyBefore, "the served groups left no money");

        // 4. The money is the avatar's to pick up.
        var fullest = tables.Select(t => t.outStorage!).OrderByDescending(m => m.currentStoredGoodsCount).First();
        walk.WalkInto(AttentivePlayer.Zone(fullest));
        host.StepUntil(() => fullest.IsEmpty, 15);
        Assert.True(Infrastructure.Profile.Coins > coins, "the money was not collected");

        host.StepSeconds(2);
        int capacityLevel = shop.WaitersCapacity, speedLevel = shop.WaitersSpeed;
        host.World.Quit();

        // 5. A new start on the same data: the waiter is at work again at its levels.
        var second = GameRun.StartGame(dataDir);
        var again = GameRun.WaitForShop(second.Host);
        Assert.Equal(1, again.WaitersCount);
        Assert.Equal((capacityLevel, speedLevel), (again.WaitersCapacity, again.WaitersSpeed));
        var back = again.normalWaiters[0];
        Assert.True(back.SceneObject.ActiveSelf);
        Assert.False(again.normalWaiters[1].SceneObject.ActiveSelf);
        Assert.Equal(Zem.Config.Gameplay.waiterLevels.speed[speedLevel], back.navAgent!.Speed, 3);
        Assert.Equal(Zem.Config.Gameplay.waiterLevels.capacity[capacityLevel], back.BackPack!.capacity);
        second.Host.World.Quit();
    }
}
