namespace Kolvex.Engine;

/// <summary>
/// Facts about the running program and its command line, read from the current world: names, data
/// directories, quit, pause and resume, the target frame rate.
/// </summary>
/// <remarks>
/// The persistent data directory is, in order of precedence: the world's own (<see cref="WorldOptions.DataDir"/>),
/// <c>--data-dir DIR</c>, the environment variable <c>KOLVEX_DATA_DIR</c>, then the system's own place
/// (<see cref="DataFolders"/>: on Linux <c>$XDG_DATA_HOME/FOLDER</c> or <c>~/.local/share/FOLDER</c>, where
/// FOLDER is the application record's folder name). When it is overridden the cache lives under it as
/// <c>cache/</c>; otherwise in the system's cache place. Both directories are created when first asked for.
/// </remarks>
public static class Application
{
    public const string DataDirVariable = "KOLVEX_DATA_DIR";
    public const string DataDirOption = "--data-dir";
    public const int DefaultTargetFrameRate = 60;

    private static ApplicationState S => World.Current.AppState;

    public static string ProductName => S.Record.ProductName;
    public static string Identifier => S.Record.Identifier;
    public static string Version => S.Record.Version;

    /// <summary>"Linux", "Windows", "macOS" or "Unknown".</summary>
    public static string Platform =>
        OperatingSystem.IsLinux() ? "Linux" :
        OperatingSystem.IsWindows() ? "Windows" :
        OperatingSystem.IsMacOS() ? "macOS" : "Unknown";

    /// <summary>The program's arguments as given to <see cref="Configure"/>.</summary>
    public static IReadOnlyList<string> CommandLine => S.CommandLine;

    /// <summary>True when the program runs without a window (<c>--headless</c>, or set by the host).</summary>
    public static bool IsHeadless { get => S.IsHeadless; set => S.IsHeadless = value; }

    /// <summary>Frames per second the host loop aims at; 0 or less means as fast as it can.</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }

    /// <inheritdoc cref="ApplicationState.Configure"/>
    public static void Configure(string[] args) => S.Configure(args);

    /// <summary>The value after <paramref name="name"/> (<c>--name value</c> or <c>--name=value</c>); null when absent.</summary>
    public static string? GetOption(string name) => S.GetOption(name);

    /// <summary>Whether <paramref name="name"/> appears on the command line (alone or with a value).</summary>
    public static bool HasFlag(string name) => S.HasFlag(name);

    public static string PersistentDataPath => S.PersistentDataPath;

    public static string TemporaryCachePath => S.TemporaryCachePath;

    /// <summary>Whether the data directory was moved away from the XDG default.</summary>
    public static bool IsDataDirOverridden => S.IsDataDirOverridden;

    /// <summary>Asks the current world to end the run after this frame.</summary>
    public static void Quit()
    {
        if (World.HasCurrent) World.Current.RequestQuit();
        else Log.Warning("Application.Quit: no world is running");
    }

    public static bool QuitRequested => World.HasCurrent && World.Current.QuitRequested;

    public static bool IsPaused => World.HasCurrent && World.Current.Paused;

    /// <summary>The current world paused (true) or resumed (false). After the pause handlers the preferences are saved.</summary>
    public static event Action<bool>? PauseChanged
    {
        add => S.PauseChanged += value;
        remove => S.PauseChanged -= value;
    }

    /// <summary>The current world is quitting; after these handlers the preferences are saved.</summary>
    public static event Action? Quitting
    {
        add => S.Quitting += value;
        remove => S.Quitting -= value;
    }
}
