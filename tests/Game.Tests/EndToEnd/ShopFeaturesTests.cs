using Game.Tests.Screens;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The take-away station and the VIP table of a product shop, played through the joystick as a player does:
/// built at its coin ring, fed, served by the cars, its money picked up; the VIP table switched on at its
/// advert pad and its guests' money picked up.
/// </summary>
public class ShopFeaturesTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("features");
    private readonly List<(string Item, int Value)> earned = new();
    private Action<string, string, int>? previousEarn;

    public void Dispose()
    {
        Infrastructure.ProfileAnalytics.Earn = previousEarn;
        GameRun.Finish(dataDir);
    }

    private static Collider Zone(Component c) => c.SceneObject.GetComponentsInChildren<Collider>(true).First(k => k.IsTrigger);

    private static MachineUpgradeCollector StationOf(Shop shop, Upgradable target)
        => shop.SceneObject.GetComponentsInChildren<MachineUpgradeCollector>(true).First(s => s.RelatedMachine == target);

    private int EarnedFrom(string place) => earned.Where(e => e.Item == place + "_").Sum(e => e.Value);

    [Fact]
    public void The_take_away_pays_for_carried_product_through_its_cars_and_the_VIP_table_is_switched_on_by_an_advert()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        AdvertisingSdk.Mode = AdResolution.Failed;
        Assert.True(host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
        Assert.True(host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 15));
        previousEarn = Infrastructure.ProfileAnalytics.Earn;
        Infrastructure.ProfileAnalytics.Earn = (item, _, value) => earned.Add((item, value));

        // A burger bar as its second shop: the first machine built, the take-away open for building, the VIP table built (and off).
        var record = Zem.Profile.Shops![1];
        record.isUnlocked = true;
        record.productId = (int)Shop.ShopProduct.Burger;
        record.didGetInitialMoney = true;
        record.shopUpgradable[0].level = 2;
        Playground.Instance!.LoadShop(1, false);
        Assert.True(host.StepUntil(() => Playground.CurrentShop && Playground.CurrentShop!.ShopId == 1, 5));
        var shop = Playground.CurrentShop!;
        var takeAway = shop.upgradables.OfType<CoffeeDelivery>().Single();
        var vip = shop.upgradables.OfType<VIPTable>().Single();
        int takeAwayIndex = shop.upgradables.IndexOf(takeAway), vipIndex = shop.upgradables.IndexOf(vip);
        // Leaving a shop saves it: edit its record from the first shop, then come back.
        Playground.Instance!.LoadShop(0, false);
        Assert.True(host.StepUntil(() => Playground.CurrentShop && Playground.CurrentShop!.ShopId == 0, 5));
        record.shopUpgradable[takeAwayIndex].isUnlocked = true;
        record.shopUpgradable[vipIndex].level = 1;
        Playground.Instance!.LoadShop(1, false);
        Assert.True(host.StepUntil(() => Playground.CurrentShop && Playground.CurrentShop != shop && Playground.CurrentShop!.ShopId == 1, 5));
        shop = Playground.CurrentShop!;
        takeAway = shop.upgradables.OfType<CoffeeDelivery>().Single();
        vip = shop.upgradables.OfType<VIPTable>().Single();
        var machine = (CoffeeMachine)shop.upgradables[0];
        Assert.True(takeAway.IsUnlocked);
        Assert.Equal(1, vip.Level);
        Assert.False(vip.IsActivated);
        Assert.True(vip.machineUpgradorByAd!.SceneObject.ActiveSelf);
        Infrastructure.Profile.EarnCoins(1000, "test", "grant");

        // Build the take-away at its coin ring.
        var walk = new Steering(host);
        walk.WalkInto(Zone(StationOf(shop, takeAway)));
        Assert.True(host.StepUntil(() => takeAway.Level == 1, 30), "the take-away was not built");

        // Carry product to its tray; it is packed and the cars pay two money goods for each.
        var pack = Zem.PlayInfo.player.playerController!.BackPack!;
        walk.WalkInto(Zone(machine.OutStorage!));
        Assert.True(host.StepUntil(() => pack.IsFull, 30), "no product picked up");
        int carried = pack.CollectedResources.Count;
        walk.WalkInto(Zone(takeAway.InStorage!));
        Assert.True(host.StepUntil(() => pack.IsEmpty, 10), "the take-away took nothing");
        walk.Release();
        bool carSeen = false;
        Assert.True(host.StepUntil(() =>
        {
            carSeen |= takeAway.carParent!.ActiveSelf;
            return takeAway.outStorage!.currentStoredGoodsCount == 2 * carried;
        }, 60), $"the cars paid {takeAway.outStorage!.currentStoredGoodsCount} money goods for {carried}");
        Assert.True(carSeen);
        // Any product still on its way (the avatar's stack may have grown by one on the walk) is paid too, two each.
        host.StepSeconds(10);
        int packed = takeAway.outStorage.currentStoredGoodsCount;
        Assert.True(packed >= 2 * carried && packed % 2 == 0, $"{packed} money goods for {carried} products");
        walk.WalkInto(Zone(takeAway.outStorage));
        Assert.True(host.StepUntil(() => takeAway.outStorage.IsEmpty, 10));
        Assert.Equal(packed * MachineStorage.MoneyValue(), EarnedFrom("delivery"));

        // The VIP table: its advert pad offers the guests, the player takes the offer, they eat from the machine and pay.
        AdvertisingSdk.Mode = AdResolution.Watched;
        walk.WalkInto(Zone(vip.machineUpgradorByAd));
        Assert.True(host.StepUntil(() => vip.machineUpgradorByAd.IsOffering, 3), "the VIP pad offered nothing");
        Assert.Contains("VIP", Kolvex.Engine.World.Current.FindObjectOfType<UiAdvertOffer>()!.offerText!.Value);
        host.PressKey(Key.Return);
        Assert.True(host.StepUntil(() => vip.IsActivated, 10), "the advert did not switch the VIP table on");
        walk.WalkInto(Zone(machine.OutStorage!)); // step off the pad, out of the guests' way
        walk.Release();
        Assert.True(host.StepUntil(() => vip.isOccupied, 40), "the VIP guests never sat down");
        Assert.True(host.StepUntil(() => !vip.IsActivated, 90), "the VIP guests never finished");
        Assert.True(vip.machineUpgradorByAd.SceneObject.ActiveSelf);
        int paid = vip.outStorage!.currentStoredGoodsCount;
        Assert.InRange(paid, vip.consumeRangeBeforeCustomerLeave.x, vip.consumeRangeBeforeCustomerLeave.y);
        walk.WalkInto(Zone(vip.outStorage));
        Assert.True(host.StepUntil(() => vip.outStorage.IsEmpty, 10));
        Assert.Equal(paid * MachineStorage.MoneyValue(), EarnedFrom("vip"));
        host.World.Quit();
    }
}
