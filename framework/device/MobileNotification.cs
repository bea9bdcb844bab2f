using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Local notifications: clients schedule when the game leaves the foreground (one pass per stay away), all are
/// cancelled when it comes back, and the notification that opened the game is remembered. Delivery belongs to
/// the platform's notification center (<see cref="HostSeams.Notifications"/>); a run without one logs what it
/// would have scheduled.
/// </summary>
public sealed class MobileNotification : Behaviour
{
    public const int minDelay = 10;
    public const string ObjectName = "MobileNotification";
    public const string ChannelDescription = "Generic notifications";

    private sealed class State
    {
        public bool localPushScheduled;
        public UserData? receivedUserData;
        public bool readOpening;
        public Action? onScheduleNotification;
        public Action<UserData>? onOpenedFromNotification;
        public INotificationCenter? center;
        public bool centerChosen;
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>Whether a schedule pass has run since the game last came back.</summary>
    public static bool LocalPushScheduled => S.localPushScheduled;

    /// <summary>The payload of the notification that opened this run, or null.</summary>
    public static UserData? ReceivedUserData
    {
        get { ReadOpening(); return S.receivedUserData; }
    }

    /// <summary>Raised once each time the game leaves the foreground, for clients to schedule.</summary>
    public static event Action? OnScheduleNotification
    {
        add => S.onScheduleNotification += value;
        remove => S.onScheduleNotification -= value;
    }

    /// <summary>
    /// Raised when the player opens one of the game's notifications while it runs, with its payload (then also
    /// <see cref="ReceivedUserData"/>); the notification that started the run is read from ReceivedUserData instead.
    /// </summary>
    public static event Action<UserData>? OnOpenedFromNotification
    {
        add => S.onOpenedFromNotification += value;
        remove => S.onOpenedFromNotification -= value;
    }

    /// <summary>This run's notification center: the host's, unless a test sets its own; null when there is none.</summary>
    public static INotificationCenter? Center
    {
        get
        {
            var s = S;
            if (!s.centerChosen)
            {
                s.centerChosen = true;
                var make = HostSeams.Current.Notifications;
                if (make != null)
                {
                    try { s.center = make(World.Current); }
                    catch (Exception e) { Log.Exception(e); }
                    if (s.center != null) s.center.Clicked += OnCenterClicked;
                }
            }
            return s.center;
        }
        set
        {
            var s = S;
            if (s.center != null) s.center.Clicked -= OnCenterClicked;
            s.center = value;
            s.centerChosen = true;
            if (value != null) value.Clicked += OnCenterClicked;
        }
    }

    public static MobileNotification Instance
    {
        get
        {
            var found = SceneSingleton.Find<MobileNotification>();
            if (found.IsLive()) return found;
            var o = new SceneObject(ObjectName);
            DontDestroyOnLoad(o);
            return o.AddComponent<MobileNotification>();
        }
    }

    [StartupHook(StartupPhase.AfterSceneLoad)]
    private static void CreateOnSceneLoaded() => _ = Instance;

    protected override void Start()
    {
        ReadOpening();
        var center = Center;
        if (center == null)
        {
            Log.Info("[LocalPush] No notification service on this system; reminders are only logged.");
            return;
        }
        Guard(() => center.CancelAll());
        Guard(() => center.RegisterChannel(Application.Identifier, Application.ProductName, ChannelDescription, 4));
    }

    protected override void Update()
    {
        var center = S.center;
        if (center != null) Guard(center.Poll);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SchedulePass();
        else
        {
            var center = Center;
            if (center != null) Guard(center.CancelAll);
            S.localPushScheduled = false;
        }
    }

    protected override void OnApplicationQuit() => SchedulePass();

    private static void SchedulePass()
    {
        var s = S;
        if (s.localPushScheduled) return;
        s.localPushScheduled = true;
        s.onScheduleNotification.SafeInvoke();
    }

    /// <summary>Schedules "title|body"; a text without both parts does nothing.</summary>
    public static void SendNotification(int delaySeconds, string? text, string largIcon)
    {
        if (string.IsNullOrEmpty(text)) return;
        var parts = text.Split('|');
        if (parts.Length < 2 || parts[0].Length == 0 || parts[1].Length == 0) return;
        SendNotification(delaySeconds, parts[0], parts[1], largIcon);
    }

    /// <summary>Schedules one notification <paramref name="delaySeconds"/> from now; under <see cref="minDelay"/> seconds nothing is sent.</summary>
    public static void SendNotification(int delaySeconds, string title, string message, string largIcon)
    {
        if (delaySeconds < minDelay) return;
        var data = RecordJson.ToJson(new UserData { delayTime = delaySeconds, title = title, body = message });
        var center = Center;
        if (center != null)
        {
            var fire = DateTime.Now.AddSeconds(delaySeconds);
            if (!Guard(() => center.Schedule(new ScheduledNotification(Application.Identifier, title, message, fire, largIcon, data)))) return;
        }
        Log.Info(string.Format("[LocalPush] Scheduled notification delay {0}:{1}|{2}", delaySeconds, title, message));
    }

    private static void ReadOpening()
    {
        var s = S;
        if (s.readOpening) return;
        s.readOpening = true;
        string? data = null;
        var center = Center;
        if (center != null) Guard(() => data = center.OpenedWithData);
        s.receivedUserData = Parse(data);
    }

    // A click on a notification while the game runs opens the game from it, as a start from it would; the window
    // comes to the front whatever the notification carried.
    private static void OnCenterClicked(string data)
    {
        ReadOpening();
        var s = S;
        var opened = Parse(data);
        var focus = HostSeams.Current.FocusWindow;
        if (focus != null) Guard(focus);
        if (opened == null) return;
        s.receivedUserData = opened;
        s.onOpenedFromNotification.SafeInvoke(opened);
    }

    // Unreadable data counts as not opened from a notification.
    private static UserData? Parse(string? data)
    {
        if (string.IsNullOrEmpty(data)) return null;
        try { return RecordJson.FromJson<UserData>(data); }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    /// <summary>
    /// The console's test: a delay under ten seconds is refused; otherwise it sends the test text, which (having
    /// no title|body bar) schedules nothing, and says so.
    /// </summary>
    [Console("game", "notif", "(delayInSeconds) : Test local notification system")]
    public static void TestNotification(int delayInSeconds)
    {
        if (delayInSeconds < minDelay)
        {
            Log.Info(string.Format("Delay must be greater that {0} !", minDelay));
            return;
        }
        SendNotification(delayInSeconds, "This is a test!", "app_icon");
        Log.Info("The test text has no \"title|body\" bar, so nothing is scheduled; the settings' debug shortcut sends a whole reminder");
    }

    private static bool Guard(Action call)
    {
        try { call(); return true; }
        catch (Exception e) { Log.Exception(e); return false; }
    }
}
