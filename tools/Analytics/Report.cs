/*
 * Turns players' sessions into six PNG charts and a Markdown summary. Draw builds each plot and
 * saves it, while Summary writes its text from the same events. FunnelCounts, AdvertUses and
 * CoinsPerShop serve both, so the charts and the text agree on those figures. The report keeps no
 * state beyond the player list. It needs at least one player, each with at least one session, and
 * each session with at least one event, because several methods index or take a maximum without
 * checking.
 */
using System.Globalization;
using System.Text;
using ScottPlot;

namespace AnalyticsReport;

/// <summary>
/// Name should equal the Player text in the sessions, since the session chart finds a bar's colour
/// by matching the two. Sessions must be in time order, because the first entry is treated as the
/// player's first session.
/// </summary>
public sealed record Player(string Name, List<Session> Sessions);

/// <summary>The pictures and the short summary of a set of players' analytics.</summary>
public sealed class Report(List<Player> players)
{
    /// <summary>The first session's road through the tutorial, in the order a new player meets it.</summary>
    public static readonly string[] FunnelSteps =
    [
        "shop_start", "FTUE_joystick_hand_show", "FTUE_start_money_collect", "FTUE_first_machine_highlight",
        "FTUE_first_machine_upgrade", "FTUE_first_table_highlight", "FTUE_first_table_upgrade", "FTUE_tutorial_finish",
    ];

    /// <summary>
    /// Used for numbers turned into text, so that the decimal sign is a point whatever the
    /// machine's locale.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private const int Width = 1400, Height = 800;

    /// <summary>
    /// An iterator: nothing is drawn until the caller enumerates it, and a caller that stops early
    /// gets only the pictures reached so far. Each path is yielded after its file has been saved.
    /// The directory must already exist.
    /// </summary>
    public IEnumerable<string> Draw(string dir)
    {
        yield return Save(Funnel(), dir, "funnel.png");
        yield return Save(SessionLengths(), dir, "sessions.png");
        yield return Save(Purchases(), dir, "purchases.png");
        yield return Save(Adverts(), dir, "adverts.png");
        yield return Save(Coins(), dir, "coins.png");
        yield return Save(FrameRates(), dir, "framerate.png");
    }

    private static string Save(Plot plot, string dir, string name)
    {
        string path = Path.Combine(dir, name);
        plot.SavePng(path, Width, Height);
        return path;
    }

    private static void Categories(Plot plot, IReadOnlyList<string> labels, bool rotate)
    {
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        // Label i sits at x = i, so this fits only charts whose bars stand at 0, 1, 2 and so on.
        // The coin chart spaces its bars differently and builds its own ticks.
        for (int i = 0; i < labels.Count; i++) ticks.AddMajor(i, labels[i]);
        plot.Axes.Bottom.TickGenerator = ticks;
        if (rotate)
        {
            plot.Axes.Bottom.TickLabelStyle.Rotation = 30;
            plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
            // Slanted labels hang far below the axis, and the minimum size reserves room for them
            // so that long names are not cut off.
            plot.Axes.Bottom.MinimumSize = 160;
        }
    }

    private static void NoData(Plot plot, string why)
    {
        var t = plot.Add.Text(why, 0, 0);
        t.LabelFontSize = 20;
        t.LabelAlignment = Alignment.MiddleCenter;
        // The text is anchored at (0, 0), so symmetric limits put it in the middle of an otherwise
        // empty chart.
        plot.Axes.SetLimits(-1, 1, -1, 1);
    }

    // ---- first-session funnel ------------------------------------------------------------------------

    private int[] FunnelCounts() => FunnelSteps.Select(step => players.Count(p => p.Sessions[0].Events.Any(e => e.Name == step))).ToArray();

    private Plot Funnel()
    {
        var plot = new Plot();
        // Each step is counted on its own, over first sessions only. A player counts once however
        // often the event occurs, and no earlier step is required, so a later bar can be higher
        // than the one before it.
        var counts = FunnelCounts();
        var bars = plot.Add.Bars(counts.Select(c => (double)c).ToArray());
        foreach (var (bar, i) in bars.Bars.Select((b, i) => (b, i))) bar.Label = $"{counts[i]} of {players.Count}";
        bars.ValueLabelStyle.FontSize = 14;
        Categories(plot, FunnelSteps, rotate: true);
        // The extra 15 percent leaves room for the label above the tallest bar: with 4 players the
        // axis ends at 4.6.
        plot.Axes.SetLimitsY(0, players.Count * 1.15);
        plot.Title($"First session through the tutorial: players reaching each step ({players.Count} players)");
        plot.YLabel("players");
        return plot;
    }

    // ---- sessions ----------------------------------------------------------------------------------------

    private Plot SessionLengths()
    {
        var plot = new Plot();
        var all = players.SelectMany(p => p.Sessions).ToList();
        var bars = new List<Bar>();
        var labels = new List<string>();
        var palette = new ScottPlot.Palettes.Category10();
        for (int i = 0; i < all.Count; i++)
        {
            // Looks the player up by name, so all sessions of one player share a colour. If two
            // players have the same name, the first match decides.
            int player = players.FindIndex(p => p.Name == all[i].Player);
            bars.Add(new Bar { Position = i, Value = all[i].Minutes, FillColor = palette.GetColor(player), Label = all[i].Minutes.ToString("0.0", Inv) });
            labels.Add($"{all[i].Player} #{all[i].Number}");
        }
        var plotted = plot.Add.Bars(bars);
        plotted.ValueLabelStyle.FontSize = 13;
        Categories(plot, labels, rotate: all.Count > 6);
        // A session with one event lasts 0 minutes. If all were like that, the axis would have no
        // height, so the maximum is taken as at least 1: a longest session of 20 gives a limit of
        // 23, and one of 0 gives 1.15.
        plot.Axes.SetLimitsY(0, Math.Max(1, all.Max(s => s.Minutes)) * 1.15);
        plot.Title($"Session lengths ({all.Count} sessions; a pause over {EventLog.SessionGap.TotalMinutes:0} minutes starts a new one)");
        plot.YLabel("minutes from the first event to the last");
        return plot;
    }

    // ---- purchases ---------------------------------------------------------------------------------------

    private Plot Purchases()
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        bool any = false;
        for (int i = 0; i < players.Count; i++)
        {
            var s = players[i].Sessions[0];
            var buys = s.Events.Where(e => e.Name == "upgrade").ToList();
            // Players who bought nothing in their first session get no line and no legend entry.
            // The flag below stays false only if that holds for all of them, and then the
            // explanatory text is shown.
            if (buys.Count == 0) continue;
            any = true;
            double[] xs = buys.Select(s.MinuteOf).ToArray();
            // The n-th purchase gets height n, so purchases at minutes 3, 5 and 5.5 become the
            // points (3, 1), (5, 2) and (5.5, 3).
            double[] ys = Enumerable.Range(1, buys.Count).Select(n => (double)n).ToArray();
            var line = plot.Add.Scatter(xs, ys);
            // Steps rather than slopes, because the count stays the same until the next purchase.
            line.ConnectStyle = ConnectStyle.StepHorizontal;
            line.MarkerSize = 3;
            line.Color = palette.GetColor(i);
            line.LegendText = $"{players[i].Name}: {buys.Count} purchases";
            // The first shop_start of the session is taken as the shop play began in, so only the
            // later ones are marked as new shops.
            foreach (var shop in s.Events.Where(e => e.Name == "shop_start").Skip(1))
            {
                var mark = plot.Add.VerticalLine(s.MinuteOf(shop));
                mark.Color = palette.GetColor(i).WithAlpha(0.5);
                mark.LinePattern = LinePattern.Dotted;
                mark.Text = shop.Text("food") ?? "new shop";
                mark.LabelFontSize = 11;
            }
        }
        if (!any) NoData(plot, "no \"upgrade\" events in these files");
        else plot.ShowLegend(Alignment.UpperLeft);
        plot.Title("Purchases (levels bought) over each player's first session; dotted: a new shop opened");
        plot.XLabel("minute of the session");
        plot.YLabel("purchases so far");
        return plot;
    }

    // ---- adverts -----------------------------------------------------------------------------------------

    /// <summary>
    /// What the files tell of adverts, by where they were used: each level paid by a rewarded advert (by the
    /// item), each rush hour, and the profile's own counters of rewarded and interstitial adverts watched.
    /// </summary>
    public List<(string place, int count)> AdvertUses()
    {
        // Sorted by ordinal key, so the order of bars and summary entries does not depend on the
        // order of events or on the locale.
        var uses = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var e in players.SelectMany(p => p.Sessions).SelectMany(s => s.Events))
        {
            if (e.Name == "upgrade" && e.Text("cost") == "ad") Add(uses, "rewarded: level of " + (e.Text("item") ?? "?"));
            else if (e.Name == "rush_hour") Add(uses, "rewarded: rush hour");
        }
        int rewarded = 0, interstitial = 0;
        foreach (var p in players)
        {
            var last = p.Sessions.SelectMany(s => s.Events).ToList();
            // The counter is a running total repeated on many events, so the highest value is
            // taken, not the sum: 0, 0, 2, 2 means 2 adverts. Max skips events without the field
            // and gives null when none has it, which then counts as 0.
            rewarded += (int)(last.Select(e => e.Number("rewarded_count")).Max() ?? 0);
            // The spelling of the field must match the one in the analytics files. A corrected
            // spelling would find nothing and report 0.
            interstitial += (int)(last.Select(e => e.Number("intrestitial_count")).Max() ?? 0);
        }
        var list = uses.Select(kv => (kv.Key, kv.Value)).ToList();
        // These two rows are added even when they are 0, so the list is never empty and the chart
        // can take its maximum. They are the profile's own tally, kept apart from the uses counted
        // from events above.
        list.Add(("rewarded watched (profile count)", rewarded));
        list.Add(("interstitials shown (profile count)", interstitial));
        return list;
    }

    /// <summary>
    /// A key not seen before reads as 0, so its first use stores 1.
    /// </summary>
    private static void Add(SortedDictionary<string, int> d, string key) => d[key] = d.GetValueOrDefault(key) + 1;

    private Plot Adverts()
    {
        var plot = new Plot();
        var uses = AdvertUses();
        var bars = plot.Add.Bars(uses.Select(u => (double)u.count).ToArray());
        foreach (var (bar, i) in bars.Bars.Select((b, i) => (b, i))) bar.Label = uses[i].count.ToString(Inv);
        Categories(plot, uses.Select(u => u.place).ToList(), rotate: true);
        plot.Axes.SetLimitsY(0, Math.Max(1, uses.Max(u => u.count)) * 1.2);
        plot.Title("Adverts watched, by where they were used (all players)");
        plot.YLabel("adverts");
        return plot;
    }

    // ---- coins -------------------------------------------------------------------------------------------

    /// <summary>
    /// Coins earned and spent per shop, from the service layer's once-a-second currency batches; each batch
    /// belongs to the shop the last game event before it was sent from.
    /// </summary>
    public List<(string shop, double earned, double spent)> CoinsPerShop()
    {
        var map = new Dictionary<string, (double earned, double spent, int order)>(StringComparer.Ordinal);
        foreach (var s in players.SelectMany(p => p.Sessions))
        {
            // Starts again for each session, so a batch is never credited to a shop from an
            // earlier session. Batches that arrive before the session's first game event have no
            // shop and are left out.
            string? shop = null;
            foreach (var e in s.Events)
            {
                // Currency batches lack these fields, so the last known shop carries over to them.
                // For example, shop_load with shop 2 and "Coffee" sets "2. Coffee", and a
                // following batch of 40 coins is added there.
                if (e.Text("current_shop") is { } n && e.Text("food") is { } food && food.Length > 0) shop = $"{n}. {food}";
                bool earn = e.Name == "earn_virtual_currency", spend = e.Name == "spend_virtual_currency";
                // Lets only coin batches through. Other currencies such as gems are dropped here,
                // after the event has had its chance to set the shop.
                if ((!earn && !spend) || e.Text("currency") != "coins" || shop == null) continue;
                double v = e.Number("value") ?? 0;
                // A shop's first batch starts from zero sums. The tuple is a value, so the changed
                // copy has to be stored back in the map.
                var cur = map.GetValueOrDefault(shop, (0, 0, map.Count));
                map[shop] = earn ? (cur.earned + v, cur.spent, cur.order) : (cur.earned, cur.spent + v, cur.order);
            }
        }
        return map.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => (kv.Key, kv.Value.earned, kv.Value.spent)).ToList();
    }

    private Plot Coins()
    {
        var plot = new Plot();
        var rows = CoinsPerShop();
        // Returns early because the axis limit further down takes a maximum over the rows, which
        // throws on an empty list.
        if (rows.Count == 0)
        {
            NoData(plot, "no coin batches (earn_virtual_currency, spend_virtual_currency) in these files");
            plot.Title("Coins earned and spent per shop");
            return plot;
        }
        var palette = new ScottPlot.Palettes.Category10();
        var bars = new List<Bar>();
        for (int i = 0; i < rows.Count; i++)
        {
            // Each shop takes three places: earned, spent and a gap. Shop 0 has its bars at 0 and
            // 1, and shop 1 at 3 and 4.
            bars.Add(new Bar { Position = i * 3, Value = rows[i].earned, FillColor = palette.GetColor(2), Label = Short(rows[i].earned) });
            bars.Add(new Bar { Position = i * 3 + 1, Value = rows[i].spent, FillColor = palette.GetColor(3), Label = Short(rows[i].spent) });
        }
        plot.Add.Bars(bars);
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        // Half a place to the right of the first bar is the middle of the pair, so shop 1 is
        // labelled at 3.5.
        for (int i = 0; i < rows.Count; i++) ticks.AddMajor(i * 3 + 0.5, rows[i].shop);
        plot.Axes.Bottom.TickGenerator = ticks;
        plot.Axes.SetLimitsY(0, rows.Max(r => Math.Max(r.earned, r.spent)) * 1.15);
        // Both colours belong to one bar series, which cannot give a legend entry for each, so the
        // entries are made by hand with the same palette indexes as the bars.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "earned", FillColor = palette.GetColor(2) });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "spent", FillColor = palette.GetColor(3) });
        plot.ShowLegend(Alignment.UpperRight);
        plot.Title("Coins earned and spent per shop (all players)");
        plot.YLabel("coins");
        return plot;
    }

    /// <summary>
    /// Shortens from ten thousand up, with at most one decimal: 9999 stays "9999", 10000 becomes
    /// "10K" and 12345 becomes "12.3K".
    /// </summary>
    private static string Short(double v) => v >= 10_000 ? (v / 1000).ToString("0.#", Inv) + "K" : v.ToString("0", Inv);

    // ---- frame rate --------------------------------------------------------------------------------------

    private Plot FrameRates()
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        bool any = false;
        for (int i = 0; i < players.Count; i++)
        {
            foreach (var s in players[i].Sessions)
            {
                // Number also parses values sent as text, so "58" counts as 58. Reports it cannot
                // read are filtered out here, which is what makes the later use of Value valid.
                var reports = s.Events.Where(e => e.Name == "fps_average" && e.Number("value") != null).ToList();
                if (reports.Count == 0) continue;
                any = true;
                var dots = plot.Add.Scatter(reports.Select(s.MinuteOf).ToArray(), reports.Select(e => e.Number("value")!.Value).ToArray());
                dots.Color = palette.GetColor(i);
                dots.MarkerSize = 8;
                dots.LegendText = $"{players[i].Name} #{s.Number}: average frames a second";
                // Each critical report counts the checks (every two seconds) under the threshold since the last report.
                var critical = s.Events.Where(e => e.Name == "fps_critical" && e.Number("value") > 0).ToList();
                if (critical.Count > 0)
                {
                    var red = plot.Add.Scatter(critical.Select(s.MinuteOf).ToArray(), critical.Select(e => e.Number("value")!.Value).ToArray());
                    red.Color = palette.GetColor(i).WithAlpha(0.5);
                    // Without a line only the triangles remain, so separate counts do not look
                    // like a continuous curve.
                    red.LineWidth = 0;
                    red.MarkerShape = MarkerShape.OpenTriangleUp;
                    red.MarkerSize = 7;
                    // These are counts of checks, not frames a second, so they get the right-hand
                    // axis and its own scale.
                    red.Axes.YAxis = plot.Axes.Right;
                    red.LegendText = $"{players[i].Name} #{s.Number}: checks under the critical threshold";
                }
            }
        }
        if (!any) NoData(plot, "no frame-rate reports (fps_average) in these files");
        else plot.ShowLegend(Alignment.LowerRight);
        plot.Title("Frame-rate reports (every half minute): the average, and the checks under the critical threshold");
        plot.XLabel("minute of the session");
        plot.YLabel("average frames a second");
        plot.Axes.Right.Label.Text = "checks under the threshold";
        return plot;
    }

    // ---- summary -----------------------------------------------------------------------------------------

    public string Summary()
    {
        var sb = new StringBuilder();
        var sessions = players.SelectMany(p => p.Sessions).ToList();
        int events = sessions.Sum(s => s.Events.Count);
        sb.AppendLine(Inv, $"# Analytics summary");
        sb.AppendLine();
        sb.AppendLine(Inv, $"{players.Count} players, {sessions.Count} sessions, {events} events.");
        sb.AppendLine();
        sb.AppendLine("First session through the tutorial (players reaching the step, median minute of the session):");
        sb.AppendLine();
        var counts = FunnelCounts();
        for (int i = 0; i < FunnelSteps.Length; i++)
        {
            // Pairs each player's first session with the first event of this step, and drops
            // players who never reached it. The minute is measured from the session's start: a
            // start at minute 0 and the event at minute 2 print "1 of 1, minute 2.00". A step
            // nobody reached shows only its count.
            var minutes = players.Select(p => (p.Sessions[0], p.Sessions[0].Events.FirstOrDefault(e => e.Name == FunnelSteps[i])))
                .Where(x => x.Item2 != null).Select(x => x.Item1.MinuteOf(x.Item2!)).ToList();
            sb.AppendLine(Inv, $"- {FunnelSteps[i]}: {counts[i]} of {players.Count}{(minutes.Count > 0 ? $", minute {Median(minutes):0.00}" : "")}");
        }
        sb.AppendLine();
        sb.AppendLine(Inv, $"Session length: median {Median(sessions.Select(s => s.Minutes).ToList()):0.0} min, longest {sessions.Max(s => s.Minutes):0.0} min.");
        var buys = sessions.Select(s => (s, s.Events.Where(e => e.Name == "upgrade").ToList())).ToList();
        int total = buys.Sum(b => b.Item2.Count);
        // Takes the first purchase of each session that has one, later sessions included. The
        // printed minute is the median of these, or "-" when nothing was bought.
        var firstBuy = buys.Where(b => b.Item2.Count > 0).Select(b => b.s.MinuteOf(b.Item2[0])).ToList();
        // The purchases per session are a whole-number division, so 7 levels over 2 sessions print
        // as 3.
        sb.AppendLine(Inv, $"Purchases: {total} levels bought, {total / Math.Max(1, sessions.Count)} a session; the first at minute {(firstBuy.Count > 0 ? Median(firstBuy).ToString("0.00", Inv) : "-")} (median).");
        // The skip applies within each session, as in the purchases chart. Minutes are counted
        // from the start of the session concerned, so the smallest one is the quickest new shop
        // within a session, not the earliest by date.
        var newShops = sessions.SelectMany(s => s.Events.Where(e => e.Name == "shop_start").Skip(1).Select(e => s.MinuteOf(e))).ToList();
        if (newShops.Count > 0) sb.AppendLine(Inv, $"New shops opened: {newShops.Count}, the first at minute {newShops.Min():0.0}.");
        sb.AppendLine();
        sb.AppendLine("Adverts: " + string.Join("; ", AdvertUses().Select(u => $"{u.place} {u.count}")) + ".");
        var coins = CoinsPerShop();
        sb.AppendLine(coins.Count == 0 ? "Coins per shop: no coin batches in these files."
            : "Coins per shop (earned / spent): " + string.Join("; ", coins.Select(c => $"{c.shop} {Short(c.earned)} / {Short(c.spent)}")) + ".");
        // OfType drops the nulls of reports without a readable number and unwraps the rest to
        // plain doubles.
        var fps = sessions.SelectMany(s => s.Events).Where(e => e.Name == "fps_average").Select(e => e.Number("value")).OfType<double>().ToList();
        // Comparing a missing number with 0 gives false, so events without a value are not
        // counted.
        int critical = sessions.SelectMany(s => s.Events).Count(e => e.Name == "fps_critical" && e.Number("value") > 0);
        sb.AppendLine(fps.Count == 0 ? "Frame rate: no reports in these files."
            : $"Frame rate: {fps.Count} reports, median {Median(fps):0.0} frames a second, lowest {fps.Min():0.0}; {critical} reports of frames under the critical threshold.");
        int errors = sessions.SelectMany(s => s.Events).Count(e => e.Name == "zem_error");
        sb.AppendLine(Inv, $"Errors and warnings reported (zem_error): {errors}.");
        return sb.ToString();
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An odd count gives the middle value and
    /// an even count the mean of the middle two: 10, 2, 4 gives 4, and 1, 2, 4, 10 gives 3. An
    /// empty list gives 0, so callers that must tell "none" from 0 check the count first.
    /// </summary>
    private static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
