/*
 * Runs the program twice over one data folder, first quietly and then with --verbose, and compares
 * its terminal output with its log file. The second run also shows that the earlier log is kept
 * under another name, so the two runs must stay in this order.
 */
using Kolvex.Desktop;

namespace Desktop.Tests;

/// <summary>What the program prints: a start line, warnings and errors; the rest goes to its log file.</summary>
public sealed class TerminalTests : IDisposable
{
    /// <summary>
    /// Each test instance gets its own folder, so no earlier log can be mistaken for this run's.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kolvex-terminal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private AppProcess.Result Run(params string[] args)
        => AppProcess.Run(["--headless", "--frames", "240", "--data-dir", dataDir, .. args],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, TimeSpan.FromSeconds(90));

    [Fact]
    public void The_terminal_stays_quiet_unless_asked_and_the_log_file_keeps_every_line()
    {
        Assert.True(DesktopOptions.Parse(["--verbose"]).Verbose);
        string log = Path.Combine(dataDir, DesktopHost.LogFileName);

        var quiet = Run();
        Assert.True(quiet.ExitCode == 0, quiet.Output + quiet.Errors);
        var lines = quiet.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The version is cut out of the line itself ("Kolvex Kitchen 1.2.3: log in ..." gives
        // 1.2.3), so this checks the wording and the path but not the number.
        Assert.Equal($"Kolvex Kitchen {lines[0].Split(' ')[2].TrimEnd(':')}: log in {log}", lines[0]);
        // Warnings may vary, so they are left out; the frame count must be all that remains.
        Assert.Equal(["frames: 240"], lines.Skip(1).Where(l => !l.StartsWith("[warning]", StringComparison.Ordinal)));
        Assert.DoesNotContain("[Profile]", quiet.Output + quiet.Errors);
        Assert.DoesNotContain("[Analytics]", quiet.Output + quiet.Errors);
        // Read before the second run, which starts a new log.
        string first = File.ReadAllText(log);
        Assert.Contains("[Profile] Saved player profile", first);
        Assert.Contains("[Analytics] LogEvent", first);

        var loud = Run("--verbose");
        Assert.Contains("[Profile] Saved player profile", loud.Output);
        // The run before keeps its log beside the new one.
        Assert.Equal(first, File.ReadAllText(Path.Combine(dataDir, DesktopHost.PreviousLogFileName)));
    }
}
