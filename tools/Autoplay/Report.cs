using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Autoplay;

/// <summary>
/// The balance report: runs the bot over several seeds at once (one process each) in three ways — attentive
/// without adverts, attentive taking the adverts a player would take, and clumsy in the first shop — collects
/// their timelines and writes the balance document (balance.md, summary.txt) and its pictures: coins and income
/// per minute against time, with a mark where each shop was bought.
/// </summary>
public static class Report
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The minutes a night away is counted as, for the away-earnings table.</summary>
    private const double NightHours = 8;

    /// <summary>What one rewarded advert takes of a player's time.</summary>
    private const double AdvertSeconds = 30;

    public static void WriteCsv(string path, int seed, Timeline t, IReadOnlyDictionary<int, (int hourly, int max)> away)
    {
        using var w = new StreamWriter(path);
        w.WriteLine($"seed,{seed}");
        foreach (var (minute, coins, income, shop) in t.Samples) w.WriteLine(string.Create(Inv, $"sample,{minute},{coins},{income},{shop}"));
        foreach (var (minute, shop, product, price) in t.Purchases) w.WriteLine(string.Create(Inv, $"purchase,{minute:F2},{shop},{product},{price}"));
        foreach (var (shop, minute) in t.FirstWaiter) w.WriteLine(string.Create(Inv, $"waiter,{shop},{minute:F2}"));
        foreach (var (shop, (hourly, max)) in away) w.WriteLine(string.Create(Inv, $"away,{shop},{hourly},{max}"));
        foreach (var (kind, count) in t.Adverts) w.WriteLine(string.Create(Inv, $"advert,{kind},{count}"));
        w.WriteLine(string.Create(Inv, $"longest,{t.LongestWait():F2},{t.LongestWaitStart():F2}"));
    }

    private sealed class SeedRun
    {
        public int Seed;
        public readonly List<(double minute, int coins, long income, int shop)> Samples = new();
        public readonly List<(double minute, int shop, string product, int price)> Purchases = new();
        public readonly SortedDictionary<int, double> FirstWaiter = new();
        public readonly SortedDictionary<int, (int hourly, int max)> Away = new();
        public readonly SortedDictionary<string, int> Adverts = new();
        public double Longest, LongestFrom;

        public double? Bought(int shop) => Purchases.Where(p => p.shop == shop).Select(p => (double?)p.minute).FirstOrDefault();

        /// <summary>The best 5-minute mean of the coins earned per minute while <paramref name="shop"/> was played.</summary>
        public double TopIncome(int shop)
        {
            var v = Samples.Where(s => s.shop == shop).Select(s => (double)s.income).ToArray();
            return v.Length == 0 ? 0 : Smooth(v, 5).Max();
        }
    }

    private static SeedRun ReadCsv(string path)
    {
        var run = new SeedRun();
        foreach (var line in File.ReadAllLines(path))
        {
            var f = line.Split(',');
            switch (f[0])
            {
                case "seed": run.Seed = int.Parse(f[1], Inv); break;
                case "sample": run.Samples.Add((double.Parse(f[1], Inv), int.Parse(f[2], Inv), long.Parse(f[3], Inv), int.Parse(f[4], Inv))); break;
                case "purchase": run.Purchases.Add((double.Parse(f[1], Inv), int.Parse(f[2], Inv), f[3], int.Parse(f[4], Inv))); break;
                case "waiter": run.FirstWaiter[int.Parse(f[1], Inv)] = double.Parse(f[2], Inv); break;
                case "away": run.Away[int.Parse(f[1], Inv)] = (int.Parse(f[2], Inv), int.Parse(f[3], Inv)); break;
                case "advert": run.Adverts[f[1]] = int.Parse(f[2], Inv); break;
                case "longest": run.Longest = double.Parse(f[1], Inv); run.LongestFrom = double.Parse(f[2], Inv); break;
            }
        }
        return run;
    }

    /// <summary>One way of playing the report runs for every seed.</summary>
    private sealed record Kind(string Name, string Title, double Hours, string[] Options);

    public static int Run(string[] args)
    {
        int seeds = 3;
        double hours = 9.5, fps = 60;
        string output = Path.Combine("docs", "balance");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds": seeds = int.Parse(args[++i], Inv); break;
                case "--hours": hours = double.Parse(args[++i], Inv); break;
                case "--fps": fps = double.Parse(args[++i], Inv); break;
                case "--out": output = args[++i]; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        var kinds = new[]
        {
            new Kind("plain", "attentive, no adverts", hours, []),
            new Kind("adverts", "attentive, taking the adverts a player would", hours, ["--adverts"]),
            new Kind("clumsy", "clumsy, first shop", 0.75, ["--clumsy", "--shops", "2"]),
        };
        Directory.CreateDirectory(output);
        // The per-seed timelines and samples: read back here, kept for a look, not part of the document.
        string runsDir = Path.Combine(output, "runs");
        Directory.CreateDirectory(runsDir);
        var self = Environment.ProcessPath!;
        var started = new List<(Kind kind, int seed, Process process, Task<string> text)>();
        foreach (var kind in kinds)
        {
            for (int s = 1; s <= seeds; s++)
            {
                var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
                // A program started through "dotnet Autoplay.dll" is started the same way.
                if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Report).Assembly.Location);
                foreach (var a in new[] { "--hours", kind.Hours.ToString(Inv), "--fps", fps.ToString(Inv), "--seed", s.ToString(Inv), "--quiet", "--csv", Path.Combine(runsDir, $"{kind.Name}-{s}.csv") })
                    info.ArgumentList.Add(a);
                foreach (var a in kind.Options) info.ArgumentList.Add(a);
                var p = Process.Start(info)!;
                started.Add((kind, s, p, p.StandardOutput.ReadToEndAsync()));
            }
        }
        var read = kinds.ToDictionary(k => k.Name, _ => new List<SeedRun>());
        foreach (var (kind, seed, process, text) in started)
        {
            process.WaitForExit();
            File.WriteAllText(Path.Combine(runsDir, $"{kind.Name}-{seed}.txt"), text.Result);
            if (process.ExitCode != 0) { Console.Error.WriteLine($"{kind.Name} seed {seed} failed ({process.ExitCode}); see {runsDir}/{kind.Name}-{seed}.txt"); return 1; }
            read[kind.Name].Add(ReadCsv(Path.Combine(runsDir, $"{kind.Name}-{seed}.csv")));
        }
        Draw(read["plain"], "coins and income while playing all the shops, no adverts", Path.Combine(output, "balance.png"));
        Draw(read["adverts"], "coins and income while playing all the shops, adverts taken", Path.Combine(output, "balance-adverts.png"));
        var summary = Summary(kinds, read, fps);
        File.WriteAllText(Path.Combine(output, "summary.txt"), summary);
        File.WriteAllText(Path.Combine(output, "balance.md"), Document(summary, seeds, hours, fps));
        Console.Write(summary);
        Console.WriteLine($"document: {Path.Combine(output, "balance.md")}");
        return 0;
    }

    private static string Summary(Kind[] kinds, Dictionary<string, List<SeedRun>> read, double fps)
    {
        var sb = new StringBuilder();
        foreach (var kind in kinds.Where(k => k.Name != "clumsy"))
        {
            var runs = read[kind.Name];
            sb.AppendLine(string.Create(Inv, $"{kind.Title}: {runs.Count} seeds, {kind.Hours} simulated hours at {fps} frames/s"));
            sb.AppendLine("minute each shop was bought (minutes played in the shop before it)");
            sb.Append("seed");
            for (int shop = 1; shop <= 6; shop++) sb.Append($" | shop {shop}      ");
            sb.AppendLine(" | all seven | longest stretch with nothing bought");
            foreach (var run in runs)
            {
                sb.Append($"{run.Seed,4}");
                double last = 0;
                for (int shop = 1; shop <= 6; shop++)
                {
                    if (run.Bought(shop) is not { } minute) { sb.Append(" |      –      "); continue; }
                    sb.Append(string.Create(Inv, $" | {minute,5:F0} ({minute - last,4:F0})"));
                    last = minute;
                }
                sb.Append(run.Bought(6) is { } all ? string.Create(Inv, $" | {all / 60,6:F2} h ") : " |     –     ");
                sb.AppendLine(string.Create(Inv, $" | {run.Longest:F1} min from minute {run.LongestFrom:F0}"));
            }
            sb.AppendLine("income per shop: best 5-minute mean of coins earned a minute (seeds side by side)");
            for (int shop = 0; shop <= 6; shop++)
                sb.AppendLine(string.Create(Inv, $"  shop {shop}: {string.Join(" / ", runs.Select(r => r.TopIncome(shop).ToString("F0", Inv)))}"));
            sb.AppendLine("first waiter: " + string.Join("; ", runs.Select(r => string.Create(Inv, $"seed {r.Seed} {(r.FirstWaiter.TryGetValue(0, out double m) ? m.ToString("F1", Inv) + " min" : "–")}"))));
            var adverts = runs.SelectMany(r => r.Adverts).GroupBy(a => a.Key).Select(g => $"{g.Key} {string.Join("/", g.Select(x => x.Value))}").ToArray();
            if (adverts.Length > 0)
            {
                sb.AppendLine("adverts watched (seeds side by side): " + string.Join(", ", adverts));
                // The play minutes above leave the adverts out: the game stands still while one runs.
                var minutes = runs.Select(r => (r.Adverts.Values.Sum() * AdvertSeconds / 60).ToString("F0", Inv));
                sb.AppendLine(string.Create(Inv, $"  at about {AdvertSeconds:F0} s each, not in the minutes above: {string.Join(" / ", minutes)} min of adverts"));
            }
            sb.AppendLine();
        }
        var clumsy = read["clumsy"];
        sb.AppendLine(string.Create(Inv, $"clumsy player (slow to react, wandering, a few wrong purchases), first shop, {fps} frames/s"));
        foreach (var run in clumsy)
        {
            string second = run.Bought(1) is { } m ? string.Create(Inv, $"{m:F1} min") : "not within the run";
            string waiter = run.FirstWaiter.TryGetValue(0, out double w) ? string.Create(Inv, $"{w:F1} min") : "none";
            sb.AppendLine($"  seed {run.Seed}: second shop bought at {second}, first waiter at {waiter}");
        }
        sb.AppendLine();
        var plain = read["plain"];
        sb.AppendLine(string.Create(Inv, $"away earnings for a night ({NightHours} h) in each shop, against its best income (seed 1, no adverts)"));
        var first = plain[0];
        foreach (var (shop, (hourly, max)) in first.Away)
        {
            long night = Math.Min((long)(NightHours * hourly), max);
            double top = first.TopIncome(shop);
            string worth = top > 0 ? string.Create(Inv, $"{night / top:F1} min of play, {3 * night / top:F1} min tripled") : "–";
            sb.AppendLine(string.Create(Inv, $"  shop {shop}: {hourly} an hour, at most {max}: a night {night} ({worth})"));
        }
        return sb.ToString();
    }

    private static string Document(string summary, int seeds, double hours, double fps) => string.Create(Inv, $"""
        # Balance report

        Written by `dotnet run --project tools/Autoplay -c Release -- balance` (seeds {seeds}, {hours} simulated hours,
        {fps} frames/s); every figure below comes from that run. Do not edit this file by hand: change the
        configuration and run the report again. How the prices are set is told in `resources/Configs/Config.balance.md`.

        ```
        {summary.TrimEnd()}
        ```

        Without adverts:

        ![balance](balance.png)

        Taking the adverts a player would (the free-upgrade pads, the half-price shop, rush hours, extra waiters when
        offered; the tripled away reward is in the night-away table):

        ![balance with adverts](balance-adverts.png)

        Coins on hand (solid, left axis) and coins earned per minute (dashed, right axis, 5-minute mean) against hours
        played; a mark where each shop was bought, labelled with the shop's number and product (a row of labels
        per seed). A run leaves the per-seed timelines (`runs/<run>-<seed>.txt`, one line a simulated minute) and
        samples (`runs/<run>-<seed>.csv`) beside this file; git keeps only the document and its pictures.

        """);

    private static void Draw(List<SeedRun> runs, string title, string path)
    {
        var plot = new ScottPlot.Plot();
        var palette = new ScottPlot.Palettes.Category10();
        double topCoins = Math.Max(1, runs.SelectMany(r => r.Samples).Select(s => (double)s.coins).DefaultIfEmpty(1).Max());
        double topIncome = Math.Max(1, runs.Select(r => Smooth(r.Samples.Select(s => (double)s.income).ToArray(), 5).DefaultIfEmpty(1).Max()).Max());
        // Room above the curves for one row of shop labels per seed.
        double coinsCeiling = topCoins * (1.12 + 0.07 * runs.Count);
        for (int index = 0; index < runs.Count; index++)
        {
            var run = runs[index];
            var colour = palette.GetColor(run.Seed - 1);
            double[] hoursAxis = run.Samples.Select(s => s.minute / 60.0).ToArray();
            var coins = plot.Add.Scatter(hoursAxis, run.Samples.Select(s => (double)s.coins).ToArray());
            coins.LegendText = $"coins on hand, seed {run.Seed}";
            coins.Color = colour;
            coins.MarkerSize = 0;
            coins.LineWidth = 2;
            var income = plot.Add.Scatter(hoursAxis, Smooth(run.Samples.Select(s => (double)s.income).ToArray(), 5));
            income.LegendText = $"income per minute (5-min mean), seed {run.Seed}";
            income.Color = colour.WithAlpha(0.55);
            income.MarkerSize = 0;
            income.LineWidth = 1.5f;
            income.LinePattern = ScottPlot.LinePattern.Dashed;
            income.Axes.YAxis = plot.Axes.Right;
            double labelY = coinsCeiling * (0.985 - 0.065 * index);
            foreach (var (minute, shop, product, price) in run.Purchases)
            {
                var mark = plot.Add.VerticalLine(minute / 60.0);
                mark.Color = colour.WithAlpha(0.45);
                mark.LineWidth = 1;
                // The label sits in the seed's own row at the top, clear of the axes and of the other seeds.
                var label = plot.Add.Text($"{shop} {product}", minute / 60.0, labelY);
                label.LabelFontSize = 12;
                label.LabelFontColor = colour;
                label.LabelBackgroundColor = ScottPlot.Colors.White.WithAlpha(0.8);
                label.LabelAlignment = ScottPlot.Alignment.UpperCenter;
            }
        }
        plot.Title("Kolvex Kitchen: " + title);
        plot.XLabel("hours played");
        plot.Axes.Left.Label.Text = "coins on hand";
        plot.Axes.Right.Label.Text = "coins earned per minute";
        plot.Axes.SetLimitsY(0, coinsCeiling, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, topIncome * 1.1, plot.Axes.Right);
        plot.ShowLegend(ScottPlot.Alignment.MiddleLeft);
        plot.SavePng(path, 1800, 1000);
    }

    private static double[] Smooth(double[] v, int window)
    {
        var r = new double[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            int from = Math.Max(0, i - window + 1);
            double sum = 0;
            for (int k = from; k <= i; k++) sum += v[k];
            r[i] = sum / (i - from + 1);
        }
        return r;
    }
}
