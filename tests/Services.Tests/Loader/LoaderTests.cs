/*
 * Drives the loader through its sequence on a clock that moves only when a test steps the host. A
 * test first registers actions, handlers or downloads through the loader's static members, then
 * StartLoader adds the component to a scene object, and the stepped frames carry the sequence on.
 * Actions and handlers write their names into one shared list, so order and overlap can be read
 * from it. Downloads go to a fake server, or to a lambda that answers at once, in place of a
 * network.
 */
using Infrastructure;
using Kolvex;
using Kolvex.Engine;

namespace Services.Tests.Loader;

public class LoaderTests : IDisposable
{
    private readonly string dataDir = TestApp.NewDataDir("loader");
    private readonly HeadlessHost host;
    private readonly LogCapture log = new();
    private readonly List<string> calls = new();

    public LoaderTests()
    {
        host = TestApp.Host(dataDir);
        // At 0.05 seconds a frame a second takes 20 steps, so timed results are only exact to
        // about one frame and are checked as ranges.
        host.FrameTime = 0.05;
    }

    public void Dispose() => log.Dispose();

    private static void StartLoader() => new SceneObject("Loader").AddComponent<Infrastructure.Loader>();

    /// <summary>
    /// Makes an action that records its start, waits the given frames and records its end. Two
    /// actions that overlap would show as two starts in a row, such as "post20&gt;" followed by
    /// "post50&gt;".
    /// </summary>
    private Func<Task> Step(string name, int frames = 1) => async () =>
    {
        calls.Add(name + ">");
        await TaskEx.Yield(frames);
        calls.Add(name + "<");
    };

    [Fact]
    public void With_nothing_registered_the_sequence_completes_within_the_first_frame()
    {
        StartLoader();
        host.Step();
        Assert.Equal(Infrastructure.Loader.LoadState.Done, Infrastructure.Loader.State);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Actions_run_by_order_one_after_another_then_handlers_once()
    {
        // The numbers are registered out of order (100, 20, 50 after loading and 30, 10 before
        // it), so the expected list can only come from sorting within each phase. The action at 20
        // waits three frames: if the loader did not await it, "post50>" would come before
        // "post20<".
        Infrastructure.Loader.AddPostloadAction(100, Step("post100"));
        Infrastructure.Loader.AddPreloadAction(30, Step("pre30"));
        Infrastructure.Loader.AddPostloadAction(20, Step("post20", 3));
        Infrastructure.Loader.AddPreloadAction(10, Step("pre10"));
        Infrastructure.Loader.AddPostloadAction(50, Step("post50"));
        Infrastructure.Loader.OnLoadCompleted += () => calls.Add("done1");
        Infrastructure.Loader.OnLoadCompleted += () => calls.Add("done2");
        // Held in a variable because removal needs an equal delegate; a second lambda with the
        // same body would not match the first.
        Action removed = () => calls.Add("removed");
        Infrastructure.Loader.OnLoadCompleted += removed;
        Infrastructure.Loader.OnLoadCompleted -= removed;

        StartLoader();
        Assert.True(host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 5));
        // A second loader object and late registrations never run anything again.
        Infrastructure.Loader.OnLoadCompleted += () => calls.Add("late handler");
        Infrastructure.Loader.AddPostloadAction(1, Step("late action"));
        StartLoader();
        host.Step(10);

        Assert.Equal(new[]
        {
            "pre10>", "pre10<", "pre30>", "pre30<",
            "post20>", "post20<", "post50>", "post50<", "post100>", "post100<",
            "done1", "done2",
        }, calls);
    }

    [Fact]
    public void A_failing_action_or_handler_is_logged_and_the_sequence_goes_on()
    {
        // Fails before there is a task to await, while the next action returns a task that faults
        // a frame later. The loader has to catch both the call and the await.
        Infrastructure.Loader.AddPreloadAction(1, () => throw new InvalidOperationException("throws at once"));
        Infrastructure.Loader.AddPreloadAction(2, async () => { await TaskEx.Yield(); throw new InvalidOperationException("faults later"); });
        // Returns null in place of a task. The loader must pass over it without an exception line,
        // which is why only three are counted below: the two failing actions and the failing
        // handler.
        Infrastructure.Loader.AddPostloadAction(3, () => null!);
        Infrastructure.Loader.AddPostloadAction(4, Step("post4"));
        Infrastructure.Loader.OnLoadCompleted += () => throw new InvalidOperationException("handler fails");
        Infrastructure.Loader.OnLoadCompleted += () => calls.Add("handler2");

        StartLoader();
        host.Step(10);

        Assert.Equal(new[] { "post4>", "post4<", "handler2" }, calls);
        var errors = log.Of(LogLevel.Exception).Select(l => l.Text).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("throws at once"));
        Assert.Contains(errors, e => e.Contains("faults later"));
        Assert.Contains(errors, e => e.Contains("handler fails"));
    }

    /// <summary>A fake network: each url answers with its text after its delay (never when the delay is negative).</summary>
    private sealed class FakeServer
    {
        public readonly Dictionary<string, (float delay, string? text)> Answers = new();
        public readonly List<string> Requested = new();

        public void Download(string url, Action<string?> done)
        {
            Requested.Add(url);
            var (delay, text) = Answers[url];
            if (delay < 0) return;
            // Started and not awaited, so Download returns at once and the loader can send its
            // next request. The text arrives through the callback when the delay has run out on
            // the stepped clock.
            _ = Answer(delay, text, done);
        }

        private static async Task Answer(float delay, string? text, Action<string?> done)
        {
            await TaskEx.DelayInSeconds(delay);
            done(text);
        }
    }

    [Fact]
    public void Downloads_run_together_each_capped_at_five_seconds_and_late_answers_still_land()
    {
        var server = new FakeServer();
        server.Answers["u/fast"] = (1f, "fast text");
        server.Answers["u/slow"] = (6f, "slow text");
        // This request is never answered, so the wait can only end through the five second cap.
        server.Answers["u/never"] = (-1f, null);
        server.Answers["u/fails"] = (0.5f, null);
        Infrastructure.Loader.TextDownloader = server.Download;
        Infrastructure.Loader.AddDownload("fast", "u/fast");
        Infrastructure.Loader.AddDownload("slow", "u/slow");
        Infrastructure.Loader.AddDownload("never", "u/never");
        Infrastructure.Loader.AddDownload("fails", "u/fails");
        float? postloadAt = null;
        Infrastructure.Loader.AddPostloadAction(1, () => { postloadAt = Time.RealtimeSinceStartup; return Task.CompletedTask; });

        StartLoader();
        host.Step();
        // Taken after the step that sends the requests, so the time to the postload action is the
        // wait for the downloads. Waiting for them one after another would take over ten seconds,
        // as two of the four reach the cap.
        float start = Time.RealtimeSinceStartup;
        Assert.Equal(4, server.Requested.Count); // all asked for at once

        host.StepSeconds(5.5);
        Assert.NotNull(postloadAt);
        Assert.InRange(postloadAt!.Value - start, 4.9f, 5.2f);
        Assert.Equal("fast text", Infrastructure.Loader.GetDownloadedText("fast"));
        // At 5.5 seconds the answer due at 6 is still missing. A registered name without a text
        // reads as an empty string, an unregistered one as null; with onlyChanged a failed
        // download gives null too.
        Assert.Equal("", Infrastructure.Loader.GetDownloadedText("slow"));
        Assert.Equal("", Infrastructure.Loader.GetDownloadedText("fails"));
        Assert.Null(Infrastructure.Loader.GetDownloadedText("fails", onlyChanged: true));
        Assert.Null(Infrastructure.Loader.GetDownloadedText("unknown"));

        host.StepSeconds(1);
        // One more second brings the clock to about 6.5, past the answer at 6. The loader is
        // already past its downloads, yet the text is stored.
        Assert.Equal("slow text", Infrastructure.Loader.GetDownloadedText("slow"));
        Assert.Equal("slow text", Infrastructure.Loader.GetDownloadedText("slow", onlyChanged: true));
    }

    [Theory]
    [InlineData("same", "same", false)]
    [InlineData("first", "second", true)]
    public void OnlyChanged_compares_with_the_text_of_the_previous_run(string before, string now, bool changed)
    {
        // Plays one run on the shared data directory and returns the changed text, or "(none)"
        // when the loader gives null. Downloader and download are set again for each host, and
        // only the directory links the two runs.
        string RunOnce(string text)
        {
            var run = TestApp.Host(dataDir);
            // Answers inside the call itself, so one step is enough to have the text.
            Infrastructure.Loader.TextDownloader = (_, done) => done(text);
            Infrastructure.Loader.AddDownload("news", "u/news");
            StartLoader();
            World.Current.Step();
            string seen = Infrastructure.Loader.GetDownloadedText("news", onlyChanged: true) ?? "(none)";
            run.World.Quit(); // the run ends as the program's does: the preferences are kept
            return seen;
        }

        Assert.Equal(before, RunOnce(before)); // the first download counts as changed
        // With "same" twice the second run gives "(none)"; with "first" and then "second" it gives
        // "second".
        Assert.Equal(changed ? now : "(none)", RunOnce(now));
    }
}
