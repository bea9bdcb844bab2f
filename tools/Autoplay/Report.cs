/*
 * Starts this same program once per seed, waits for the processes and turns their CSV files into a
 * picture and a text summary. WriteCsv runs in the child at the end of its play, and ReadCsv reads
 * the same lines back in the parent, so the two must change together. Run ties the steps together:
 * start the children, collect output and files, draw, summarise. Every result lands in the output
 * directory.
 */
using System.Diagnostics;
using System.Globalization;

namespace Autoplay;

/// <summary>
/// The balance report: runs the bot over several seeds at once (one process each), collects their timelines
/// and draws coins and income per minute against time, with a mark where each shop was bought.
/// </summary>
public static class Report
{
    /// <summary>
    /// Used for writing and reading alike: a decimal comma from the system's culture would split a
    /// number into two fields.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The first field of a line names its kind, for example "purchase,41.50,1,name,500". Fields
    /// are read back by position, so a product name must not contain a comma.
    /// </summary>
    public static void WriteCsv(string path, int seed, Timeline t)
    {
        using var w = new StreamWriter(path);
        w.WriteLine($"seed,{seed}");
        foreach (var (minute, coins, income, shop) in t.Samples) w.WriteLine(string.Create(Inv, $"sample,{minute},{coins},{income},{shop}"));
        foreach (var (minute, shop, product, price) in t.Purchases) w.WriteLine(string.Create(Inv, $"purchase,{minute:F2},{shop},{product},{price}"));
        w.WriteLine(string.Create(Inv, $"longest,{t.LongestWait():F2}"));
    }

    /// <summary>
    /// One child's timeline as read back from its CSV; the field order in the tuples follows the
    /// order in the lines.
    /// </summary>
    private sealed class SeedRun
    {
        public int Seed;
        public readonly List<(double minute, int coins, long income, int shop)> Samples = new();
        public readonly List<(double minute, int shop, string product, int price)> Purchases = new();
        public double Longest;
    }

    private static SeedRun ReadCsv(string path)
    {
        var run = new SeedRun();
        foreach (var line in File.ReadAllLines(path))
        {
            var f = line.Split(',');
            // Lines of an unknown kind are passed over, so a new kind can be added without
            // breaking the reading.
            switch (f[0])
            {
                case "seed": run.Seed = int.Parse(f[1], Inv); break;
                case "sample": run.Samples.Add((double.Parse(f[1], Inv), int.Parse(f[2], Inv), long.Parse(f[3], Inv), int.Parse(f[4], Inv))); break;
                case "purchase": run.Purchases.Add((double.Parse(f[1], Inv), int.Parse(f[2], Inv), f[3], int.Parse(f[4], Inv))); break;
                case "longest": run.Longest = double.Parse(f[1], Inv); break;
            }
        }
        return run;
    }

    /// <summary>
    /// Returns 0 when the report is written, 1 when a child failed and 2 for an unknown option.
    /// </summary>
    public static int Run(string[] args)
    {
        int seeds = 3;
        double hours = 9, fps = 30;
        string output = "balance";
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
        Directory.CreateDirectory(output);
        var self = Environment.ProcessPath!;
        var runs = new List<(int seed, Process process, Task<string> text)>();
        // The children are all started before the first is waited for, so they run at the same
        // time.
        for (int s = 1; s <= seeds; s++)
        {
            var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // A program started through "dotnet Autoplay.dll" is started the same way.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Report).Assembly.Location);
            // Quiet leaves the closing report in the child's output without the running notes. No
            // --shops is passed, so the child's default of 7 applies and shop ids go up to 6.
            foreach (var a in new[] { "--hours", hours.ToString(Inv), "--fps", fps.ToString(Inv), "--seed", s.ToString(Inv), "--quiet", "--csv", Path.Combine(output, $"seed-{s}.csv") })
                info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            // Reading starts at once for each child. If it waited for its turn below, a child
            // could fill its output pipe and stall while another was being waited for.
            runs.Add((s, p, p.StandardOutput.ReadToEndAsync()));
        }
        var read = new List<SeedRun>();
        foreach (var (seed, process, text) in runs)
        {
            process.WaitForExit();
            // The output is saved before the exit code is looked at, so a failed seed leaves its
            // text to read. Error output is not redirected and goes straight to the console.
            File.WriteAllText(Path.Combine(output, $"seed-{seed}.txt"), text.Result);
            if (process.ExitCode != 0) { Console.Error.WriteLine($"seed {seed} failed ({process.ExitCode}); see {output}/seed-{seed}.txt"); return 1; }
            // Read only after the child has ended with 0, when its CSV is complete.
            read.Add(ReadCsv(Path.Combine(output, $"seed-{seed}.csv")));
        }
        string png = Path.Combine(output, "balance.png");
        Draw(read, png);
        var summary = Summary(read, hours);
        File.WriteAllText(Path.Combine(output, "summary.txt"), summary);
        Console.Write(summary);
        Console.WriteLine($"picture: {png}");
        return 0;
    }

    private static string Summary(List<SeedRun> runs, double hours)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"{runs.Count} seeds, {hours} simulated hours each: minute each shop was bought (minutes played in the shop before)");
        sb.Append("seed");
        // Shops 1 to 6 are those a child can buy under its default limit; the loop over the rows
        // must cover the same range to keep the columns aligned.
        for (int shop = 1; shop <= 6; shop++) sb.Append($" | shop {shop}      ");
        sb.AppendLine(" | longest wait");
        foreach (var run in runs)
        {
            sb.Append($"{run.Seed,4}");
            double last = 0;
            for (int shop = 1; shop <= 6; shop++)
            {
                // Without a match the default tuple comes back, whose product is null; that marks
                // a shop never bought.
                var p = run.Purchases.FirstOrDefault(x => x.shop == shop);
                if (p.product == null) { sb.Append(" |      –      "); continue; }
                // The bracket holds the time since the last purchase found: shops bought at
                // minutes 42 and 100 show 42 (42) and 100 (58). A missing shop leaves last as it
                // was.
                sb.Append(string.Create(Inv, $" | {p.minute,5:F0} ({p.minute - last,4:F0})"));
                last = p.minute;
            }
            sb.AppendLine(string.Create(Inv, $" | {run.Longest:F1} min"));
        }
        return sb.ToString();
    }

    private static void Draw(List<SeedRun> runs, string path)
    {
        var plot = new ScottPlot.Plot();
        var palette = new ScottPlot.Palettes.Category10();
        foreach (var run in runs)
        {
            // Seeds start at 1 and palette entries at 0. Both curves and the marks of a seed share
            // this colour, which tells the runs apart.
            var colour = palette.GetColor(run.Seed - 1);
            double[] hoursAxis = run.Samples.Select(s => s.minute / 60.0).ToArray();
            var coins = plot.Add.Scatter(hoursAxis, run.Samples.Select(s => (double)s.coins).ToArray());
            coins.LegendText = $"coins on hand, seed {run.Seed}";
            coins.Color = colour;
            coins.MarkerSize = 0;
            coins.LineWidth = 2;
            // The window counts samples, so the legend's five minutes holds as long as the samples
            // lie one minute apart.
            var income = plot.Add.Scatter(hoursAxis, Smooth(run.Samples.Select(s => (double)s.income).ToArray(), 5));
            income.LegendText = $"income per minute (5-min mean), seed {run.Seed}";
            income.Color = colour.WithAlpha(0.55);
            income.MarkerSize = 0;
            income.LineWidth = 1.5f;
            income.LinePattern = ScottPlot.LinePattern.Dashed;
            // Income has its own axis on the right, so its scale does not depend on the coins on
            // hand.
            income.Axes.YAxis = plot.Axes.Right;
            foreach (var (minute, shop, product, price) in run.Purchases)
            {
                // Placed in hours like the curves, while the purchases are kept in minutes.
                var mark = plot.Add.VerticalLine(minute / 60.0);
                mark.Color = colour.WithAlpha(0.6);
                mark.LineWidth = 1;
                mark.Text = $"{shop}: {product}";
                mark.LabelFontSize = 11;
            }
        }
        plot.Title("Kolvex Kitchen: coins and income while playing all the shops");
        plot.XLabel("hours played");
        plot.Axes.Left.Label.Text = "coins on hand";
        plot.Axes.Right.Label.Text = "coins earned per minute";
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, 1600, 900);
    }

    /// <summary>
    /// A trailing mean: each value is averaged with up to window - 1 values before it and none
    /// after, so a jump in income shows up late rather than early.
    /// </summary>
    private static double[] Smooth(double[] v, int window)
    {
        var r = new double[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            int from = Math.Max(0, i - window + 1);
            double sum = 0;
            for (int k = from; k <= i; k++) sum += v[k];
            // Divides by the number of values really summed, which is smaller at the start: 10,
            // 20, 30 with a window of 5 becomes 10, 15, 20.
            r[i] = sum / (i - from + 1);
        }
        return r;
    }
}
