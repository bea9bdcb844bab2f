/*
 * Checks the frame rate reports and the critical threshold during a normal run of the program. Run
 * starts the program on a new host with fake analytics and remote configuration; the test then
 * sets the frame length, steps the clock and reads the logged fps_ events through Reports. Calling
 * Run twice in one test gives two runs on the same data directory, which is how the stored
 * threshold is followed. The last theory tries the window counter alone, without a world.
 */
using Infrastructure;
using Kolvex;
using Kolvex.Engine;
using Services.Tests.Bridge;

namespace Services.Tests.Monitor;

public class MonitoringFpsTests : IDisposable
{
    private readonly string dataDir = TestApp.NewDataDir("fps");
    private readonly LogCapture log = new();
    private readonly FakeNative analytics = new();
    private readonly FakeNative remote = new();
    private HeadlessHost host = null!;
    private string? remoteThreshold;

    public void Dispose() => log.Dispose();

    private void Run()
    {
        host = TestApp.Host(dataDir);
        Tarvolin.AnalyticsService = analytics;
        Tarvolin.RemoteConfigService = remote;
        // Only the threshold is answered from remoteThreshold; other calls get their second
        // argument back. The field is read at the time of the call, so a test sets it before Run,
        // and null stands for no remote value.
        remote.Answer = (method, args) => method == "getRemoteConfigValue" && (string)args[0]! == "fps_critical_threshold" ? remoteThreshold : args[1];
        FrameworkHost.Start(host.World);
    }

    /// <summary>
    /// Picks the fps_ events and takes the value out of their JSON. GetString throws on a JSON
    /// number, so a value sent as a number instead of text would fail the tests.
    /// </summary>
    private List<(string name, string value)> Reports() => analytics.CallsOf("logEvent")
        .Select(a => ((string)a[1]!, (string)a[2]!))
        .Where(e => e.Item1.StartsWith("fps_", StringComparison.Ordinal))
        .Select(e => (e.Item1, System.Text.Json.JsonDocument.Parse(e.Item2).RootElement.GetProperty("value").GetString()!))
        .ToList();

    [Fact]
    public void A_steady_60_frames_a_second_reports_the_text_60_every_31_seconds_and_nothing_critical()
    {
        Run();
        // Stops just short of the 31 second report; the next 0.2 seconds pass it, and 31 more
        // bring the second.
        host.StepSeconds(30.9);
        Assert.Empty(Reports());
        host.StepSeconds(0.2);
        Assert.Equal(new[] { ("fps_average", "60") }, Reports());
        host.StepSeconds(31);
        Assert.Equal(new[] { ("fps_average", "60"), ("fps_average", "60") }, Reports());
    }

    [Fact]
    public void One_slow_check_window_is_counted_once_and_reported_as_the_text_1_with_the_next_average()
    {
        Run();
        host.StepSeconds(2.01);
        // Two seconds at 25 frames give about 50 frames and the other 29 seconds about 1740, so
        // the average is near 1790 / 31, or 57.7.
        host.FrameTime = 1.0 / 25;
        host.StepSeconds(2.0);
        host.FrameTime = 1.0 / 60;
        host.StepSeconds(28);
        var reports = Reports();
        Assert.Equal(2, reports.Count);
        Assert.Equal("fps_average", reports[0].name);
        Assert.InRange(int.Parse(reports[0].value), 54, 58);
        Assert.Equal(("fps_critical", "1"), reports[1]);
        // Counted once: the next report has no critical part.
        host.StepSeconds(31);
        Assert.Equal(3, Reports().Count);
    }

    [Fact]
    public void A_remote_threshold_is_stored_and_kept_for_later_runs_without_remote_configuration()
    {
        remoteThreshold = "20";
        Run();
        Assert.True(host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
        Assert.Equal(20, MonitoringFPS.FpsCriticalThreshold);
        // Ends the run so that its preferences are kept. The second run gets null for the
        // threshold and has to take 20 from the data directory.
        host.World.Quit();

        remoteThreshold = null;
        Run();
        Assert.True(host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
        Assert.Equal(20, MonitoringFPS.FpsCriticalThreshold);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("1000")]
    [InlineData("-5")]
    public void A_remote_threshold_out_of_range_gives_the_default_and_one_warning(string value)
    {
        remoteThreshold = value;
        Run();
        Assert.True(host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
        Assert.Equal(MonitoringFPS.DefaultThreshold, MonitoringFPS.FpsCriticalThreshold);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("fps_critical_threshold"));
    }

    [Theory]
    [InlineData(60, 0f, 1f, 60)]
    [InlineData(125, 0f, 2f, 62)]
    [InlineData(127, 0f, 2f, 64)]
    [InlineData(50, 2f, 4f, 25)]
    public void Counter_GetFPS_rounds_half_to_even_and_starts_the_next_window(int frames, float from, float now, int fps)
    {
        var c = new MonitoringFPS.Counter { frameCount = frames, lastUpdate = from };
        Assert.Equal(fps, c.GetFPS(now));
        // Reading the rate also clears the count and moves the window's start to now, so a second
        // read at once would measure an empty window.
        Assert.Equal((0, now), (c.frameCount, c.lastUpdate));
    }
}
