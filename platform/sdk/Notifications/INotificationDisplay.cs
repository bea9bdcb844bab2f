namespace Kolvex.Sdk;

/// <summary>Where due notifications are shown: the desktop's notification service.</summary>
public interface INotificationDisplay : IDisposable
{
    /// <summary>Shows one notification with an "Open" action; returns the service's id for it.</summary>
    uint Show(string appName, string title, string body);

    void Close(uint id);

    /// <summary>The player clicked a notification's action (raised on the service's thread): its id.</summary>
    event Action<uint>? Activated;

    /// <summary>A notification left the screen (dismissed, expired or closed), raised on the service's thread: its id.</summary>
    event Action<uint>? Closed { add { } remove { } }
}
