using System.Globalization;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// Reminders at their time after the game has quit: one transient systemd user timer per reminder, which starts
/// the game's own program in its show-one-reminder mode. Transient units leave nothing on disk and vanish with the
/// session, so a game that is removed leaves no timers pointing at it. Only where a systemd user manager answers;
/// elsewhere one info line and nothing else.
/// </summary>
/// <remarks>
/// Every argument comes from the application identifier, the reminder's number and fixed variable names: the
/// reminder's text stays in the schedule file, and the data directory travels as an inherited environment
/// variable, so neither is ever read by systemd as part of a command line.
/// </remarks>
public sealed class ReminderTimers
{
    /// <summary>The game's option that shows one reminder from the schedule file and ends.</summary>
    public const string ShowOption = "--show-reminder";
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(0.5);
    /// <summary>How long one call of systemd may take; the calls of one pass (the first probe too) share <see cref="PassBudget"/>, so quitting waits about a second at most.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan PassBudget = TimeSpan.FromSeconds(1);

    /// <summary>The session's variables a reminder needs to show itself and to open the game's window.</summary>
    private static readonly string[] SessionVariables = ["DBUS_SESSION_BUS_ADDRESS", "XDG_RUNTIME_DIR", "DISPLAY", "WAYLAND_DISPLAY", "XAUTHORITY"];

    private readonly string appId;
    private readonly IProcessRunner runner;
    private readonly IReadOnlyList<string> gameCommand;
    private readonly string dataDir;
    private readonly Func<string, string?> environment;
    private bool? available;

    /// <param name="gameCommand">The program (and its first arguments) that starts this game.</param>
    /// <param name="environment">Reads this process's environment variables; tests pass their own.</param>
    public ReminderTimers(string appId, IProcessRunner runner, IReadOnlyList<string> gameCommand, string dataDir, Func<string, string?>? environment = null)
    {
        this.appId = appId;
        this.runner = runner;
        this.gameCommand = gameCommand;
        this.dataDir = dataDir;
        this.environment = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>The name of reminder <paramref name="id"/>'s timer and service (without the unit type).</summary>
    public string UnitName(int id) => $"{appId}-reminder-{id.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>Whether <paramref name="unit"/> is one of ours: only those are ever stopped.</summary>
    public bool IsOwnUnit(string unit)
    {
        string prefix = appId + "-reminder-";
        if (!unit.StartsWith(prefix, StringComparison.Ordinal) || unit.Length == prefix.Length || unit.Length > prefix.Length + 10) return false;
        for (int i = prefix.Length; i < unit.Length; i++)
            if (unit[i] is < '0' or > '9') return false;
        return true;
    }

    /// <summary>Whether the systemd user manager answers; asked once.</summary>
    public bool Available
    {
        get
        {
            if (available is bool known) return known;
            var outcome = runner.Run("systemctl", ["--user", "is-system-running"], ProbeTimeout, probe: true);
            // A degraded or starting manager still runs timers; "offline" or no answer means there is none.
            string state = outcome.Output.Trim();
            bool up = outcome.Failure == null && state is "running" or "degraded" or "starting" or "initializing" or "maintenance";
            if (!up)
                Log.Info($"[LocalPush] No systemd user manager ({(state.Length > 0 ? state : outcome.Reason)}): reminders after quitting are not set up");
            available = up;
            return up;
        }
    }

    /// <summary>
    /// Sets up one timer per reminder (its number and fire time); returns the unit names set up, by reminder.
    /// Reminders left when the pass's time is spent are not set up, and one warning says so.
    /// </summary>
    public Dictionary<int, string> Arm(IReadOnlyList<(int id, DateTime fireTime)> reminders, Func<DateTime> now)
    {
        var armed = new Dictionary<int, string>();
        var started = DateTime.UtcNow;
        if (reminders.Count == 0 || !Available) return armed;
        if (!CanCarry(gameCommand))
        {
            Log.Warning($"[LocalPush] The game's path cannot be handed to systemd ({string.Join(' ', gameCommand)}): reminders after quitting are not set up");
            return armed;
        }
        var env = new Dictionary<string, string> { [Application.DataDirVariable] = dataDir };
        for (int i = 0; i < reminders.Count; i++)
        {
            var left = PassBudget - (DateTime.UtcNow - started);
            if (left <= TimeSpan.Zero)
            {
                Log.Warning($"[LocalPush] systemd took too long: {reminders.Count - i} reminder(s) are not set up after quitting");
                break;
            }
            var (id, fire) = reminders[i];
            string unit = UnitName(id);
            var outcome = runner.Run("systemd-run", ArmArguments(id, fire, now()), left < CallTimeout ? left : CallTimeout, env);
            if (outcome.Succeeded) armed[id] = unit;
            else Log.Warning($"[LocalPush] The reminder {unit} could not be set up after quitting: {outcome.Reason}");
        }
        if (armed.Count > 0) Log.Info($"[LocalPush] {armed.Count} reminder(s) set up as systemd user timers");
        return armed;
    }

    /// <summary>The arguments of <c>systemd-run</c> for reminder <paramref name="id"/> due at <paramref name="fireTime"/>.</summary>
    public List<string> ArmArguments(int id, DateTime fireTime, DateTime now)
    {
        // A reminder already due fires a moment after quitting: a time in the past would never elapse.
        var earliest = now.AddSeconds(2);
        if (fireTime < earliest) fireTime = earliest;
        var args = new List<string>
        {
            "--user", "--quiet", "--collect",
            "--unit=" + UnitName(id),
            "--on-calendar=" + fireTime.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC",
            "--timer-property=AccuracySec=1s",
            "--timer-property=RemainAfterElapse=no",
            // The game a click starts lives on when the reminder ends.
            "--property=KillMode=process",
            // Names only: systemd-run copies the values from its own environment.
            "--setenv=" + Application.DataDirVariable,
        };
        for (int i = 0; i < SessionVariables.Length; i++)
            if (!string.IsNullOrEmpty(environment(SessionVariables[i]))) args.Add("--setenv=" + SessionVariables[i]);
        args.Add("--");
        args.AddRange(gameCommand);
        args.Add(ShowOption);
        args.Add(id.ToString(CultureInfo.InvariantCulture));
        return args;
    }

    /// <summary>Stops the timers (and a reminder on screen) of <paramref name="units"/>; names that are not ours are left alone.</summary>
    public void Cancel(IEnumerable<string> units)
    {
        var args = new List<string> { "--user", "stop" };
        foreach (var unit in units)
        {
            if (!IsOwnUnit(unit)) continue;
            args.Add(unit + ".timer");
            args.Add(unit + ".service");
        }
        if (args.Count == 2 || !Available) return;
        var outcome = runner.Run("systemctl", args, CallTimeout);
        // 5: a unit that is no longer loaded (its reminder has been shown): nothing left to stop.
        if (!outcome.Succeeded && outcome.ExitCode != 5)
            Log.Warning($"[LocalPush] The reminders' timers could not be stopped: {outcome.Reason}");
    }

    /// <summary>The command that starts this game again: the program, and its assembly when it runs under <c>dotnet</c>.</summary>
    public static string[] GameCommand()
    {
        string program = Environment.ProcessPath ?? "";
        string name = Path.GetFileNameWithoutExtension(program);
        if (name == "dotnet" && System.Reflection.Assembly.GetEntryAssembly()?.Location is { Length: > 0 } assembly)
            return [program, assembly];
        return [program];
    }

    // systemd expands "$NAME" in a service's command line; a path carrying one (or no path at all) is not handed over.
    private static bool CanCarry(IReadOnlyList<string> command)
    {
        if (command.Count == 0) return false;
        for (int i = 0; i < command.Count; i++)
        {
            var part = command[i];
            if (part.Length == 0 || !Path.IsPathRooted(part) && i == 0 || part.Contains('$') || part.Any(char.IsControl)) return false;
        }
        return true;
    }
}
