using System.Runtime.InteropServices;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// The game's show-one-reminder mode, started by a reminder's systemd timer after the game quit: no window, no
/// drawing. It reads the reminder from the schedule file, shows it with its "Open" action, and waits a few
/// minutes for the player: a click starts the game opened from it; a dismissal, the wait running out or the game
/// stopping the timer's service ends it.
/// </summary>
public static class ReminderMode
{
    public const int ExitOk = 0, ExitFailed = 1;
    public static readonly TimeSpan Wait = TimeSpan.FromMinutes(5);

    /// <summary>Shows reminder <paramref name="id"/> of <paramref name="dataDir"/>; returns the exit code.</summary>
    /// <param name="gameCommand">Starts the game: the program and its first arguments.</param>
    /// <param name="connect">Connects to the desktop's notification service (null: none).</param>
    /// <param name="stop">Ends the wait early, as when the game comes back and stops the timer.</param>
    public static int Run(AppRecord app, string dataDir, int id, IReadOnlyList<string> gameCommand, IProcessRunner runner,
        Func<INotificationDisplay?> connect, TimeSpan wait, CancellationToken stop = default)
    {
        if (RunningLock.IsHeld(dataDir))
        {
            Log.Info($"[LocalPush] The game is running and shows reminder {id} itself");
            return ExitOk;
        }
        var path = Path.Combine(dataDir, NotificationSchedule.FileName);
        NotificationSchedule.Entry? entry = null;
        try
        {
            if (File.Exists(path)) entry = NotificationSchedule.ReadFile(path)?.Find(e => e.id == id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Warning($"[LocalPush] The schedule {path} could not be read: {e.Message}");
            return ExitFailed;
        }
        if (entry == null)
        {
            // The game came back and cleared the schedule since: nothing to remind of.
            Log.Info($"[LocalPush] Reminder {id} is no longer scheduled");
            return ExitOk;
        }
        using var display = connect();
        if (display == null)
        {
            Log.Info($"[LocalPush] No desktop notification service: reminder {id} is not shown");
            return ExitFailed;
        }

        // Signals may come before Show has told us the id: keep them all, look for ours after.
        var gate = new object();
        var clicked = new HashSet<uint>();
        var closed = new HashSet<uint>();
        using var arrived = new SemaphoreSlim(0);
        display.Activated += n => { lock (gate) clicked.Add(n); arrived.Release(); };
        display.Closed += n => { lock (gate) closed.Add(n); arrived.Release(); };

        uint shown;
        try { shown = display.Show(app.ProductName, entry.title, entry.body); }
        catch (Exception e)
        {
            Log.Warning($"[LocalPush] Reminder {id} could not be shown: {e.Message}");
            return ExitFailed;
        }
        Log.Info($"[LocalPush] Reminder {id} shown");

        var until = DateTime.UtcNow + wait;
        while (true)
        {
            lock (gate)
            {
                if (clicked.Contains(shown))
                {
                    Log.Info($"[LocalPush] Reminder {id} clicked: starting the game");
                    var args = new List<string>();
                    for (int i = 1; i < gameCommand.Count; i++) args.Add(gameCommand[i]);
                    args.Add(Application.DataDirOption);
                    args.Add(dataDir);
                    args.Add(NotificationSchedule.OpenedOption);
                    args.Add(entry.data);
                    return runner.Start(gameCommand[0], args) ? ExitOk : ExitFailed;
                }
                if (closed.Contains(shown)) return ExitOk;
            }
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || stop.IsCancellationRequested) break;
            try { arrived.Wait(left, stop); }
            catch (OperationCanceledException) { }
        }
        // An "Open" that could no longer open anything would only mislead.
        try { display.Close(shown); } catch (Exception e) { Log.Info($"[LocalPush] Reminder {id} could not be closed: {e.Message}"); }
        return ExitOk;
    }

    /// <summary>The program's entry to this mode: the session's notification service, a stop on SIGTERM.</summary>
    public static int Main(AppRecord app, string[] arguments, int id)
    {
        Log.ConsoleLevel = LogLevel.Info;
        string dataDir = ApplicationState.DataPathFor(app, arguments);
        using var stop = new CancellationTokenSource();
        // systemctl stop (the game came back) ends the wait and takes the reminder off the screen.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });
        return Run(app, dataDir, id, ReminderTimers.GameCommand(), new ProcessRunner(), () => DbusNotifications.Connect(), Wait, stop.Token);
    }
}
