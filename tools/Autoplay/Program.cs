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
        "usage: Autoplay [--minutes M=30 | --hours H] [--fps F=60] [--seed S=1] [--shops N=7] [--clumsy] [--adverts] [--no-rooms] [--no-upgrades] [--quiet] [--trace] [--csv FILE] [--keep-data DIR]\n" +
        "       Autoplay balance [--seeds N=3] [--hours H=9.5] [--fps F=60] [--out DIR=docs/balance]\n" +
        "  --clumsy   plays like someone new to the game: slow to react, wandering, a few wrong purchases\n" +
        "  --adverts  takes the adverts a player would: free levels at the pads, the half-price shop, extra waiters, rush hours";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "balance") return Report.Run(args[1..]);
        // The game's own frame rate: trays and stations step by frames, so the pace depends on it a little.
        double minutes = 30, fps = 60;
        int seed = 1, shopsWanted = 7;
        bool rooms = true, upgrades = true, quiet = false, trace = false, clumsy = false, adverts = false;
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
                    case "--clumsy": clumsy = true; break;
                    case "--adverts": adverts = true; break;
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
            // Adverts end at once here (an interstitial waiting for a close would stop game time for good): either none
            // is ever available, or each is watched to its end the moment it is asked for.
            Application.IsHeadless = true;
            Kolvex.Sdk.AdvertisingSdk.Mode = adverts ? Kolvex.Sdk.AdResolution.Watched : Kolvex.Sdk.AdResolution.Failed;
            // The analytics file as the program writes it, timed on the simulated clock, for tools/Analytics.
            Infrastructure.Tarvolin.AnalyticsService ??= new Infrastructure.DesktopAnalytics();
            var startedAt = DateTime.UtcNow;
            Kolvex.Sdk.AnalyticsSdk.Clock = () => startedAt.AddSeconds(Time.RealtimeSinceStartup);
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
            var habits = new Random(seed * 7919);
            var hud = new AdvertTaker(host, timeline);
            var away = new SortedDictionary<int, (int hourly, int max)>();
            AttentivePlayer NewPlayer()
            {
                var shop = Playground.CurrentShop!;
                timeline.Watch(shop);
                var p = new AttentivePlayer(host, shop, rooms) { Trace = trace, BuyUpgrades = upgrades, Clumsy = clumsy ? habits : null, TakeAdverts = adverts };
                away[shop.ShopId] = State_Playing.AwayRates(shop.ShopId);
                if (!quiet) p.Note = text => Console.WriteLine($"  [{timeline.Minutes:F2}] {text}");
                return p;
            }
            // A level-up opens the next objects a moment later: built up means still built up after that moment.
            bool StaysBuiltUp(Shop shop)
            {
                if (!Timeline.IsBuiltUp(shop)) return false;
                host.StepSeconds(0.5);
                return Timeline.IsBuiltUp(shop);
            }
            var player = NewPlayer();
            int failures = 0, purchases = 0;
            var closedPopups = new SortedDictionary<string, int>();

            while (timeline.Minutes < minutes)
            {
                var next = ShopBuyer.Next(byAdvert: adverts);
                if (next is { } n && n.id < shopsWanted && Infrastructure.Profile.Coins >= n.price && StaysBuiltUp(player.Shop))
                {
                    var product = buyer.Buy(n.id, byAdvert: adverts);
                    if (product == null)
                    {
                        Console.Error.WriteLine($"buying shop {n.id} did not go through");
                        return 1;
                    }
                    if (adverts) timeline.Advert("half-price shop");
                    timeline.Bought(n.id, product.Value.ToString(), n.price);
                    if (!quiet) Console.WriteLine($"  [{timeline.Minutes:F2}] bought shop {n.id} ({product}) for {n.price}");
                    failures += player.WalkFailures;
                    purchases += player.Purchases;
                    timeline.Advert("free level at a pad", player.PadAdverts);
                    player = NewPlayer();
                    continue;
                }
                if (adverts) hud.Look();
                // A screen that pops up over play on its own (the rating request, say) holds the shop still while it
                // is open: the player answers it, here by closing it, and plays on.
                if (Kolvex.GameManager.CurrentPopup is { } popup && popup is not UpgradePopupParent
                    && popup is not Popup_LoadShop && popup is not Popup_Loading)
                {
                    string name = popup.GetType().Name;
                    closedPopups[name] = closedPopups.GetValueOrDefault(name) + 1;
                    if (!quiet) Console.WriteLine($"  [{timeline.Minutes:F2}] closed {name}");
                    popup.Back();
                    host.Step(2);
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
            timeline.Advert("free level at a pad", player.PadAdverts);

            Console.WriteLine();
            foreach (var line in timeline.Lines) Console.WriteLine(line);
            Console.WriteLine();
            Console.WriteLine($"frame {1 / fps:F4} s; seed {seed}; {(clumsy ? "clumsy" : "attentive")}; rooms {(rooms ? "built" : "skipped")}; upgrades {(upgrades ? "bought" : "skipped")}; {minutes:F0} simulated minutes");
            double last = 0;
            foreach (var (minute, shop, product, price) in timeline.Purchases)
            {
                Console.WriteLine($"shop {shop} ({product}, {price} coins) bought at {minute,6:F1} min, {minute - last,5:F1} min after the one before");
                last = minute;
            }
            Console.WriteLine($"longest stretch without anything bought: {timeline.LongestWait():F1} min");
            foreach (var (shopId, minute) in timeline.FirstWaiter) Console.WriteLine($"first waiter in shop {shopId} at {minute,6:F1} min");
            Console.WriteLine($"earned {timeline.Earned}, spent {timeline.Spent}; station purchases {purchases}, walks that failed {failures}, real time {clock.Elapsed.TotalSeconds:F1} s");
            // Read by the fastforward benchmark: the play alone, from the open shop on, start-up left out.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"fast-forward: {timeline.Minutes * 60:F0} simulated s in {played:F3} real s, {timeline.Minutes * 60 / played:F0}x real time"));
            foreach (var (what, count) in timeline.Adverts) Console.WriteLine($"adverts watched for {what}: {count}");
            foreach (var (what, count) in closedPopups) Console.WriteLine($"popups closed over play: {what} {count}");
            // Read by the fastforward benchmark too: what the play left the collector to do.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"collections: gen0 {gen0}, gen1 {gen1}, gen2 {gen2}; allocated {allocated / 1048576.0:F1} MiB ({onMain / 1048576.0:F1} MiB on the main thread) in {timeline.Minutes:F0} simulated min"));
            if (csv != null) Report.WriteCsv(csv, seed, timeline, away);
            host.World.Quit();
            return 0;
        }
        finally
        {
            if (keep == null) GameRun.Finish(dataDir);
        }
    }
}
