using AnalyticsReport;

namespace Tools.Tests.Analytics;

/// <summary>The analytics report reads a player's files in the order they were written and tells sessions, the funnel, adverts and coins per shop right.</summary>
public class EventLogTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kolvex-analytics-report-" + Guid.NewGuid().ToString("N"));

    public EventLogTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private static string Line(string name, int minute, string fields = "")
        => $$"""{"event":"{{name}}","fields":{{{fields}}},"value":0,"time":"{{new DateTime(2027, 1, 3, 10, 0, 0, DateTimeKind.Utc).AddMinutes(minute):O}}"}""";

    private const string Shop1 = "\"current_shop\":1,\"food\":\"MiniShop\",\"rewarded_count\":0,\"intrestitial_count\":1";
    private const string Shop2 = "\"current_shop\":2,\"food\":\"Coffee\",\"rewarded_count\":2,\"intrestitial_count\":1";

    private List<Player> Write()
    {
        // The set-aside files are older than the current one, the higher number the older.
        File.WriteAllLines(Path.Combine(dir, "analytics.2.jsonl"), [
            Line("shop_start", 0, Shop1), Line("FTUE_joystick_hand_show", 0, Shop1),
            Line("earn_virtual_currency", 1, "\"currency\":\"coins\",\"value\":25,\"session_number\":1"),
        ]);
        File.WriteAllLines(Path.Combine(dir, "analytics.1.jsonl"), [
            Line("FTUE_start_money_collect", 2, Shop1), Line("upgrade", 3, Shop1 + ",\"item\":\"machine\",\"cost\":\"coin\""),
            Line("spend_virtual_currency", 3, "\"currency\":\"coins\",\"value\":20,\"session_number\":1"),
            "{ half a line",
        ]);
        File.WriteAllLines(Path.Combine(dir, "analytics.jsonl"), [
            // A pause of an hour: the second session.
            Line("shop_load", 65, Shop2), Line("upgrade", 66, Shop2 + ",\"item\":\"table2\",\"cost\":\"ad\""),
            Line("earn_virtual_currency", 66, "\"currency\":\"coins\",\"value\":40,\"session_number\":2"),
            Line("earn_virtual_currency", 67, "\"currency\":\"gems\",\"value\":5,\"session_number\":2"),
            // No pause, but the service layer counted a new session.
            Line("rush_hour", 68, Shop2), Line("fps_average", 69, "\"value\":\"58\",\"session_number\":3"),
        ]);
        var problems = new List<string>();
        var events = EventLog.Read(dir, problems);
        // A line cut short is told with its file and line, and the rest still read.
        Assert.Contains("analytics.1.jsonl:4: not an analytics line", Assert.Single(problems));
        return [new Player("p", EventLog.Sessions("p", events))];
    }

    [Fact]
    public void Files_are_read_oldest_first_and_sessions_split_at_a_long_pause_or_a_new_session_number()
    {
        var sessions = Write()[0].Sessions;
        Assert.Equal([6, 5, 1], sessions.Select(s => s.Events.Count));
        Assert.Equal(["shop_start", "FTUE_joystick_hand_show", "earn_virtual_currency", "FTUE_start_money_collect", "upgrade", "spend_virtual_currency"],
            sessions[0].Events.Select(e => e.Name));
        Assert.Equal((3.0, 3.0), (sessions[0].Minutes, sessions[1].Minutes));
        Assert.Equal(58, sessions[2].Events[0].Number("value"));
    }

    [Fact]
    public void The_report_counts_the_funnel_adverts_and_coins_of_each_shop_from_the_events()
    {
        var report = new Report(Write());
        Assert.Contains("FTUE_start_money_collect: 1 of 1, minute 2.00", report.Summary());
        Assert.Contains("FTUE_first_machine_upgrade: 0 of 1", report.Summary());
        // A batch belongs to the shop of the last game event before it; gems are no coins.
        Assert.Equal([("1. MiniShop", 25.0, 20.0), ("2. Coffee", 40.0, 0.0)], report.CoinsPerShop());
        Assert.Equal([("rewarded: level of table2", 1), ("rewarded: rush hour", 1), ("rewarded watched (profile count)", 2), ("interstitials shown (profile count)", 1)],
            report.AdvertUses());
    }
}
