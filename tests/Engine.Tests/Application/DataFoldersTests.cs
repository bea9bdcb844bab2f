/*
 * Checks which data and cache folders DataFolders picks on each system, and how a folder from
 * earlier versions is carried over. The first class is a table: system, environment and home
 * folder are passed in as plain values, so the rules of all three systems are tested on whichever
 * machine runs them. The second class asks EarlierData for the old place, then lets
 * BringEarlierData work on real files under a temporary root. The order of its steps matters,
 * because the first successful call creates the state that the later refusal depends on.
 */
using Kolvex.Engine;

namespace Engine.Tests.ApplicationTests;

public class DataFoldersTests
{
    /// <summary>
    /// Each system takes its folder name from a different value: Windows the first, macOS the
    /// second, Linux the last. The version appears in no expected path, so an update keeps its
    /// data.
    /// </summary>
    private static readonly AppRecord App = new("Kolvex Kitchen", "com.kolvex.kitchen", "1.0.0", "kolvex-kitchen");

    /// <summary>
    /// The rows also fix smaller rules. A trailing slash in a base folder is not doubled,
    /// USERPROFILE wins over the home argument when LOCALAPPDATA is absent, and the home argument
    /// serves when both are unusable. On Windows the cache lies inside the data folder.
    /// </summary>
    public static TheoryData<HostSystem, string, string, string, string> Cases => new()
    {
        // system, environment (NAME=value;...), home, data, cache
        { HostSystem.Linux, "", "/home/ana", "/home/ana/.local/share/kolvex-kitchen", "/home/ana/.cache/kolvex-kitchen" },
        { HostSystem.Linux, "XDG_DATA_HOME=/data;XDG_CACHE_HOME=/tmp/c/", "/home/ana", "/data/kolvex-kitchen", "/tmp/c/kolvex-kitchen" },
        // A relative XDG value is not a base directory: the home default stands (where the saves are today).
        { HostSystem.Linux, "XDG_DATA_HOME=data;XDG_CACHE_HOME=", "/home/ana/", "/home/ana/.local/share/kolvex-kitchen", "/home/ana/.cache/kolvex-kitchen" },
        { HostSystem.Windows, @"LOCALAPPDATA=C:\Users\ana\AppData\Local;USERPROFILE=C:\Users\ana", @"C:\Users\ana",
            @"C:\Users\ana\AppData\Local\Kolvex Kitchen", @"C:\Users\ana\AppData\Local\Kolvex Kitchen\Cache" },
        { HostSystem.Windows, @"USERPROFILE=D:\Profiles\ana\", @"C:\ignored", @"D:\Profiles\ana\AppData\Local\Kolvex Kitchen", @"D:\Profiles\ana\AppData\Local\Kolvex Kitchen\Cache" },
        { HostSystem.Windows, @"LOCALAPPDATA=\\server\share\ana", @"C:\Users\ana", @"\\server\share\ana\Kolvex Kitchen", @"\\server\share\ana\Kolvex Kitchen\Cache" },
        // Not a Windows path (a stray Unix value): the profile's own local folder.
        { HostSystem.Windows, "LOCALAPPDATA=/home/ana", @"C:\Users\ana", @"C:\Users\ana\AppData\Local\Kolvex Kitchen", @"C:\Users\ana\AppData\Local\Kolvex Kitchen\Cache" },
        // XDG variables mean nothing on a Mac.
        { HostSystem.MacOS, "XDG_DATA_HOME=/data", "/Users/ana", "/Users/ana/Library/Application Support/com.kolvex.kitchen", "/Users/ana/Library/Caches/com.kolvex.kitchen" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_keeps_its_data_where_its_players_expect(HostSystem system, string environment, string home, string data, string cache)
    {
        // "A=1;B=2" becomes two entries. Empty pieces are dropped so that a row without variables
        // gives an empty table, and the limit of 2 keeps any further '=' inside the value.
        var env = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        // The lookup answers from the row alone and gives null for a name that is not in it, so
        // the variables of the machine running the test play no part.
        var folders = DataFolders.For(system, App, name => env.GetValueOrDefault(name), home);
        Assert.Equal(data, folders.Data);
        Assert.Equal(cache, folders.Cache);
    }
}

public class EarlierDataTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "kolvex-earlier-" + Guid.NewGuid().ToString("N"));
    private static readonly AppRecord App = new("Kolvex Kitchen", "com.kolvex.kitchen", "1.0.0", "kolvex-kitchen");

    /// <summary>
    /// Needs root to exist, which the test sees to with its first CreateDirectory.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Windows_and_mac_saves_of_earlier_versions_come_along_once_and_never_over_newer_ones()
    {
        // Earlier versions used the XDG rule everywhere; Linux keeps it, so nothing moves there.
        Assert.Null(DataFolders.EarlierData(HostSystem.Linux, App, _ => null, "/home/ana"));
        Assert.Equal("/Users/ana/.local/share/kolvex-kitchen", DataFolders.EarlierData(HostSystem.MacOS, App, _ => null, "/Users/ana"));

        // Not even the parents of the new place exist yet, so bringing the data has to create
        // them.
        string earlier = Path.Combine(root, "old"), current = Path.Combine(root, "Library", "Application Support", "com.kolvex.kitchen");
        Directory.CreateDirectory(Path.Combine(earlier, "crashes"));
        File.WriteAllText(Path.Combine(earlier, "prefs.json"), "coins");
        File.WriteAllText(Path.Combine(earlier, "crashes", "crash-1.txt"), "report");
        Assert.True(DataFolders.BringEarlierData(earlier, current));
        Assert.Equal("coins", File.ReadAllText(Path.Combine(current, "prefs.json")));
        Assert.Equal("report", File.ReadAllText(Path.Combine(current, "crashes", "crash-1.txt")));

        // Once the new place exists, an earlier folder (a second copy of the game ran the old version) stays put.
        Directory.CreateDirectory(earlier);
        // Different text from the file brought over, so an overwrite in either direction would
        // show in the two checks below.
        File.WriteAllText(Path.Combine(earlier, "prefs.json"), "older");
        Assert.False(DataFolders.BringEarlierData(earlier, current));
        Assert.Equal("coins", File.ReadAllText(Path.Combine(current, "prefs.json")));
        Assert.Equal("older", File.ReadAllText(Path.Combine(earlier, "prefs.json")));

        // Nothing earlier, or an empty folder: nothing to bring.
        Assert.False(DataFolders.BringEarlierData(Path.Combine(root, "none"), Path.Combine(root, "new2")));
        Directory.CreateDirectory(Path.Combine(root, "empty"));
        Assert.False(DataFolders.BringEarlierData(Path.Combine(root, "empty"), Path.Combine(root, "new3")));
        // A refusal must not leave an empty new folder behind: an existing new place blocks
        // bringing data, so saves that turn up later would be shut out.
        Assert.False(Directory.Exists(Path.Combine(root, "new3")));
    }
}
