namespace Kolvex.Engine;

/// <summary>One local notification: where it goes, what it says, when, and the data it gives back when clicked.</summary>
public sealed record ScheduledNotification(
    string Channel,
    string Title,
    string Body,
    DateTime FireTime,
    string LargeIcon,
    string Data);
