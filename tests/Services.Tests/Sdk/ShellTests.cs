/*
 * Checks how the program hands things to the desktop: opening addresses and folders, sharing text
 * and files, and the rate dialog. Opener tests swap the process start for a recorder, so they
 * inspect the ProcessStartInfo instead of launching anything. Sharing and dialog tests build a
 * headless host on the test's own folder and step its clock by hand. LogCapture collects the log
 * lines that several tests use as evidence.
 */
using System.Diagnostics;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Services.Tests.Sdk;

public class ShellTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the folder, the log and
    /// the list of starts begin empty every time.
    /// </summary>
    private readonly string dir = TestApp.NewDataDir("shell");
    private readonly LogCapture log = new();
    private readonly List<ProcessStartInfo> started = new();

    /// <summary>
    /// The capture listens to a static event, which would keep it alive and collecting after the
    /// test if it were not detached.
    /// </summary>
    public void Dispose() => log.Dispose();

    /// <summary>
    /// The recorder returns null in place of a process, so the code under test must cope with a
    /// start that yields none.
    /// </summary>
    private SystemOpener Opener(HostSystem system = HostSystem.Linux) => new(system, "xdg-open", info => { started.Add(info); return null; });

    [Theory]
    [InlineData("https://www.instagram.com/kolvexkitchen", true)]
    [InlineData("http://example.org/a b?c=1;rm -rf ~", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData(@"C:\Windows\System32\calc.exe", false)]
    [InlineData("", false)]
    public void Only_web_addresses_reach_the_opener_and_each_as_one_argument(string url, bool opened)
    {
        foreach (var system in new[] { HostSystem.Linux, HostSystem.Windows, HostSystem.MacOS })
        {
            // One row goes through three systems with the same list, so it is emptied to keep
            // Assert.Single about the current system.
            started.Clear();
            bool result = Opener(system).Open(url);
            if (!opened)
            {
                Assert.False(result);
                Assert.Empty(started);
                Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Refused"));
                continue;
            }
            var info = Assert.Single(started);
            if (system == HostSystem.Linux)
            {
                Assert.False(info.UseShellExecute);
                Assert.Equal("xdg-open", info.FileName);
                Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(info.ArgumentList));
            }
            else
            {
                // Windows and macOS hand the whole address to the shell's default handler (the browser).
                Assert.True(info.UseShellExecute, system.ToString());
                Assert.Equal(new Uri(url).AbsoluteUri, info.FileName);
                Assert.Empty(info.ArgumentList);
                Assert.True(result);
            }
        }
    }

    [Fact]
    public void A_folder_opens_only_when_it_exists_and_a_failing_opener_is_logged()
    {
        Assert.False(Opener().OpenFolder(Path.Combine(dir, "missing")));
        Assert.Empty(started);
        Opener().OpenFolder(dir);
        Assert.Equal(Path.GetFullPath(dir), Assert.Single(Assert.Single(started).ArgumentList));

        // No recorder is passed here, so a real start is attempted, and it fails because no
        // program has this name.
        var broken = new SystemOpener(HostSystem.Linux, "no-such-opener-kolvex");
        Assert.False(broken.Open("https://example.org"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("could not be run"));
    }

    [Fact]
    public void Shared_text_and_files_land_in_the_shared_folder_with_a_toast_saying_where_even_without_a_clipboard()
    {
        var host = TestApp.Host(dir);
        var file = Sharing.ShareText(null, "My shop earns 1.2K a minute!");
        Assert.Equal(Sharing.FolderPath, Path.GetDirectoryName(file));
        Assert.Equal("My shop earns 1.2K a minute!", File.ReadAllText(file));
        Assert.Equal("Saved in " + Path.GetDirectoryName(file) + "\n" + Path.GetFileName(file), Toast.Current!.Label.Value);
        Assert.Contains(log.Lines, l => l.Text == "Sharing: no clipboard in this run");

        var picture = Path.Combine(dir, "kitchen.png");
        File.WriteAllBytes(picture, new byte[] { 1, 2, 3 });
        var copy = Sharing.ShareFile(picture, "look at my kitchen");
        // Only the end of the name is compared, because the copy gets a prefix before the original
        // file name.
        Assert.EndsWith("-kitchen.png", copy);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(copy));
        // The message shared with a file is kept beside the copy, under the copy's full name plus
        // ".txt".
        Assert.Equal("look at my kitchen", File.ReadAllText(copy + ".txt"));
        Assert.Equal("Saved in " + Sharing.Where(copy), Toast.Current!.Label.Value);
        Assert.Contains(log.Lines, l => l.Text == "Sharing: no opener to show " + Sharing.FolderPath);

        // Steps 0.2 seconds past the toast's lifetime, so the check does not depend on the exact
        // frame in which it goes.
        host.StepSeconds(Toast.Seconds + 0.2);
        Assert.Null(Toast.Current);
    }

    [Fact]
    public void The_rate_dialog_answers_once_true_for_rate_and_false_for_not_now()
    {
        var host = TestApp.Host(dir);
        var answers = new List<bool>();
        var dialog = RateDialog.Show("Kolvex Kitchen", "", answers.Add);
        host.Step();
        dialog.RateButton.Press();
        host.Step();
        Assert.Equal(new[] { true }, answers);
        Assert.Null(RateDialog.Current);
        Assert.Contains(log.Lines, l => l.Text.Contains("No store page is configured"));

        // The same list is used again, so finding exactly true and then false also shows that the
        // closed first dialog did not answer a second time.
        RateDialog.Show("Kolvex Kitchen", "https://store.example/kitchen", answers.Add).LaterButton.Press();
        host.Step(2);
        Assert.Equal(new[] { true, false }, answers);
    }
}
