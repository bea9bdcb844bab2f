using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>
/// Crash reports: a plain text file per crash in <c>crashes/</c> of the data directory, holding the
/// time, the version, the exception with its stack, the recent log and a few machine facts. Nothing
/// is sent anywhere. The next start tells the player once where the last report is.
/// </summary>
/// <remarks>
/// A crash on the main loop is caught by the runner (which then quits in order, so the profile is
/// saved). One on another thread reaches <see cref="AppDomain.UnhandledException"/>: the report is
/// written there and the main loop is asked to quit in order before the process ends. A native
/// crash gives .NET no chance to run code, so a marker file tells the next start that the last run
/// ended without closing; SIGQUIT, which .NET does let us see, is reported and quits in order.
/// </remarks>
public sealed class CrashReports : IDisposable
{
    public const string FolderName = "crashes";
    public const int LogLines = 300;
    private const string NoticeFile = "unread.txt";
    private const string RunningFile = "running.txt";

    private static CrashReports? active;

    private readonly string version;
    private readonly string product;
    private readonly bool window;
    private readonly Queue<string> tail = new(LogLines);
    private readonly object gate = new();
    private readonly ManualResetEventSlim quitDone = new(false);
    private readonly PosixSignalRegistration? quitSignal;
    private volatile string? pending;
    private volatile bool loopRunning;

    /// <summary>Where the reports go.</summary>
    public string Folder { get; }

    /// <summary>The report of the last run's crash that this start is to mention, or null.</summary>
    public string? Notice { get; }

    /// <summary>A report written off the main loop that the loop has yet to act on (quit in order).</summary>
    public string? Pending => pending;

    private CrashReports(string folder, AppRecord app, bool window)
    {
        Folder = folder;
        version = app.Version;
        product = app.ProductName;
        this.window = window;
        Log.MessageReceived += Remember;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        try
        {
            quitSignal = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, c =>
            {
                c.Cancel = true; // quit in order instead of the runtime's dump and exit
                if (pending != null) return;
                string? path = Write("SIGQUIT", "The program was stopped by the signal SIGQUIT.", "");
                Tell(path);
                pending = path ?? "";
            });
        }
        catch (PlatformNotSupportedException) { quitSignal = null; }
        CheckLastRun();
        Notice = TakeNotice();
        MarkRunning();
    }

    /// <summary>Starts watching for crashes; the data directory must already be configured.</summary>
    public static CrashReports Start(string dataPath, AppRecord app, bool window)
    {
        active?.Dispose();
        active = new CrashReports(Path.Combine(dataPath, FolderName), app, window);
        if (active.Notice != null)
        {
            string text = $"The last run stopped with an error. Its report is {active.Notice} (nothing was sent anywhere).";
            Console.Error.WriteLine(text);
            Log.Quiet(LogLevel.Warning, text);
        }
        return active;
    }

    /// <summary>The main loop is running (or has stopped): a crash elsewhere waits for it to quit in order.</summary>
    public void LoopRunning(bool running) => loopRunning = running;

    /// <summary>The main loop has quit in order after <see cref="Pending"/>; the crashing thread may end the process.</summary>
    public void QuitDone() => quitDone.Set();

    /// <summary>Writes the report of an exception caught on the main loop; returns its path, or null when it could not be written.</summary>
    public string? Report(Exception e) => Write(Thread.CurrentThread.Name ?? "main", "", e.ToString());

    /// <summary>Tells the player where the report is, on the terminal.</summary>
    public static void Tell(string? path)
    {
        string product = active?.product ?? "The program";
        Console.Error.WriteLine(path != null
            ? $"{product} stopped because of an error. A report was saved to {path} (nothing was sent anywhere)."
            : $"{product} stopped because of an error, and no report could be written.");
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs args)
    {
        string detail = args.ExceptionObject?.ToString() ?? "(no exception object)";
        string? path = Write(Thread.CurrentThread.Name ?? $"thread {Environment.CurrentManagedThreadId}", "", detail);
        Tell(path);
        if (loopRunning)
        {
            // Let the main loop quit in order (saving the profile) and show the message; the window's message
            // waits for the player, so its limit is generous.
            pending = path ?? "";
            quitDone.Wait(window ? TimeSpan.FromMinutes(3) : TimeSpan.FromSeconds(10));
        }
        ClearMarker(); // reported already: the next start need not call it an unexplained end
        // End here with the program's failure code: the runtime would go on to print the raw stack (the
        // report has it) and abort with a core-dump code.
        Console.Out.Flush();
        Console.Error.Flush();
        Log.CloseFile();
        Environment.Exit(ExitCode);
    }

    /// <summary>The code a crashed run ends with (the program's "failed").</summary>
    public const int ExitCode = 1;

    private void Remember(LogMessage m)
    {
        string prefix = m.Level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", LogLevel.Exception => "[exception] ", _ => "" };
        string line = $"{m.Time.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {prefix}{m.Text}";
        if (m.StackTrace.Length > 0) line += "\n" + m.StackTrace.TrimEnd();
        lock (gate)
        {
            if (tail.Count == LogLines) tail.Dequeue();
            tail.Enqueue(line);
        }
    }

    private string? Write(string thread, string what, string exception)
    {
        var now = DateTime.UtcNow;
        var text = new StringBuilder();
        text.AppendLine($"{product} crash report");
        text.AppendLine($"time:    {now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC");
        text.AppendLine($"version: {version}");
        text.AppendLine($"thread:  {thread}");
        text.AppendLine();
        if (what.Length > 0) text.AppendLine(what);
        if (exception.Length > 0)
        {
            text.AppendLine("exception:");
            text.AppendLine(exception.TrimEnd());
        }
        text.AppendLine();
        text.AppendLine("machine:");
        foreach (var fact in MachineFacts()) text.AppendLine("  " + fact);
        text.AppendLine();
        string[] lines;
        lock (gate) lines = tail.ToArray();
        text.AppendLine($"last {lines.Length} log lines:");
        foreach (var l in lines) text.AppendLine(l);
        try
        {
            Directory.CreateDirectory(Folder);
            string name = "crash-" + now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string path = Path.Combine(Folder, name + ".txt");
            for (int i = 2; File.Exists(path); i++) path = Path.Combine(Folder, $"{name}-{i}.txt");
            PrivateFile.WriteAllText(path, Private(text.ToString()));
            PrivateFile.WriteAllText(Path.Combine(Folder, NoticeFile), Path.GetFileName(path));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The crash report could not be written to {Folder}: {e.Message}");
            return null;
        }
    }

    private List<string> MachineFacts()
    {
        var gc = GC.GetGCMemoryInfo();
        return
        [
            $"os:        {RuntimeInformation.OSDescription} ({Application.Platform})",
            $"cpu:       {RuntimeInformation.ProcessArchitecture}, {Environment.ProcessorCount} logical processors",
            $"memory:    {gc.TotalAvailableMemoryBytes / (1024 * 1024)} MiB available, {Environment.WorkingSet / (1024 * 1024)} MiB in use",
            $"runtime:   {RuntimeInformation.FrameworkDescription}",
            $"mode:      {(window ? "window" : "headless")}",
            $"display:   {(!OperatingSystem.IsLinux() ? Application.Platform : string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "X11" : "Wayland")}",
            $"uptime:    {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds.ToString("F1", CultureInfo.InvariantCulture)} s",
        ];
    }

    /// <summary>Takes the user's and the machine's names out of paths and messages.</summary>
    internal static string Private(string text)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1) text = text.Replace(home, "~", StringComparison.Ordinal);
        foreach (var name in new[] { Environment.UserName, Environment.MachineName })
            if (name.Length >= 2) text = Regex.Replace(text, @"\b" + Regex.Escape(name) + @"\b", "<name>", RegexOptions.IgnoreCase);
        return text;
    }

    private string? TakeNotice()
    {
        string file = Path.Combine(Folder, NoticeFile);
        try
        {
            if (!File.Exists(file)) return null;
            string name = File.ReadAllText(file).Trim();
            File.Delete(file);
            return name.Length > 0 && File.Exists(Path.Combine(Folder, name)) ? Path.Combine(Folder, name) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    // A run that ended without closing (native crash, kill, power cut) leaves its marker behind.
    private void CheckLastRun()
    {
        string file = Path.Combine(Folder, RunningFile);
        string[] marker;
        try
        {
            if (!File.Exists(file)) return;
            marker = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (marker.Length > 0 && int.TryParse(marker[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid) && IsAlive(pid))
            return; // another copy of the game is running on the same data
        string started = marker.Length > 2 ? marker[2] : "an unknown time";
        string wrote = marker.Length > 1 ? marker[1] : "unknown";
        Write("(previous run)", $"The previous run (version {wrote}, started {started}) ended without closing: a native crash, a kill or a power cut. Nothing more is known of it.", "");
    }

    private static bool IsAlive(int pid)
    {
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private void MarkRunning()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllLines(Path.Combine(Folder, RunningFile),
                [Environment.ProcessId.ToString(CultureInfo.InvariantCulture), version, DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Crash reports: " + e.Message); }
    }

    /// <summary>The run ends: it closed (after a reported crash too), so the marker goes.</summary>
    public void Dispose()
    {
        if (active == this) active = null;
        Log.MessageReceived -= Remember;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        quitSignal?.Dispose();
        ClearMarker();
    }

    private void ClearMarker()
    {
        try { File.Delete(Path.Combine(Folder, RunningFile)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
