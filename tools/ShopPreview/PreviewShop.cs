using Kolvex;
using Kolvex.Engine;

namespace ShopPreview;

/// <summary>
/// The game started as the program starts it, then one shop loaded into the playground either as a new player
/// finds it (empty) or with every levelled object at its top level (built), on the manual clock.
/// </summary>
internal sealed class PreviewShop : IDisposable
{
    public HeadlessHost Host { get; }
    public Shop Shop { get; }
    public int Place { get; }
    private readonly string dataDir;

    private PreviewShop(HeadlessHost host, Shop shop, int place, string dataDir)
    {
        Host = host;
        Shop = shop;
        Place = place;
        this.dataDir = dataDir;
    }

    /// <summary>Loads <paramref name="product"/> at the shop <paramref name="place"/> (its prices follow the place); null with a reason printed.</summary>
    public static PreviewShop? Load(Action<World> beforeScene, Shop.ShopProduct product, bool built, int place)
    {
        Log.ConsoleOutput = false;
        string dataDir = Path.Combine(Path.GetTempPath(), "kolvex-shop-preview-" + Environment.ProcessId);
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        var host = new HeadlessHost(dataDir) { FrameTime = 1 / 60.0 };
        Rng.Seed(1);
        beforeScene(host.World);
        FrameworkHost.Start(host.World, GameScene.Build);
        if (!host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 20)
            || !host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 30))
        {
            System.Console.Error.WriteLine("the game did not open its first shop");
            return null;
        }

        // No hints over the picture: the player has seen them all.
        var tutorial = Zem.Profile.Tutorial;
        tutorial.selectFirstShop = tutorial.showControler = tutorial.showInitialMoney = true;
        tutorial.showMachine = tutorial.showTable = tutorial.tutorialFinished = true;
        var shops = Zem.Profile.Shops!;
        if (place < 0 || place >= shops.Count)
        {
            System.Console.Error.WriteLine($"there are shop places 0 to {shops.Count - 1}, not {place}");
            return null;
        }
        var template = Zem.Factory.Shops.Template<Shop>((int)product);
        if (template == null)
        {
            System.Console.Error.WriteLine($"no shop template for {product}");
            return null;
        }
        var record = shops[place];
        record.isUnlocked = true;
        record.productId = (int)product;
        record.didGetInitialMoney = built;
        record.shopUpgradable.Clear();
        if (built)
            for (int i = 0; i < template.upgradables.Count; i++)
            {
                var u = template.upgradables[i];
                record.shopUpgradable.Add(new Zem.UpgradablesProfileModel { isUnlocked = true, level = u ? Math.Max(1, u!.levels.Count - 1) : 0 });
            }

        // The first shop would write its levels over the record when replaced: drop it first.
        var first = Playground.CurrentShop!;
        Playground.CurrentShop = null;
        EngineObject.Destroy(first.SceneObject);
        host.Step();
        if (!Playground.Instance.LoadShop(place, !built))
        {
            System.Console.Error.WriteLine($"the playground did not load {product}");
            return null;
        }
        host.Step(2);
        var shop = Playground.CurrentShop;
        if (!shop.IsLive() || ReferenceEquals(shop, first))
        {
            System.Console.Error.WriteLine($"{product} did not load");
            return null;
        }
        // A few seconds of play: the built shop's first customers walk in, build pops and effects settle.
        host.StepSeconds(built ? 8 : 3);
        return new PreviewShop(host, shop, place, dataDir);
    }

    public void Dispose()
    {
        Host.World.Quit();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
