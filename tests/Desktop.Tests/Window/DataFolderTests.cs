/*
 * Prepares a data folder with loose permissions and leftover .tmp files, runs the program on it
 * once, then inspects what remains. The run must remove the leftovers and end with no file that
 * group or others can access, even though the folder itself is open to them.
 */
namespace Desktop.Tests;

/// <summary>What a run leaves in a data folder that already exists: every file the player's alone, no stray temporaries.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kolvex-datafolder-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Files_are_private_whatever_the_folder_and_cut_off_writes_leave_no_temporaries()
    {
        // Mode 755: anyone may list and enter the folder, so only the files' own modes can keep
        // them private.
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        Directory.CreateDirectory(dataDir, open);
        Directory.CreateDirectory(Path.Combine(dataDir, ".marks"), open);
        // A kill during the rolling copy's write, and an analytics file of an older version readable by all.
        string stray = Path.Combine(dataDir, "old-rolling.kolvex.tmp"), strayMark = Path.Combine(dataDir, ".marks", "old.kolvex.mark.tmp");
        File.WriteAllBytes(stray, new byte[22_000]);
        File.WriteAllText(strayMark, "{}");
        string analytics = Path.Combine(dataDir, "analytics.jsonl");
        File.WriteAllText(analytics, "");
        // Mode 644, set explicitly because the mode of a newly written file depends on the umask
        // of whoever runs the test.
        File.SetUnixFileMode(analytics, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var run = AppProcess.Run(["--headless", "--frames", "240", "--data-dir", dataDir],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);

        Assert.False(File.Exists(stray));
        Assert.False(File.Exists(strayMark));
        var files = Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories);
        // Shows that the run wrote here, so the permission check below also covers a file the
        // program made itself.
        Assert.Contains(files, f => f.EndsWith("game.log", StringComparison.Ordinal));
        // Masks out the owner's read and write bits; anything left is too much. 644 leaves 044 and
        // is listed, 600 leaves 0 and passes.
        var readable = files.Where(f => (File.GetUnixFileMode(f) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) != 0)
            .Select(f => $"{Path.GetRelativePath(dataDir, f)} {File.GetUnixFileMode(f)}").ToList();
        Assert.True(readable.Count == 0, "readable by others: " + string.Join(", ", readable));
    }
}
