using System.Diagnostics;
using Kolvex.Engine;

namespace Kolvex.Bench.Game;

/// <summary>
/// The first shop fully built (every levelled object at its top level) with every table occupied: simulation
/// time and bytes allocated per frame, first idle (groups seated, machines full), then while goods are served.
/// </summary>
public sealed class ShopBenchmark : IBenchmark
{
    public string Name => "shop";
    public string Description => "first shop fully built, every table occupied: ms and bytes per frame, idle and serving";

    public void Run(string[] args)
    {
        int frames = 3600;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
        Log.ConsoleOutput = false;
        string dataDir = Path.Combine(Path.GetTempPath(), "kolvex-bench-shop-" + Environment.ProcessId);
        Application.ResetForTests(dataDir);
        Zem.Profile.Initialize();
        Rng.Seed(1);
        var host = new HeadlessHost { FrameTime = 1 / 60.0 };

        var shop = Zem.Factory.Shops.Create<Shop>(new SceneObject("Environment").Transform, (int)Shop.ShopProduct.MiniShop);
        if (shop == null)
        {
            Console.WriteLine("no shop template for product 0 (Shops/ with id 0)");
            return;
        }
        var record = new Zem.StoreProfileModel { isUnlocked = true, didGetInitialMoney = true, productId = 0 };
        foreach (var u in shop.upgradables)
            record.shopUpgradable.Add(new Zem.UpgradablesProfileModel { level = u ? Math.Max(0, u.levels.Count - 1) : 0 });
        Zem.Profile.Shops = new List<Zem.StoreProfileModel> { record };
        shop.Setup(0, false);
        host.Step(2);

        var tables = new List<Table>();
        var machines = new List<CoffeeMachine>();
        shop.SceneObject.CollectInChildren(tables, false);
        shop.SceneObject.CollectInChildren(machines, false);
        tables.RemoveAll(t => t.Level < 1);
        machines.RemoveAll(m => m.Level < 1);
        bool seated = host.StepUntil(() => tables.TrueForAll(t => t.isOccupied), 180);
        host.StepSeconds(30);   // machines fill their trays, figures settle in line
        Console.WriteLine($"shop                 {shop.SceneObject.Name}: {machines.Count} machines, {tables.Count} tables, {tables.Sum(t => t.CustomerCount)} seats, all seated: {seated}");

        Measure(host, frames, "idle (seated, trays full)", null);

        // Serving: a good moves from the fullest machine tray to the emptiest table every 20 frames.
        int frame = 0;
        Measure(host, frames, "serving", () =>
        {
            if (++frame % 20 != 0) return;
            CoffeeMachine? from = null;
            foreach (var m in machines) if (!m.OutStorage!.IsEmpty && (from == null || m.OutStorage.currentStoredGoodsCount > from.OutStorage!.currentStoredGoodsCount)) from = m;
            Table? to = null;
            foreach (var t in tables) if (!t.InStorage!.IsFull && (to == null || t.InStorage.currentStoredGoodsCount < to.InStorage!.currentStoredGoodsCount)) to = t;
            if (from == null || to == null) return;
            to.InStorage!.StoreGood(from.OutStorage!.ProvideGood(), Zem.Config.Gameplay.animations.ResourceStoreDuration, false);
            foreach (var t in tables)
                if (t.outStorage!.currentStoredGoodsCount > 20) { var g = t.outStorage.ProvideGood(); if (g) EngineObject.Destroy(g!.SceneObject); }
        });
        Console.WriteLine($"groups still seated  {tables.Count(t => t.isOccupied)} of {tables.Count}");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private static void Measure(HeadlessHost host, int frames, string label, Action? perFrame)
    {
        var times = new double[frames];
        int allocating = 0;
        long largest = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            perFrame?.Invoke();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            times[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            if (bytes > 0) { allocating++; largest = Math.Max(largest, bytes); }
        }
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"-- {label}");
        Console.WriteLine($"mean ms/frame        {times.Average():0.000}");
        Console.WriteLine($"p95 ms/frame         {times[(int)(frames * 0.95)]:0.000}");
        Console.WriteLine($"max ms/frame         {times[^1]:0.000}");
        Console.WriteLine($"bytes/frame (mean)   {(double)total / frames:0.0}");
        Console.WriteLine($"frames allocating    {allocating} of {frames} (largest {largest} B)");
    }
}
