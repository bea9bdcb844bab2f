/*
 * Tests the lock that allows one running game per data folder, at two levels. The first test
 * starts real processes: a long first copy, a second that must be turned away, and a third after
 * the first was killed. It compares snapshots of the folder taken before and after the second
 * copy. The other test uses InstanceLock within this process to follow a raise request from asker
 * to holder.
 */
using System.Diagnostics;
using Kolvex.Desktop;

namespace Desktop.Tests;

/// <summary>One game per data folder: a second start leaves the first one's files alone and asks it to show itself.</summary>
public sealed class InstanceLockTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kolvex-instance-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void A_second_copy_on_the_same_folder_leaves_without_touching_it_and_a_killed_first_copy_frees_it()
    {
        // Started by hand because AppProcess.Run returns only when the program has ended, and this
        // copy must keep running while the second one starts.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { AppProcess.AppDll, "--headless", "--frames", "7200", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var first = Process.Start(psi)!;
        // Both pipes must be drained, or the child would block once one of them filled up.
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            string log = Path.Combine(dataDir, DesktopHost.LogFileName);
            // Waits for the first profile save, so that files written during startup do not show
            // up as changes between the snapshots. After 60 seconds the loop gives up, and the
            // check below requires only the log.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("[Profile] Saved player profile")) && DateTime.UtcNow < until) Thread.Sleep(100);
            Assert.True(File.Exists(log), "the first copy never started");
            var before = Snapshot();

            var second = AppProcess.Run(["--headless", "--frames", "60", "--data-dir", dataDir], NoDisplay, TimeSpan.FromSeconds(60));
            Assert.Equal(DesktopHost.ExitAlreadyRunning, second.ExitCode);
            Assert.Contains("is already running on " + dataDir + "; it was asked to show its window.", second.Errors);
            Assert.False(File.Exists(Path.Combine(dataDir, DesktopHost.PreviousLogFileName)), "the second copy turned the first one's log over");
            // Only the first copy's own logs may have grown meanwhile.
            var after = Snapshot();
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            // Compares size and last write time, so a rewrite with content of equal length is
            // noticed too.
            Assert.All(before.Where(f => f.Key is not (DesktopHost.LogFileName or "analytics.jsonl")), f => Assert.Equal(f.Value, after[f.Key]));
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            // Kill only asks for the end; the third start must wait until the process is really
            // gone and its hold on the folder with it.
            first.WaitForExit();
        }

        // Killed, the first copy holds nothing: the next start plays.
        var third = AppProcess.Run(["--headless", "--frames", "60", "--data-dir", dataDir], NoDisplay, TimeSpan.FromSeconds(60));
        Assert.True(third.ExitCode == 0, third.Output + third.Errors);
    }

    [Fact]
    public void The_holder_hears_a_second_start_asking_for_its_window()
    {
        Directory.CreateDirectory(dataDir);
        using (var held = InstanceLock.TryTake(dataDir, out bool elsewhere))
        {
            Assert.NotNull(held);
            Assert.False(elsewhere);
            // A second take is refused even within the same process, and the out value tells that
            // the folder is held elsewhere.
            Assert.Null(InstanceLock.TryTake(dataDir, out elsewhere));
            Assert.True(elsewhere);
            Assert.True(InstanceLock.AskToRaise(dataDir));
            var until = DateTime.UtcNow.AddSeconds(5);
            // The request arrives asynchronously, hence the polling. Taking it clears it, so the
            // next call returns false.
            while (!held!.TakeRaiseRequest()) { Assert.True(DateTime.UtcNow < until, "the request never arrived"); Thread.Sleep(10); }
            Assert.False(held.TakeRaiseRequest());
        }
        // Leaving the using block released the lock, so the folder can be taken again.
        using var again = InstanceLock.TryTake(dataDir, out _);
        Assert.NotNull(again);
    }

    /// <summary>
    /// Keys are relative paths, so two snapshots can be compared file by file. The lock's socket is
    /// left out.
    /// </summary>
    private Dictionary<string, (long, DateTime)> Snapshot() =>
        Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(InstanceLock.SocketFileName, StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(dataDir, f), f => (new FileInfo(f).Length, File.GetLastWriteTimeUtc(f)));
}
