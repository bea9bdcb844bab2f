using System.Globalization;
using Game.Tests.EndToEnd;
using Game.Tests.Screens;
using Kolvex.Engine;

namespace Autoplay;

/// <summary>
/// Plays the whole program headless on the manual clock like an attentive player: builds each shop up, buys the
/// next shop as soon as it can and plays on there, printing a timeline of coins, income and purchases. The
/// "balance" command runs it over several seeds at once and draws the balance report (Report.cs).
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Autoplay [--minutes M=30 | --hours H] [--fps F=30] [--seed S=1] [--shops N=7] [--no-rooms] [--no-upgrades] [--quiet] [--trace] [--csv FILE] [--keep-data DIR]\n" +
        "       Autoplay balance [--seeds N=3] [--hours H=9] [--fps F=30] [--out DIR=balance]";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "balance") return Report.Run(args[1..]);
        double minutes = 30, fps = 30;
        int seed = 1, shopsWanted = 7;
        bool rooms = true, upgrades = true, quiet = false, trace = false;
        string? csv = null, keep = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--minutes": minutes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                    case "--hours": minutes = 60 * double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                    case "--fps": fps = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                    case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                    case "--shops": shopsWanted = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                    case "--no-rooms": rooms = false; break;
                    case "--no-upgrades": upgrades = false; break;
                    case "--quiet": quiet = true; break;
                    case "--trace": trace = true; break;
                    case "--csv": csv = args[++i]; break;
                    case "--keep-data": keep = args[++i]; break;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        string dataDir = keep ?? GameRun.NewDataDir("autoplay");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var run = GameRun.StartGame(dataDir);
            var host = run.Host;
            host.FrameTime = 1.0 / fps;
            // Saves reach the disk on the writer thread while the play goes on, as in the program.
            Kolvex.SaveWriter.Of(host.World).InBackground = true;
            // Nobody watches adverts here: an interstitial shown would stop game time for good.
            Application.IsHeadless = true;
            Kolvex.Sdk.AdvertisingSdk.Mode = Kolvex.Sdk.AdResolution.Failed;
            Rng.Seed(seed);
            if (!host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10)
                || !host.StepUntil(() => Playground.CurrentShop && Kolvex.GameManager.CurrentPopup == null, 15))
            {
                Console.Error.WriteLine("the shop did not open");
                return 1;
            }
            var timeline = new SceneObject("AutoplayTimeline").AddComponent<Timeline>();
            timeline.Echo = !quiet;
            timeline.Begin();
            double playStart = clock.Elapsed.TotalSeconds;
            // Collections and allocations of the play alone (every thread: the save writer's too).
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true), mainBefore = GC.GetAllocatedBytesForCurrentThread();
            var buyer = new ShopBuyer(host, seed);
            AttentivePlayer NewPlayer()
            {
                var shop = Playground.CurrentShop!;
                timeline.Watch(shop);
                var p = new AttentivePlayer(host, shop, rooms) { Trace = trace, BuyUpgrades = upgrades };
                if (!quiet) p.Note = text => Console.WriteLine($"  [{timeline.Minutes:F2}] {text}");
                return p;
            }
            var player = NewPlayer();
            int failures = 0, purchases = 0;

            while (timeline.Minutes < minutes)
            {
                var next = ShopBuyer.Next();
                if (next is { } n && n.id < shopsWanted && Infrastructure.Profile.Coins >= n.price && Timeline.IsBuiltUp(player.Shop))
                {
                    var product = buyer.Buy(n.id);
                    if (product == null)
                    {
                        Console.Error.WriteLine($"buying shop {n.id} did not go through");
                        return 1;
                    }
                    timeline.Bought(n.id, product.Value.ToString(), n.price);
                    if (!quiet) Console.WriteLine($"  [{timeline.Minutes:F2}] bought shop {n.id} ({product}) for {n.price}");
                    failures += player.WalkFailures;
                    purchases += player.Purchases;
                    player = NewPlayer();
                    continue;
                }
                player.Act();
            }
            timeline.Record();
            double played = clock.Elapsed.TotalSeconds - playStart;
            gen0 = GC.CollectionCount(0) - gen0;
            gen1 = GC.CollectionCount(1) - gen1;
            gen2 = GC.CollectionCount(2) - gen2;
            long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore, onMain = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
            failures += player.WalkFailures;
            purchases += player.Purchases;

            Console.WriteLine();
            foreach (var line in timeline.Lines) Console.WriteLine(line);
            Console.WriteLine();
            Console.WriteLine($"frame {1 / fps:F4} s; seed {seed}; rooms {(rooms ? "built" : "skipped")}; upgrades {(upgrades ? "bought" : "skipped")}; {minutes:F0} simulated minutes");
            double last = 0;
            foreach (var (minute, shop, product, price) in timeline.Purchases)
            {
                Console.WriteLine($"shop {shop} ({product}, {price} coins) bought at {minute,6:F1} min, {minute - last,5:F1} min after the one before");
                last = minute;
            }
            Console.WriteLine($"longest stretch without anything bought: {timeline.LongestWait():F1} min");
            Console.WriteLine($"earned {timeline.Earned}, spent {timeline.Spent}; station purchases {purchases}, walks that failed {failures}, real time {clock.Elapsed.TotalSeconds:F1} s");
            // Read by the fastforward benchmark: the play alone, from the open shop on, start-up left out.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"fast-forward: {timeline.Minutes * 60:F0} simulated s in {played:F3} real s, {timeline.Minutes * 60 / played:F0}x real time"));
            // Read by the fastforward benchmark too: what the play left the collector to do.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"collections: gen0 {gen0}, gen1 {gen1}, gen2 {gen2}; allocated {allocated / 1048576.0:F1} MiB ({onMain / 1048576.0:F1} MiB on the main thread) in {timeline.Minutes:F0} simulated min"));
            if (csv != null) Report.WriteCsv(csv, seed, timeline);
            host.World.Quit();
            return 0;
        }
        finally
        {
            if (keep == null) GameRun.Finish(dataDir);
        }
    }
}
