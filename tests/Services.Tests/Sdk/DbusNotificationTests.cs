/*
 * Tests desktop reminders against a real message bus: the constructor starts a dbus-daemon, reads
 * its address and puts a Listener behind the notification service's name, and Dispose takes both
 * down. Code under test opens its own connection to that address through
 * DbusNotifications.Connect, so calls cross the bus and arrive on other threads; hence the locks
 * and the waits. Some tests drive a NotificationSchedule with a clock they move by hand. Others
 * run ReminderMode on its own thread over a schedule file written in advance, and answer with the
 * signals a desktop would send.
 */
using System.Diagnostics;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;
using Tmds.DBus.Protocol;

namespace Services.Tests.Sdk;

/// <summary>
/// The reminders on a private session bus: the test starts its own <c>dbus-daemon</c> and a small notification
/// service on it, and watches what the game sends.
/// </summary>
// The bus client's own threads may log when the service goes away: such lines reach every world's
// analytics, so these run alone.
[Collection(nameof(ProcessWide))]
public class DbusNotificationTests : IDisposable
{
    /// <summary>A stand-in for the desktop's notification daemon: records Notify and CloseNotification.</summary>
    private sealed class Listener : IPathMethodHandler
    {
        /// <summary>
        /// Filled on the bus connection's threads and read from the test's, so the list object
        /// itself serves as the lock.
        /// </summary>
        public readonly List<(uint id, string app, string title, string body, string[] actions)> notified = new();
        public readonly List<uint> closed = new();
        /// <summary>
        /// Incremented before use, so the first id given out is 1, and clearing the list does not
        /// start the numbering again.
        /// </summary>
        private uint next;

        public string Path => DbusNotifications.ObjectPath;
        public bool HandlesChildPaths => false;

        public int calls;
        /// <summary>
        /// Text of the last handler exception, shown with calls in the messages of timed-out waits;
        /// it tells a call that never came from one that could not be read.
        /// </summary>
        public string? failure;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            Interlocked.Increment(ref calls);
            try { Handle(context); }
            catch (Exception e) { failure = e.ToString(); throw; }
            return default;
        }

        private void Handle(MethodContext context)
        {
            var request = context.Request;
            switch (request.MemberAsString)
            {
                case "Notify":
                {
                    // Arguments must be read in the order they were sent. The replaced id and the
                    // icon are read just to get past them, and what follows the actions is left
                    // unread.
                    var r = request.GetBodyReader();
                    string app = r.ReadString();
                    r.ReadUInt32();
                    r.ReadString();
                    string title = r.ReadString();
                    string body = r.ReadString();
                    string[] actions = r.ReadArrayOfString();
                    uint id;
                    lock (notified) { id = ++next; notified.Add((id, app, title, body, actions)); }
                    // The reply, one unsigned integer, is sent after the entry is recorded, so a
                    // sender that has its id can count on the entry being in the list.
                    using var w = context.CreateReplyWriter("u");
                    w.WriteUInt32(id);
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "CloseNotification":
                {
                    uint id = request.GetBodyReader().ReadUInt32();
                    lock (closed) closed.Add(id);
                    using var w = context.CreateReplyWriter(null);
                    context.Reply(w.CreateMessage());
                    break;
                }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
        }
    }

    private readonly string dataDir = TestApp.NewDataDir("dbus");
    private readonly Process daemon;
    private readonly string address;
    private readonly DBusConnection service;
    private readonly Listener listener = new();

    public DbusNotificationTests()
    {
        daemon = Process.Start(new ProcessStartInfo("dbus-daemon")
        {
            ArgumentList = { "--session", "--nofork", "--nopidfile", "--print-address=1" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // Standard error is redirected, so it has to be drained or a full pipe could stall the
        // daemon; the text itself is dropped.
        daemon.ErrorDataReceived += static (_, _) => { };
        daemon.BeginErrorReadLine();
        // Blocks until the daemon prints its address as its first line. Null means the output
        // closed before that, as when the daemon exits at once.
        address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon gave no address");
        service = new DBusConnection(address);
        // On the thread pool, so the service answers on its own threads, whatever the test's thread is doing.
        var setUp = Task.Run(async () =>
        {
            await service.ConnectAsync();
            // The handler goes in before the name is requested, so whoever finds the service by
            // name already gets an answer.
            service.AddMethodHandler(listener);
            await service.RequestNameAsync(DbusNotifications.Service);
        });
        if (!setUp.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the test's notification service did not start");
    }

    public void Dispose()
    {
        service.Dispose();
        try { daemon.Kill(); daemon.WaitForExit(5000); } catch (InvalidOperationException) { }
        daemon.Dispose();
    }

    [Fact]
    public void A_reminder_scheduled_on_leaving_arrives_with_its_title_and_body_and_is_closed_when_the_game_comes_back()
    {
        // Lines of this test's own thread (the set-up may have run on another).
        using var log = new LogCapture();
        var host = TestApp.Host(dataDir);
        host.FrameTime = 0.05;
        // The schedule reads this variable through the lambda below, so assigning to it moves the
        // schedule's clock without waiting.
        var now = DateTime.Now;
        var display = DbusNotifications.Connect(address);
        Assert.NotNull(display);
        var schedule = new NotificationSchedule(Path.Combine(dataDir, NotificationSchedule.FileName), display, () => now, null, "Kolvex Kitchen");
        MobileNotification.Center = schedule;
        // The bar in the text parts title from body: the notification is expected to arrive with
        // the two halves in separate fields.
        Config.Notifications.items = new() { new Notifications.Item { delaySeconds = 600, texts = { "Your kitchen misses you!|Customers are lining up." } } };
        LocalPush.Initialize();
        _ = MobileNotification.Instance;
        new SceneObject("Loader").AddComponent<Infrastructure.Loader>();
        Assert.True(host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));

        host.World.SetPaused(true);
        // The world goes on being stepped while paused. At an unmoved clock nothing is due; 601
        // seconds later the 600-second reminder is.
        host.Step(5);
        Assert.Empty(listener.notified);
        now = now.AddSeconds(601);
        Assert.True(host.StepUntil(() => { lock (listener.notified) return listener.notified.Count == 1; }, 5), $"calls {listener.calls} {listener.failure}");
        var shown = listener.notified[0];
        Assert.Equal(("Kolvex Kitchen", "Your kitchen misses you!", "Customers are lining up."), (shown.app, shown.title, shown.body));
        Assert.Equal(new[] { DbusNotifications.OpenAction, "Open" }, shown.actions);

        host.World.SetPaused(false);
        Assert.True(SpinWait.SpinUntil(() => { lock (listener.closed) return listener.closed.Count == 1; }, 5000));
        Assert.Equal(shown.id, listener.closed[0]);
        Assert.Empty(schedule.Entries);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        schedule.Dispose();
    }

    [Fact]
    public void A_notification_service_that_disappears_costs_one_warning_and_the_reminder_stays_in_the_file()
    {
        // Lines of this test's own thread (the set-up may have run on another).
        using var log = new LogCapture();
        var host = TestApp.Host(dataDir);
        var now = DateTime.Now;
        // Connecting while the service is still there matters: the loss must show at a later Poll,
        // not at Connect.
        var schedule = new NotificationSchedule(Path.Combine(dataDir, NotificationSchedule.FileName), DbusNotifications.Connect(address), () => now, null, "Kolvex Kitchen");
        schedule.Schedule(new ScheduledNotification("com.kolvex.kitchen", "Later", "Body", now.AddSeconds(30), "app_icon", "{}"));
        // The service's connection goes away, and its name with it.
        service.Dispose();
        now = now.AddSeconds(31);
        schedule.Poll();
        schedule.Poll();
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("stopped answering"));
        Assert.Single(schedule.Entries);
        Assert.Empty(listener.notified);
        schedule.Dispose();
        host.World.Quit();
    }

    /// <summary>What the show-one-reminder mode would start.</summary>
    private sealed class StartRecorder : IProcessRunner
    {
        public readonly List<(string program, string[] args)> started = new();

        public ProcessOutcome Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null, bool probe = false)
            => throw new InvalidOperationException("the reminder runs nothing to its end");

        public bool Start(string program, IReadOnlyList<string> arguments)
        {
            lock (started) started.Add((program, arguments.ToArray()));
            return true;
        }
    }

    // The notification daemon's signals, as a desktop sends them when the player clicks or dismisses.
    private void Clicked(uint id) => Signal("ActionInvoked", id, DbusNotifications.OpenAction, 0);

    /// <summary>
    /// In the desktop notification specification, reason 2 means the user dismissed it.
    /// </summary>
    private void Dismissed(uint id) => Signal("NotificationClosed", id, null, 2);

    /// <summary>
    /// With an action the body is id and string, and reason goes unused; without one it is id and
    /// reason. The signature, us or uu, has to match what is then written.
    /// </summary>
    private void Signal(string member, uint id, string? action, uint reason)
    {
        MessageBuffer message;
        using (var w = service.GetMessageWriter())
        {
            w.WriteSignalHeader(null, DbusNotifications.ObjectPath, DbusNotifications.Service, member, action != null ? "us" : "uu");
            w.WriteUInt32(id);
            if (action != null) w.WriteString(action);
            else w.WriteUInt32(reason);
            message = w.CreateMessage();
        }
        Assert.True(service.TrySendMessage(message));
    }

    private const string ReminderData = "{\"delayTime\":600,\"title\":\"Back soon\",\"body\":\"Hi\"}";

    private void WriteReminders()
    {
        // Two entries with different texts, so that showing the first instead of the one asked for
        // by id is noticed.
        var entries = new[]
        {
            new NotificationSchedule.Entry { id = 1, title = "Other", body = "Not this one", data = "{}" },
            new NotificationSchedule.Entry { id = 2, title = "Your kitchen misses you!", body = "Customers are lining up.", data = ReminderData },
        };
        File.WriteAllText(Path.Combine(dataDir, NotificationSchedule.FileName), System.Text.Json.JsonSerializer.Serialize(entries));
    }

    /// <summary>The mode on a thread of its own, as its own process would wait for the player.</summary>
    private sealed class ReminderRun
    {
        private readonly Thread thread;
        /// <summary>
        /// Stays -1 until the mode returns; read it after Ended has given true, since the join is
        /// what makes the value final.
        /// </summary>
        public int Result { get; private set; } = -1;

        public ReminderRun(Func<int> run)
        {
            thread = new Thread(() => Result = run()) { IsBackground = true };
            thread.Start();
        }

        public bool Ended(int milliseconds = 10000) => thread.Join(milliseconds);
    }

    /// <summary>
    /// The bus is passed as a function, so the mode itself decides when to connect. The program
    /// path is never launched, as the runner merely records it.
    /// </summary>
    private ReminderRun ShowReminder(int id, StartRecorder runner, TimeSpan wait, CancellationToken stop = default)
        => new(() => ReminderMode.Run(TestApp.Kitchen, dataDir, id, ["/opt/kolvex/KolvexKitchen"], runner,
            () => DbusNotifications.Connect(address), wait, stop));

    /// <summary>
    /// The mode gets 5 seconds to wait and Ended allows 10, so a reminder shown by mistake should
    /// still end the run; the caller checks the listener for that.
    /// </summary>
    private int ShownNothing(int id, StartRecorder runner)
    {
        var run = ShowReminder(id, runner, TimeSpan.FromSeconds(5));
        Assert.True(run.Ended());
        return run.Result;
    }

    /// <summary>
    /// Waits for a count of exactly one, so a test that shows a second reminder must clear the list
    /// first.
    /// </summary>
    private (uint id, string app, string title, string body, string[] actions) Shown()
    {
        Assert.True(SpinWait.SpinUntil(() => { lock (listener.notified) return listener.notified.Count == 1; }, 10000), $"calls {listener.calls} {listener.failure}");
        lock (listener.notified) return listener.notified[0];
    }

    [Fact]
    public void The_reminder_mode_shows_its_reminder_and_a_click_starts_the_game_opened_from_it()
    {
        WriteReminders();
        var runner = new StartRecorder();
        var run = ShowReminder(2, runner, TimeSpan.FromSeconds(30));
        var shown = Shown();
        Assert.Equal(("Kolvex Kitchen", "Your kitchen misses you!", "Customers are lining up."), (shown.app, shown.title, shown.body));
        Assert.Equal(new[] { DbusNotifications.OpenAction, "Open" }, shown.actions);
        Assert.Empty(runner.started);

        // A click on another notification is not ours.
        Clicked(shown.id + 100);
        Clicked(shown.id);
        Assert.True(run.Ended());
        Assert.Equal(ReminderMode.ExitOk, run.Result);
        // Two clicks were sent, one of them with a foreign id, yet a single start is expected.
        var (program, args) = Assert.Single(runner.started);
        Assert.Equal("/opt/kolvex/KolvexKitchen", program);
        Assert.Equal(new[] { "--data-dir", dataDir, NotificationSchedule.OpenedOption, ReminderData }, args);
    }

    [Fact]
    public void A_dismissed_reminder_ends_the_mode_and_one_stopped_by_the_game_leaves_the_screen()
    {
        WriteReminders();
        var runner = new StartRecorder();
        var run = ShowReminder(2, runner, TimeSpan.FromSeconds(30));
        var shown = Shown();
        Dismissed(shown.id);
        Assert.True(run.Ended());
        Assert.Empty(listener.closed);

        lock (listener.notified) listener.notified.Clear();
        using var stop = new CancellationTokenSource();
        run = ShowReminder(2, runner, TimeSpan.FromSeconds(30), stop.Token);
        shown = Shown();
        stop.Cancel();
        Assert.True(run.Ended());
        // Checked without a wait, so the close has to have reached the listener before the mode
        // returns.
        Assert.Equal(new[] { shown.id }, listener.closed);
        Assert.Empty(runner.started);
    }

    [Fact]
    public void While_the_game_runs_or_once_its_reminder_is_gone_the_mode_shows_nothing()
    {
        WriteReminders();
        var runner = new StartRecorder();
        // Entry 2 exists and would be shown, so the held lock is the one reason for silence here.
        // For id 7 it is the other way round: the lock is free and the file has no such entry.
        using (RunningLock.Hold(dataDir))
            Assert.Equal(ReminderMode.ExitOk, ShownNothing(2, runner));
        Assert.Equal(ReminderMode.ExitOk, ShownNothing(7, runner));
        // Leaves time for a late Notify to arrive, since an empty list right away would prove
        // little.
        Thread.Sleep(200);
        Assert.Empty(listener.notified);
    }

    [Fact]
    public void Without_a_session_bus_there_is_no_display_and_one_info_line()
    {
        // Lines of this test's own thread (the set-up may have run on another).
        using var log = new LogCapture();
        // No socket exists at this path, so connecting fails although the test's own daemon is
        // running.
        Assert.Null(DbusNotifications.Connect("unix:path=" + Path.Combine(dataDir, "no-bus")));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Info && l.Text.StartsWith("[LocalPush] No desktop notifications", StringComparison.Ordinal));
    }
}
