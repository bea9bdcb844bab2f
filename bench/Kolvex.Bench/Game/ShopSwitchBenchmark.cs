using Kolvex.Engine;

namespace Kolvex.Bench.Game;

/// <summary>
/// Memory across shop switches: the first shop and the coffee shop taken in turn many times, as a player going
/// back and forth would; the live heap after a full collection, on each shop, after the first switches and after
/// the last. The two shops differ in size, so each is compared with itself: nothing of a shop left behind should
/// stay, so its last figure should stay within a tenth of its first.
/// </summary>
public sealed class ShopSwitchBenchmark : IBenchmark
{
    public string Name => "shopswitch";
    public string Description => "live heap after 1 and after N shop switches (--switches N=50)";

    public void Run(string[] args)
    {
        int switches = 50;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--switches") switches = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        var built = BuiltShop.Create();
        if (built == null) return;
        var host = built.Host;
        Kolvex.Sdk.AdvertisingSdk.Mode = Kolvex.Sdk.AdResolution.Failed;
        Zem.Profile.Shops![1].isUnlocked = true;
        Zem.Profile.Shops[1].productId = (int)Shop.ShopProduct.Coffee;
        var first = new Dictionary<int, long>();
        var last = new Dictionary<int, long>();
        int now = Playground.CurrentShop!.ShopId;
        for (int i = 1; i <= switches; i++)
        {
            int next = now == 0 ? 1 : 0;
            if (!Playground.Instance.LoadShop(next, false)
                || !host.StepUntil(() => Playground.CurrentShop.IsLive() && Playground.CurrentShop!.ShopId == next, 10))
            {
                System.Console.WriteLine($"switch {i}: the shop did not switch");
                built.Dispose();
                return;
            }
            now = next;
            // The shop left behind goes once the switch's cover has gone.
            host.StepSeconds(3);
            if (i <= 2 || i >= switches - 1 || i % 10 == 0)
            {
                long live = LiveHeap();
                first.TryAdd(now, live);
                last[now] = live;
                System.Console.WriteLine($"after switch {i,3}: shop {now}, live heap {live / 1048576.0,6:F1} MiB ({(double)live / first[now]:F2} x its first)");
            }
        }
        double worst = first.Keys.Max(k => (double)last[k] / first[k]);
        System.Console.WriteLine($"target         each shop within 10 % of its first switch's: {(worst <= 1.10 ? "met" : "not met")} (worst {worst:F2} x)");
        built.Dispose();
    }

    private static long LiveHeap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
