using System.Runtime.InteropServices;
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>The real first window on a small laptop screen under a desktop's panels, and its second start.</summary>
public class WindowFitTests
{
    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, long[] data, int count);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);

    [Fact]
    public void On_a_1366_x_768_screen_the_first_window_fits_below_the_panels_and_the_next_start_reopens_it_as_left()
    {
        using var display = VirtualDisplay.Start(1366, 768);
        // What a window manager with a 27-pixel top panel says is free; this connection keeps it set.
        nint x = XOpenDisplay(display.Display);
        Assert.NotEqual(0, x);
        string dir = Path.Combine(Path.GetTempPath(), "kolvex-fit-" + Guid.NewGuid().ToString("N"));
        try
        {
            XChangeProperty(x, XDefaultRootWindow(x), XInternAtom(x, "_NET_WORKAREA", 0), 6 /* CARDINAL */, 32, 0, [0, 27, 1366, 741], 4);
            XFlush(x);
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["WAYLAND_DISPLAY"] = null };
            string shot = Path.Combine(dir, "first.png");
            var first = AppProcess.Run(["--frames", "60", "--screenshot", shot, "--data-dir", dir], env, TimeSpan.FromSeconds(90));
            Assert.True(first.ExitCode == 0, first.Output + first.Errors);
            // 741 free, less a title bar: the portrait shape kept, whole on the screen.
            var png = PngImage.Load(shot);
            Assert.Equal((394, 701), (png.Width, png.Height));
            using (var kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "window.json"))))
            {
                int top = kept.RootElement.GetProperty("y").GetInt32();
                Assert.InRange(top, 27 + 40, 768 - 701);
            }

            // The player leaves it larger; the next start opens it so again.
            File.WriteAllText(Path.Combine(dir, "window.json"), """{ "x": 100, "y": 80, "width": 420, "height": 640, "fullscreen": false, "maximized": false }""");
            var second = AppProcess.Run(["--frames", "60", "--screenshot", shot, "--data-dir", dir], env, TimeSpan.FromSeconds(90));
            Assert.True(second.ExitCode == 0, second.Output + second.Errors);
            png = PngImage.Load(shot);
            Assert.Equal((420, 640), (png.Width, png.Height));
        }
        finally
        {
            XCloseDisplay(x);
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
