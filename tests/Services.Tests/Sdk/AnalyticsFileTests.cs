using System.Text.Json;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Services.Tests.Sdk;

public class AnalyticsFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kolvex-analytics-" + Guid.NewGuid().ToString("N"));

    public AnalyticsFileTests()
    {
        _ = TestApp.Host(dir);
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        AnalyticsSdk.Close();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static List<string> LinesOf(string path) => File.Exists(path) ? File.ReadAllLines(path).ToList() : new List<string>();

    [Fact]
    public void A_full_file_is_set_aside_and_only_the_last_few_are_kept_every_line_whole()
    {
        var padding = new string('x', 10_000);
        var fields = new Dictionary<string, object?> { ["pad"] = padding, ["n"] = 0 };
        int perFile = (int)(AnalyticsSdk.MaxFileBytes / 10_100); // about how many of these lines one file holds
        int sent = perFile * 2 + 5;
        for (int i = 0; i < sent; i++)
        {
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
        File.Delete(AnalyticsSdk.FilePath);
        Assert.True(AnalyticsSdk.NewDesignEvent("second", null));
        var lines = LinesOf(AnalyticsSdk.FilePath);
        Assert.Single(lines);
        Assert.Equal("second", JsonDocument.Parse(lines[0]).RootElement.GetProperty("event").GetString());
    }
}
