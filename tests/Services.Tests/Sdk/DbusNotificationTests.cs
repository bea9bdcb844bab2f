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
        public readonly List<(uint id, string app, string title, string body, string[] actions)> notified = new();
        public readonly List<uint> closed = new();
        private uint next;

        public string Path => DbusNotifications.ObjectPath;
        public bool HandlesChildPaths => false;

        public int calls;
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
                    var r = request.GetBodyReader();
                    string app = r.ReadString();
                    r.ReadUInt32();
                    r.ReadString();
                    string title = r.ReadString();
                    string body = r.ReadString();
                    string[] actions = r.ReadArrayOfString();
                    uint id;
                    lock (notified) { id = ++next; notified.Add((id, app, title, body, actions)); }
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
        daemon.ErrorDataReceived += static (_, _) => { };
        daemon.BeginErrorReadLine();
        address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon gave no address");
        service = new DBusConnection(address);
        // On the thread pool, so the service answers on its own threads, whatever the test's thread is doing.
        var setUp = Task.Run(async () =>
        {
            await service.ConnectAsync();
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
        var now = DateTime.Now;
        var display = DbusNotifications.Connect(address);
        Assert.NotNull(display);
        var schedule = new NotificationSchedule(Path.Combine(dataDir, NotificationSchedule.FileName), display, () => now, null, "Kolvex Kitchen");
        MobileNotification.Center = schedule;
        Config.Notifications.items = new() { new Notifications.Item { delaySeconds = 600, texts = { "Your kitchen misses you!|Customers are lining up." } } };
        LocalPush.Initialize();
        _ = MobileNotification.Instance;
        new SceneObject("Loader").AddComponent<Infrastructure.Loader>();
        Assert.True(host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));

        host.World.SetPaused(true);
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

    [Fact]
    public void Without_a_session_bus_there_is_no_display_and_one_info_line()
    {
        // Lines of this test's own thread (the set-up may have run on another).
        using var log = new LogCapture();
        Assert.Null(DbusNotifications.Connect("unix:path=" + Path.Combine(dataDir, "no-bus")));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Info && l.Text.StartsWith("[LocalPush] No desktop notifications", StringComparison.Ordinal));
    }
}
