/*
 * Runs the program with chosen options and environment, and judges it by its exit code, its two
 * output texts and the screenshot it leaves. The windowed test starts a virtual display, hands its
 * name to the program through DISPLAY, then loads the picture and checks single pixels through Rgb
 * and a search through HasMarkerRed. The remaining tests cover a missing display, a headless run
 * and bad options, where text and exit code are the evidence. Files go to temporary paths with a
 * fresh GUID, so runs do not read each other's pictures.
 */
namespace Desktop.Tests;

// They open windows.
[Collection(nameof(WindowCollection))]
public sealed class WindowSmokeTests
{
    // Scale 2: a high-density framebuffer, forced on the virtual screen. The picture is twice the size and laid out the same.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Test_scene_runs_300_frames_in_a_window_and_its_screenshot_shows_a_picture(int s)
    {
        // A screen with room for the 540 x 960 window and a title bar above it: the window opens at its full size.
        using var display = VirtualDisplay.Start(600 * s, 1080 * s);
        string dir = Path.Combine(Path.GetTempPath(), "kolvex-smoke-" + Guid.NewGuid().ToString("N"));
        // Neither folder is created here, so the screenshot can only appear if its missing parent
        // folders are made during the run.
        string shot = Path.Combine(dir, "deeper", "shot.png");
        try
        {
            var run = AppProcess.Run(
                ["--test-scene", "--frames", "300", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"), "--pixel-scale", s.ToString()],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["WAYLAND_DISPLAY"] = null },
                TimeSpan.FromSeconds(90));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            Assert.Contains("frames: 300", run.Output);
            Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run.Output}\n{run.Errors}");

            var png = PngImage.Load(shot);
            Assert.Equal((540 * s, 960 * s), (png.Width, png.Height));
            var counts = new Dictionary<uint, int>();
            // One sample every 2 * s pixels gives 270 x 480 = 129,600 samples at either scale, so
            // the limits below mean the same for both.
            for (int y = 0; y < png.Height; y += 2 * s)
                for (int x = 0; x < png.Width; x += 2 * s)
                {
                    uint c = png.Pixel(x, y);
                    counts[c] = counts.GetValueOrDefault(c) + 1;
                }
            int samples = (png.Width / (2 * s)) * (png.Height / (2 * s));
            Assert.True(counts.Count > 200, $"only {counts.Count} distinct colours: the picture looks blank");
            // With 129,600 samples, a single colour may take fewer than 110,160 of them.
            Assert.True(counts.Values.Max() < samples * 0.85, "one colour covers nearly the whole picture");

            // What a player should see (rows from the top): the panel's rounded corner shows the sky,
            // its inside is dark; the button is green with rounded ends; the +X marker is on the right.
            var (r, g, b) = Rgb(png, 31 * s, 21 * s);
            Assert.True(b > r + 40, $"the panel corner should be rounded off to the sky, is {r},{g},{b}");
            (r, g, b) = Rgb(png, 40 * s, 95 * s);
            Assert.True(r < 100 && g < 100 && b < 120, $"inside the panel should be dark, is {r},{g},{b}");
            (r, g, b) = Rgb(png, 270 * s, 880 * s);
            Assert.True(g > r + 80 && g > b + 60, $"the button should be green, is {r},{g},{b}");
            (r, g, b) = Rgb(png, 142 * s, 843 * s);
            Assert.False(g > r + 80, "the button's corner should be rounded off");
            // Looks at the right third and the left third of the 540-unit width; the middle third
            // is not checked.
            Assert.True(HasMarkerRed(png, 360, 540, s) && !HasMarkerRed(png, 0, 180, s), "the +X marker should be on the right of the picture");
        }
        finally
        {
            // The folder may be missing if the run failed early; deleting it unchecked would throw
            // and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Red is the top byte, then green, then blue; the lowest byte is dropped. 0x336699FF gives
    /// (51, 102, 153).
    /// </summary>
    private static (int, int, int) Rgb(PngImage png, int x, int y)
    {
        uint c = png.Pixel(x, y);
        return ((int)(c >> 24), (int)(c >> 16) & 255, (int)(c >> 8) & 255);
    }

    /// <summary>
    /// x0 and x1 are in unscaled units, x1 excluded, and rows 200 to 800 are searched. One pixel of
    /// nearly pure red is enough.
    /// </summary>
    private static bool HasMarkerRed(PngImage png, int x0, int x1, int s)
    {
        for (int y = 200 * s; y < 800 * s; y += 2)
            for (int x = x0 * s; x < x1 * s; x += 2)
            {
                var (r, g, b) = Rgb(png, x, y);
                if (r > 170 && g < 45 && b < 45) return true;
            }
        return false;
    }

    [Fact]
    public void Without_a_display_the_program_says_what_to_do_and_exits_with_2()
    {
        // No --headless is passed, so a window is wanted while both display variables are null.
        var r = AppProcess.Run(["--frames", "5"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, TimeSpan.FromSeconds(60));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("DISPLAY", r.Errors);
        Assert.Contains("--headless", r.Errors);
    }

    [Fact]
    public void Headless_runs_the_frames_on_the_real_clock_and_says_no_screenshot_is_made()
    {
        string shot = Path.Combine(Path.GetTempPath(), "kolvex-headless-" + Guid.NewGuid().ToString("N") + ".png");
        // Started before the launch, so start-up time counts too and only a lower bound can be
        // checked. Even 59 gaps between 60 frames take about 0.98 s, above the 0.9 s limit.
        var started = System.Diagnostics.Stopwatch.StartNew();
        var r = AppProcess.Run(["--headless", "--test-scene", "--frames", "60", "--screenshot", shot, "--data-dir", Path.GetTempPath()],
            new Dictionary<string, string?> { ["DISPLAY"] = null }, TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.Contains("frames: 60", r.Output);
        // Asking for a screenshot here is not a failure: the exit code stays 0 and only a notice
        // is written.
        Assert.Contains("no screenshot", r.Errors);
        Assert.False(File.Exists(shot));
        // Paced at 60 a second: 60 frames cannot take much less than a second.
        Assert.True(started.Elapsed > TimeSpan.FromSeconds(0.9), $"60 paced frames took only {started.Elapsed.TotalSeconds:F2} s");
    }

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--bogus")]
    [InlineData("--screenshot")]
    public void Bad_options_exit_with_2_and_show_the_usage(params string[] args)
    {
        var r = AppProcess.Run(args, new Dictionary<string, string?>(), TimeSpan.FromSeconds(60));
        // A missing display also exits with 2, so the usage text is checked as well.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("usage:", r.Errors);
    }
}
