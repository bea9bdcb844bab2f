/*
 * Takes the first shop through a whole life: loaded as new from its template, paid into, its annex
 * opened, then loaded again from the saved record. Both loads go through Playground.LoadShop, and
 * the test reads the result from the static Playground.CurrentShop after stepping two frames. What
 * the first half builds is what the second half expects to find, so a change to an early payment
 * also changes the checks at the end.
 */
using System.Numerics;
using Game.Tests.Support;
using Kolvex.Engine;

namespace Game.Tests.World;

[Collection(ProcessWide.Name)]
public class MiniShopTests
{
    [Fact]
    public void The_first_shop_loads_from_its_template_and_comes_back_as_the_player_left_it()
    {
        using var f = new WorldFixture();
        var env = new SceneObject("Environment");
        var playground = new SceneObject("Playground").AddComponent<Playground>();
        playground.environmentTransform = env.Transform;

        // Listening starts before the load, so a failed load prints its log lines as the assertion
        // message.
        using var log = new LogLines();
        playground.LoadShop(0, true);
        f.Host.Step(2);
        Assert.True(Playground.CurrentShop != null, string.Join("\n", log.Lines));
        var shop = Playground.CurrentShop!;
        Assert.Equal("MiniShop_Shop", shop.SceneObject.Name);
        Assert.Equal(Shop.ShopProduct.MiniShop, shop.ProductType);
        Assert.Equal(Shop.InitialMoneyCount, shop.initialMoneyStorage!.currentStoredGoodsCount);
        Assert.Contains("shop_start", f.Events);
        var surface = shop.GetComponent<NavSurface>()!;
        Assert.True(surface.IsWalkable(new Vector3(-15, 0, 25))); // the start point is on the floor
        Assert.False(surface.IsWalkable(new Vector3(-9.5f, 0, 14))); // the annex wall
        Assert.True(shop.initialMoneyArrow!.ActiveSelf);

        // Only the first machine is open at first; building it opens the first table.
        var m1 = (CoffeeMachine)shop.upgradables[0];
        var t1 = (Table)shop.upgradables[3];
        Assert.Equal(11, shop.upgradables.Count);
        Assert.Equal("TableSofa", shop.upgradables[7].SceneObject.Name);
        Assert.Single(shop.upgradables, u => u.IsUnlocked);
        Assert.True(m1.IsUnlocked);
        int startMoney = Shop.InitialMoneyCount * 5;
        // The start money, counted at five coins a good, has to cover the first machine and the
        // first table together.
        Assert.True(m1.CurrentRequieredCoinToUpgrade + t1.levels[0].requieredCoinForUpgrade <= startMoney);
        m1.RecieveUpgradeCoin(m1.CurrentRequieredCoinToUpgrade);
        // The chained unlock comes a moment after the level-up, so time must pass before the table
        // is checked.
        f.Host.StepSeconds(0.2);
        Assert.True(t1.IsUnlocked);

        var annex = shop.SceneObject.GetComponentInChildren<UnlockableArea>()!;
        Assert.False(annex.IsUnlocked);
        annex.IsUnlocked = true; // as the last machine's level-up does
        annex.SetUpdateRequierements();
        annex.RecieveUpgradeCoin(annex.CurrentRequieredCoinToUpgrade);
        // No frame is stepped after the payment: the walkable area has to change within the call
        // itself.
        Assert.True(surface.IsWalkable(new Vector3(-9.5f, 0, 14)));

        // The player picks the start money up before leaving.
        while (!shop.initialMoneyStorage.IsEmpty) EngineObject.Destroy(shop.initialMoneyStorage.ProvideGood()!.SceneObject);
        f.Host.Step();
        playground.LoadShop(0, false);
        f.Host.Step(2);
        var again = Playground.CurrentShop!;
        Assert.NotSame(shop, again);
        Assert.False(shop.IsAlive);
        Assert.Equal(0, again.initialMoneyStorage!.currentStoredGoodsCount); // money is laid out once per record
        // Other events may come in between, so only names starting with "shop_" are compared.
        Assert.Equal("shop_load", f.Events.Last(e => e.StartsWith("shop_")));
        var back = again.SceneObject.GetComponentInChildren<UnlockableArea>()!;
        Assert.Equal(1, back.Level);
        Assert.Equal(1, again.upgradables[0].Level);
        // The table was never paid for; its unlock came from the machine's level-up and must have
        // been saved.
        Assert.True(again.upgradables[3].IsUnlocked);
        Assert.True(again.GetComponent<NavSurface>()!.IsWalkable(new Vector3(-9.5f, 0, 14)));
    }
}
