/*
 * Checks how DesktopAnalytics writes service events. One test sends an event through the service
 * layer and one through AnalyticsSdk, then reads both back from the shared file; the other calls
 * the Fields conversion directly. The constructor installs the service in the static Tarvolin, and
 * Dispose closes the file.
 */
using System.Text.Json;
using Infrastructure;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Services.Tests.Bridge;

/// <summary>On the desktop the service layer's events land in the analytics file beside the game's, parameters as fields.</summary>
public class DesktopAnalyticsTests : IDisposable
{
    private readonly string dir = TestApp.NewDataDir("desktop-analytics");
    private readonly HeadlessHost host;

    public DesktopAnalyticsTests()
    {
        host = TestApp.Host(dir);
        Tarvolin.AnalyticsService = new DesktopAnalytics();
    }

    public void Dispose()
    {
        // Close comes before the delete, since an open file can block removal of its directory.
        AnalyticsSdk.Close();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static List<JsonElement> Lines()
    {
        // Buffered events must reach the disk before the file is read.
        AnalyticsSdk.Flush();
        return File.ReadAllLines(AnalyticsSdk.FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void A_service_event_and_a_game_event_share_the_file_with_their_parameters_as_fields()
    {
        // Parameters come as name and value pairs, and types survive: the string "58" stays text
        // while 3 stays a number.
        Infrastructure.Analytics.Design.NewEvent(Infrastructure.Analytics.Provider.Default, "fps_average", true, "value", "58", "count", 3, "ratio", 0.5f);
        AnalyticsSdk.NewDesignEvent("shop_start", new Dictionary<string, object?> { ["coins"] = 10 });
        var lines = Lines();
        Assert.Equal(new[] { "fps_average", "shop_start" }, lines.Select(l => l.GetProperty("event").GetString()));
        var fields = lines[0].GetProperty("fields");
        Assert.Equal("58", fields.GetProperty("value").GetString());
        Assert.Equal(3, fields.GetProperty("count").GetInt32());
        Assert.Equal(0.5, fields.GetProperty("ratio").GetDouble());
        Assert.Equal(JsonValueKind.Number, fields.GetProperty("session_time").ValueKind);
        Assert.Equal("firebase", fields.GetProperty("providers").GetString());
    }

    /// <summary>
    /// The array is valid JSON but not an object, so it is kept whole as text under "params", like
    /// the unreadable input.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1}""", "a", "1")]
    [InlineData("not json", "params", "\"not json\"")]
    [InlineData("[1]", "params", "\"[1]\"")]
    public void Parameters_that_are_not_an_object_are_kept_as_they_came(string json, string key, string raw)
    {
        var fields = DesktopAnalytics.Fields("firebase", json);
        Assert.Equal(raw, JsonSerializer.Serialize(fields[key]));
        Assert.Equal("firebase", fields["providers"]);
    }
}
