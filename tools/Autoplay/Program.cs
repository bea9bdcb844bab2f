using System.Globalization;
using Game.Tests.EndToEnd;
using Game.Tests.Screens;
using Kolvex.Engine;

namespace Autoplay;

/// <summary>
/// Plays the whole program headless on the manual clock like an attentive player and prints a timeline of
/// the first shop: coins, what is built, customers served, and when the second shop's price is on hand.
/// </summary>
public static class Program
{
    private const string Usage = "usage: Autoplay [--minutes M=30] [--fps F=30] [--seed S=1] [--no-rooms] [--no-upgrades] [--quiet] [--trace] [--data-dir DIR (kept after the run)]";

    public static int Main(string[] args)
    {
        double minutes = 30, fps = 30;
        int seed = 1;
        bool rooms = true, upgrades = true, quiet = false, trace = false;
        string? keptDir = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--minutes": minutes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                    case "--fps": fps = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                    case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                    case "--no-rooms": rooms = false; break;
                    case "--no-upgrades": upgrades = false; break;
                    case "--quiet": quiet = true; break;
                    case "--trace": trace = true; break;
                    case "--data-dir": keptDir = args[++i]; break;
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

        string dataDir = keptDir ?? GameRun.NewDataDir("autoplay");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var run = GameRun.StartGame(dataDir);
            var host = run.Host;
            host.FrameTime = 1.0 / fps;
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
            var shop = Playground.CurrentShop!;
            var stores = Zem.Config.Gameplay.stores;
            int target = stores.Count > 1 ? stores[1].storePrice : 0;
            var timeline = new SceneObject("AutoplayTimeline").AddComponent<Timeline>();
            timeline.Echo = !quiet;
            timeline.Watch(shop, target);
            var player = new AttentivePlayer(host, shop, rooms) { BuyUpgrades = upgrades };
            player.Trace = trace;
            if (!quiet) player.Note = text => Console.WriteLine($"  [{timeline.Minutes:F2}] {text}");

            while (timeline.Minutes < minutes) player.Act();
            timeline.Record();

            Console.WriteLine();
            foreach (var line in timeline.Lines) Console.WriteLine(line);
            Console.WriteLine();
            Console.WriteLine($"second shop price: {target}; frame {1 / fps:F4} s; seed {seed}; rooms {(rooms ? "built" : "skipped")}, upgrades {(upgrades ? "bought" : "skipped")}");
            Console.WriteLine($"first shop built up at:            {Minute(timeline.BuiltUpAt)}");
            Console.WriteLine($"coins first reach the price at:    {Minute(timeline.ReachedAt)}");
            Console.WriteLine($"  ... after the shop is built up:  {Minute(timeline.ReachedAfterBuiltUpAt)}");
            Console.WriteLine($"purchases {player.Purchases}, walks that failed {player.WalkFailures}, real time {clock.Elapsed.TotalSeconds:F1} s");
            host.World.Quit();
            return 0;
        }
        finally
        {
            // A kept directory holds the save the bot played to, for a look at it in the real window.
            if (keptDir == null) GameRun.Finish(dataDir);
        }
    }

    private static string Minute(double? m) => m == null ? "not within the run" : $"{m.Value:F1} min";
}
