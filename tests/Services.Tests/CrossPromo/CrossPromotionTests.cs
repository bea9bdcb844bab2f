/*
 * Checks the cross-promotion videos: the names derived from them, their download into the data
 * directory, the analytics events sent and the install address. Most download tests set a model
 * and run FillCache; one starts the whole game through RunGame with a configuration file that
 * names the videos. Transfers use real sockets on LoopbackServer, while the 30-second handling
 * follows the simulated clock, so waits go through StepUntil, which serves both. Events are read
 * back from the calls recorded by the fixture's native object.
 */
using System.Text.Json;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;
using Services.Tests.Analytics;

namespace Services.Tests.CrossPromo;

public class CrossPromotionTests : AnalyticsFixture
{
    private readonly LoopbackServer server = new();
    /// <summary>
    /// The cast keeps the low byte, so the pattern repeats every 256 bytes. The length of 4000 is
    /// what the cut-off test's percentage is worked out from.
    /// </summary>
    private readonly byte[] video = Enumerable.Range(0, 4000).Select(i => (byte)i).ToArray();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The braces mark the places that InstallAddress fills in.
    /// </summary>
    private static CrossAds.Item Item(string name, string url) => new() { name = name, videoUrl = url, installUrl = "https://store.example/{source}?id={adid}&v={version}" };

    /// <summary>The cross-promotion events sent, as name and members.</summary>
    private List<(string name, Dictionary<string, string> members)> CrossEvents() =>
        Events().Where(e => e.name.StartsWith("download_")).Select(e =>
        {
            using var doc = JsonDocument.Parse(e.json);
            // The values are copied to strings here because the elements become unusable once the
            // document is disposed.
            return (e.name, doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ToString()));
        }).ToList();

    private bool Fill(double maxSeconds = 120)
    {
        var task = CrossAds.FillCache();
        // A fill that throws gives false, just like one that runs out of time. A single failed
        // download does neither; it shows up as an event.
        return StepUntil(host, () => task.IsCompleted, maxSeconds) && task.IsCompletedSuccessfully;
    }

    /// <summary>
    /// Steps the manual clock, letting a little real time pass now and then: the loopback transfer
    /// runs on real time while the 30-second handling runs on the world's clock.
    /// </summary>
    private static bool StepUntil(HeadlessHost on, Func<bool> condition, double maxSeconds)
    {
        double end = on.Clock.Now + maxSeconds;
        // The condition is checked before each step, so one that already holds costs no frame.
        for (int i = 0; !condition(); i++)
        {
            if (on.Clock.Now >= end) return false;
            on.Step();
            // Without these short sleeps the simulated clock could race through maxSeconds before
            // the socket had delivered anything.
            if (i % 8 == 0) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// Blanks are turned one by one: in "Two words &amp; more!" the blanks on both sides of the
    /// dropped &amp; each leave an underscore, hence two in a row.
    /// </summary>
    [Theory]
    [InlineData("Two words & more!", "two_words__more")]
    [InlineData("Kitchen@Home #1$", "kitchenhome_1")]
    [InlineData("", "")]
    public void EventName_turns_blanks_into_underscores_drops_the_marks_and_lowers_the_case(string name, string expected)
        => Assert.Equal(expected, new CrossAds.Item { name = name }.EventName);

    /// <summary>
    /// Query and fragment are dropped and /a/../ is resolved first. An encoded ".." or an encoded
    /// slash or backslash gives null, since once decoded it could point outside the directory; so
    /// do an address without a last segment and a name ending in .download.
    /// </summary>
    [Theory]
    [InlineData("http://h/videos/promo.mp4", "promo.mp4")]
    [InlineData("https://h/v/promo.mp4?sig=1#t", "promo.mp4")]
    [InlineData("http://h/a/../b.mp4", "b.mp4")]
    [InlineData("http://h/v/%2E%2E", null)]
    [InlineData("http://h/v/a%2Fb.mp4", null)]
    [InlineData("http://h/v/a%5Cb.mp4", null)]
    [InlineData("http://h/v/", null)]
    [InlineData("http://h/v/x.mp4.download", null)]
    [InlineData("", null)]
    public void A_cache_file_is_the_last_path_segment_and_never_leaves_the_data_directory(string url, string? expected)
    {
        Assert.Equal(expected, CrossAds.CacheFileName(url));
        if (expected != null) Assert.Equal(Path.Combine(Application.PersistentDataPath, expected), CrossAds.CachePath(url));
    }

    [Fact]
    public void A_quick_download_is_handled_thirty_seconds_after_it_began_and_kept_whole()
    {
        server.Serve("/v/promo.mp4", video);
        CrossAds.SetModel(new CrossAds.Model { videos = { Item("Promo", server.Url("/v/promo.mp4")) } });
        var task = CrossAds.FillCache();
        // The clock moves only when stepped, so this is still the moment FillCache was called.
        double start = host.Clock.Now;
        StepUntil(host, () => task.IsCompleted, 120);
        Assert.True(task.IsCompletedSuccessfully);
        // Never before 30 s; later only by the real time the loopback transfer took.
        double took = host.Clock.Now - start;
        Assert.True(took >= CrossAds.HandleAfterSeconds, $"handled after {took} s");
        Assert.Equal(video, File.ReadAllBytes(CrossAds.CachePath(server.Url("/v/promo.mp4"))!));
        Assert.Equal("*/*", server.AcceptHeaders.Single());
        var events = CrossEvents();
        Assert.Equal(new[] { "download_started", "download_completed" }, events.Select(e => e.name));
        Assert.Equal("promo", events[1].members["name"]);
        // The seconds from the request to its handling, rounded.
        Assert.InRange(int.Parse(events[1].members["duration"]), 30, (int)Math.Ceiling(took));
        Assert.Contains("session_number", events[0].members.Keys);
    }

    [Fact]
    public void Two_items_sharing_one_file_download_it_once()
    {
        server.Serve("/a/same.mp4", video);
        server.Serve("/b/same.mp4", video);
        // Cache files are named by the last path segment alone, so these two addresses share
        // same.mp4 and only the first one is requested.
        CrossAds.SetModel(new CrossAds.Model { videos = { Item("First", server.Url("/a/same.mp4")), Item("Second", server.Url("/b/same.mp4")) } });
        Assert.True(Fill());
        Assert.Equal(new[] { "/a/same.mp4" }, server.Requests);
        Assert.Single(CrossAds.CachedVideos());
    }

    [Fact]
    public void A_cut_off_download_fails_with_its_progress_and_leaves_no_file()
    {
        // The server announces 4000 bytes and sends 1000, which gives the progress of 25 expected
        // below.
        server.ServeCut("/v/cut.mp4", video, 1000);
        CrossAds.SetModel(new CrossAds.Model { videos = { Item("Cut", server.Url("/v/cut.mp4")) } });
        Assert.True(Fill());
        var failed = CrossEvents().Single(e => e.name == "download_failed");
        Assert.Equal("cut", failed.members["name"]);
        Assert.Equal("25", failed.members["progress"]);
        // The trailing wildcard also catches a partial file kept under a longer name.
        Assert.Empty(Directory.GetFiles(Application.PersistentDataPath, "cut.mp4*"));
    }

    [Fact]
    public void Remote_configuration_names_the_videos_a_served_one_is_cached_and_a_missing_one_is_tried_again_next_run()
    {
        server.Serve("/v/served.mp4", video);
        string config = Path.Combine(Application.PersistentDataPath, "remote.json");
        var model = new { videos = new[] {
            new { name = "Served Game", videoUrl = server.Url("/v/served.mp4"), installUrl = "" },
            new { name = "Gone Game", videoUrl = server.Url("/v/gone.mp4"), installUrl = "" } } };
        // The model is serialized twice: remote values are read as text, so the inner JSON is
        // stored as one string.
        File.WriteAllText(config, JsonSerializer.Serialize(new { adcross = JsonSerializer.Serialize(model) }));

        RunGame(config, handled: 2);
        var first = CrossEvents();
        Assert.Equal(new[] { "download_started", "download_completed", "download_started", "download_failed" }, first.Select(e => e.name));
        // The order shows that the videos are handled one after another: the second download
        // starts only after the first has finished.
        Assert.Equal(new[] { "served_game", "served_game", "gone_game", "gone_game" }, first.Select(e => e.members["name"]));
        // The server's short "not here" page came whole.
        Assert.Equal("100", first[3].members["progress"]);
        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, "served.mp4")));
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "gone.mp4")));

        // The next run: a new world, the same data directory.
        native.Calls.Clear();
        // Both records are emptied so that the checks below see the second run alone.
        server.Requests.Clear();
        RunGame(config, handled: 1);
        // served.mp4 is already in the data directory and is not asked for again; the failed one
        // left no file, so it is.
        Assert.Equal(new[] { "/v/gone.mp4" }, server.Requests);
        Assert.Equal(new[] { "download_started", "download_failed" }, CrossEvents().Select(e => e.name));
    }

    private void RunGame(string remoteConfig, int handled)
    {
        NewRun();
        // NewRun puts a new host in the field, so it has to be read after that call. The services
        // are bound next, before the start that uses them.
        var run = host;
        Tarvolin.AnalyticsService = native;
        Tarvolin.RemoteConfigService = new DesktopRemoteConfig(remoteConfig);
        FrameworkHost.Start(run.World);
        // Each download is handled 30 s after it began; a failure rests 5 s more.
        bool done = StepUntil(run, () => native.CallsOf("logEvent").Count(c => ((string)c[1]!).StartsWith("download_") && (string)c[1]! != "download_started") == handled, 120);
        // Done means that the wanted number of downloads has ended, completed or failed; started
        // events are not counted.
        Assert.True(done);
        Assert.Equal(Infrastructure.Analytics.RemoteConfigState.Received, Infrastructure.Analytics.RemoteConfig.Status);
    }

    [Fact]
    public void The_install_address_carries_the_advertising_id_the_game_and_the_version()
    {
        var item = Item("Promo", "http://h/p.mp4");
        string address = CrossAds.InstallAddress(item);
        // The advertising id lies between the two checked ends and is left open.
        Assert.StartsWith("https://store.example/" + Core.GameName + "?id=", address);
        Assert.EndsWith("&v=1.0.0", address);
    }
}
