using System.Numerics;
using System.Text.Json;
using Game.Tests.Screens;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The whole program on a fresh data directory: what the player earns or pays is kept exactly once, also over
/// a restart.
/// </summary>
public class NothingLostTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("kept");

    public void Dispose() => GameRun.Finish(dataDir);

    private int LastRewardedCount(string eventName)
    {
        if (Kolvex.Engine.World.HasCurrent) AnalyticsSdk.Flush(); // lines go out in batches
        var lines = File.ReadAllLines(Path.Combine(dataDir, AnalyticsSdk.FileName));
        var last = lines.Select(l => JsonDocument.Parse(l).RootElement).Last(e => e.GetProperty("event").GetString() == eventName);
        return int.Parse(last.GetProperty("fields").GetProperty("rewarded_count").ToString());
    }

    // The first shop open, every advert watched to its end at once; its first machine.
    private (HeadlessHost host, Shop shop, CoffeeMachine machine) StartWithAdvertsWatched()
    {
        var host = GameRun.StartGame(dataDir).Host;
        var shop = GameRun.WaitForShop(host);
        AdvertisingSdk.Mode = AdResolution.Watched;
        return (host, shop, (CoffeeMachine)shop.upgradables[0]);
    }

    /// <summary>The avatar stops on the pad and the player takes its offer with Enter.</summary>
    private static void TakePadOffer(HeadlessHost host, MachineUpgradeByAd pad)
    {
        Zem.PlayInfo.player.playerController!.Transform.Position = pad.Transform.Position;
        host.StepSeconds(0.5);
        host.PressKey(Key.Return);
    }

    [Fact]
    public void Every_earned_reward_is_counted_once_by_each_caller_and_an_advert_build_drops_the_old_price_at_once()
    {
        var (host, shop, machine) = StartWithAdvertsWatched();
        var counter = machine.upgradeCounter!;
        Assert.True(counter.IsPriceShown);

        // The advert pad: taking its offer builds the machine for free.
        var pad = machine.machineUpgradorByAd!;
        Assert.True(pad.SceneObject.ActiveInHierarchy);
        TakePadOffer(host, pad);
        Assert.True(host.StepUntil(() => machine.Level == 1, 5), "the advert pad built nothing");
        Assert.Equal(1, Zem.Profile.RewardedCount);
        Assert.Equal(1, LastRewardedCount("upgrade"));
        Zem.PlayInfo.player.playerController!.GoToStartPoint();
        host.StepSeconds(0.5);
        // Locked until the first table opens it again: no price owed, no stale board.
        Assert.False(counter.IsPriceShown);

        var table = (Table)shop.upgradables[3];
        Assert.True(table.IsUnlocked);
        table.RecieveUpgradeCoin(table.CurrentRequieredCoinToUpgrade);
        host.StepSeconds(0.3);
        Assert.True(machine.isUpgradeAvailable);
        Assert.True(counter.IsPriceShown);
        Assert.Equal(machine.levels[1].requieredCoinForUpgrade.ToString(), counter.countText!.Text);

        // The two offers of the playing state.
        var playing = Assert.IsAssignableFrom<State_Playing>(GameManager.CurrentState);
        playing.AddWaiterByAd();
        Assert.Equal(2, Zem.Profile.RewardedCount);
        Assert.Equal(2, LastRewardedCount("upgrade"));
        playing.RushHourByAd();
        Assert.Equal(3, Zem.Profile.RewardedCount);
        Assert.Equal(3, LastRewardedCount("rush_hour"));
        host.World.Quit();
    }

    [Fact]
    public void The_advert_pad_of_a_built_object_waiting_for_its_chain_offers_no_advert_until_it_opens()
    {
        var (host, shop, machine) = StartWithAdvertsWatched();
        var pad = machine.machineUpgradorByAd!;
        var avatar = Zem.PlayInfo.player.playerController!;
        TakePadOffer(host, pad);
        Assert.True(host.StepUntil(() => machine.Level == 1, 5));
        avatar.GoToStartPoint();
        host.StepSeconds(0.5);

        // The pad still shows beside the machine, but the machine is locked until the first table opens it:
        // an advert now would give nothing, so standing there offers none.
        Assert.False(machine.isUpgradeAvailable);
        Assert.True(pad.SceneObject.ActiveInHierarchy);
        int asked = 0;
        AdvertisingSdk.Requested += (_, _) => asked++;
        avatar.Transform.Position = pad.Transform.Position;
        host.StepSeconds(4);
        Assert.False(pad.IsOffering);
        host.PressKey(Key.Return);
        Assert.Equal(0, asked);
        Assert.Equal((1, 1), (Zem.Profile.RewardedCount, machine.Level));

        // Once the table has opened it, the same pad offers the next level again.
        avatar.GoToStartPoint();
        host.StepSeconds(0.5);
        var table = (Table)shop.upgradables[3];
        table.RecieveUpgradeCoin(table.CurrentRequieredCoinToUpgrade);
        host.StepSeconds(0.3);
        Assert.True(machine.isUpgradeAvailable);
        TakePadOffer(host, pad);
        Assert.True(host.StepUntil(() => machine.Level == 2, 5), "the reopened pad built nothing");
        Assert.Equal(1, asked);
        host.World.Quit();
    }

    [Fact]
    public void Coins_paid_towards_a_level_and_money_left_on_trays_come_back_after_a_restart()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        var shop = GameRun.WaitForShop(host);
        var machine = shop.upgradables[0];
        var table = (Table)shop.upgradables[3];
        machine.RecieveUpgradeCoin(machine.CurrentRequieredCoinToUpgrade);
        host.StepSeconds(0.3);
        table.RecieveUpgradeCoin(table.CurrentRequieredCoinToUpgrade);
        host.StepSeconds(0.3);
        Assert.True(machine.isUpgradeAvailable);

        int price = machine.CurrentRequieredCoinToUpgrade;
        // A part of the price, whatever the price is.
        int part = price / 2;
        Assert.True(part > 0, "the level costs too little to pay in part");
        machine.RecieveUpgradeCoin(part);
        Assert.Equal(part, machine.PaidCoins);
        Assert.Equal(3, shop.LayMoney(table.MoneyTray!, 3));
        var start = shop.initialMoneyStorage!;
        for (int i = 0; i < 10; i++) EngineObject.Destroy(start.ProvideGood()!.SceneObject);
        host.Step();
        host.World.Quit();

        var second = GameRun.StartGame(dataDir);
        var again = GameRun.WaitForShop(second.Host);
        var machine2 = again.upgradables[0];
        Assert.Equal(price - part, machine2.CurrentRequieredCoinToUpgrade);
        Assert.Equal((price - part).ToString(), machine2.upgradeCounter!.countText!.Text);
        Assert.Equal(3, again.upgradables[3].MoneyTray!.currentStoredGoodsCount);
        Assert.Equal(Shop.InitialMoneyCount - 10, again.initialMoneyStorage!.currentStoredGoodsCount);

        // Paying the rest levels it up and nothing is owed on the new level.
        machine2.RecieveUpgradeCoin(price - part);
        Assert.Equal(2, machine2.Level);
        Assert.Equal(0, machine2.PaidCoins);
        second.Host.World.Quit();
    }
}
