namespace Kolvex.Engine;

/// <summary>The desktop systems the program knows how to place its files on.</summary>
public enum HostSystem { Linux, Windows, MacOS }

/// <summary>
/// Where a program's saves and cache live by default on each system, where its players and their
/// backup tools look for them: Windows the local application data folder
/// (<c>%LOCALAPPDATA%\Product Name</c>), macOS <c>~/Library/Application Support/identifier</c> (cache in
/// <c>~/Library/Caches/identifier</c>), Linux the XDG data and cache homes (<c>~/.local/share/folder</c>,
/// <c>~/.cache/folder</c>). A pure function of the system, its environment and the home folder, so each
/// system's rule can be checked anywhere.
/// </summary>
public readonly record struct DataFolders(string Data, string Cache)
{
    /// <summary>The system this process runs on (anything not Windows or macOS is treated as Linux).</summary>
    public static HostSystem Current =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>The default folders of <paramref name="app"/> on <paramref name="system"/>.</summary>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="home">The user's home folder.</param>
    public static DataFolders For(HostSystem system, AppRecord app, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(environment);
        switch (system)
        {
            case HostSystem.Windows:
            {
                string local = environment("LOCALAPPDATA") is { } v && IsWindowsRooted(v) ? v
                    : environment("USERPROFILE") is { } profile && IsWindowsRooted(profile) ? WindowsJoin(profile, "AppData", "Local")
                    : WindowsJoin(home, "AppData", "Local");
                string data = WindowsJoin(local, app.ProductName);
                return new DataFolders(data, WindowsJoin(data, "Cache"));
            }
            case HostSystem.MacOS:
            {
                string library = UnixJoin(home, "Library");
                return new DataFolders(UnixJoin(library, "Application Support", app.Identifier), UnixJoin(library, "Caches", app.Identifier));
            }
            default:
                return new DataFolders(UnixJoin(XdgBase(environment, "XDG_DATA_HOME", home, ".local/share"), app.FolderName),
                    UnixJoin(XdgBase(environment, "XDG_CACHE_HOME", home, ".cache"), app.FolderName));
        }
    }

    /// <summary>
    /// Where earlier versions kept the data on <paramref name="system"/> (the XDG rule everywhere), when that is
    /// not where it is kept now; null on Linux, whose place has not changed.
    /// </summary>
    public static string? EarlierData(HostSystem system, AppRecord app, Func<string, string?> environment, string home)
        => system == HostSystem.Linux ? null : For(HostSystem.Linux, app, environment, home).Data;

    /// <summary>
    /// Brings the saves of an earlier version to the system's place the first time it is used: the folder is
    /// moved (copied, where it is on another drive; the earlier one is then kept). Nothing happens once the
    /// new folder exists, so no save is ever overwritten. Returns whether data was brought over.
    /// </summary>
    public static bool BringEarlierData(string? earlier, string current)
    {
        if (earlier == null || Directory.Exists(current) || !Directory.Exists(earlier)) return false;
        try
        {
            if (!Directory.EnumerateFileSystemEntries(earlier).Any()) return false;
            string? parent = Path.GetDirectoryName(Path.GetFullPath(current));
            if (parent != null) Directory.CreateDirectory(parent);
            try
            {
                Directory.Move(earlier, current);
                Log.Info($"Moved the saves from {earlier} to {current}");
            }
            catch (IOException)
            {
                Copy(earlier, current);
                Log.Info($"Copied the saves from {earlier} to {current} (the earlier folder is kept)");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The saves in {earlier} could not be brought to {current}: {e.Message}. They are still in {earlier}.");
            return false;
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>This process's own default folders.</summary>
    public static DataFolders ForThisProcess(AppRecord app) => For(Current, app, Environment.GetEnvironmentVariable, Home());

    /// <summary>Where earlier versions kept this process's data, when that was elsewhere.</summary>
    public static string? EarlierDataForThisProcess(AppRecord app) => EarlierData(Current, app, Environment.GetEnvironmentVariable, Home());

    private static string Home()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath() : home;
    }

    // XDG base directories must be absolute; a relative value is ignored as the standard says.
    private static string XdgBase(Func<string, string?> environment, string variable, string home, string homeRelative)
    {
        string? value = environment(variable);
        return !string.IsNullOrEmpty(value) && value.StartsWith('/') ? value : UnixJoin(home, homeRelative);
    }

    private static bool IsWindowsRooted(string path)
        => (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal);

    private static string UnixJoin(string first, params string[] rest)
    {
        string path = first.TrimEnd('/');
        foreach (var part in rest) path += "/" + part;
        return path.Length == 0 ? "/" : path;
    }

    private static string WindowsJoin(string first, params string[] rest)
    {
        string path = first.TrimEnd('\\', '/');
        foreach (var part in rest) path += "\\" + part;
        return path;
    }
}
