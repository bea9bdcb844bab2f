/*
 * Runs the built program headless as a child process and judges it by its exit code, its output
 * and the files in its data folder. xUnit creates the class anew for each test case, so every case
 * gets its own folder, and Dispose removes it afterwards. Within a case the runs share that folder
 * on purpose: what one run leaves there, such as prefs, a crash report or a running marker, is
 * what the next start must read and react to. Only the last test calls CrashReports directly,
 * without a process.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Kolvex.Desktop;

namespace Desktop.Tests;

/// <summary>The program's version, and what a crash leaves behind: a report, a saved profile, one mention at the next start.</summary>
public class CrashReportTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kolvex-crash-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A null value makes AppProcess.Run remove the variable from the child's environment, so the
    /// child does not inherit the developer's display.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// A folder that was not created, or that cannot be deleted, must not fail a test that has
    /// already passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // Verbose: these read the program's plain log lines on its terminal.
    private AppProcess.Result Run(params string[] args)
        => AppProcess.Run(["--headless", "--verbose", "--data-dir", dataDir, .. args], NoDisplay, TimeSpan.FromSeconds(90));

    /// <summary>
    /// The pattern leaves out running.txt, which sits in the same folder, and a folder not yet
    /// created counts as no reports.
    /// </summary>
    private string[] Reports() => Directory.Exists(Path.Combine(dataDir, "crashes"))
        ? Directory.GetFiles(Path.Combine(dataDir, "crashes"), "crash-*.txt") : [];

    /// <summary>The version the project file sets.</summary>
    private static string ProjectVersion()
    {
        // Climbs from the test's output folder to the nearest folder that holds the props file.
        // Single then demands exactly one Version element, so a second one would fail the tests
        // instead of being picked at random.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent!;
        return XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;
    }

    [Fact]
    public void The_version_comes_from_the_project_file_and_the_saves_record_which_version_wrote_them()
    {
        string version = ProjectVersion();
        var shown = AppProcess.Run(["--version"], NoDisplay, TimeSpan.FromSeconds(60));
        Assert.Equal(0, shown.ExitCode);
        Assert.Equal($"Kolvex Kitchen {version}", shown.Output.Trim());

        // Saves from before the version was kept load, and read as written by an unknown version.
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), """{"version":1,"values":{"Vibration.Enabled":{"int":0}}}""");
        var first = Run("--frames", "60");
        Assert.True(first.ExitCode == 0, first.Output + first.Errors);
        Assert.Contains($"version {version}; the saves were last written by version unknown", first.Output);
        // A .corrupt copy would mean that the older file had been rejected rather than loaded.
        Assert.Empty(Directory.GetFiles(dataDir, "prefs.json.corrupt*"));
        string prefs = File.ReadAllText(Path.Combine(dataDir, "prefs.json"));
        Assert.Contains("\"Kolvex.SavedByVersion\"", prefs);
        // The old setting must survive the rewrite that adds the version key.
        Assert.Contains("\"Vibration.Enabled\"", prefs);
        // Same folder again: the version recorded by the first run is now the one read back, in
        // place of "unknown".
        var second = Run("--frames", "60");
        Assert.Contains($"the saves were last written by version {version}", second.Output);
    }

    [Theory]
    [InlineData("main", "forced on the main loop")]
    [InlineData("worker", "forced on a worker thread")]
    public void A_crash_on_any_thread_writes_a_report_saves_the_profile_and_the_next_start_mentions_it_once(string where, string message)
    {
        var crashed = Run("--frames", "600", "--crash-test", where);
        // The program's own failure code, and the report's path rather than the runtime's raw stack (whichever thread).
        Assert.Equal(1, crashed.ExitCode);
        // Single also returns the report's path, which the checks on this run's and the next run's
        // messages then look for word for word.
        var report = Assert.Single(Reports());
        Assert.Contains($"A report was saved to {report}", crashed.Errors);
        Assert.DoesNotContain("Unhandled exception", crashed.Errors);
        Assert.Contains("[Profile] Saved player profile", crashed.Output);

        string text = File.ReadAllText(report);
        Assert.Contains($"version: {ProjectVersion()}", text);
        Assert.Matches(@"time:    \d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC", text);
        Assert.Contains($"CrashTestException: {message}", text);
        Assert.Contains("at Kolvex.Desktop.HostServices", text); // the stack
        Assert.Contains("crash test: a crash is forced", text); // the recent log
        Assert.Contains("[Profile] Loaded player profile", text);
        Assert.Contains("logical processors", text);
        // The trailing slash limits the check to paths inside the home folder; the bare folder
        // name may still occur as part of another word.
        Assert.DoesNotContain(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + "/", text);

        var next = Run("--frames", "30");
        Assert.Equal(0, next.ExitCode);
        Assert.Contains($"The last run stopped with an error. Its report is {report}", next.Errors);
        // Said once on the terminal, not once more by the log's copy of it.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(next.Output + next.Errors, "The last run stopped with an error"));
        // A third start on the same folder shows that the second one used the notice up, while the
        // report itself stays and no new one is added.
        var after = Run("--frames", "30");
        Assert.DoesNotContain("The last run stopped", after.Errors);
        Assert.Single(Reports());
    }

    [Fact]
    public void A_run_that_ended_without_closing_is_reported_at_the_next_start()
    {
        // The marker's lines are process id, version and start time. The id 999999999 lies above
        // the highest one Linux hands out (4194304), so no live process can be mistaken for the
        // earlier run.
        var crashes = Path.Combine(dataDir, "crashes");
        Directory.CreateDirectory(crashes);
        // What a run killed by a native crash leaves: its marker, naming a process that is gone.
        File.WriteAllLines(Path.Combine(crashes, "running.txt"), ["999999999", "0.9.0", "2026-01-02 03:04:05 UTC"]);
        var next = Run("--frames", "30");
        Assert.Equal(0, next.ExitCode);
        var report = Assert.Single(Reports());
        Assert.Contains("The previous run (version 0.9.0, started 2026-01-02 03:04:05 UTC) ended without closing", File.ReadAllText(report));
        Assert.Contains(report, next.Errors);
        // Covers both markers: the planted one and the one this run would have left had it not
        // closed properly.
        Assert.False(File.Exists(Path.Combine(crashes, "running.txt")), "a run that closed leaves no marker");
    }

    [Fact]
    public void Reports_carry_no_home_folder_or_machine_name()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // With the home folder /home/player, "/home/player/.local" becomes "~/.local", and the
        // machine name becomes "<name>"; text holding neither comes back unchanged.
        string text = CrashReports.Private($"saved to {home}/.local/share/kolvex-kitchen on {Environment.MachineName}.");
        Assert.Equal("saved to ~/.local/share/kolvex-kitchen on <name>.", text);
        Assert.Equal("Loaded the first shop", CrashReports.Private("Loaded the first shop"));
    }
}
