/*
 * Checks how scheduled reminders become systemd user timers, with a fake runner in place of the
 * real programs and a clock the test moves by hand. A test schedules notifications, polls or
 * quits, then reads the recorded command lines, the entries and the schedule file. Scheduling
 * alone runs nothing; the poll or the quit sets the timers up, and the unit name kept in the file
 * is what a later cancel stops. The fake runner, the log capture, the clock and the data directory
 * are shared by the helpers within one test.
 */
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Services.Tests.Sdk;

public class ReminderTimersTests : IDisposable
{
    /// <summary>Answers like systemd would, and keeps every call.</summary>
    private sealed class FakeRunner : IProcessRunner
    {
        /// <summary>
        /// Filled before the fake answers or throws, so a call that fails is counted too.
        /// </summary>
        public readonly List<(string program, string[] args, IReadOnlyDictionary<string, string>? env)> runs = new();
        public readonly List<(string program, string[] args)> started = new();
        public string managerState = "running";
        /// <summary>
        /// Replaces the answer to systemd-run only; while null, that program succeeds with empty
        /// output.
        /// </summary>
        public Func<string[], ProcessOutcome>? systemdRun;
        public Exception? throws;

        public ProcessOutcome Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null, bool probe = false)
        {
            runs.Add((program, arguments.ToArray(), environment));
            if (throws != null) throw throws;
            // Only "running" gives exit code 0; another state gives 1 with the state still in the
            // output, as the real command does.
            if (program == "systemctl" && arguments.Contains("is-system-running"))
                return new ProcessOutcome(managerState == "running" ? 0 : 1, managerState + "\n", null);
            if (program == "systemd-run" && systemdRun != null) return systemdRun(arguments.ToArray());
            return new ProcessOutcome(0, "", null);
        }

        public bool Start(string program, IReadOnlyList<string> arguments)
        {
            started.Add((program, arguments.ToArray()));
            return true;
        }

        public IEnumerable<string[]> Of(string program) => runs.Where(r => r.program == program).Select(r => r.args);
    }

    private static readonly string[] Game = ["/opt/kolvex/KolvexKitchen"];
    /// <summary>
    /// xUnit makes a new instance for each test case, so the directory, log, runner and clock start
    /// fresh each time.
    /// </summary>
    private readonly string dir = TestApp.NewDataDir("timers");
    private readonly LogCapture log = new();
    private readonly FakeRunner runner = new();
    private DateTime now = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the static file methods are called by
    /// their full name below.
    /// </summary>
    private string File => Path.Combine(dir, NotificationSchedule.FileName);

    /// <summary>
    /// The clock is passed as a lambda over the field, so changing now later also moves the time of
    /// a schedule already made. Without an env argument no session variable is found, and no
    /// session name is expected on the command line.
    /// </summary>
    private NotificationSchedule Schedule(Func<string, string?>? env = null)
        => new(File, null, () => now, null, "Kolvex Kitchen", new ReminderTimers("com.kolvex.kitchen", runner, Game, dir, env ?? (_ => null)));

    private ScheduledNotification At(DateTime when, string title) => new("com.kolvex.kitchen", title, title + " body", when, "app_icon", "{\"title\":\"" + title + "\"}");

    /// <summary>
    /// The exact argument list, order included. The --setenv options carry a name without a value,
    /// so systemd-run takes the value from its own environment. What follows "--" is the game's
    /// command line, ending in the number of the reminder to show.
    /// </summary>
    private static string[] Expected(int id, string calendar, params string[] session) =>
    [
        "--user", "--quiet", "--collect", "--unit=com.kolvex.kitchen-reminder-" + id, "--on-calendar=" + calendar,
        "--timer-property=AccuracySec=1s", "--timer-property=RemainAfterElapse=no", "--property=KillMode=process", "--setenv=KOLVEX_DATA_DIR",
        .. session, "--", .. Game, "--show-reminder", id.ToString(),
    ];

    [Fact]
    public void A_schedule_of_two_reminders_sets_up_one_timer_each_at_the_next_poll_with_only_names_and_numbers()
    {
        // Only these two variables exist for the timers, so just their names may appear, the D-Bus
        // one first.
        var s = Schedule(name => name is "DISPLAY" or "DBUS_SESSION_BUS_ADDRESS" ? "set" : null);
        s.Schedule(At(now.AddHours(4), "Soon | $(rm -rf ~)"));
        s.Schedule(At(now.AddDays(1), "Tomorrow"));
        // Scheduling must not start a program; the work waits for the poll.
        Assert.Empty(runner.runs);

        s.Poll();
        // Single also proves that the manager's state is asked once for both reminders, not once
        // per timer.
        Assert.Equal(new[] { "--user", "is-system-running" }, runner.Of("systemctl").Single());
        var runs = runner.Of("systemd-run").ToList();
        Assert.Equal(2, runs.Count);
        // Numbered by the second of scheduling since 2024, one up for the second.
        const int first = 36763200;
        // From the start of 2024 to 1 March 2025, 12:00 UTC, are 425 days and 12 hours: 425 *
        // 86400 + 43200 = 36763200. The second reminder falls in the same second and takes the
        // next number.
        Assert.Equal(new[] { first, first + 1 }, s.Entries.Select(e => e.id));
        Assert.Equal(Expected(first, "2025-03-01 16:00:00 UTC", "--setenv=DBUS_SESSION_BUS_ADDRESS", "--setenv=DISPLAY"), runs[0]);
        Assert.Equal(Expected(first + 1, "2025-03-02 12:00:00 UTC", "--setenv=DBUS_SESSION_BUS_ADDRESS", "--setenv=DISPLAY"), runs[1]);
        // The data directory travels in the environment, the text in the file.
        var env = runner.runs.First(r => r.program == "systemd-run").env!;
        Assert.Equal(dir, env[Application.DataDirVariable]);
        // Command lines can be read by other users of the system, so neither the title nor the
        // directory may stand in the arguments.
        Assert.DoesNotContain(runs.SelectMany(a => a), a => a.Contains("Soon") || a.Contains(dir));

        // Kept in the file for the next run to cancel; nothing is set up twice.
        s.Poll();
        Assert.Equal(2, runner.Of("systemd-run").Count());
        Assert.Equal(new[] { "com.kolvex.kitchen-reminder-" + first, "com.kolvex.kitchen-reminder-" + (first + 1) }, NotificationSchedule.ReadFile(File)!.Select(e => e.unit));

        // A later schedule takes none of these numbers (nor units), such as one of a reminder that started
        // the game (it came ten seconds or more after its schedule).
        s.CancelAll();
        now = now.AddSeconds(10);
        s.Schedule(At(now.AddHours(4), "Again"));
        // Ten seconds later the count gives 36763210, well past the two numbers used before,
        // although the list was emptied in between.
        Assert.Equal(first + 10, s.Entries.Single().id);
    }

    [Fact]
    public void A_reminder_already_due_fires_a_moment_after_quitting_and_quitting_sets_up_what_the_quit_scheduled()
    {
        var host = TestApp.Host(dir);
        using var s = NotificationSchedule.ForWorld(host.World, runner);
        // Uses the real clock, unlike the other tests, because ForWorld is given no clock here.
        // The time lies 30 seconds back, and systemd would not fire a calendar time that has
        // passed, so it has to be moved ahead.
        s.Schedule(new ScheduledNotification("com.kolvex.kitchen", "Late", "Body", DateTime.Now.AddSeconds(-30), "app_icon", "{}"));
        // No poll comes before this, so the single systemd-run call must come from quitting.
        host.World.Quit();
        var args = runner.Of("systemd-run").Single();
        // Cuts the option name and the " UTC" ending off, leaving a plain date and time. Parsing
        // that gives no time zone, so the kind is set to UTC before comparing.
        var calendar = args.Single(a => a.StartsWith("--on-calendar=", StringComparison.Ordinal))["--on-calendar=".Length..^" UTC".Length];
        var at = DateTime.SpecifyKind(DateTime.Parse(calendar, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        Assert.InRange((at - DateTime.UtcNow).TotalSeconds, 0, 3);
        Assert.Equal(new[] { "--show-reminder", s.Entries[0].id.ToString() }, args[^2..]);
    }

    [Fact]
    public void Coming_back_stops_exactly_the_recorded_units_and_no_others()
    {
        // Only the first and third names are the app's prefix followed by a bare number. The
        // others are empty, belong to something else, lack the number or carry an extra option,
        // and must not reach systemctl.
        var recorded = new[] { "com.kolvex.kitchen-reminder-1", "", "com.kolvex.kitchen-reminder-4", "ssh-agent", "com.kolvex.kitchen-reminder-2 --all", "com.kolvex.kitchen-reminder-", "other.app-reminder-3" };
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllText(File, System.Text.Json.JsonSerializer.Serialize(
            recorded.Select((u, i) => new NotificationSchedule.Entry { id = i + 1, title = "T", unit = u, fireTime = now.AddHours(1) })));
        var s = Schedule();
        s.CancelAll();
        // The last call is taken, which leaves room for an earlier question to systemctl.
        var stop = runner.Of("systemctl").Last();
        // Both units are named for each reminder: the timer that waits and the service it may
        // already have started.
        Assert.Equal(new[]
        {
            "--user", "stop",
            "com.kolvex.kitchen-reminder-1.timer", "com.kolvex.kitchen-reminder-1.service",
            "com.kolvex.kitchen-reminder-4.timer", "com.kolvex.kitchen-reminder-4.service",
        }, stop);
        Assert.Empty(s.Entries);
        Assert.Empty(NotificationSchedule.ReadFile(File)!);

        // Nothing recorded: nothing is asked of systemd at all.
        int calls = runner.runs.Count;
        s.CancelAll();
        Assert.Equal(calls, runner.runs.Count);
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("")]
    public void Without_a_systemd_user_manager_one_info_line_and_nothing_else(string state)
    {
        runner.managerState = state;
        var s = Schedule();
        s.Schedule(At(now.AddHours(1), "One"));
        s.Poll();
        s.Schedule(At(now.AddHours(2), "Two"));
        s.Poll();
        // Two schedules and two polls share one question: the negative answer is remembered, and
        // no systemd-run follows.
        Assert.Single(runner.runs);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("No systemd user manager"));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        // The reminders stay in the file with an empty unit, so a later cancel has nothing to stop
        // for them.
        Assert.Equal(2, NotificationSchedule.ReadFile(File)!.Count(e => e.unit.Length == 0));
    }

    [Fact]
    public void A_failing_runner_costs_a_warning_and_the_game_goes_on()
    {
        int calls = 0;
        // The first timer is refused with exit code 1 and later ones are accepted, so one failure
        // must not keep the next reminder from its timer.
        runner.systemdRun = _ => ++calls == 1 ? new ProcessOutcome(1, "", null) : new ProcessOutcome(0, "", null);
        var s = Schedule();
        s.Schedule(At(now.AddHours(1), "Refused"));
        s.Schedule(At(now.AddHours(2), "Taken"));
        s.Poll();
        var (refused, taken) = (s.Entries[0].id, s.Entries[1].id);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("com.kolvex.kitchen-reminder-" + refused));
        // A refused reminder keeps its entry but no unit name; only a timer that was really set up
        // is recorded.
        Assert.Equal(new[] { "", "com.kolvex.kitchen-reminder-" + taken }, s.Entries.Select(e => e.unit));

        // A runner that throws: one more warning; the schedule and the next poll go on.
        runner.throws = new InvalidOperationException("no processes left");
        s.Schedule(At(now.AddHours(3), "Thrown"));
        s.Poll();
        s.Poll();
        // One warning is from the refusal and one from the exception. The second poll adds none,
        // so a failed reminder is not tried again at every poll.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Equal(3, NotificationSchedule.ReadFile(File)!.Count);
        // The runner still throws here, yet cancelling must empty the list.
        s.CancelAll();
        Assert.Empty(s.Entries);
    }

    [Fact]
    public void A_game_path_systemd_would_expand_is_not_handed_over()
    {
        var timers = new ReminderTimers("com.kolvex.kitchen", runner, ["/home/$USER/KolvexKitchen"], dir, _ => null);
        // The dollar sign in the path would be read as a variable by systemd. Arm therefore
        // returns no armed reminder and warns instead of starting a wrong path.
        Assert.Empty(timers.Arm([(1, now.AddHours(1))], () => now));
        Assert.DoesNotContain(runner.runs, r => r.program == "systemd-run");
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("cannot be handed to systemd"));
    }
}
