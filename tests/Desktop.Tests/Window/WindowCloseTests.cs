/*
 * Runs the real program with a window on a private Xvfb display and handles that window from
 * outside with xdotool. AppProcess.Run blocks until the program ends, so each test starts it on a
 * worker task, polls for the window's id, acts on the window and then awaits the result. Exit
 * code, log, saved files and a screenshot show how the program took it. The tests need Xvfb and
 * xdotool installed, and their fixed delays give the program time to play or to react.
 */
using System.Diagnostics;

namespace Desktop.Tests;

[Collection(nameof(WindowCollection))]
public sealed class WindowCloseTests
{
    [Fact]
    public async Task A_window_destroyed_by_another_program_quits_like_a_close_request()
    {
        using var display = VirtualDisplay.Start();
        string dir = Path.Combine(Path.GetTempPath(), "kolvex-close-" + Guid.NewGuid().ToString("N"));
        try
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["WAYLAND_DISPLAY"] = null };
            var run = Task.Run(() => AppProcess.Run(["--data-dir", dir], env, TimeSpan.FromSeconds(90)));

            // Once the game has shown a few seconds of play, destroy its window from outside.
            var wait = Stopwatch.StartNew();
            string id = "";
            // An empty id means not found yet. The loop also stops when the program has ended, so
            // an early crash is not waited out for the full minute.
            while (id == "" && wait.Elapsed < TimeSpan.FromSeconds(60) && !run.IsCompleted)
            {
                await Task.Delay(250);
                // The search prints one id per line, and the first is taken; no match prints
                // nothing, which leaves the id empty.
                id = Xdotool(display.Display, "search", "--name", "Kolvex Kitchen").Split('\n')[0].Trim();
            }
            Assert.True(id != "", "the game's window did not appear");
            // Docks group the window with the menu entry by its class, the one the desktop entry names.
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (!File.Exists(Path.Combine(root.FullName, "Kolvex.slnx"))) root = root.Parent!;
            string entry = File.ReadAllText(Path.Combine(root.FullName, "tools", "release", "linux", "kolvex-kitchen.desktop"));
            // Multiline lets ^ and $ match at each line of the desktop entry; group 1 is the text
            // after the equals sign.
            string wmClass = System.Text.RegularExpressions.Regex.Match(entry, @"^StartupWMClass=(.+)$", System.Text.RegularExpressions.RegexOptions.Multiline).Groups[1].Value.Trim();
            Assert.Equal("Kolvex Kitchen", wmClass);
            // The search takes a regular expression, so the anchors demand the whole class name
            // rather than a part of it.
            Assert.Contains(id, Xdotool(display.Display, "search", "--class", "^" + wmClass + "$").Split('\n').Select(l => l.Trim()));
            await Task.Delay(4000);
            // Unlike a polite close request, windowclose destroys the window itself, so the
            // program finds it gone without having been asked.
            Xdotool(display.Display, "windowclose", id);

            // If the program hangs after losing its window, Run kills it after 90 seconds and the
            // TimeoutException surfaces here.
            var r = await run;
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            Assert.DoesNotContain("X Error", r.Errors);
            Assert.Contains("frames:", r.Output);
            string log = File.ReadAllText(Path.Combine(dir, Kolvex.Desktop.DesktopHost.LogFileName));
            int closed = log.IndexOf("closed from outside", StringComparison.Ordinal);
            Assert.True(closed >= 0, "the log does not tell of the lost window:\n" + log);
            // Searches only the log after the loss of the window; a profile save from earlier play
            // would otherwise satisfy the check.
            Assert.Contains("[Profile] Saved player profile", log[closed..]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task F11_makes_the_window_fullscreen_on_its_screen_and_the_next_start_reopens_it_so()
    {
        // Wider than it is tall, so the window and the full screen differ in width: 432 against
        // 1024, both 768 high.
        using var display = VirtualDisplay.Start(1024, 768);
        string dir = Path.Combine(Path.GetTempPath(), "kolvex-fullscreen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["WAYLAND_DISPLAY"] = null };
            var run = Task.Run(() => AppProcess.Run(["--test-scene", "--data-dir", dir], env, TimeSpan.FromSeconds(90)));
            string id = "";
            var wait = Stopwatch.StartNew();
            while (id == "" && wait.Elapsed < TimeSpan.FromSeconds(60) && !run.IsCompleted)
            {
                await Task.Delay(250);
                id = Xdotool(display.Display, "search", "--name", "Kolvex Kitchen").Split('\n')[0].Trim();
            }
            Assert.True(id != "", "the game's window did not appear");
            await Task.Delay(1000);
            // 432 is 768 × 9 / 16: the window opens upright in 9:16 at the display's full height.
            Assert.Contains("Geometry: 432x768", Xdotool(display.Display, "getwindowgeometry", id));
            Xdotool(display.Display, "key", "--window", id, "F11");
            await Task.Delay(1500);
            Assert.Contains("Geometry: 1024x768", Xdotool(display.Display, "getwindowgeometry", id));
            Xdotool(display.Display, "windowclose", id);
            var r = await run;
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            // Read only after the program has ended, when its window state must be on disk.
            Assert.Contains("\"fullscreen\": true", File.ReadAllText(Path.Combine(dir, "window.json")));

            string shot = Path.Combine(dir, "again.png");
            // Same data folder and no F11 this time, so only the saved state can make the window
            // fullscreen. The run ends by itself after 60 frames.
            var again = AppProcess.Run(["--test-scene", "--frames", "60", "--screenshot", shot, "--data-dir", dir], env, TimeSpan.FromSeconds(90));
            Assert.True(again.ExitCode == 0, again.Output + again.Errors);
            var png = PngImage.Load(shot);
            // The screenshot has the size of the whole display; a window of the default size would
            // give 432x768.
            Assert.Equal((1024, 768), (png.Width, png.Height));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Returns what xdotool prints and ignores its exit code, so a search without a match yields an
    /// empty string that callers can poll on.
    /// </summary>
    private static string Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Each argument is passed on whole, so the space in "Kolvex Kitchen" needs no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Read to the end before waiting; the other way round, a full pipe could keep xdotool from
        // ending.
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }
}
