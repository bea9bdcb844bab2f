/*
 * Checks how Application finds its data directories, reads its command line, and passes on pause
 * and quit from the current world. Creating a HeadlessHost makes its world the one the static
 * Application members speak for, so tests create hosts for that effect even when they drop the
 * reference. Environment variables belong to the whole process: tests change them through SetEnv,
 * which remembers the old value, and Dispose puts them back.
 */
using Kolvex.Engine;

namespace Engine.Tests.ApplicationTests;

// They change the process's environment variables.
[Collection(nameof(ProcessWide))]
public class ApplicationTests : IDisposable
{
    private static readonly AppRecord App = new("Kolvex Kitchen", "com.kolvex.kitchen", "1.0.0", "kolvex-kitchen");
    private readonly TempDir dir = new();
    private readonly Dictionary<string, string?> savedEnv = new();

    /// <summary>
    /// The test framework builds a new instance for each test, so each begins with a fresh host
    /// whose data lies in its own temporary directory.
    /// </summary>
    public ApplicationTests() => _ = new HeadlessHost(dir.Path, App);

    public void Dispose()
    {
        // A saved null removes the variable again, which restores one that was not set before the
        // test.
        foreach (var (k, v) in savedEnv) Environment.SetEnvironmentVariable(k, v);
        dir.Dispose();
    }

    private void SetEnv(string name, string? value)
    {
        // Only the first change saves the value. XDG_DATA_HOME is set twice in one test, and a
        // second save would keep the test's own path instead of the outside one.
        if (!savedEnv.ContainsKey(name)) savedEnv[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
    }

    [Fact]
    public void Data_directory_overrides_take_precedence_in_order()
    {
        SetEnv("HOME", dir.Combine("home"));
        SetEnv("XDG_DATA_HOME", "relative/ignored");
        SetEnv("XDG_CACHE_HOME", null);
        SetEnv(Application.DataDirVariable, null);
        // This host is given no data directory, unlike the one from the constructor, so the paths
        // below come from the environment.
        _ = new HeadlessHost(new WorldOptions { App = App });

        // A relative XDG_DATA_HOME is passed over, which leaves the default folder under HOME.
        Assert.Equal(dir.Combine("home", ".local/share", "kolvex-kitchen"), Application.PersistentDataPath);
        Assert.Equal(dir.Combine("home", ".cache", "kolvex-kitchen"), Application.TemporaryCachePath);
        Assert.True(Directory.Exists(Application.PersistentDataPath));
        Assert.False(Application.IsDataDirOverridden);

        SetEnv("XDG_DATA_HOME", dir.Combine("xdg-data"));
        SetEnv("XDG_CACHE_HOME", dir.Combine("xdg-cache"));
        // No new host is needed here: the paths follow the variables as they stand when the
        // property is read.
        Assert.Equal(dir.Combine("xdg-data", "kolvex-kitchen"), Application.PersistentDataPath);
        Assert.Equal(dir.Combine("xdg-cache", "kolvex-kitchen"), Application.TemporaryCachePath);

        SetEnv(Application.DataDirVariable, dir.Combine("env"));
        // An explicit data directory is used as it is, without the application's folder name, and
        // the cache goes inside it.
        Assert.Equal(dir.Combine("env"), Application.PersistentDataPath);
        Assert.Equal(dir.Combine("env", "cache"), Application.TemporaryCachePath);

        Application.Configure(["--frames", "10", "--data-dir", dir.Combine("arg")]);
        Assert.Equal(dir.Combine("arg"), Application.PersistentDataPath);
        Assert.Equal(dir.Combine("arg", "cache"), Application.TemporaryCachePath);
        Assert.True(Application.IsDataDirOverridden);

        // Prefs follow the directory in use when they are first loaded.
        Assert.Equal(dir.Combine("arg", Prefs.FileName), Prefs.FilePath);

        _ = new HeadlessHost(dir.Combine("test"), App);
        // The directory given to the host wins even though the data directory variable still
        // points to "env".
        Assert.Equal(dir.Combine("test"), Application.PersistentDataPath);
    }

    [Fact]
    public void Command_line_options_and_seed()
    {
        Application.Configure(["--seed", "77", "--headless", "--screenshot=out.png"]);
        Assert.Equal("77", Application.GetOption("--seed"));
        Assert.Equal("out.png", Application.GetOption("--screenshot"));
        Assert.Null(Application.GetOption("--frames"));
        Assert.True(Application.HasFlag("--headless"));
        Assert.True(Application.IsHeadless);
        // Four arguments as passed: "--seed" and its value count as two, while
        // "--screenshot=out.png" counts as one.
        Assert.Equal(4, Application.CommandLine.Count);

        // Configure has seeded the generator with 77, so the first value drawn must equal the
        // first after an explicit Seed(77). Another draw in between would shift the sequence and
        // break the comparison.
        float seeded = Rng.Value;
        Rng.Seed(77);
        Assert.Equal(Rng.Value, seeded);

        Assert.Throws<ArgumentException>(() => Application.Configure(["--seed", "many"]));
        Assert.Throws<ArgumentException>(() => Application.Configure(["--data-dir"]));
        // A rejected command line changes nothing.
        Assert.Equal("77", Application.GetOption("--seed"));

        Assert.Equal("Kolvex Kitchen", Application.ProductName);
        Assert.Equal("com.kolvex.kitchen", Application.Identifier);
        Assert.Equal("1.0.0", Application.Version);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void Quit_and_pause_go_through_the_current_world()
    {
        var seen = new List<string>();
        Action<bool> onPause = p => seen.Add(p ? "pause" : "resume");
        Action onQuit = () => seen.Add("quit");
        try
        {
            var host = new HeadlessHost();
            Application.PauseChanged += onPause;
            Application.Quitting += onQuit;
            host.World.SetPaused(true);
            Assert.True(Application.IsPaused);
            host.World.SetPaused(false);

            Application.Quit();
            // Application.Quit only has to leave a request on the world. The list below holds a
            // single "quit", so the request and World.Quit together raise the event once.
            Assert.True(host.World.QuitRequested);
            host.World.Quit();
            Assert.Equal(new[] { "pause", "resume", "quit" }, seen);

            // An old world no longer speaks for the application; the new one starts with its own handlers.
            var next = new HeadlessHost();
            // The handler is added again because the new host started with none. The count of 3
            // below then shows that pausing the old world does not reach it.
            Application.PauseChanged += onPause;
            host.World.SetPaused(true);
            Assert.Equal(3, seen.Count);
            Assert.False(Application.IsPaused);
            next.World.SetPaused(true);
            Assert.Equal("pause", seen[^1]);
        }
        finally
        {
            Application.PauseChanged -= onPause;
        }
    }
}
