using System.Globalization;

namespace Kolvex.Desktop;

/// <summary>The program's command line.</summary>
public sealed class DesktopOptions
{
    public bool Headless { get; set; }
    /// <summary>Quit after this many frames (0: run until closed).</summary>
    public int Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public bool TestScene { get; set; }
    /// <summary>Show the on-screen controls scene instead of the game.</summary>
    public bool ControlsScene { get; set; }
    /// <summary>How adverts end: "watched", "failed" or "interactive" (read by the advertising stand-in).</summary>
    public string? Ads { get; set; }
    public bool Help { get; set; }
    /// <summary><c>--verbose</c>: every log line on the terminal too, not only warnings and errors.</summary>
    public bool Verbose { get; set; }
    /// <summary>"on" or "off": switches the debug mode (and with it the developer console); kept for later runs.</summary>
    public string? Debug { get; set; }
    /// <summary>A JSON file or an http(s) address of remote configuration values.</summary>
    public string? RemoteConfig { get; set; }
    /// <summary><c>--version</c>: print the version and exit.</summary>
    public bool ShowVersion { get; set; }
    /// <summary>The data of the notification whose action started this run (read by the notifications).</summary>
    public string? NotificationData { get; set; }
    /// <summary><c>--show-reminder N</c>: show reminder N of the schedule, wait for the player, and end; no window.</summary>
    public int? ShowReminder { get; set; }
    /// <summary>Test only: force a crash on the main loop ("main") or on another thread ("worker").</summary>
    public string? CrashTest { get; set; }
    /// <summary><c>--startup-time</c>: quit once the first frame is shown and print how long after the process started that was.</summary>
    public bool StartupTime { get; set; }
    /// <summary>Test only: draw at this many device pixels per game pixel, as a high-density screen would (0: the screen's own).</summary>
    public int PixelScale { get; set; }
    /// <summary>Whether <c>--size</c> was given (then the window opens at exactly that size).</summary>
    public bool SizeGiven { get; set; }
    /// <summary>The 3D pass at the window's size, or sized to hold 60 frames a second.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.Full;
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>The arguments as given, for the engine's application facts.</summary>
    public string[] Arguments { get; set; } = [];

    public const string Usage = """
        usage: KolvexKitchen [options]
          --headless         run without a window (real clock, 60 frames a second)
          --frames N         quit after N frames
          --screenshot FILE  write the last frame as a PNG (window mode only)
          --data-dir DIR     keep saves and preferences in DIR
          --seed N           seed the game's random numbers
          --ads MODE         adverts end at once as watched or failed, or are shown (interactive)
          --size WxH         window size in pixels (default 540x960 made to fit the screen, then as the player left it)
          --pixel-scale N    test only: draw at N device pixels per pixel, as on a high-density screen
          --size WxH         window size in pixels (default 540x960)
          --quality Q        3D picture size: full (default) or dynamic (smaller to hold 60 fps)
          --test-scene       show the drawing test scene
          --verbose          print every log line (by default only warnings and errors; all go to the log file)
          --controls-scene   show the on-screen controls (joystick, wheel, buttons, gamepad)
          --debug on|off     switch the debug mode (the developer console, F1) on or off
          --remote-config S  remote configuration from a JSON file or an http(s) address
          --watch            reload a changed shop, part, screen or goods template while playing (for designers)
          --version          print the version
          --notification-data DATA  started from a reminder carrying DATA (its "Open" action passes it)
          --show-reminder N  show reminder N of the schedule and wait for a click (its timer starts this)
          --startup-time     quit once the first frame is shown and print how long the start took
          --crash-test MODE  test only: force a crash on the main loop (main) or another thread (worker)
          --help             show this text
        """;

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions { Arguments = args.ToArray() };
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--test-scene": o.TestScene = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--watch": break; // the game's live reload reads it from the command line
                case "--controls-scene": o.ControlsScene = true; break;
                case "-h" or "--help": o.Help = true; break;
                case "--version": o.ShowVersion = true; break;
                case "--startup-time": o.StartupTime = true; o.Frames = 1; break;
                case "--crash-test":
                {
                    string v = Value(args, ref i, a);
                    o.CrashTest = v is "main" or "worker" ? v : throw new ArgumentException($"--crash-test needs main or worker, not '{v}'");
                    break;
                }
                case "--frames":
                    o.Frames = ParseInt(a, Value(args, ref i, a));
                    if (o.Frames <= 0) throw new ArgumentException("--frames needs a positive number of frames");
                    break;
                case "--pixel-scale":
                    o.PixelScale = ParseInt(a, Value(args, ref i, a));
                    if (o.PixelScale is < 1 or > 4) throw new ArgumentException("--pixel-scale needs 1, 2, 3 or 4");
                    break;
                case "--seed": o.Seed = ParseInt(a, Value(args, ref i, a)); break;
                case "--screenshot": o.ScreenshotPath = Value(args, ref i, a); break;
                case "--data-dir": o.DataDir = DataDirectory(a, Value(args, ref i, a)); break;
                case "--ads": o.Ads = AdsMode(Value(args, ref i, a)); break;
                case var _ when a.StartsWith("--ads=", StringComparison.Ordinal): o.Ads = AdsMode(a["--ads=".Length..]); break;
                case "--debug":
                {
                    string v = Value(args, ref i, a);
                    o.Debug = v is "on" or "off" ? v : throw new ArgumentException($"--debug needs on or off, not '{v}'");
                    break;
                }
                case "--remote-config": o.RemoteConfig = Value(args, ref i, a); break;
                case Kolvex.Sdk.NotificationSchedule.OpenedOption: o.NotificationData = Value(args, ref i, a); break;
                case Kolvex.Sdk.ReminderTimers.ShowOption:
                    o.ShowReminder = ParseInt(a, Value(args, ref i, a));
                    if (o.ShowReminder <= 0) throw new ArgumentException($"{a} needs a reminder's number (from 1)");
                    break;
                case "--quality":
                {
                    string v = Value(args, ref i, a);
                    o.Quality = v switch
                    {
                        "full" => RenderQuality.Full,
                        "dynamic" => RenderQuality.Dynamic,
                        _ => throw new ArgumentException($"--quality needs full or dynamic, not '{v}'"),
                    };
                    break;
                }
                case "--size":
                {
                    string v = Value(args, ref i, a);
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2) throw new ArgumentException($"--size needs WIDTHxHEIGHT, not '{v}'");
                    o.SizeGiven = true;
                    o.Width = ParseInt(a, parts[0]);
                    o.Height = ParseInt(a, parts[1]);
                    if (o.Width < 64 || o.Height < 64 || o.Width > 16384 || o.Height > 16384)
                        throw new ArgumentException($"--size {v} is out of range (64 to 16384 pixels a side)");
                    break;
                }
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        if (o.DataDir == null && Environment.GetEnvironmentVariable(Kolvex.Engine.Application.DataDirVariable) is { } env && env.Length > 0)
            DataDirectory(Kolvex.Engine.Application.DataDirVariable, env, blankMeansUnset: true);
        return o;
    }

    /// <summary>
    /// A data directory must be named, and named in text the file system can hold: a path that did not decode
    /// (its bytes are not UTF-8, so they arrive as replacement characters) would quietly become another folder.
    /// </summary>
    private static string DataDirectory(string name, string v, bool blankMeansUnset = false)
    {
        if (string.IsNullOrWhiteSpace(v))
        {
            if (blankMeansUnset) return v;
            throw new ArgumentException($"{name} needs a directory, not an empty name");
        }
        if (v.Contains('\uFFFD') || HasLoneSurrogate(v) || v.Contains('\0'))
            throw new ArgumentException($"{name}: the path is not valid text in the file system's encoding (UTF-8); give it in UTF-8");
        return v;
    }

    private static bool HasLoneSurrogate(string v)
    {
        for (int i = 0; i < v.Length; i++)
        {
            if (char.IsHighSurrogate(v[i]) && i + 1 < v.Length && char.IsLowSurrogate(v[i + 1])) { i++; continue; }
            if (char.IsSurrogate(v[i])) return true;
        }
        return false;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{name} needs a value");
        return args[++i];
    }

    private static string AdsMode(string v)
        => v is "watched" or "failed" or "interactive"
            ? v : throw new ArgumentException($"--ads needs watched, failed or interactive, not '{v}'");

    private static int ParseInt(string name, string v)
        => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            ? n : throw new ArgumentException($"{name} needs a whole number, not '{v}'");
}
