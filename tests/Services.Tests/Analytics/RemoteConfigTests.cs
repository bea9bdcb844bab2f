/*
 * Checks how remote configuration values are read with their defaults and how the fetch behaves
 * during startup. The tests of single reads bind a FakeNative as the service and call Get
 * directly, without starting the game. The startup tests start the framework and step the
 * simulated clock until the loader is done, so whatever service they need must be bound before
 * StartGame. The host, the log capture and the native object that records analytics calls come
 * from AnalyticsFixture.
 */
using Infrastructure;
using Kolvex;
using Kolvex.Engine;
using Services.Tests.Bridge;
using A = Infrastructure.Analytics;
using Proxy = Infrastructure.Tarvolin.Proxy;

namespace Services.Tests.Analytics;

public class RemoteConfigTests : AnalyticsFixture
{
    private readonly FakeNative remote = new();

    private void StartGame()
    {
        FrameworkHost.Start(host.World);
    }

    /// <summary>
    /// Gives false when the simulated seconds run out first, so callers assert the result. The
    /// default of 10 leaves ample room above the three-second startup wait.
    /// </summary>
    private bool StepUntilLoaded(double seconds = 10)
        => host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, seconds);

    [Fact]
    public void Without_a_remote_service_startup_waits_three_seconds_then_every_read_gives_its_default()
    {
        StartGame();
        double start = host.Clock.Now;
        Assert.True(StepUntilLoaded());
        double waited = host.Clock.Now - start;
        // The clock moves a frame at a time and loading takes some frames of its own, so the wait
        // cannot be hit exactly; half a second of slack covers both.
        Assert.InRange(waited, A.RemoteConfig.StartupWait, A.RemoteConfig.StartupWait + 0.5);

        // Loading goes on when the wait runs out, but no answer or failure has come, so the fetch
        // still counts as running on its first try.
        Assert.Equal(A.RemoteConfigState.Fetching, A.RemoteConfig.Status);
        Assert.Equal(1, A.RemoteConfig.Tries);
        Assert.Equal(new object?[] { "app_type", "standard" }, native.CallsOf("setUserProperty").Single());
        Assert.Contains(log.Lines, l => l.Text == "[Analytics] Wait for remote config...");
        Assert.Equal(30, A.RemoteConfig.Get("interstitial_interval", 30));
        Assert.Equal(0.075f, A.RemoteConfig.Get("ad_banner_height", 0.075f));
        Assert.Null(A.RemoteConfig.Get("notifications", ""));
        Assert.Contains(log.Lines, l => l.Text == "[Analytics] GetRemoteConfigValue interstitial_interval : 30");
    }

    [Theory]
    [InlineData("45", 45)]
    [InlineData("abc", 30)]
    [InlineData("", 30)]
    [InlineData(null, 30)]
    public void Integers_that_do_not_parse_give_the_default(string? answer, int expected)
    {
        remote.Answer = (_, _) => answer;
        Tarvolin.RemoteConfigService = remote;
        // Answers arrive as text: "45" parses to 45, while "abc", an empty text and null all fall
        // back to 30.
        Assert.Equal(expected, A.RemoteConfig.Get("interstitial_interval", 30));
        // The default crosses the bridge as the text "30", and Single also proves that one read
        // makes one call.
        Assert.Equal(new object?[] { "interstitial_interval", "30" }, remote.CallsOf("getRemoteConfigValue").Single());
    }

    [Theory]
    [InlineData("1", 0.075f, 1)]      // a strip the height of the screen
    [InlineData("-0.2", 0.075f, 1)]
    [InlineData("0.1", 0.1f, 0)]
    [InlineData(null, 0.075f, 0)]
    public void Banner_heights_that_would_black_out_the_screen_give_the_default_and_one_warning(string? answer, float expected, int warnings)
    {
        remote.Answer = (_, _) => answer;
        Tarvolin.RemoteConfigService = remote;
        // The answer "1" parses but lies above MaxBannerHeight, and "-0.2" lies below 0, so both
        // give 0.075 with a warning. A null answer gives the same 0.075 silently, because nothing
        // was out of range.
        Assert.Equal(expected, A.RemoteConfig.Get("ad_banner_height", 0.075f, 0f, Infrastructure.Ad.MaxBannerHeight, 0.075f));
        Assert.Equal(warnings, log.Of(LogLevel.Warning).Count(l => l.Text.Contains("ad_banner_height") && l.Text.Contains("out of range")));
    }

    [Fact]
    public void Floats_parse_with_a_point_and_a_failing_service_gives_the_default()
    {
        // Key "h" has a value and any other key throws, so one fake covers both the parsed and the
        // failing read.
        remote.Answer = (_, a) => (string)a[0]! == "h" ? "0.1" : throw new InvalidOperationException("remote down");
        Tarvolin.RemoteConfigService = remote;
        Assert.Equal(0.1f, A.RemoteConfig.Get("h", 0.075f));
        Assert.Equal(0.5f, A.RemoteConfig.Get("other", 0.5f));
        Assert.Equal("d", A.RemoteConfig.Get("other", "d"));
        Assert.Equal(7, A.RemoteConfig.Get("other", 7));
        // The three reads of "other" each log their exception; the read of "h" adds none.
        Assert.Equal(3, log.Of(LogLevel.Exception).Count(l => l.Text.Contains("remote down")));
    }

    [Fact]
    public void An_answer_ends_the_startup_wait_and_sets_the_ab_test_property()
    {
        var values = new Dictionary<string, string> { ["ab_test_name"] = "prices", ["ab_test_variant"] = "b" };
        remote.Answer = (m, a) =>
        {
            // The answer comes from inside the fetch call itself, before that call has returned to
            // the game. Its JSON holds only the test's name; the variant is served by
            // getRemoteConfigValue from the dictionary.
            if (m == "fetchRemoteConfig") Proxy.Instance!.OnRemoteConfigFetched("{\"ab_test_name\":\"prices\"}");
            return m == "getRemoteConfigValue" ? values.GetValueOrDefault((string)a[0]!) : null;
        };
        Tarvolin.RemoteConfigService = remote;
        StartGame();
        double start = host.Clock.Now;
        Assert.True(StepUntilLoaded());

        Assert.True(host.Clock.Now - start < 1);
        Assert.Equal(A.RemoteConfigState.Received, A.RemoteConfig.Status);
        // The property name is built from the two values: name "prices" and variant "b" give
        // prices_variant = b.
        Assert.Contains(native.CallsOf("setUserProperty"), a => (string)a[0]! == "prices_variant" && (string)a[1]! == "b");
        Assert.Contains(log.Lines, l => l.Text.StartsWith("[Analytics] Remote config received :\n{"));
    }

    [Fact]
    public void Failed_fetches_are_retried_a_second_apart_ten_times_then_the_state_is_failed()
    {
        var attempts = new List<double>();
        remote.Answer = (m, _) =>
        {
            if (m == "fetchRemoteConfig")
            {
                attempts.Add(host.Clock.Now);
                Proxy.Instance!.OnRemoteConfigFetchFailed("no network");
            }
            return null;
        };
        Tarvolin.RemoteConfigService = remote;
        StartGame();
        Assert.True(StepUntilLoaded());
        Assert.Equal(A.RemoteConfigState.Fetching, A.RemoteConfig.Status); // the wait ended at 3 s

        // Ten tries have nine gaps of at most 1.2 s, or 10.8 s in all, so 15 more seconds are
        // enough to reach the last one.
        host.StepSeconds(15);
        Assert.Equal(A.RemoteConfigState.Failed, A.RemoteConfig.Status);
        Assert.Equal(A.RemoteConfig.MaxTries, attempts.Count);
        // Retries happen on whole frames, so a gap may run a little over one second but never
        // under it.
        for (int i = 1; i < attempts.Count; i++)
            Assert.InRange(attempts[i] - attempts[i - 1], 1.0, 1.2);
        // One line is logged per failed try. The literal 10 must agree with MaxTries, so changing
        // that constant means changing this line too.
        Assert.Equal(10, log.Lines.Count(l => l.Text == "[Analytics] Failed to fetch remote config!"));
    }
}
