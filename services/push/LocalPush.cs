using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// Reminders to come back: each time the game leaves the foreground every item of the schedule sends one
/// notification after its delay, rotating through the item's texts from one time to the next (the position is
/// kept per item). Remote configuration may replace the schedule for the run.
/// </summary>
public static class LocalPush
{
    public const string LogTag = "[LocalPush]";
    public const string IndexKeyPrefix = "LocalPush.Notif.";
    public const string LargeIcon = "app_icon";

    private sealed class State
    {
        public Notifications? replaced;
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>The schedule in force: the remote one when it replaced the configured one.</summary>
    public static Notifications Schedule => S.replaced ?? Config.Notifications;

    public static string IndexKey(int position) => IndexKeyPrefix + position + ".Index";

    [StartupHook(StartupPhase.AfterSceneLoad)]
    public static void Initialize() => Loader.OnLoadCompleted += OnLoadCompleted;

    private static void OnLoadCompleted()
    {
        var opened = MobileNotification.ReceivedUserData;
        if (opened != null) SendOpened(opened);
        // A notification opened later in the run counts the same way, once per click.
        MobileNotification.OnOpenedFromNotification += SendOpened;
        MobileNotification.OnScheduleNotification += ScheduleNotifications;
        Log.Info($"{LogTag} Initialized Notifications.");

        var remote = Analytics.RemoteConfig.Get("notifications", "");
        if (remote == null || remote.Length < 5) return;
        Log.Info($"{LogTag} Remote config -> notifications received! " + remote);
        var parsed = RecordJson.FromJson<Notifications>(remote);
        if (parsed != null && parsed.notifications > 0)
        {
            parsed.items ??= new List<Notifications.Item>();
            S.replaced = parsed;
        }
    }

    private static void SendOpened(UserData opened)
        => Analytics.Design.NewEvent(Analytics.Provider.Default, "notif_open", true,
            "title", opened.title, "delay", opened.delayTime.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>One notification per item, each the next of its texts.</summary>
    public static void ScheduleNotifications()
    {
        var items = Schedule.items;
        if (items == null) return;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item?.texts == null || item.texts.Count == 0) continue;
            string key = IndexKey(i);
            int k = Prefs.GetInt(key, 0);
            Prefs.SetInt(key, k + 1);
            int at = ((k % item.texts.Count) + item.texts.Count) % item.texts.Count;
            MobileNotification.SendNotification(item.delaySeconds, item.texts[at], LargeIcon);
        }
    }
}
