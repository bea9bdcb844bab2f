using System.Text.Json;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// The desktop's local notifications: what is scheduled is kept in a small file in the data directory, and
/// shown through the desktop's notification service when it falls due while the game runs in the background.
/// Without a notification service the schedule is still kept and logged. The clock is injected, so tests never
/// wait for real time. Main thread only, except the service's click callback, which only queues.
/// </summary>
public sealed class NotificationSchedule : INotificationCenter, IDisposable
{
    public const string FileName = "notifications.json";
    /// <summary>The command-line option carrying the data of the notification that started the game.</summary>
    public const string OpenedOption = "--notification-data";

    public sealed class Entry
    {
        /// <summary>The reminder's number (above 0, never reused by a later schedule): the only thing its timer is told.</summary>
        public int id { get; set; }
        public string title { get; set; } = "";
        public string body { get; set; } = "";
        public DateTime fireTime { get; set; }
        public string largeIcon { get; set; } = "";
        public string data { get; set; } = "";
        /// <summary>The notification service's id once shown (0 before).</summary>
        public uint shownId { get; set; }
        /// <summary>The systemd unit that shows it after the game quit, once set up ("" before).</summary>
        public string unit { get; set; } = "";
    }

    private readonly string file;
    private readonly Func<DateTime> clock;
    private readonly string appName;
    private INotificationDisplay? display;
    private readonly ReminderTimers? timers;
    private bool timersPending;
    private FileStream? runningLock;
    private readonly List<Entry> entries = new();
    private readonly object clickGate = new();
    private readonly List<uint> clicked = new();
    // The world the schedule belongs to: the service's callbacks arrive on its own threads, and what they
    // log belongs to this world, not to every world the process runs.
    private readonly World? owner = World.HasCurrent ? World.Current : null;

    /// <param name="timers">Shows the reminders after the game quit; none: only while it runs.</param>
    public NotificationSchedule(string file, INotificationDisplay? display, Func<DateTime>? clock = null, string? openedWithData = null, string appName = "", ReminderTimers? timers = null)
    {
        this.file = file;
        this.display = display;
        this.timers = timers;
        this.clock = clock ?? (static () => DateTime.Now);
        this.appName = appName;
        OpenedWithData = openedWithData;
        Load();
        if (display != null) display.Activated += OnActivated;
        else Log.Info($"[LocalPush] No desktop notification service: reminders are kept in {file} only");
    }

    /// <summary>
    /// The schedule of <paramref name="world"/>: its data directory's file, the session's D-Bus service when one
    /// answers, the opening data from the command line.
    /// </summary>
    public static NotificationSchedule ForWorld(World world) => ForWorld(world, new ProcessRunner());

    /// <summary>The same, with the programs that set up the reminders' timers run by <paramref name="runner"/>.</summary>
    public static NotificationSchedule ForWorld(World world, IProcessRunner runner)
    {
        var app = world.AppState;
        var dir = app.PersistentDataPath;
        var timers = new ReminderTimers(app.Record.Identifier, runner, ReminderTimers.GameCommand(), dir);
        var schedule = new NotificationSchedule(Path.Combine(dir, FileName), DbusNotifications.Connect(), null, app.GetOption(OpenedOption), app.Record.ProductName, timers);
        // While the game runs it shows its reminders itself; its timers then stand aside.
        schedule.runningLock = RunningLock.Hold(dir);
        // After every quit handler has scheduled what it wants.
        world.Quitting += schedule.ArmTimers;
        return schedule;
    }

    public string? OpenedWithData { get; }

    /// <summary>What is scheduled, in order.</summary>
    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Raised on the main thread (at the next poll) with the data of a clicked notification.</summary>
    public event Action<string>? Clicked;

    public void RegisterChannel(string id, string name, string description, int importance)
        => Log.Info($"[LocalPush] Channel {id} ({name}): {description}");

    public void Schedule(ScheduledNotification notification)
    {
        int id = NumberAt(clock());
        for (int i = 0; i < entries.Count; i++) id = Math.Max(id, entries[i].id + 1);
        entries.Add(new Entry
        {
            id = id,
            title = notification.Title,
            body = notification.Body,
            fireTime = notification.FireTime,
            largeIcon = notification.LargeIcon,
            data = notification.Data,
        });
        Save();
        // Set up at the next poll, so one pass of schedules goes to systemd together.
        timersPending = timers != null;
    }

    /// <summary>
    /// Hands every reminder not yet shown to a systemd user timer, so it still comes when the game has quit;
    /// runs at the first poll after the schedule changed and when the game quits.
    /// </summary>
    public void ArmTimers()
    {
        if (!timersPending || timers == null) return;
        timersPending = false;
        var due = new List<(int, DateTime)>();
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].unit.Length == 0 && entries[i].shownId == 0) due.Add((entries[i].id, entries[i].fireTime));
        if (due.Count == 0) return;
        Dictionary<int, string> armed;
        try { armed = timers.Arm(due, clock); }
        catch (Exception e)
        {
            Warn($"[LocalPush] Reminders after quitting could not be set up: {e.Message}");
            return;
        }
        if (armed.Count == 0) return;
        for (int i = 0; i < entries.Count; i++)
            if (armed.TryGetValue(entries[i].id, out var unit)) entries[i].unit = unit;
        Save();
    }

    public void CancelAll()
    {
        // A click that came in just before the game returned still opens it.
        DeliverClicks();
        var d = display;
        if (d != null)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                if (entries[i].shownId == 0) continue;
                try { d.Close(entries[i].shownId); }
                catch (Exception e) { Lost(e); break; }
            }
        }
        timersPending = false;
        if (timers != null)
        {
            var units = new List<string>();
            for (int i = 0; i < entries.Count; i++)
                if (entries[i].unit.Length > 0) units.Add(entries[i].unit);
            if (units.Count > 0)
            {
                try { timers.Cancel(units); }
                catch (Exception e) { Warn($"[LocalPush] The reminders' timers could not be stopped: {e.Message}"); }
            }
        }
        if (entries.Count == 0 && !File.Exists(file)) return;
        entries.Clear();
        Save();
    }

    public void Poll()
    {
        DeliverClicks();
        ArmTimers();
        var d = display;
        if (d == null || entries.Count == 0) return;
        var now = clock();
        bool changed = false;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.shownId != 0 || entry.fireTime > now) continue;
            try
            {
                entry.shownId = d.Show(appName, entry.title, entry.body);
                changed = true;
            }
            catch (Exception e)
            {
                Lost(e);
                break;
            }
        }
        if (changed) Save();
    }

    // Handlers run outside the gate: they may bring the window forward or cancel the schedule.
    private void DeliverClicks()
    {
        uint[] ids;
        lock (clickGate)
        {
            if (clicked.Count == 0) return;
            ids = clicked.ToArray();
            clicked.Clear();
        }
        for (int i = 0; i < ids.Length; i++)
        {
            var entry = entries.Find(e => e.shownId == ids[i]);
            if (entry == null) continue;
            Log.Info($"[LocalPush] Notification clicked: {entry.title}");
            try { Clicked?.Invoke(entry.data); } catch (Exception e) { Log.Exception(e); }
        }
    }

    private void OnActivated(uint id)
    {
        lock (clickGate) clicked.Add(id);
    }

    // The service went away: keep the schedule, stop talking to it.
    private void Lost(Exception e)
    {
        Warn($"[LocalPush] The notification service stopped answering ({e.Message}); reminders stay in {file}");
        var d = display;
        display = null;
        if (d == null) return;
        d.Activated -= OnActivated;
        try { d.Dispose(); } catch (Exception) { }
    }

    private void Warn(string text)
    {
        if (owner != null && (!World.HasCurrent || World.Current != owner)) owner.RunAsCurrent(() => Log.Warning(text));
        else Log.Warning(text);
    }

    private void Load()
    {
        try
        {
            if (!File.Exists(file)) return;
            var read = ReadFile(file);
            if (read != null) entries.AddRange(read);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Warn($"[LocalPush] The schedule {file} could not be read: {e.Message}");
        }
    }

    private static readonly DateTime NumberingStart = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // Numbers count the seconds since 2024, so a later schedule does not reuse a number (and a unit name) of an
    // earlier one whose service may still be loaded: the one whose click started this run fired ten seconds or
    // more after its schedule, and a schedule holds fewer reminders than that.
    private static int NumberAt(DateTime time)
    {
        double seconds = (time.ToUniversalTime() - NumberingStart).TotalSeconds;
        return seconds < 1 ? 1 : seconds >= int.MaxValue / 2 ? int.MaxValue / 2 : (int)seconds;
    }

    /// <summary>The reminders kept in <paramref name="path"/>; those of a file from before numbering get theirs.</summary>
    public static List<Entry>? ReadFile(string path)
    {
        var read = JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(path));
        if (read == null) return null;
        int next = 0;
        for (int i = 0; i < read.Count; i++) next = Math.Max(next, read[i].id);
        for (int i = 0; i < read.Count; i++)
            if (read[i].id <= 0) read[i].id = ++next;
        return read;
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            var temp = file + ".tmp";
            PrivateFile.WriteAllText(temp, JsonSerializer.Serialize(entries));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"[LocalPush] The schedule {file} could not be written: {e.Message}");
        }
    }

    public void Dispose()
    {
        var d = display;
        display = null;
        d?.Dispose();
        runningLock?.Dispose();
        runningLock = null;
    }
}
