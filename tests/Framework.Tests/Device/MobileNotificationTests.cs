/*
 * Checks the scheduling of local notifications through a fake notification center that records
 * what reaches it. The constructor installs the fake, creates the MobileNotification instance and
 * steps one frame, so each test begins after the start work is done. From there the tests send
 * notifications, pause and resume the world, or read the data of an opened notification. Tests
 * that need a different center make another world current first and switch back to the field's
 * world at the end.
 */
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Device;

public class MobileNotificationTests
{
    private sealed class FakeCenter : INotificationCenter
    {
        public readonly List<ScheduledNotification> scheduled = new();
        public int cancels;
        public string? opened;
        public string? channel;

        /// <summary>
        /// Joins the arguments with bars so that one string comparison covers the whole
        /// registration.
        /// </summary>
        public void RegisterChannel(string id, string name, string description, int importance) => channel = $"{id}|{name}|{description}|{importance}";
        public void Schedule(ScheduledNotification n) => scheduled.Add(n);
        /// <summary>
        /// Empties the list as well as counting, so scheduled holds only what is still pending.
        /// </summary>
        public void CancelAll() { cancels++; scheduled.Clear(); }
        public string? OpenedWithData => opened;
        public void Poll() { }
        public event Action<string>? Clicked;
        public void Click(string data) => Clicked?.Invoke(data);
    }

    /// <summary>
    /// The test of the channel expects this record's name and its "com." identifier to come back as
    /// the channel's name and id.
    /// </summary>
    private readonly HeadlessHost host = new(new WorldOptions { App = new AppRecord("Kolvex Kitchen", "com.kolvex.kitchen", "1.0.0", "kolvex-kitchen") });
    private readonly FakeCenter center = new();

    public MobileNotificationTests()
    {
        // The fake has to be in place before the instance starts, because the start cancels old
        // notifications and registers the channel through Center.
        MobileNotification.Center = center;
        _ = MobileNotification.Instance;
        host.Step();
    }

    /// <summary>
    /// Text is split at the bar: a third part is dropped, and a missing or empty title or body
    /// refuses the notification. The delay limit is inclusive, so 10 seconds is accepted and 9 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData("Come back|Your coffee is cold", 3600, "Come back", "Your coffee is cold")]
    [InlineData("Title|Body|dropped", 10, "Title", "Body")]
    [InlineData("|Body", 3600, null, null)]
    [InlineData("Title|", 3600, null, null)]
    [InlineData("no bar at all", 3600, null, null)]
    [InlineData("", 3600, null, null)]
    [InlineData("Title|Body", 9, null, null)]
    public void SendNotification_schedules_a_title_and_body_only_with_both_parts_and_ten_seconds_or_more(string text, int delay, string? title, string? body)
    {
        // Read before the call, so that the fire time can be bracketed between two clock readings,
        // each plus the delay.
        var before = DateTime.Now;
        MobileNotification.SendNotification(delay, text, "app_icon");
        // A null title marks the rows in which nothing may be scheduled.
        if (title == null)
        {
            Assert.Empty(center.scheduled);
            return;
        }
        var n = Assert.Single(center.scheduled);
        Assert.Equal((title, body, "app_icon", "com.kolvex.kitchen"), (n.Title, n.Body, n.LargeIcon, n.Channel));
        Assert.InRange(n.FireTime, before.AddSeconds(delay), DateTime.Now.AddSeconds(delay));
        // The payload repeats the delay and both texts as JSON, the same shape that
        // ReceivedUserData reads when a notification opens the game.
        var data = RecordJson.FromJson<UserData>(n.Data)!;
        Assert.Equal((delay, title, body), (data.delayTime, data.title, data.body));
    }

    [Fact]
    public void Start_cancels_what_was_left_and_registers_the_channel()
    {
        // This one cancel comes from the start made in the constructor, and later tests count on
        // from it.
        Assert.Equal(1, center.cancels);
        Assert.Equal("com.kolvex.kitchen|Kolvex Kitchen|Generic notifications|4", center.channel);
    }

    [Fact]
    public void One_schedule_pass_runs_per_stay_in_the_background_and_coming_back_cancels_all()
    {
        int passes = 0;
        MobileNotification.OnScheduleNotification += () => passes++;
        host.World.SetPaused(true);
        host.World.SetPaused(false);
        Assert.Equal(1, passes);
        // One cancel from the start plus one from coming back to the foreground.
        Assert.Equal(2, center.cancels);
        Assert.False(MobileNotification.LocalPushScheduled);

        // A new stay in the background, so the pass runs again and the flag, cleared on return, is
        // set once more.
        host.World.SetPaused(true);
        Assert.Equal(2, passes);
        Assert.True(MobileNotification.LocalPushScheduled);
        // Quitting while away is the same stay: no second pass.
        host.World.Quit();
        Assert.Equal(2, passes);
    }

    [Fact]
    public void The_data_of_the_notification_that_opened_the_game_is_read_once_and_bad_data_is_logged()
    {
        using var log = new LogCapture();
        var other = new HeadlessHost();
        // Each case makes a new world current before it assigns Center, so data read in one case
        // does not show up in the next.
        other.World.MakeCurrent();
        MobileNotification.Center = new FakeCenter { opened = "{\"delayTime\":14400,\"title\":\"Hi\",\"body\":\"There\"}" };
        Assert.Equal((14400, "Hi", "There"), (MobileNotification.ReceivedUserData!.delayTime, MobileNotification.ReceivedUserData.title, MobileNotification.ReceivedUserData.body));

        var third = new HeadlessHost();
        third.World.MakeCurrent();
        // Unreadable data must give null and a logged exception, and must not throw to the caller.
        MobileNotification.Center = new FakeCenter { opened = "not json" };
        Assert.Null(MobileNotification.ReceivedUserData);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception);
        host.World.MakeCurrent();
    }

    [Fact]
    public void A_run_without_a_notification_service_only_logs_what_it_schedules()
    {
        var other = new HeadlessHost();
        other.World.MakeCurrent();
        using var log = new LogCapture();
        // With no center the call still has to work, leaving the delay and the raw text in the log
        // without any warning.
        MobileNotification.Center = null;
        MobileNotification.SendNotification(600, "Title|Body", "app_icon");
        Assert.Contains(log.Lines, l => l.Text == "[LocalPush] Scheduled notification delay 600:Title|Body");
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        host.World.MakeCurrent();
    }
}
