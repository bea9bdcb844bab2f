/*
 * Follows game events from Zem.Analytics.CustomEvent through the SDK's batch into its file, one
 * JSON object per line. Tests raise events, then call Lines, which flushes and parses the file.
 * The clock, the facts and the log are static, so the class belongs to a shared collection, and
 * the tests put the clock back or remove their log listener in finally blocks.
 */
using System.Text.Json;
using Game.Tests.Support;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.Ads;

[Collection(ProcessWide.Name)]
public class GameEventTests : AdsFixture
{
    /// <summary>
    /// Parses each line by itself, so a broken line or an event spread over two lines makes the
    /// test throw.
    /// </summary>
    private static List<JsonDocument> Lines()
    {
        AnalyticsSdk.Flush(); // lines go out in batches: a reader asks for them first
        return File.ReadAllLines(AnalyticsSdk.FilePath).Select(l => JsonDocument.Parse(l)).ToList();
    }

    [Fact]
    public void Game_events_are_appended_as_one_json_line_each_with_the_defaults_first()
    {
        AnalyticsSdk.Clock = () => new DateTime(2024, 5, 1, 10, 30, 0, DateTimeKind.Utc);
        try
        {
            Zem.Profile.RewardedCount = 2;
            Zem.PlayInfo.stats.activeTablesCount = 3;
            Zem.Analytics.Facts.Food = () => "Coffee";
            Zem.Analytics.Facts.CurrentShop = () => 2;
            // The true asks for the default fields, and the caller's alternating keys and values
            // follow them. With false, as in the next call, the fields object stays empty.
            Zem.Analytics.CustomEvent(Infrastructure.Analytics.Provider.Default, "upgrade", true, "item", "machine", "level", 2, "ratio", 0.5f);
            Zem.Analytics.CustomEvent(Infrastructure.Analytics.Provider.Default, "FTUE_joystick_hand_show", false);
        }
        finally
        {
            AnalyticsSdk.Clock = () => DateTime.UtcNow;
        }

        // The flush happens after the clock is put back, yet 10:30 is expected: an event's time is
        // taken when it is raised, not when it is written.
        var lines = Lines();
        Assert.Equal(2, lines.Count);
        var first = lines[0].RootElement;
        Assert.Equal(new[] { "event", "fields", "value", "time" }, first.EnumerateObject().Select(p => p.Name));
        Assert.Equal("upgrade", first.GetProperty("event").GetString());
        Assert.Equal(0, first.GetProperty("value").GetDouble());
        Assert.Equal("2024-05-01T10:30:00.000Z", first.GetProperty("time").GetString());
        // Raw text keeps the quotes, so the number 3 and the string "3" would differ.
        var fields = first.GetProperty("fields").EnumerateObject().Select(p => (p.Name, p.Value.GetRawText())).ToList();
        Assert.Equal(new[]
        {
            ("tables", "3"), ("machines", "0"), ("feature_count", "0"), ("coins", "0"), ("player_upgrades", "0"),
            ("total_shop", "1"), ("food", "\"Coffee\""), ("staff_upgrades", "0"), ("current_shop", "2"),
            ("intrestitial_count", "0"), ("rewarded_count", "2"),
            ("item", "\"machine\""), ("level", "2"), ("ratio", "0.5"),
        }, fields);
        Assert.Empty(lines[1].RootElement.GetProperty("fields").EnumerateObject());
    }

    [Fact]
    public void The_periodic_statistics_event_writes_what_the_general_form_writes_and_allocates_nothing_once_warm()
    {
        AnalyticsSdk.Clock = () => new DateTime(2024, 5, 1, 10, 30, 0, DateTimeKind.Utc);
        Zem.Analytics.Facts.Food = () => "Coffee";
        Zem.PlayInfo.stats.activeTablesCount = 4;
        try
        {
            Zem.Analytics.CustomEvent(Infrastructure.Analytics.Provider.Default, "player_stat", true, "number", 7);
            // The explicit array forces the general form, where 7 is boxed; the line above passes
            // it as a plain argument.
            Zem.Analytics.CustomEvent(Infrastructure.Analytics.Provider.Default, "player_stat", true, new object?[] { "number", 7 });
            var lines = Lines();
            Assert.Equal(2, lines.Count);
            Assert.Equal(lines[1].RootElement.GetRawText(), lines[0].RootElement.GetRawText());

            // Warm-up calls get one-time costs such as first-use setup out of the way before
            // counting. The counter covers this thread only.
            for (int i = 0; i < 3; i++) Zem.Analytics.CustomEvent(Infrastructure.Analytics.Provider.Default, "player_stat", true, "number", i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Zem.Analytics.CustomEvent(Infrastructure.Analytics.Provider.Default, "player_stat", true, "number", i);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            AnalyticsSdk.Clock = () => DateTime.UtcNow;
        }
    }

    [Fact]
    public void A_caller_key_that_repeats_a_default_is_reported_and_an_unwritable_file_loses_only_the_event()
    {
        var errors = new List<string>();
        // Messages may arrive on another thread, hence the lock around the list.
        Action<LogMessage> listen = m => { if (m.Level >= LogLevel.Warning) lock (errors) errors.Add(m.Text); };
        Log.MessageReceived += listen;
        try
        {
            Zem.Analytics.CustomEvent(Infrastructure.Analytics.Provider.Default, "player_stat", true, "coins", 9);
            // For a repeated name GetProperty returns the last value, so this checks what a reader
            // gets: the caller's 9, not the default.
            Assert.Equal("9", Lines()[0].RootElement.GetProperty("fields").GetProperty("coins").GetRawText());
            Assert.Contains(errors, e => e.Contains("'coins' is given twice"));

            // Opening a directory as a file fails, which forces the write error. The first event
            // was already flushed by Lines, so only 'lost' is affected.
            Directory.CreateDirectory(AnalyticsSdk.FilePath + ".blocker");
            File.Delete(AnalyticsSdk.FilePath);
            Directory.Move(AnalyticsSdk.FilePath + ".blocker", AnalyticsSdk.FilePath); // a directory where the file should be
            AnalyticsSdk.NewDesignEvent("lost", null);
            Assert.False(AnalyticsSdk.Flush()); // the batch that holds it cannot be written
            Assert.Contains(errors, e => e.StartsWith("Analytics SDK: can't write the event 'lost'"));
        }
        finally { Log.MessageReceived -= listen; }
    }
}
