using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>
/// Runs the world in a window (or headless) until it quits. The program hands over what to put in
/// the world through <c>buildScene</c>, called once after the world exists and before the first frame.
/// </summary>
public static class DesktopHost
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2, ExitAlreadyRunning = 3;

    /// <summary>Where resources (fonts, sounds, templates) sit next to the program.</summary>
    public static string ResourceRoot => Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>Runs until the world quits, the window closes or the frame limit is reached; returns the exit code.</summary>
    public static int Run(AppRecord app, DesktopOptions options, Action<World> buildScene)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(buildScene);
        // Before anything is written (even the log's rotation): a second copy on the same folder leaves untouched.
        string dataDir = ApplicationState.DataPathFor(app, options.Arguments);
        using var instance = InstanceLock.TryTake(dataDir, out bool heldElsewhere);
        if (heldElsewhere)
        {
            bool raised = InstanceLock.AskToRaise(dataDir);
            Console.Error.WriteLine($"{app.ProductName} is already running on {dataDir}" + (raised ? "; it was asked to show its window." : ".")
                + " Only one copy plays on a data folder at a time, so neither overwrites the other's progress.");
            return ExitAlreadyRunning;
        }
        StartLog(app, options);
        if (options.Headless)
        {
            if (options.ScreenshotPath != null)
                Console.Error.WriteLine($"--screenshot: headless mode draws no picture, so no screenshot is written ({options.ScreenshotPath}). Run with a display (Xvfb) for pictures.");
            using var headlessCrashes = StartCrashReports(app, options);
            return new HeadlessRunner(app, options, headlessCrashes).Run(buildScene);
        }
        if (!HasDisplay())
        {
            Console.Error.WriteLine($"{app.ProductName} needs a display to open its window, and none is set. Set DISPLAY (for example start Xvfb :99 and export DISPLAY=:99) or run with --headless.");
            return ExitUsage;
        }
        using var crashes = StartCrashReports(app, options);
        int code;
        using (var runner = new WindowRunner(app, options, crashes) { Instance = instance }) code = runner.Run(buildScene);
        // Only now, with the window closed, may a crashed worker thread end the process.
        crashes.QuitDone();
        return code;
    }

    /// <summary>The log file of a run, in the data directory; the run before keeps its own beside it.</summary>
    public const string LogFileName = "game.log", PreviousLogFileName = "game.previous.log";

    /// <summary>
    /// Every line goes to the log file; the terminal gets warnings and errors (everything with <c>--verbose</c>)
    /// and one line saying what runs and where its log is.
    /// </summary>
    private static void StartLog(AppRecord app, DesktopOptions options)
    {
        Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        string dir = ApplicationState.DataPathFor(app, options.Arguments);
        string path = Path.Combine(dir, LogFileName);
        try
        {
            Directory.CreateDirectory(dir);
            if (File.Exists(path)) File.Move(path, Path.Combine(dir, PreviousLogFileName), overwrite: true);
            Log.OpenFile(path);
            Console.WriteLine($"{app.ProductName} {app.Version}: log in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game runs the same without its log file; say so once and keep every line on the terminal.
            Log.ConsoleLevel = LogLevel.Info;
            Console.WriteLine($"{app.ProductName} {app.Version}: no log file ({e.Message})");
        }
    }

    // The data directory comes from the command line, so it is read before the reports know their folder.
    private static CrashReports StartCrashReports(AppRecord app, DesktopOptions options)
        => CrashReports.Start(ApplicationState.DataPathFor(app, options.Arguments), app, window: !options.Headless);

    /// <summary>
    /// What to tell the player when the window library (raylib) cannot be loaded. On Linux the usual cause is an
    /// older system: the bundled library needs glibc 2.35 or newer (Ubuntu 22.04, Debian 12, Fedora 36 and later).
    /// </summary>
    public static string NativeLibraryMissing(Exception e)
    {
        string why = OperatingSystem.IsLinux()
            ? "It needs glibc 2.35 or newer (Ubuntu 22.04, Debian 12, Fedora 36 or later) and the X11 and OpenGL libraries; `ldd --version` shows your glibc."
            : OperatingSystem.IsMacOS() ? "It needs macOS 15 or newer." : "Reinstall the game from its archive.";
        return $"The window library (raylib) that came with the game could not be loaded. {why} ({e.Message})";
    }

    /// <summary>The window's title: the product and its version.</summary>
    public static string WindowTitle(AppRecord app) => $"{app.ProductName} {app.Version}";

    /// <summary>Whether a window can be opened: always on Windows and macOS; on Linux an X11 or Wayland display must be set.</summary>
    public static bool HasDisplay()
        => !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Reports the frames run; the smoke test reads this line.</summary>
    internal static void ReportFrames(int frames) => Console.WriteLine($"frames: {frames}");
}
