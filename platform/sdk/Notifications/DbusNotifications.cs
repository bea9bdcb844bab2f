/*
 * Wraps one D-Bus connection, shared by the outgoing calls and the incoming signals. Connect opens
 * it, registers the two signal watches and only then hands out the object; a failure on the way
 * disposes the connection and gives null. Show and Close each build a message and block in Wait
 * until the service replies, throwing on an error reply or a timeout, so callers must catch.
 * Clicks and closings come back separately as events carrying the id that Show returned.
 */
using Kolvex.Engine;
using Tmds.DBus.Protocol;

namespace Kolvex.Sdk;

/// <summary>
/// Desktop notifications through the session's <c>org.freedesktop.Notifications</c> service over D-Bus. Calls
/// wait at most <see cref="CallTimeout"/>, so a service that hangs or disappears costs a logged line, never the game.
/// They run off the main thread's context: the game's thread waits for them, so their continuations must not
/// queue behind it.
/// </summary>
public sealed class DbusNotifications : INotificationDisplay
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string OpenAction = "default";
    /// <summary>
    /// Applies to each wait, not to a whole operation: Connect makes three (the connection and two
    /// watches), so it can block for up to 6 seconds.
    /// </summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(2);

    private readonly DBusConnection connection;

    public event Action<uint>? Activated;
    public event Action<uint>? Closed;

    private DbusNotifications(DBusConnection connection) => this.connection = connection;

    /// <summary>Connects to the bus at <paramref name="address"/> (the session bus when null); null when there is none.</summary>
    public static DbusNotifications? Connect(string? address = null)
    {
        address ??= Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrEmpty(address)) return null;
        DBusConnection? connection = null;
        try
        {
            connection = new DBusConnection(address);
            var c = connection;
            Wait(Task.Run(async () => await c.ConnectAsync()));
            var display = new DbusNotifications(connection);
            // Both watches are in place before anyone can call Show, so a click on the first
            // notification is not missed.
            display.WatchActions();
            return display;
        }
        catch (Exception e)
        {
            connection?.Dispose();
            Log.Info($"[LocalPush] No desktop notifications: {Unwrap(e).Message}");
            return null;
        }
    }

    private void WatchActions()
    {
        // The rule does not filter by notification id, so subscribers must compare the id they get
        // with their own.
        var rule = new MatchRule { Type = MessageType.Signal, Interface = Service, Member = "ActionInvoked", Path = ObjectPath };
        Wait(Task.Run(async () => await connection.AddMatchAsync(rule,
            static (Message m, object? _) => { var r = m.GetBodyReader(); return (r.ReadUInt32(), r.ReadString()); },
            (Notification<(uint id, string action)> n) =>
            {
                // A completion marks the end of the watch and carries no value to read.
                if (n.IsCompletion) return;
                try { Activated?.Invoke(n.Value.id); } catch (Exception ex) { Log.Exception(ex); }
            }, emitOnCapturedContext: false)));
        var closedRule = new MatchRule { Type = MessageType.Signal, Interface = Service, Member = "NotificationClosed", Path = ObjectPath };
        Wait(Task.Run(async () => await connection.AddMatchAsync(closedRule,
            static (Message m, object? _) => m.GetBodyReader().ReadUInt32(),
            (Notification<uint> n) =>
            {
                if (n.IsCompletion) return;
                try { Closed?.Invoke(n.Value); } catch (Exception ex) { Log.Exception(ex); }
            }, emitOnCapturedContext: false)));
    }

    public uint Show(string appName, string title, string body)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            // The signature fixes the order and types of the writes below: name, replaced id,
            // icon, title, body, actions, hints, expiry.
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(appName);
            // Zero replaces no earlier notification, so the service assigns a new id.
            writer.WriteUInt32(0);
            writer.WriteString("");
            writer.WriteString(title);
            writer.WriteString(body);
            // Actions go in pairs of key and label, here "default" and "Open".
            var actions = writer.WriteArrayStart(DBusType.String);
            writer.WriteString(OpenAction);
            writer.WriteString("Open");
            writer.WriteArrayEnd(actions);
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEnd(hints);
            // -1 leaves the expiry time to the service.
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        return Wait(Task.Run(() => connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null)));
    }

    public void Close(uint id)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u", MessageFlags.None);
            writer.WriteUInt32(id);
            message = writer.CreateMessage();
        }
        Wait(Task.Run(() => connection.CallMethodAsync(message)));
    }

    private static T Wait<T>(Task<T> task)
    {
        // The cast picks the overload without a result; without it this method would call itself
        // forever. Result then returns at once, as the task has finished.
        Wait((Task)task);
        return task.Result;
    }

    private static void Wait(Task task)
    {
        try
        {
            // The TimeoutException is not an AggregateException, so it passes the catch below
            // unchanged.
            if (!task.Wait(CallTimeout)) throw new TimeoutException("the notification service did not answer");
        }
        catch (AggregateException e) { throw Unwrap(e); }
    }

    private static Exception Unwrap(Exception e) => e is AggregateException { InnerException: { } inner } ? inner : e;

    public void Dispose() => connection.Dispose();
}
