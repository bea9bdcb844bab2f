using Kolvex.Engine;

namespace Kolvex.Bench.Game;

/// <summary>
/// The game started as the program starts it (first scene with avatar, camera and HUD), then a shop (the first
/// one, or a second shop selling the product asked for) loaded from a saved record in which every levelled
/// object stands at its top level, and left running until every table holds a seated group and the machines'
/// trays are full.
/// </summary>
internal sealed class BuiltShop
{
    public HeadlessHost Host { get; }
    public Shop Shop { get; }
    public List<Table> Tables { get; } = new();
    public List<CoffeeMachine> Machines { get; } = new();
    public bool AllSeated { get; }
    public string DataDir { get; }

    private BuiltShop(HeadlessHost host, Shop shop, string dataDir, bool seated)
    {
        Host = host;
        Shop = shop;
        DataDir = dataDir;
        AllSeated = seated;
    }

    /// <summary>Builds it on a fresh manual-clock host; <paramref name="beforeScene"/> binds a renderer first if wanted.</summary>
    public static BuiltShop? Create(Action<World>? beforeScene = null, Shop.ShopProduct product = Shop.ShopProduct.MiniShop)
    {
        Log.ConsoleOutput = false;
        string dataDir = Path.Combine(Path.GetTempPath(), "kolvex-bench-shop-" + Environment.ProcessId);
        var host = new HeadlessHost(dataDir) { FrameTime = 1 / 60.0 };
        // Saves go to the writer thread while the frames go on, as in the program: a frame never waits for the disk.
        SaveWriter.Of(host.World).InBackground = true;
        Rng.Seed(1);
        beforeScene?.Invoke(host.World);
        FrameworkHost.Start(host.World, GameScene.Build);
        if (!host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 20)
            || !host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 30))
        {
            System.Console.WriteLine("the game did not open its first shop");
            return null;
        }

        // The player has been through every hint; the first shop's record has every object at its top level.
        var tutorial = Zem.Profile.Tutorial;
        tutorial.selectFirstShop = tutorial.showControler = tutorial.showInitialMoney = true;
        tutorial.showMachine = tutorial.showTable = tutorial.tutorialFinished = true;
        var first = Playground.CurrentShop!;
        int storeId = product == Shop.ShopProduct.MiniShop ? 0 : 1;
        var record = Zem.Profile.Shops![storeId];
        record.isUnlocked = true;
        record.productId = (int)product;
        record.didGetInitialMoney = true;
        var template = Zem.Factory.Shops.Template<Shop>((int)product);
        if (template == null)
        {
            System.Console.WriteLine($"no shop template for {product}");
            return null;
        }
        for (int i = 0; i < template.upgradables.Count; i++)
        {
            while (record.shopUpgradable.Count <= i) record.shopUpgradable.Add(new Zem.UpgradablesProfileModel());
            var u = template.upgradables[i];
            record.shopUpgradable[i].isUnlocked = true;
            record.shopUpgradable[i].level = u ? Math.Max(1, u!.levels.Count - 1) : 0;
        }
        // The shop on screen would write its own levels back over the record when replaced: drop it first.
        Playground.CurrentShop = null;
        EngineObject.Destroy(first.SceneObject);
        host.Step();
        Playground.Instance.LoadShop(storeId, false);
        host.Step(2);
        var shop = Playground.CurrentShop;
        if (!shop || ReferenceEquals(shop, first))
        {
            System.Console.WriteLine("the fully built shop did not load");
            return null;
        }

        var built = new BuiltShop(host, shop!, dataDir, SeatEveryone(host, shop!, out var tables, out var machines));
        built.Tables.AddRange(tables);
        built.Machines.AddRange(machines);
        return built;
    }

    private static bool SeatEveryone(HeadlessHost host, Shop shop, out List<Table> tables, out List<CoffeeMachine> machines)
    {
        var t = new List<Table>();
        var m = new List<CoffeeMachine>();
        shop.SceneObject.CollectInChildren(t, false);
        shop.SceneObject.CollectInChildren(m, false);
        t.RemoveAll(x => x.Level < 1);
        m.RemoveAll(x => x.Level < 1);
        tables = t;
        machines = m;
        bool seated = host.StepUntil(() => t.TrueForAll(x => x.isOccupied), 240);
        host.StepSeconds(30); // machines fill their trays, the line settles
        return seated;
    }

    /// <summary>Puts every waiter the shop can hire to work; the number at work.</summary>
    public int PutWaitersToWork()
    {
        int n = Shop.normalWaiters.Count;
        if (n > 0) Shop.SetWaitersSpec(n, 99, 99); // levels past the table keep its last step
        int working = 0;
        foreach (var w in Shop.normalWaiters) if (w.IsLive() && w.SceneObject.ActiveInHierarchy) working++;
        return working;
    }

    public int Seats
    {
        get
        {
            int n = 0;
            foreach (var t in Tables) n += t.CustomerCount;
            return n;
        }
    }

    public int Occupied
    {
        get
        {
            int n = 0;
            foreach (var t in Tables) if (t.isOccupied) n++;
            return n;
        }
    }

    public string Describe()
    {
        int levelled = 0, top = 0;
        foreach (var u in Shop.upgradables)
        {
            if (!u) continue;
            levelled++;
            if (u!.Level >= u.levels.Count - 1) top++;
        }
        return $"{Shop.SceneObject.Name}: {top} of {levelled} levelled objects at the top level, {Machines.Count} machines, "
            + $"{Tables.Count} tables, {Seats} seats, all seated: {AllSeated}, objects in the world: {CountObjects()}";
    }

    private int CountObjects()
    {
        var all = new List<Transform>();
        int n = 0;
        foreach (var root in Host.World.Roots)
        {
            all.Clear();
            root.CollectInChildren(all, true);
            n += all.Count;
        }
        return n;
    }

    public void Dispose()
    {
        Host.World.Quit();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
