using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// The window's place on the desktop: fitted to its screen the first time, reopened where the player left
/// it (size, place, fullscreen) later, and switched to borderless fullscreen on its screen and back.
/// </summary>
internal sealed class WindowLayout(WindowScale scale, string dataDir)
{
    private WindowMemory? windowed;
    private bool fullscreenAtStart;

    /// <summary>Sizes and places the window (still hidden); <c>--size</c> is taken as given.</summary>
    public void Open(DesktopOptions options)
    {
        double units = scale.UnitsPerPixel;
        int monitor = RL.Raylib.GetCurrentMonitor();
        var mp = RL.Raylib.GetMonitorPosition(monitor);
        int mw = RL.Raylib.GetMonitorWidth(monitor), mh = RL.Raylib.GetMonitorHeight(monitor);
        var memory = WindowPlacement.Load(dataDir);
        if (!options.SizeGiven && memory != null && WindowPlacement.Reopen(memory, Screens(), units) is { } place)
        {
            Resize(place.Width, place.Height, units);
            RL.Raylib.SetWindowPosition(place.X, place.Y);
            fullscreenAtStart = memory.Fullscreen;
            if (memory.Maximized) RL.Raylib.MaximizeWindow();
            Log.Info($"Window: reopened at {place.Width} x {place.Height}{(memory.Fullscreen ? ", fullscreen" : "")}");
            return;
        }
        var screen = new WindowRect((int)mp.X, (int)mp.Y, mw, mh);
        var (area, titleBar) = WorkArea.Of(screen, units);
        var (w, h) = options.SizeGiven ? (options.Width, options.Height)
            : WindowPlacement.Fit(options.Width, options.Height, (int)(area.Width / units), (int)((area.Height - titleBar) / units));
        Resize(w, h, units);
        // The window's own area goes below its title bar, in the middle of what the panels leave free.
        if (mw > 0 && mh > 0)
            RL.Raylib.SetWindowPosition(area.X + Math.Max(0, (area.Width - (int)(w * units)) / 2),
                area.Y + titleBar + Math.Max(0, (area.Height - titleBar - (int)(h * units)) / 2));
        if (memory != null && !options.SizeGiven) fullscreenAtStart = memory.Fullscreen;
        Log.Info($"Window: {w} x {h} on a {mw} x {mh} screen, {area.Width} x {area.Height} of it free (scale {scale.Pixel:0.##})");
    }

    /// <summary>Once shown: back to fullscreen if the player left it so.</summary>
    public void Shown()
    {
        Track();
        if (fullscreenAtStart) ToggleFullscreen();
    }

    private static void Resize(int w, int h, double units)
    {
        int uw = (int)Math.Round(w * units), uh = (int)Math.Round(h * units);
        // The window's size now, in the units sizes are set in (points on macOS, device pixels elsewhere). Setting
        // the size it already has would leave the window library's idea of it unscaled, as no resize follows.
        var (cw, ch) = OperatingSystem.IsMacOS() ? (RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight()) : (RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        if (uw != cw || uh != ch) RL.Raylib.SetWindowSize(uw, uh);
    }

    private static List<WindowRect> Screens()
    {
        var list = new List<WindowRect>();
        for (int i = 0; i < RL.Raylib.GetMonitorCount(); i++)
        {
            var p = RL.Raylib.GetMonitorPosition(i);
            list.Add(new WindowRect((int)p.X, (int)p.Y, RL.Raylib.GetMonitorWidth(i), RL.Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    private static bool IsFullscreen => RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen on the window's current screen, or back to the window it was.</summary>
    public void ToggleFullscreen()
    {
        bool was = IsFullscreen;
        if (!was) Track();
        RL.Raylib.ToggleBorderlessWindowed();
        Log.Info(was ? "Window: back from fullscreen" : "Window: fullscreen");
    }

    /// <summary>Remembers the windowed place and size each frame (a fullscreen or maximized window keeps the last one).</summary>
    public void Track()
    {
        if (IsFullscreen || RL.Raylib.IsWindowMaximized() || RL.Raylib.IsWindowMinimized()) return;
        var p = RL.Raylib.GetWindowPosition();
        var (w, h) = scale.Logical;
        if (windowed is { } m && m.X == (int)p.X && m.Y == (int)p.Y && m.Width == w && m.Height == h) return;
        windowed = new WindowMemory((int)p.X, (int)p.Y, w, h, false, false);
    }

    /// <summary>Keeps how the player leaves the window, for the next start.</summary>
    public void Keep()
    {
        Track();
        if (windowed == null) return;
        WindowPlacement.Save(dataDir, windowed with { Fullscreen = IsFullscreen, Maximized = !IsFullscreen && RL.Raylib.IsWindowMaximized() });
    }
}
