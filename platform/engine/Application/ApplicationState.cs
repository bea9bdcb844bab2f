namespace Kolvex.Engine;

/// <summary>
/// One world's application facts: who the program is, its command line, where its data lives, the
/// kind of run and the frame rate it aims at, and its preferences. <see cref="Application"/> reads the
/// current world's.
/// </summary>
public sealed class ApplicationState
{
    private readonly string? fixedDataDir;
    private readonly HashSet<string> ensured = new(StringComparer.Ordinal);
    private string[] commandLine = [];
    private string? dataDirArgument;
    private bool? headless;

    internal ApplicationState(WorldOptions options)
    {
        Record = options.App ?? throw new ArgumentException("a world needs an application record", nameof(options));
        fixedDataDir = options.DataDir == null ? null : Path.GetFullPath(options.DataDir);
        Prefs = new PrefsStore(() => PersistentDataPath);
    }

    public AppRecord Record { get; }

    /// <summary>This world's key-value preferences.</summary>
    public PrefsStore Prefs { get; }

    public IReadOnlyList<string> CommandLine => commandLine;

    public bool IsHeadless
    {
        get => headless ?? HasFlag("--headless");
        set => headless = value;
    }

    public int TargetFrameRate { get; set; } = Application.DefaultTargetFrameRate;

    public event Action<bool>? PauseChanged;
    public event Action? Quitting;

    /// <summary>Takes the program's arguments: <c>--data-dir DIR</c> moves the data, <c>--seed N</c> seeds <see cref="Rng"/>.</summary>
    /// <exception cref="ArgumentException">an option is missing its value, or the seed is not a whole number.</exception>
    public void Configure(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var copy = (string[])args.Clone();
        string? dir = FindOption(copy, Application.DataDirOption, out bool dirGiven);
        if (dirGiven && string.IsNullOrWhiteSpace(dir)) throw new ArgumentException($"{Application.DataDirOption} needs a directory");
        string? seedText = FindOption(copy, "--seed", out bool seedGiven);
        int seed = 0;
        if (seedGiven && !int.TryParse(seedText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out seed))
            throw new ArgumentException($"--seed needs a whole number, not '{seedText}'");

        commandLine = copy;
        dataDirArgument = dirGiven ? Path.GetFullPath(dir!) : null;
        if (seedGiven) Rng.Seed(seed);
    }

    public string? GetOption(string name) => FindOption(commandLine, name, out _);

    public bool HasFlag(string name)
    {
        FindOption(commandLine, name, out bool found);
        return found;
    }

    /// <summary>
    /// Where the data of <paramref name="app"/> live for this command line, read before any world exists
    /// (the crash reports start first); the same rules as <see cref="PersistentDataPath"/>.
    /// </summary>
    public static string DataPathFor(AppRecord app, string[] args)
    {
        var state = new ApplicationState(new WorldOptions { App = app });
        string? dir = FindOption(args, Application.DataDirOption, out bool given);
        if (given && !string.IsNullOrWhiteSpace(dir)) state.dataDirArgument = Path.GetFullPath(dir);
        return state.PersistentDataPath;
    }

    public string PersistentDataPath
    {
        get
        {
            if (OverrideDir() is { } dir) return Ensure(dir);
            string path = DataFolders.ForThisProcess(Record).Data;
            // Earlier versions kept Windows and macOS saves in ~/.local/share: bring them along once.
            if (!ensured.Contains(path)) DataFolders.BringEarlierData(DataFolders.EarlierDataForThisProcess(Record), path);
            return Ensure(path);
        }
    }

    public string TemporaryCachePath
    {
        get
        {
            var dir = OverrideDir();
            return Ensure(dir != null ? Path.Combine(dir, "cache") : DataFolders.ForThisProcess(Record).Cache);
        }
    }

    public bool IsDataDirOverridden => OverrideDir() != null;

    // ---- directories -----------------------------------------------------------------------

    private string? OverrideDir()
    {
        if (fixedDataDir != null) return fixedDataDir;
        if (dataDirArgument != null) return dataDirArgument;
        string? env = Environment.GetEnvironmentVariable(Application.DataDirVariable);
        return string.IsNullOrWhiteSpace(env) ? null : Path.GetFullPath(env);
    }

    private string Ensure(string path)
    {
        if (ensured.Contains(path)) return path;
        try
        {
            // The player's saves are theirs alone: a folder made here is private to the user.
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
            else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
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

    internal void RaisePause(bool paused)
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

    internal void RaiseQuitting()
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
