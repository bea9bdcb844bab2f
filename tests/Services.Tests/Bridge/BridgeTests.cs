/*
 * Checks the bridge between the game and its native service objects in both directions. Outgoing
 * calls go through the static parts of Proxy to the object bound on Tarvolin, with a neutral
 * answer when none is bound. Incoming messages are called on a proxy made by Proxy.Create; they
 * wait in a queue until host.Step raises the matching handler in Proxy.Events. Native log lines
 * are the exception and reach the console without a frame. Bound services, event handlers and the
 * console hook are static, so each test sets the ones it relies on.
 */
using Infrastructure;
using Kolvex.Engine;
using Proxy = Infrastructure.Tarvolin.Proxy;

namespace Services.Tests.Bridge;

public class BridgeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own host
    /// and log capture.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void Without_service_objects_every_call_is_inert_with_the_neutral_answer()
    {
        Assert.False(Proxy.Ad.IsOnline());
        // The bridge gives null here and not the "default" passed in; falling back to a default is
        // left to the caller.
        Assert.Null(Proxy.RemoteConfig.GetRemoteConfigValue("key", "default"));
        Proxy.Ad.Show("banner", "main_banner");
        Proxy.Ad.Hide("banner");
        Proxy.Ad.TestAdMob();
        Proxy.Ad.TestMax();
        Proxy.Analytics.SetUserProperty("k", "v");
        Proxy.Analytics.LogEvent("firebase", "e", "{}");
        Proxy.RemoteConfig.FetchRemoteConfig();
        Proxy.Utils.ShowRateus();
        Proxy.Utils.ShareText("t");
        Proxy.Utils.ShareFile("p", "t");
        Proxy.Utils.ShareLog();
        Assert.Contains(log.Lines, l => l.Text == "objectRateApp: null");
        // Running without services is a normal state, so it may leave a plain line but no warning
        // or error.
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Bound_objects_get_the_method_names_and_arguments_in_order_and_failures_reach_the_caller()
    {
        var ads = new FakeNative { Answer = (m, _) => m == "isOnline" ? true : null };
        var remote = new FakeNative { Answer = (m, a) => m == "getRemoteConfigValue" ? "remote:" + a[0] : null };
        var analytics = new FakeNative { Answer = (_, _) => throw new InvalidOperationException("native failure") };
        Tarvolin.AdProvider = ads;
        Tarvolin.RemoteConfigService = remote;
        Tarvolin.AnalyticsService = analytics;

        Assert.True(Proxy.Ad.IsOnline());
        Proxy.Ad.Show("banner", "main_banner");
        Proxy.Ad.Hide("banner");
        // The value is the fake's answer and not the default "d", which shows that the result is
        // passed back unchanged.
        Assert.Equal("remote:key", Proxy.RemoteConfig.GetRemoteConfigValue("key", "d"));
        Assert.Equal(new object?[] { "banner", "main_banner" }, ads.CallsOf("show").Single());
        Assert.Equal(new object?[] { "banner" }, ads.CallsOf("hide").Single());
        Assert.Equal(new object?[] { "key", "d" }, remote.CallsOf("getRemoteConfigValue").Single());

        // The bridge lets the exception through with its own type and message. FakeNative records
        // a call before it answers, so the failed call can still be checked below.
        var e = Assert.Throws<InvalidOperationException>(() => Proxy.Analytics.LogEvent("firebase", "name", "{}"));
        Assert.Equal("native failure", e.Message);
        Assert.Equal(new object?[] { "firebase", "name", "{}" }, analytics.CallsOf("logEvent").Single());
    }

    [Fact]
    public void CallJava_returns_the_object_or_warns_and_gives_null()
    {
        var inner = new FakeNative();
        // Any method but getService throws, as a lookup of a method that does not exist would.
        var outer = new FakeNative { Answer = (m, _) => m == "getService" ? inner : throw new MissingMethodException(m) };
        Assert.Same(inner, Tarvolin.CallJava(outer, "getService"));
        Assert.Null(Tarvolin.CallJava(outer, "nothing"));
        // A failed call leaves two log entries, this warning naming the object and method and the
        // exception itself, while the caller only sees null.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text == "[Tarvolin] Error! Can't find field name FakeNative->nothing");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Text.Contains("MissingMethodException"));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("TRUE", true)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void OnAdClosed_is_true_only_for_true_in_any_case_and_is_raised_on_the_next_frame(string text, bool expected)
    {
        var proxy = Proxy.Create();
        var got = new List<bool>();
        Proxy.Events.OnAdClosed = got.Add;

        proxy.OnAdClosed(text);
        // The call has only queued the message; the handler must not run before the next frame,
        // though the log line is written at once.
        Assert.Empty(got);
        Assert.Contains(log.Lines, l => l.Text == "[Tarvolin] OnAdClosed : " + text);
        host.Step();
        Assert.Equal(new[] { expected }, got);
    }

    [Fact]
    public void Messages_from_other_threads_run_on_the_main_thread_in_arrival_order_and_a_failing_handler_stops_nothing()
    {
        var proxy = Proxy.Create();
        var seen = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        Proxy.Events.OnRemoteConfigFetched = t => { threads.Add(Environment.CurrentManagedThreadId); seen.Add("fetched " + t); };
        // A plain multicast call would stop at this throw. The second handler is expected to run
        // all the same, so each handler has to be called on its own.
        Proxy.Events.OnRemoteConfigFetched += _ => throw new InvalidOperationException("bad handler");
        Proxy.Events.OnRemoteConfigFetched += t => seen.Add("second handler " + t);
        Proxy.Events.OnRemoteConfigFailed = () => seen.Add("failed");
        Proxy.Events.OnRateAppResult = b => seen.Add("rate " + b);
        Proxy.Events.OnPlayServiceLoadData = t => seen.Add("load " + t);

        var worker = new Thread(() =>
        {
            proxy.OnRemoteConfigFetched("{\"a\":1}");
            proxy.OnRemoteConfigFetchFailed("timeout");
        });
        worker.Start();
        // Joining here fixes the order: the worker's two messages are in the queue before the main
        // thread adds its two.
        worker.Join();
        proxy.OnRateAppResult("TRUE");
        proxy.OnLoadResult("data");
        // All four are still waiting, including the two sent from the main thread, which get no
        // short cut.
        Assert.Equal(4, proxy.PendingCount);

        host.Step();
        // Four messages give five entries because the first one reaches two recording handlers.
        // The reason "timeout" does not show up, as the failed event takes no argument.
        Assert.Equal(new[] { "fetched {\"a\":1}", "second handler {\"a\":1}", "failed", "rate True", "load data" }, seen);
        Assert.Equal(new[] { mainThread }, threads);
        Assert.Single(log.Of(LogLevel.Exception), l => l.Text.Contains("bad handler"));
        Assert.Equal(0, proxy.PendingCount);
        host.Step();
        // A further frame adds nothing, so a message is delivered only once.
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void A_message_queued_by_a_handler_runs_on_the_following_frame()
    {
        var proxy = Proxy.Create();
        var seen = new List<bool>();
        // The sign-in handler gets a save result back at once; that one waits for the next frame.
        Proxy.Events.OnPlayServiceSigninResult = ok => { seen.Add(ok); proxy.OnSaveResult("false"); };
        Proxy.Events.OnPlayServiceSaveResult = seen.Add;
        proxy.OnSignInResult("true");
        // The frame delivers what was queued when it began. If it went on until the queue was
        // empty, a handler that always queues another message would never let the frame end.
        host.Step();
        Assert.Equal(new[] { true }, seen);
        host.Step();
        Assert.Equal(new[] { true, false }, seen);
    }

    [Theory]
    [InlineData("E/Native: broken", 0.5f, 0f, 0f)]
    [InlineData("W/Native: careful", 0.5f, 0.46078432f, 0.007843138f)]
    [InlineData("I/Native: fine", 0.5f, 0.5f, 0.5f)]
    public void Native_log_lines_go_to_the_console_at_once_coloured_by_their_first_letter(string line, float r, float g, float b)
    {
        var proxy = Proxy.Create();
        var lines = new List<(string, Color)>();
        // The console hook is static, so it is saved here and put back in the finally block;
        // otherwise a failed assertion or exception would leave this test's lambda in place for
        // later tests.
        var before = Proxy.ConsoleLine;
        Proxy.ConsoleLine = (t, c) => lines.Add((t, c));
        try
        {
            proxy.OnLogReceived(line);
            // An empty line has no first letter and prints nothing, so the list below holds just
            // one entry. No frame is stepped, which proves the direct path.
            proxy.OnLogReceived("");
        }
        finally { Proxy.ConsoleLine = before; }
        Assert.Equal(new[] { (line, new Color(r, g, b, 1f)) }, lines);
    }
}
