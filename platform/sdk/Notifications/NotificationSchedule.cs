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
        public string title { get; set; } = "";
        public string body { get; set; } = "";
        public DateTime fireTime { get; set; }
        public string largeIcon { get; set; } = "";
        public string data { get; set; } = "";
        /// <summary>The notification service's id once shown (0 before).</summary>
        public uint shownId { get; set; }
    }

    private readonly string file;
    private readonly Func<DateTime> clock;
    private readonly string appName;
    private INotificationDisplay? display;
    private readonly List<Entry> entries = new();
    private readonly object clickGate = new();
    private readonly List<uint> clicked = new();
    // The world the schedule belongs to: the service's callbacks arrive on its own threads, and what they
    // log belongs to this world, not to every world the process runs.
    private readonly World? owner = World.HasCurrent ? World.Current : null;

    public NotificationSchedule(string file, INotificationDisplay? display, Func<DateTime>? clock = null, string? openedWithData = null, string appName = "")
    {
        this.file = file;
        this.display = display;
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
    public static NotificationSchedule ForWorld(World world)
    {
        var app = world.AppState;
        var path = Path.Combine(app.PersistentDataPath, FileName);
        return new NotificationSchedule(path, DbusNotifications.Connect(), null, app.GetOption(OpenedOption), app.Record.ProductName);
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
        entries.Add(new Entry
        {
            title = notification.Title,
            body = notification.Body,
            fireTime = notification.FireTime,
            largeIcon = notification.LargeIcon,
            data = notification.Data,
        });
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
        if (entries.Count == 0 && !File.Exists(file)) return;
        entries.Clear();
        Save();
    }

    public void Poll()
    {
        DeliverClicks();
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
            var read = JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(file));
            if (read != null) entries.AddRange(read);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Warn($"[LocalPush] The schedule {file} could not be read: {e.Message}");
        }
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            var temp = file + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(entries));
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
    }
}
