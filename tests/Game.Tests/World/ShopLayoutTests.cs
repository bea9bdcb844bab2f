using Game.Tests.Support;
using Game.Tests.Screens;
using Kolvex.Engine;

namespace Game.Tests.World;

/// <summary>
/// Every shop fully built, as a player who has bought everything walks it: nothing stands on a place the avatar
/// steps on or on a seat, no two solids stand in each other, every drop spot is marked, and every place anyone
/// can walk has floor under it.
/// </summary>
public class ShopLayoutTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("layout");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>
    /// The shop selling <paramref name="product"/> opened from a record (the second, unless told) with every levelled
    /// object at its top level.
    /// </summary>
    internal static Shop OpenFullyBuilt(HeadlessHost host, Shop.ShopProduct product, int? recordIndex = null)
    {
        var first = GameRun.WaitForShop(host);
        // A player who has bought everything is past every hint.
        var tutorial = Zem.Profile.Tutorial;
        tutorial.selectFirstShop = tutorial.showControler = tutorial.showInitialMoney = true;
        tutorial.showMachine = tutorial.showTable = tutorial.tutorialFinished = true;
        int storeId = recordIndex ?? (product == Shop.ShopProduct.MiniShop ? 0 : 1);
        var record = Zem.Profile.Shops![storeId];
        record.isUnlocked = true;
        record.productId = (int)product;
        record.didGetInitialMoney = true;
        var template = Zem.Factory.Shops.Template<Shop>((int)product)!;
        for (int i = 0; i < template.upgradables.Count; i++)
        {
            record.shopUpgradable[i].isUnlocked = true;
            record.shopUpgradable[i].level = Math.Max(1, template.upgradables[i].levels.Count - 1);
        }
        // The shop on screen would write its own levels over the record when it is replaced.
        Playground.CurrentShop = null;
        EngineObject.Destroy(first.SceneObject);
        host.Step();
        Playground.Instance!.LoadShop(storeId, false);
        Assert.True(host.StepUntil(() => Playground.CurrentShop.IsLive() && Playground.CurrentShop!.ProductType == product, 5), product + " did not open");
        host.Step(2);
        return Playground.CurrentShop!;
    }

    [Theory]
    [MemberData(nameof(EveryShop.Products), MemberType = typeof(EveryShop))]
    public void A_fully_built_shop_keeps_its_pads_seats_and_walks_clear(Shop.ShopProduct product)
    {
        var host = GameRun.StartGame(dataDir).Host;
        var shop = OpenFullyBuilt(host, product);
        var layout = new ShopLayout(shop);
        Assert.NotEmpty(layout.DropSpots);
        var faults = layout.Faults();
        Assert.True(faults.Count == 0, $"{product}: {faults.Count} layout faults\n" + string.Join("\n", faults));
        host.World.Quit();
    }

    [Fact]
    public void The_check_finds_a_plant_on_a_ring_an_unmarked_drop_spot_a_sunken_guest_a_mat_off_the_floor_and_bare_floor()
    {
        var host = GameRun.StartGame(dataDir).Host;
        var shop = OpenFullyBuilt(host, Shop.ShopProduct.MiniShop);
        var root = shop.Transform;
        var ring = root.Find("Table1/CoinStation")!;
        root.Find("Decor/PlantA")!.Position = ring.Position;
        EngineObject.Destroy(root.Find("Table2/InTray")!.SceneObject.GetComponent<TrayPad>()!);
        var body = root.Find("Table3/Customers/Seated0/Body")!.SceneObject.GetComponent<ShapeRenderer>()!;
        body.Offset = body.Offset with { Y = 0.5f };
        var floor = shop.GetComponent<NavSurface>()!;
        root.Find("Table4/MoneyTray")!.Position = floor.Transform.Position + new System.Numerics.Vector3(floor.Size.X / 2, 0, 0);
        foreach (var tile in root.Find("Floor")!.SceneObject.GetComponentsInChildren<ShapeRenderer>()) tile.SceneObject.SetActive(false);
        host.Step();

        string faults = string.Join("\n", new ShopLayout(shop).Faults());
        Assert.Contains("Decor/PlantA", faults);
        Assert.Contains("stands on the coin ring Table1/CoinStation", faults);
        Assert.Contains("the drop spot Table2/InTray has no mark on the floor", faults);
        Assert.Contains("the figure at Table3/Customers/Seated0 sits", faults);
        Assert.Contains("the money mat Table4/MoneyTray", faults);
        Assert.Contains("lies outside the floor", faults);
        Assert.Contains("have no floor drawn under them", faults);
        host.World.Quit();
    }
}
