/*
 * Tests NotificationSchedule against a fake display, a captured log and a clock that stands still
 * until a test moves it. The Schedule helper builds a new instance over the same file, so a second
 * one plays the part of a restart or shows what was saved. Notifications are added to the
 * instance, and neither do they reach the display nor clicks the Clicked event until Poll is
 * called. The last test reads a notification's data from the command line instead.
 */
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Services.Tests.Sdk;

public class NotificationScheduleTests : IDisposable
{
    private sealed class FakeDisplay : INotificationDisplay
    {
        public readonly List<string> shown = new();
        public readonly List<uint> closed = new();
        public bool broken;
        public event Action<uint>? Activated;

        public uint Show(string appName, string title, string body)
        {
            if (broken) throw new InvalidOperationException("org.freedesktop.DBus.Error.ServiceUnknown");
            shown.Add($"{appName}: {title} / {body}");
            // The new length of the list is the id, so the first notification shown gets 1, the id
            // the tests click and close.
            return (uint)shown.Count;
        }

        public void Close(uint id)
        {
            if (broken) throw new InvalidOperationException("gone");
            closed.Add(id);
        }

        public void Click(uint id) => Activated?.Invoke(id);
        public void Dispose() { }
    }

    private readonly string dir = TestApp.NewDataDir("schedule");
    private readonly LogCapture log = new();
    private readonly FakeDisplay display = new();
    private DateTime now = new(2025, 3, 1, 12, 0, 0);

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the tests write that name in full.
    /// </summary>
    private string File => Path.Combine(dir, NotificationSchedule.FileName);

    public void Dispose() => log.Dispose();

    private NotificationSchedule Schedule(INotificationDisplay? d) => new(File, d, () => now, null, "Kolvex Kitchen");

    private static ScheduledNotification At(DateTime when, string title) => new("com.kolvex.kitchen", title, title + " body", when, "app_icon", "{\"title\":\"" + title + "\"}");

    [Fact]
    public void Due_notifications_are_shown_once_at_their_time_and_the_schedule_survives_a_restart()
    {
        var s = Schedule(display);
        s.Schedule(At(now.AddSeconds(60), "Soon"));
        s.Schedule(At(now.AddHours(4), "Later"));
        s.Poll();
        Assert.Empty(display.shown);

        now = now.AddSeconds(61);
        s.Poll();
        s.Poll();
        Assert.Equal(new[] { "Kolvex Kitchen: Soon / Soon body" }, display.shown);

        // The game quits; the file keeps both, the shown one marked.
        var again = Schedule(display);
        Assert.Equal(new[] { "Soon", "Later" }, again.Entries.Select(e => e.title));
        Assert.Equal(1u, again.Entries[0].shownId);
        // The clock now stands 4 hours and 61 seconds after the start, past Later. A total of 2
        // means the restarted schedule did not show Soon again.
        now = now.AddHours(4);
        again.Poll();
        Assert.Equal(2, display.shown.Count);
    }

    [Fact]
    public void CancelAll_closes_what_is_on_screen_and_empties_the_file()
    {
        var s = Schedule(display);
        // A time equal to the current one counts as due; Tomorrow stays off the screen, so one
        // close is expected for two entries.
        s.Schedule(At(now, "Now"));
        s.Schedule(At(now.AddDays(1), "Tomorrow"));
        s.Poll();
        s.CancelAll();
        Assert.Equal(new[] { 1u }, display.closed);
        Assert.Empty(s.Entries);
        Assert.Empty(Schedule(display).Entries);
    }

    [Fact]
    public void A_click_on_a_notification_reaches_the_main_thread_at_the_next_poll_with_its_data()
    {
        var s = Schedule(display);
        var clicked = new List<string>();
        s.Clicked += clicked.Add;
        s.Schedule(At(now, "Hello"));
        s.Poll();
        // The display raises its event on a foreign thread; after the join the click has surely
        // happened, so the empty list shows it is being held for Poll.
        var t = new Thread(() => display.Click(1));
        t.Start();
        t.Join();
        Assert.Empty(clicked);
        s.Poll();
        Assert.Equal(new[] { "{\"title\":\"Hello\"}" }, clicked);
    }

    [Fact]
    public void Without_a_service_or_when_it_disappears_the_schedule_is_kept_and_one_line_says_so()
    {
        var quiet = Schedule(null);
        quiet.Schedule(At(now, "Kept"));
        quiet.Poll();
        Assert.Single(log.Lines, l => l.Text.Contains("No desktop notification service"));
        // Having no service from the start is reported below warning level, unlike one that stops
        // answering further down.
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Single(Schedule(null).Entries);

        // Removes the Kept entry; otherwise the next schedule would load it and the final count
        // would be 2.
        System.IO.File.Delete(File);
        var s = Schedule(display);
        s.Schedule(At(now, "Lost"));
        display.broken = true;
        s.Poll();
        s.Poll();
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("stopped answering"));
        Assert.Single(Schedule(null).Entries);
    }

    [Fact]
    public void A_damaged_schedule_file_is_reported_and_a_fresh_one_started()
    {
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllText(File, "{ not a list");
        var s = Schedule(display);
        Assert.Empty(s.Entries);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("could not be read"));
        s.Schedule(At(now, "Fresh"));
        Assert.Single(Schedule(display).Entries);
    }

    [Fact]
    public void A_game_started_from_a_notification_reads_its_data_from_the_command_line()
    {
        var host = TestApp.Host(dir);
        // The option is followed by its value as a separate argument, the same pair ReminderMode
        // passes to the game it starts.
        host.World.AppState.Configure(new[] { NotificationSchedule.OpenedOption, "{\"delayTime\":600,\"title\":\"Back\",\"body\":\"Hi\"}" });
        using var schedule = NotificationSchedule.ForWorld(host.World);
        Kolvex.MobileNotification.Center = schedule;
        var opened = Kolvex.MobileNotification.ReceivedUserData!;
        Assert.Equal((600, "Back", "Hi"), (opened.delayTime, opened.title, opened.body));
        Assert.Equal(Path.Combine(Application.PersistentDataPath, NotificationSchedule.FileName), Path.Combine(dir, NotificationSchedule.FileName));
    }
}
