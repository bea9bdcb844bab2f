/*
 * Checks the reminders that are scheduled when the player leaves the game, and what happens when
 * one is opened. Run sets up the fakes, the schedule and the remote answer, then starts the
 * services and steps until the loader is done; Away pauses and resumes the world, and the
 * recording center keeps what was scheduled. Clicks are tried with the real schedule over a fake
 * display, as well as through the recording center. The tests that count window focus swap the
 * process-wide host seams and put them back in a finally block.
 */
using Infrastructure;
using Kolvex;
using Kolvex.Engine;
using Services.Tests.Bridge;

namespace Services.Tests.Push;

// Two of these set the process's host seams (the window focus).
[Collection(nameof(ProcessWide))]
public class LocalPushTests : IDisposable
{
    private sealed class ClickableDisplay : Kolvex.Sdk.INotificationDisplay
    {
        public readonly List<string> shown = new();
        public event Action<uint>? Activated;
        /// <summary>
        /// The id is the number of notifications shown so far, so the first one gets 1, the value
        /// the click test uses.
        /// </summary>
        public uint Show(string appName, string title, string body) { shown.Add(title); return (uint)shown.Count; }
        public void Close(uint id) { }
        public void Dispose() { }

        // The service's own thread, as on the desktop.
        public void Click(uint id)
        {
            // Raises the event on another thread and waits for it. The handler has then finished
            // when Click returns, but the world has not yet stepped a frame.
            var t = new Thread(() => Activated?.Invoke(id));
            t.Start();
            t.Join();
        }
    }

    private sealed class RecordingCenter : INotificationCenter
    {
        public readonly List<ScheduledNotification> scheduled = new();
        public string? opened;
        public void RegisterChannel(string id, string name, string description, int importance) { }
        /// <summary>
        /// CancelAll does nothing here, so the list grows over several stays away and Titles shows
        /// the whole sequence.
        /// </summary>
        public void Schedule(ScheduledNotification n) => scheduled.Add(n);
        public void CancelAll() { }
        public string? OpenedWithData => opened;
        public void Poll() { }
        public event Action<string>? Clicked;
        public void Click(string data) => Clicked?.Invoke(data);
    }

    private readonly string dataDir = TestApp.NewDataDir("push");
    private readonly LogCapture log = new();
    private HeadlessHost host = null!;
    private readonly FakeNative analytics = new();
    private readonly FakeNative remote = new();
    private RecordingCenter center = null!;
    private string? remoteNotifications;

    public void Dispose() => log.Dispose();

    /// <summary>A run of the program: the schedule, the remote value, then startup to the end of the loader.</summary>
    private void Run(List<Notifications.Item>? items = null, string? opened = null, Func<INotificationCenter>? makeCenter = null)
    {
        host = TestApp.Host(dataDir);
        host.FrameTime = 0.05;
        center = new RecordingCenter { opened = opened };
        // The center, the services and the schedule have to be in place before Initialize and the
        // loader, which read them.
        MobileNotification.Center = makeCenter != null ? makeCenter() : center;
        Tarvolin.AnalyticsService = analytics;
        Tarvolin.RemoteConfigService = remote;
        // Only the "notifications" value is answered from the field, at the time of the call;
        // other calls get their second argument back.
        remote.Answer = (method, args) => method == "getRemoteConfigValue" && (string)args[0]! == "notifications" ? remoteNotifications : args[1];
        // Null leaves the schedule of the shipped asset.
        if (items != null) Config.Notifications.items = items;
        LocalPush.Initialize();
        _ = MobileNotification.Instance;
        new SceneObject("Loader").AddComponent<Infrastructure.Loader>();
        Assert.True(host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
    }

    private void Away()
    {
        // Leaving is what schedules the notifications; coming back at once makes the next call
        // another stay away.
        host.World.SetPaused(true);
        host.World.SetPaused(false);
    }

    private static Notifications.Item Item(int delay, params string[] texts) => new() { delaySeconds = delay, texts = texts.ToList() };

    private List<string> Titles() => center.scheduled.Select(n => n.Title).ToList();

    [Fact]
    public void Each_item_rotates_through_its_texts_one_per_stay_away_also_across_runs()
    {
        Run(new() { Item(3600, "A|1", "B|2"), Item(7200, "X|9") });
        Away();
        Away();
        Away();
        // Each stay adds one title per item: the first item goes A, B and back to A, while the
        // second has only X.
        Assert.Equal(new[] { "A", "X", "B", "X", "A", "X" }, Titles());
        // The stored index keeps counting and is not wrapped: it is 3 although the item has two
        // texts.
        Assert.Equal(3, Prefs.GetInt(LocalPush.IndexKey(0), 0));
        Assert.Equal(3, Prefs.GetInt(LocalPush.IndexKey(1), 0));
        // Quitting schedules once more.
        host.World.Quit();
        Assert.Equal(4, Prefs.GetInt(LocalPush.IndexKey(1), 0));

        // The next run keeps counting, and a reordered schedule carries each position's count to its new item.
        Run(new() { Item(7200, "X|9"), Item(3600, "A|1", "B|2", "C|3") });
        Away();
        Assert.Equal(new[] { "X", "B" }, Titles());
        // Rounded, because a little real time passes between scheduling and this check.
        Assert.Equal(7200, (int)Math.Round((center.scheduled[0].FireTime - DateTime.Now).TotalSeconds));
    }

    [Theory]
    [InlineData("{\"notifications\":1,\"items\":[{\"mode\":1,\"delaySeconds\":600,\"texts\":[\"Remote|Body\"]}]}", "Remote")]
    [InlineData("{\"notifications\":0,\"items\":[{\"mode\":1,\"delaySeconds\":600,\"texts\":[\"Remote|Body\"]}]}", "Local")]
    [InlineData("{}", "Local")]
    [InlineData("{\"notifications\": oops", "Local")]
    public void A_remote_schedule_replaces_the_configured_one_only_when_it_says_so_and_parses(string remoteText, string title)
    {
        remoteNotifications = remoteText;
        Run(new() { Item(3600, "Local|Body") });
        Away();
        Assert.Equal(title, Assert.Single(center.scheduled).Title);
        if (remoteText.Contains("oops")) Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception);
        // The received line is required only for texts of five characters or more, so "{}" is left
        // out of this check.
        if (remoteText.Length >= 5) Assert.Contains(log.Lines, l => l.Text == "[LocalPush] Remote config -> notifications received! " + remoteText);
    }

    [Fact]
    public void An_item_without_texts_is_skipped_and_one_under_ten_seconds_never_notifies()
    {
        // An item without texts, one below the limit and one exactly on it: ten seconds is still
        // accepted.
        Run(new() { Item(3600), Item(5, "Soon|Body"), Item(10, "Ten|Body") });
        Away();
        Assert.Equal(new[] { "Ten" }, Titles());
        // The short item still advanced its position: it was scheduled, then dropped.
        Assert.Equal(0, Prefs.GetInt(LocalPush.IndexKey(0), 0));
        Assert.Equal(1, Prefs.GetInt(LocalPush.IndexKey(1), 0));
    }

    [Fact]
    public void A_game_opened_from_a_notification_sends_notif_open_once_with_its_title_and_delay()
    {
        // The data holds the delay as a number, but the event must carry it as the text "14400".
        // Further frames are stepped to show that the opening is sent only once.
        Run(new() { Item(3600, "A|1") }, opened: "{\"delayTime\":14400,\"title\":\"Come back\",\"body\":\"Hi\"}");
        host.Step(5);
        var opens = analytics.CallsOf("logEvent").Where(a => (string)a[1]! == "notif_open").ToList();
        var json = (string)Assert.Single(opens)[2]!;
        Assert.Contains("\"title\":\"Come back\"", json);
        Assert.Contains("\"delay\":\"14400\"", json);
        Assert.Contains(log.Lines, l => l.Text == "[LocalPush] Initialized Notifications.");
    }

    [Fact]
    public void The_shipped_schedule_has_reminders_with_a_title_and_a_body()
    {
        Run();
        var items = LocalPush.Schedule.items;
        Assert.NotEmpty(items);
        // One bar with something on either side, since a text is split there into title and body.
        Assert.All(items, i => Assert.All(i.texts, t => Assert.Matches(@"^[^|]+\|[^|]+$", t)));
        Assert.All(items, i => Assert.True(i.delaySeconds >= MobileNotification.minDelay));
    }

    private List<object?[]> Opens() => analytics.CallsOf("logEvent").Where(a => (string)a[1]! == "notif_open").ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clicking_a_shown_notification_while_the_game_runs_opens_it_from_that_notification_and_brings_the_window_forward(bool backBeforeTheNextFrame)
    {
        var display = new ClickableDisplay();
        // The schedule reads this variable through a lambda, so the test can move its time without
        // waiting.
        var clock = DateTime.Now;
        int focused = 0;
        var seams = HostSeams.Current;
        HostSeams.Current = seams with { FocusWindow = () => focused++ };
        try
        {
            Run(new() { Item(3600, "Come back|Your coffee is cold") },
                makeCenter: () => new Kolvex.Sdk.NotificationSchedule(Path.Combine(dataDir, "shown.json"), display, () => clock));
            Assert.Null(MobileNotification.ReceivedUserData);
            host.World.SetPaused(true);
            // Two hours is past the 3600 second delay, so the next frame shows the notification.
            clock = clock.AddHours(2);
            host.Step();
            Assert.Equal(new[] { "Come back" }, display.shown);

            display.Click(1);
            // An id that was never shown must neither count as an opening nor focus the window
            // again.
            display.Click(99);
            // The click came in on another thread and is only handled in a frame, so nothing has
            // been sent yet.
            Assert.Empty(Opens());
            // The game may come back (and cancel its notifications) before it sees the click: it still counts.
            if (backBeforeTheNextFrame) host.World.SetPaused(false);
            host.Step(3);
            if (!backBeforeTheNextFrame) host.World.SetPaused(false);
            host.Step(3);

            var json = (string)Assert.Single(Opens())[2]!;
            Assert.Contains("\"title\":\"Come back\"", json);
            Assert.Contains("\"delay\":\"3600\"", json);
            Assert.Equal(1, focused);
            var opened = MobileNotification.ReceivedUserData!;
            Assert.Equal((3600, "Come back", "Your coffee is cold"), (opened.delayTime, opened.title, opened.body));
        }
        finally { HostSeams.Current = seams; }
    }

    [Fact]
    public void A_click_with_unreadable_data_brings_the_window_forward_but_counts_no_opening()
    {
        int focused = 0;
        var seams = HostSeams.Current;
        HostSeams.Current = seams with { FocusWindow = () => focused++ };
        try
        {
            Run(new() { Item(3600, "A|1") });
            // The text is not JSON: the window is still focused, but without readable data there
            // is no title or delay to report and ReceivedUserData stays null.
            center.Click("{not json");
            host.Step(2);
            Assert.Empty(Opens());
            Assert.Null(MobileNotification.ReceivedUserData);
            Assert.Equal(1, focused);
        }
        finally { HostSeams.Current = seams; }
    }
}
