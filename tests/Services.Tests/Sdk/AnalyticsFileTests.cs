/*
 * Exercises the analytics event file through the static AnalyticsSdk: rollover into numbered older
 * files, recovery when the open file is deleted, and the moments at which batched lines reach the
 * disk. Every test gets a host on its own temporary directory, sends events and reads the files
 * back, one JSON object per line. Most reading goes through LinesOf, which flushes first; the
 * batching test reads the disk directly so that waiting lines stay waiting.
 */
using System.Text.Json;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Services.Tests.Sdk;

public class AnalyticsFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kolvex-analytics-" + Guid.NewGuid().ToString("N"));

    private readonly HeadlessHost host;

    public AnalyticsFileTests()
    {
        host = TestApp.Host(dir);
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        AnalyticsSdk.Close();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static List<string> LinesOf(string path)
    {
        AnalyticsSdk.Flush(); // lines go out in batches: a reader asks for them first
        return File.Exists(path) ? File.ReadAllLines(path).ToList() : new List<string>();
    }

    [Fact]
    public void A_full_file_is_set_aside_and_only_the_last_few_are_kept_every_line_whole()
    {
        var padding = new string('x', 10_000);
        var fields = new Dictionary<string, object?> { ["pad"] = padding, ["n"] = 0 };
        int perFile = (int)(AnalyticsSdk.MaxFileBytes / 10_100); // about how many of these lines one file holds
        // Two files' worth and five more lines should spill into a third file. With a MaxFileBytes
        // of 1,010,000, say, perFile is 100 and 205 events go out.
        int sent = perFile * 2 + 5;
        for (int i = 0; i < sent; i++)
        {
            // One dictionary is changed and sent again, so the number check below holds only if an
            // event's fields are turned into text during the call.
            fields["n"] = i;
            Assert.True(AnalyticsSdk.NewDesignEvent("big", fields));
        }
        var current = LinesOf(AnalyticsSdk.FilePath);
        var older = LinesOf(AnalyticsSdk.OldFilePath(1));
        var oldest = LinesOf(AnalyticsSdk.OldFilePath(2));
        Assert.True(new FileInfo(AnalyticsSdk.FilePath).Length <= AnalyticsSdk.MaxFileBytes);
        Assert.NotEmpty(older);
        // Nothing lost, nothing doubled, in order across the files, every line a whole event.
        var numbers = oldest.Concat(older).Concat(current).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("fields").GetProperty("n").GetInt32()).ToList();
        Assert.Equal(Enumerable.Range(0, sent), numbers);

        // Many more: the oldest go, never more than the kept ones stay.
        for (int i = 0; i < perFile * (AnalyticsSdk.KeptFiles + 1); i++) AnalyticsSdk.NewDesignEvent("big", fields);
        for (int n = 1; n <= AnalyticsSdk.KeptFiles; n++) Assert.True(File.Exists(AnalyticsSdk.OldFilePath(n)));
        Assert.False(File.Exists(AnalyticsSdk.OldFilePath(AnalyticsSdk.KeptFiles + 1)));
    }

    [Fact]
    public void The_open_file_removed_from_outside_is_begun_again_with_the_next_event()
    {
        Assert.True(AnalyticsSdk.NewDesignEvent("first", null));
        Assert.True(AnalyticsSdk.Flush());
        File.Delete(AnalyticsSdk.FilePath);
        Assert.True(AnalyticsSdk.NewDesignEvent("second", null));
        var lines = LinesOf(AnalyticsSdk.FilePath);
        Assert.Single(lines);
        Assert.Equal("second", JsonDocument.Parse(lines[0]).RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void Lines_gather_and_are_written_when_due_on_pause_on_quit_and_when_a_batch_is_full()
    {
        // Counts lines without a flush, unlike LinesOf, because a flush would write the very lines
        // whose waiting is being tested.
        int OnDisk() => File.Exists(AnalyticsSdk.FilePath) ? File.ReadAllLines(AnalyticsSdk.FilePath).Length : 0;

        AnalyticsSdk.NewDesignEvent("a", null);
        AnalyticsSdk.NewDesignEvent("b", null);
        host.StepSeconds(AnalyticsSdk.BatchSeconds / 2);
        Assert.Equal(0, OnDisk());
        // Half a batch interval has passed with nothing written; this step brings the total to one
        // and a half, past the due time.
        host.StepSeconds(AnalyticsSdk.BatchSeconds);
        Assert.Equal(2, OnDisk());

        AnalyticsSdk.NewDesignEvent("c", null);
        host.World.SetPaused(true);
        Assert.Equal(3, OnDisk());
        host.World.SetPaused(false);

        var fields = new Dictionary<string, object?> { ["pad"] = new string('x', 1000) };
        int sent = 0;
        // The count leaves 3 when a whole batch lands, so sent ends as the number of events in
        // that batch, the one that filled it included.
        while (OnDisk() == 3) { AnalyticsSdk.NewDesignEvent("big", fields); sent++; }
        Assert.True(sent > 1);
        // The slack of 2000 bytes covers the three short lines already there and the overshoot of
        // the last event, a little over 1000 bytes.
        Assert.InRange(new FileInfo(AnalyticsSdk.FilePath).Length, AnalyticsSdk.BatchBytes, AnalyticsSdk.BatchBytes + 2000);
        Assert.Equal(3 + sent, OnDisk());

        AnalyticsSdk.NewDesignEvent("last", null);
        host.World.Quit();
        var lines = File.ReadAllLines(AnalyticsSdk.FilePath);
        Assert.Equal(4 + sent, lines.Length);
        Assert.Equal("last", JsonDocument.Parse(lines[^1]).RootElement.GetProperty("event").GetString());
    }
}
