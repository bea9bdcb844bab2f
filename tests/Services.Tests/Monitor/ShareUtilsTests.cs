/*
 * Tries the sharing helpers and the rating dialog against fake native bridges that record their
 * calls. The constructor makes the host and the proxy and puts the fakes in place, so a test only
 * calls ShareUtils and then reads the recorded calls and the captured log. Answers from the native
 * side are played by calling the proxy directly.
 */
using Infrastructure;
using Kolvex.Engine;
using Services.Tests.Bridge;

namespace Services.Tests.Monitor;

public class ShareUtilsTests : IDisposable
{
    private readonly string dataDir = TestApp.NewDataDir("utils");
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;
    private readonly FakeNative sharing = new();
    private readonly FakeNative rate = new();

    public ShareUtilsTests()
    {
        host = TestApp.Host(dataDir);
        Tarvolin.Proxy.Create();
        Tarvolin.Sharing = sharing;
        Tarvolin.RateApp = rate;
    }

    public void Dispose() => log.Dispose();

    [Fact]
    public void Each_share_logs_first_then_reaches_the_bridge_and_a_failing_bridge_is_only_logged()
    {
        ShareUtils.ShareText("hello");
        ShareUtils.ShareFile("/tmp/x.png", "look");
        ShareUtils.ShareLog();
        Assert.Equal(new[] { "shareText", "shareFile", "shareLog" }, sharing.Calls.Select(c => c.method));
        Assert.Equal(new object?[] { "/tmp/x.png", "look" }, sharing.CallsOf("shareFile").Single());
        Assert.Contains(log.Lines, l => l.Text == "[Utils] ShareText hello");
        Assert.Contains(log.Lines, l => l.Text == "[Utils] ShareFile /tmp/x.png look");

        // From here the bridge throws on every call. ShareText has to catch it, since an exception
        // that came through would end the test before the log is checked.
        sharing.Answer = (_, _) => throw new InvalidOperationException("native failure");
        ShareUtils.ShareText("again");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Text.Contains("native failure"));
    }

    [Fact]
    public void ShowRateus_replaces_the_rate_result_handler_with_the_callback_and_shows_the_dialog()
    {
        var heard = new List<string>();
        // Set first to show that ShowRateus assigns the handler and does not add to it: were both
        // kept, heard would also hold "old True".
        Tarvolin.Proxy.Events.OnRateAppResult = b => heard.Add("old " + b);
        ShareUtils.ShowRateus(b => heard.Add("new " + b));
        Assert.Single(rate.CallsOf("show"));
        // The result comes in as the text "true" and reaches the callback as a bool, hence the
        // capital in "new True".
        Tarvolin.Proxy.Instance!.OnRateAppResult("true");
        host.Step();
        Assert.Equal(new[] { "new True" }, heard);
        Assert.Contains(log.Lines, l => l.Text == "objectRateApp: FakeNative");
    }

    [Fact]
    public void Without_a_screen_capture_the_screenshot_share_gives_up_with_a_warning_and_cleans_up()
    {
        ShareUtils.ShareScreenshot("my shop");
        // The capture runs over frames, so the warning and the removal of its helper object are
        // looked for after three of them.
        host.Step(3);
        Assert.Empty(sharing.Calls);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("[Utils] Capturing screenshot into " + Application.PersistentDataPath, StringComparison.Ordinal) && l.Text.EndsWith("kitchen.png", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text == "[Utils] There is no screen to capture in this run");
        Assert.DoesNotContain(host.World.FindObjectsOfType<Behaviour>(), b => b.SceneObject.Name == "ShareScreenshoter");
    }
}
