namespace Kolvex.Engine;

/// <summary>
/// The platform's local notifications for one run: notifications scheduled for a later time, cancelled all at
/// once, and the data of the notification that opened the program. A host makes one per world through
/// <see cref="HostSeams.Notifications"/>.
/// </summary>
public interface INotificationCenter
{
    void RegisterChannel(string id, string name, string description, int importance);

    void Schedule(ScheduledNotification notification);

    /// <summary>Cancels every notification of the program, scheduled or on screen.</summary>
    void CancelAll();

    /// <summary>The data of the notification whose action started this run, or null.</summary>
    string? OpenedWithData { get; }

    /// <summary>Called once a frame: shows what fell due while the program runs in the background.</summary>
    void Poll();

    /// <summary>
    /// The player opened one of the program's notifications while it runs: its data. Raised on the main thread,
    /// from <see cref="Poll"/>.
    /// </summary>
    event Action<string>? Clicked;
}
