namespace Kolvex.Engine;

/// <summary>
/// Facts about the running program and its command line: names, data directories, quit, pause and
/// resume, the target frame rate.
/// </summary>
/// <remarks>
/// The persistent data directory is, in order of precedence: the test override, <c>--data-dir DIR</c>,
/// the environment variable <c>KOLVEX_DATA_DIR</c>, <c>$XDG_DATA_HOME/kolvex-kitchen</c>,
/// <c>~/.local/share/kolvex-kitchen</c>. When it is overridden the cache lives under it as <c>cache/</c>;
/// otherwise in <c>$XDG_CACHE_HOME/kolvex-kitchen</c> or <c>~/.cache/kolvex-kitchen</c>.
/// Both directories are created when first asked for.
/// </remarks>
public static class Application
{
    public const string DataDirVariable = "KOLVEX_DATA_DIR";
    public const string DataDirOption = "--data-dir";
    public const int DefaultTargetFrameRate = 60;
    private const string FolderName = "kolvex-kitchen";

    private static string[] commandLine = [];
    private static string? dataDirArgument;
    private static string? testDataDir;
    private static bool? headless;
    private static World? attached;
    private static readonly HashSet<string> ensured = new(StringComparer.Ordinal);

    static Application()
    {
        World.Created += Attach;
        if (World.HasCurrent) Attach(World.Current);
    }

    public static string ProductName => "Kolvex Kitchen";
    public static string Identifier => "com.kolvex.kitchen";
    public static string Version { get; set; } = "1.0.0";

    /// <summary>"Linux", "Windows", "macOS" or "Unknown".</summary>
    public static string Platform =>
        OperatingSystem.IsLinux() ? "Linux" :
        OperatingSystem.IsWindows() ? "Windows" :
        OperatingSystem.IsMacOS() ? "macOS" : "Unknown";

    /// <summary>The program's arguments as given to <see cref="Configure"/>.</summary>
    public static IReadOnlyList<string> CommandLine => commandLine;

    /// <summary>True when the program runs without a window (<c>--headless</c>, or set by the host).</summary>
    public static bool IsHeadless
    {
        get => headless ?? HasFlag("--headless");
        set => headless = value;
    }

    /// <summary>Frames per second the host loop aims at; 0 or less means as fast as it can.</summary>
    public static int TargetFrameRate { get; set; } = DefaultTargetFrameRate;

    /// <summary>Takes the program's arguments: <c>--data-dir DIR</c> moves the data, <c>--seed N</c> seeds <see cref="Rng"/>.</summary>
    /// <exception cref="ArgumentException">an option is missing its value, or the seed is not a whole number.</exception>
    public static void Configure(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var copy = (string[])args.Clone();
        string? dir = FindOption(copy, DataDirOption, out bool dirGiven);
        if (dirGiven && string.IsNullOrWhiteSpace(dir)) throw new ArgumentException($"{DataDirOption} needs a directory");
        string? seedText = FindOption(copy, "--seed", out bool seedGiven);
        int seed = 0;
        if (seedGiven && !int.TryParse(seedText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out seed))
            throw new ArgumentException($"--seed needs a whole number, not '{seedText}'");

        commandLine = copy;
        dataDirArgument = dirGiven ? Path.GetFullPath(dir!) : null;
        if (seedGiven) Rng.Seed(seed);
    }

    /// <summary>The value after <paramref name="name"/> (<c>--name value</c> or <c>--name=value</c>); null when absent.</summary>
    public static string? GetOption(string name) => FindOption(commandLine, name, out _);

    /// <summary>Whether <paramref name="name"/> appears on the command line (alone or with a value).</summary>
    public static bool HasFlag(string name)
    {
        FindOption(commandLine, name, out bool found);
        return found;
    }

    public static string PersistentDataPath => Ensure(ResolveDataPath());

    public static string TemporaryCachePath => Ensure(ResolveCachePath());

    /// <summary>Whether the data directory was moved away from the XDG default.</summary>
    public static bool IsDataDirOverridden => OverrideDir() != null;

    /// <summary>Asks the current world to end the run after this frame.</summary>
    public static void Quit()
    {
        if (World.HasCurrent) World.Current.RequestQuit();
        else Log.Warning("Application.Quit: no world is running");
    }

    public static bool QuitRequested => World.HasCurrent && World.Current.QuitRequested;

    public static bool IsPaused => World.HasCurrent && World.Current.Paused;

    /// <summary>The current world paused (true) or resumed (false). After the pause handlers the preferences are saved.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>The current world is quitting; after these handlers the preferences are saved.</summary>
    public static event Action? Quitting;

    /// <summary>Forgets the command line and settings; <paramref name="dataDir"/> (when given) becomes the data directory. Preferences are dropped unsaved.</summary>
    public static void ResetForTests(string? dataDir)
    {
        commandLine = [];
        dataDirArgument = null;
        testDataDir = dataDir == null ? null : Path.GetFullPath(dataDir);
        headless = null;
        TargetFrameRate = DefaultTargetFrameRate;
        ensured.Clear();
        Prefs.ResetForTests();
        AudioListener.Volume = 1f;
    }

    // ---- directories -----------------------------------------------------------------------

    private static string? OverrideDir()
    {
        if (testDataDir != null) return testDataDir;
        if (dataDirArgument != null) return dataDirArgument;
        string? env = Environment.GetEnvironmentVariable(DataDirVariable);
        return string.IsNullOrWhiteSpace(env) ? null : Path.GetFullPath(env);
    }

    private static string ResolveDataPath()
        => OverrideDir() ?? Path.Combine(XdgBase("XDG_DATA_HOME", ".local/share"), FolderName);

    private static string ResolveCachePath()
    {
        var dir = OverrideDir();
        return dir != null ? Path.Combine(dir, "cache") : Path.Combine(XdgBase("XDG_CACHE_HOME", ".cache"), FolderName);
    }

    // XDG base directories must be absolute; a relative value is ignored as the standard says.
    private static string XdgBase(string variable, string homeRelative)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
        return Path.Combine(home, homeRelative);
    }

    private static string Ensure(string path)
    {
        if (ensured.Contains(path)) return path;
        try
        {
            Directory.CreateDirectory(path);
            ensured.Add(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Can't create the directory {path}: {e.Message}");
        }
        return path;
    }

    private static string? FindOption(string[] args, string name, out bool found)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == name)
            {
                found = true;
                return i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;
            }
            if (a.Length > name.Length + 1 && a.StartsWith(name, StringComparison.Ordinal) && a[name.Length] == '=')
            {
                found = true;
                return a[(name.Length + 1)..];
            }
        }
        found = false;
        return null;
    }

    // ---- world events ----------------------------------------------------------------------

    private static void Attach(World world)
    {
        if (ReferenceEquals(attached, world)) return;
        attached = world;
        world.PauseChanged += paused => { if (IsCurrent(world)) RaisePause(paused); };
        world.Quitting += () => { if (IsCurrent(world)) RaiseQuitting(); };
    }

    private static bool IsCurrent(World world) => World.HasCurrent && ReferenceEquals(World.Current, world);

    private static void RaisePause(bool paused)
    {
        var handlers = PauseChanged;
        if (handlers != null)
        {
            foreach (var h in handlers.GetInvocationList())
            {
                try { ((Action<bool>)h)(paused); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        // A paused program may be ended without a quit; keep what was set so far.
        if (paused) Prefs.SaveIfLoaded();
    }

    private static void RaiseQuitting()
    {
        var handlers = Quitting;
        if (handlers != null)
        {
            foreach (var h in handlers.GetInvocationList())
            {
                try { ((Action)h)(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        Prefs.SaveIfLoaded();
    }
}
