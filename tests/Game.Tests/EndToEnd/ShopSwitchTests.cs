/*
 * Buys, enters and leaves shops in a headless game, mostly by tapping the screen position of
 * buttons and steering the avatar. Each test starts the game on the class's data directory, waits
 * in WaitForShop until the expected shop is open with no popup over it, and then buys through the
 * popups. ServeOneGroup plays the newly bought shop, so that there is progress to find again
 * later. A restart is Quit followed by another StartGame on the same directory, after which the
 * host and shop references have to be fetched anew.
 */
using Game.Tests.Screens;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Buying the second shop and going back and forth, through the screens as a player taps them, with restarts of
/// the program on the same data between the steps.
/// </summary>
public class ShopSwitchTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test and each theory row, so this runs again for each
    /// of them, and Dispose follows even when an assertion fails. Passing the same value to
    /// StartGame twice is what makes the second start a restart.
    /// </summary>
    private readonly string dataDir = GameRun.NewDataDir("shops");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>
    /// The target must be a UI component: the cast throws for anything without a RectTransform. The
    /// click goes to the middle of its rectangle on the screen, so whatever covers that point would
    /// get it instead.
    /// </summary>
    private static void Tap(HeadlessHost host, Component target)
    {
        var rect = (RectTransform)target.Transform;
        host.Click(rect.ScreenRect.Center);
    }

    private static Shop WaitForShop(HeadlessHost host, int id)
    {
        Assert.True(host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
        // The id is checked because the shop being left can still be current for a while after a
        // purchase. The popup must be gone too, or the next tap could land on it.
        Assert.True(host.StepUntil(() => Playground.CurrentShop && Playground.CurrentShop!.ShopId == id && GameManager.CurrentPopup == null, 15),
            $"shop {id} did not open (current {(Playground.CurrentShop ? Playground.CurrentShop!.ShopId : -1)}, popup {GameManager.CurrentPopup?.GetType().Name})");
        return Playground.CurrentShop!;
    }

    /// <summary>
    /// Needs the playing state with no popup in front of the select button, so callers first wait
    /// for the shop or close the greeting.
    /// </summary>
    private static Popup_SelectShop OpenSelection(HeadlessHost host)
    {
        var playing = Assert.IsType<State_Playing>(GameManager.CurrentState);
        Tap(host, playing.shopSelectButton!);
        Assert.True(host.StepUntil(() => GameManager.CurrentPopup is Popup_SelectShop, 2), "the shop selection did not open");
        // Let the buttons set themselves up and the pop-in settle, so taps land where the buttons are drawn.
        host.StepSeconds(1);
        return (Popup_SelectShop)GameManager.CurrentPopup!;
    }

    /// <summary>
    /// Inactive children are searched as well. First throws if there is no trigger collider, so a
    /// missing zone fails here and not later in the walk.
    /// </summary>
    private static Collider Zone(Component c) => c.SceneObject.GetComponentsInChildren<Collider>(true).First(k => k.IsTrigger);

    /// <summary>
    /// A station is matched to its machine by the RelatedMachine reference; First throws if none
    /// points at the target.
    /// </summary>
    private static MachineUpgradeCollector StationOf(Shop shop, Upgradable target)
        => shop.SceneObject.GetComponentsInChildren<MachineUpgradeCollector>(true).First(s => s.RelatedMachine == target);

    /// <summary>
    /// Rounds down per money good, before any multiplying by a count. With a level multiplier of
    /// 1.5 and a shop factor of 1.5, 1.5 * 5 * 1.5 = 11.25 gives 11, so three goods pay 33. It
    /// reads the profile's current price level, so the result changes with that level.
    /// </summary>
    private static int MoneyValueIn(int shopId)
    {
        var levels = Zem.Config.Gameplay.playerUpgradeLevels.playerMoneyLevelMultiplier;
        return (int)MathF.Floor(levels[Zem.Profile.PlayerPriceLevel] * 5 * Zem.Config.Gameplay.stores[shopId].moneyValueFactor);
    }

    /// <summary>Builds the opening machine and table with the start money and serves until one group has paid.</summary>
    private static void ServeOneGroup(HeadlessHost host, Shop shop)
    {
        var walk = new Steering(host);
        var money = shop.initialMoneyStorage!;
        // Both are read before the walk, because standing in the zone empties the storage and
        // raises the coins.
        int goods = money.currentStoredGoodsCount, coins = Infrastructure.Profile.Coins;
        walk.WalkInto(Zone(money));
        Assert.True(host.StepUntil(() => money.IsEmpty, 20), "the start money was not collected");
        // Each money good is worth what this shop pays for one.
        Assert.Equal(coins + goods * MoneyValueIn(shop.ShopId), Infrastructure.Profile.Coins);
        var machine = shop.upgradables.OfType<CoffeeMachine>().First(u => u.IsUnlocked);
        walk.WalkInto(Zone(StationOf(shop, machine)));
        Assert.True(host.StepUntil(() => machine.Level >= 1, 30), "the machine was not built");
        host.StepSeconds(0.5);
        var table = shop.upgradables.OfType<Table>().First(u => u.IsUnlocked);
        walk.WalkInto(Zone(StationOf(shop, table)));
        Assert.True(host.StepUntil(() => table.Level >= 1, 30), "the table was not built");
        int groups = 0;
        // Attached before any goods are brought, so the first group to leave is counted.
        table.onStartLeaving.AddListener(() => groups++);
        var pack = Zem.PlayInfo.player.playerController!.BackPack!;
        // The waits inside the loop ignore their result: a round that runs out of time just leads
        // to the next, with whatever the pack holds. Only the group count after the loop decides.
        for (int round = 0; round < 8 && groups < 1; round++)
        {
            walk.WalkInto(Zone(machine.OutStorage!));
            host.StepUntil(() => pack.IsFull, 25);
            // The goods in hand are this shop's product.
            Assert.All(pack.CollectedResources, g => Assert.Equal(shop.unPackedProduct!.SceneObject.Name, g.SceneObject.Name));
            walk.WalkInto(Zone(table.InStorage!));
            host.StepUntil(() => pack.IsEmpty, 15);
            host.StepUntil(() => groups > 0, 40);
        }
        Assert.True(groups >= 1, "no customer group was served");
    }

    [Fact]
    public void The_second_shop_is_bought_through_the_screens_played_left_and_entered_again_across_restarts()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        // The interstitials on the way are not shown, so nothing covers the screens.
        AdvertisingSdk.Mode = AdResolution.Failed;
        var first = WaitForShop(host, 0);
        Assert.Equal(Shop.ShopProduct.MiniShop, first.ProductType);
        // ToList takes the levels now. A bare Select would be evaluated at the comparison much
        // later and would read the levels of that moment.
        var miniLevels = first.upgradables.Select(u => u.Level).ToList();
        int price = Zem.Config.Gameplay.stores[1].storePrice;
        Infrastructure.Profile.EarnCoins(price + 400, "test", "grant");

        // The shop selection: this shop is here, the next one for sale, the rest locked.
        var selection = OpenSelection(host);
        Assert.Equal(Zem.Config.Gameplay.stores.Count, selection.shopButtons.Count);
        var b0 = selection.shopButtons[0];
        var b1 = selection.shopButtons[1];
        Assert.True(b0.youAreHereText!.ActiveSelf && b0.selectButton!.SceneObject.ActiveSelf && !b0.payPanel!.ActiveSelf);
        Assert.Equal("MINISHOP", b0.productNameText!.Value);
        Assert.True(b1.payPanel!.ActiveSelf && !b1.lockedPanel!.ActiveSelf && !b1.selectButton!.SceneObject.ActiveSelf);
        Assert.Equal("$ " + ExtensionMethods.Extensions.ToKMB(price), b1.priceText!.Value);
        Assert.All(selection.shopButtons.Skip(2), b => Assert.True(b.lockedPanel!.ActiveSelf && !b.payPanel!.ActiveSelf));

        // Nothing is paid on the selection; the product choice offers every product.
        Tap(host, b1.payToUnlockButton!);
        Assert.True(host.StepUntil(() => GameManager.CurrentPopup is Popup_SelectProduct, 2), "the product choice did not open");
        host.StepSeconds(1);
        var choice = (Popup_SelectProduct)GameManager.CurrentPopup!;
        // Still the whole grant: the fresh profile began with no coins, and opening the product
        // choice took none.
        Assert.Equal(price + 400, Infrastructure.Profile.Coins);
        Assert.All(new[] { choice.burgerButton, choice.coffeeButton, choice.donutButton, choice.hotdogButton, choice.pizzaButton, choice.saladButton },
            b => Assert.True(b!.Transform.Parent!.SceneObject.ActiveSelf));
        int before = Infrastructure.Profile.Coins;
        Tap(host, choice.pizzaButton!);
        Assert.Equal(before - price, Infrastructure.Profile.Coins);

        // Play moves there: the pizzeria with its own goods, served once.
        var pizzeria = WaitForShop(host, 1);
        Assert.Equal(Shop.ShopProduct.Pizza, pizzeria.ProductType);
        Assert.Equal("PizzaBox", pizzeria.unPackedProduct!.SceneObject.Name);
        Assert.True(Zem.Profile.Tutorial.selectFirstShop);
        Assert.Equal(2, Infrastructure.Profile.Level);
        // A later shop pays more for the same customer.
        Assert.True(MoneyValueIn(1) > MoneyValueIn(0), "the second shop pays no more than the first");
        ServeOneGroup(host, pizzeria);
        host.StepSeconds(2);
        // The machine and table built by ServeOneGroup are in this list, so the comparison after
        // the restart covers real progress.
        var pizzaLevels = pizzeria.upgradables.Select(u => u.Level).ToList();
        host.World.Quit();
        // An evening away.
        Zem.Profile.LastCheckInTime = DateTime.Now.AddHours(-3);
        // The shifted time has to be saved before the next StartGame, which reads the profile from
        // the data directory.
        Infrastructure.Profile.Save();

        // A restart lands in the pizzeria as it was left, and greets with the earnings while away.
        run = GameRun.StartGame(dataDir);
        host = run.Host;
        AdvertisingSdk.Mode = AdResolution.Failed;
        var again = WaitForShop(host, 1);
        // WaitForShop returns at a moment without a popup, so the greeting is expected to open
        // only after that.
        Assert.True(host.StepUntil(() => GameManager.CurrentPopup is Popup_WhileYouWereAway, 3), "no away earnings at the second start");
        host.StepSeconds(1);
        Tap(host, ((Popup_WhileYouWereAway)GameManager.CurrentPopup!).normalRewardButton!);
        Assert.True(host.StepUntil(() => GameManager.CurrentPopup == null, 2));
        Assert.Equal(Shop.ShopProduct.Pizza, again.ProductType);
        Assert.Equal(pizzaLevels, again.upgradables.Select(u => u.Level).ToList());

        // Back to the first shop through its select button: as it was left.
        selection = OpenSelection(host);
        Assert.True(selection.shopButtons[1].youAreHereText!.ActiveSelf);
        Assert.Equal("PIZZA", selection.shopButtons[1].productNameText!.Value);
        Tap(host, selection.shopButtons[0].selectButton!);
        var mini = WaitForShop(host, 0);
        Assert.Equal(Shop.ShopProduct.MiniShop, mini.ProductType);
        // Nothing was built in this shop before leaving it, so the levels from the very first
        // start must still hold, across a restart and a switch.
        Assert.Equal(miniLevels, mini.upgradables.Select(u => u.Level).ToList());
        host.StepSeconds(2);
        host.World.Quit();

        run = GameRun.StartGame(dataDir);
        // The id is the check here: the last shop entered is the one a restart opens.
        WaitForShop(run.Host, 0);
        run.Host.World.Quit();
    }


    [Fact]
    public void The_discounted_price_is_paid_only_after_a_watched_advert_and_products_already_sold_are_not_offered()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        WaitForShop(host, 0);
        // Shop 1 already sells coffee.
        var shops = Zem.Profile.Shops!;
        // Set before the selection opens, since the buttons set themselves up then. With shop 1
        // owned, shop 2 becomes the one for sale.
        shops[1].isUnlocked = true;
        shops[1].productId = (int)Shop.ShopProduct.Coffee;
        var store = Zem.Config.Gameplay.stores[2];
        Infrastructure.Profile.EarnCoins(store.storeDiscountedPrice, "test", "grant");
        int coins = Infrastructure.Profile.Coins;
        // Guards the full-price tap below: with enough coins it would open the product choice.
        Assert.True(coins < store.storePrice, "the test needs fewer coins than the full price");

        var selection = OpenSelection(host);
        var b2 = selection.shopButtons[2];
        Assert.True(b2.payPanel!.ActiveSelf);
        Assert.Equal("$ " + ExtensionMethods.Extensions.ToKMB(store.storeDiscountedPrice), b2.discountedPriceText!.Value);

        // Full price: too little money; a failed advert: nothing at all.
        Tap(host, b2.payToUnlockButton!);
        AdvertisingSdk.Mode = AdResolution.Failed;
        Tap(host, b2.payToUnlockByDiscountButton!);
        // Something that must not happen cannot be waited for, so a few frames pass before
        // checking that the popup and coins are unchanged.
        host.Step(3);
        Assert.IsType<Popup_SelectShop>(GameManager.CurrentPopup);
        Assert.Equal(coins, Infrastructure.Profile.Coins);

        // A watched advert: the product choice at the discounted price, without coffee.
        AdvertisingSdk.Mode = AdResolution.Watched;
        Tap(host, b2.payToUnlockByDiscountButton!);
        Assert.True(host.StepUntil(() => GameManager.CurrentPopup is Popup_SelectProduct, 2));
        host.StepSeconds(1);
        var choice = (Popup_SelectProduct)GameManager.CurrentPopup!;
        // The popup carries the discounted price and takes it only when a product is tapped, as
        // the two coin checks below show.
        Assert.Equal((store.storeDiscountedPrice, 2), (choice.selectedShopPrice, choice.selectedShopId));
        Assert.False(choice.coffeeButton!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.True(choice.donutButton!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(coins, Infrastructure.Profile.Coins);
        Tap(host, choice.donutButton!);
        Assert.Equal(coins - store.storeDiscountedPrice, Infrastructure.Profile.Coins);
        var donut = WaitForShop(host, 2);
        Assert.Equal(Shop.ShopProduct.Donut, donut.ProductType);
        run.Host.World.Quit();
    }

    [Theory]
    [InlineData(0.5, 0)] // before the new shop was built: the last shop fully loaded
    [InlineData(1.6, 1)] // after it started: the new one
    public void Quitting_in_the_middle_of_a_shop_switch_loses_nothing_and_the_next_start_opens_a_shop(double quitAfter, int landsIn)
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        AdvertisingSdk.Mode = AdResolution.Failed;
        WaitForShop(host, 0);
        int price = Zem.Config.Gameplay.stores[1].storePrice;
        Infrastructure.Profile.EarnCoins(price + 50, "test", "grant");
        // Skips the taps and buys directly. No frame is stepped in between, so quitAfter counts
        // from the purchase.
        GameManager.OpenPopup<Popup_SelectProduct>()!.Setup(price, 1).SelectProduct(Shop.ShopProduct.Hotdog);
        host.StepSeconds(quitAfter);
        host.World.Quit();

        run = GameRun.StartGame(dataDir);
        var shop = WaitForShop(run.Host, landsIn);
        // A grant of price + 50 less one payment leaves 50 in both cases; a lost or repeated
        // payment would show here.
        Assert.Equal(50, Infrastructure.Profile.Coins);
        Assert.True(Zem.Profile.Shops![1].isUnlocked);
        Assert.Equal((int)Shop.ShopProduct.Hotdog, Zem.Profile.Shops[1].productId);
        Assert.Equal(landsIn == 0 ? Shop.ShopProduct.MiniShop : Shop.ShopProduct.Hotdog, shop.ProductType);
        run.Host.World.Quit();
    }
}
