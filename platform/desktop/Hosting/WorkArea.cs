using System.Runtime.InteropServices;
using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>
/// The part of a screen a window may use: the screen less the desktop's panels, task bar or Dock, in window
/// units, and the height its title bar takes above it. Windows says it (the monitor's work area); an X11
/// desktop says it through its window manager (<c>_NET_WORKAREA</c>), and without a window manager (a bare
/// Xvfb) there are neither panels nor title bars; macOS is allowed room for its menu bar and a title bar.
/// </summary>
internal static unsafe class WorkArea
{
    /// <summary>The usable part of <paramref name="screen"/> and the title bar's height, in window units.</summary>
    public static (WindowRect Area, int TitleBar) Of(WindowRect screen, double unitsPerPixel)
    {
        try
        {
            if (OperatingSystem.IsWindows()) return (Windows(screen) ?? screen, (int)Math.Round(40 * unitsPerPixel));
            if (OperatingSystem.IsLinux())
            {
                if (X11(screen) is { } area) return (area, (int)Math.Round(40 * unitsPerPixel));
                return (screen, 0);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("Window: the desktop's work area is not known (" + e.Message + ")");
        }
        // macOS (points): the menu bar above, the Dock at its usual size below, and the window's own title bar.
        const int menuBar = 25, dock = 80;
        return (new WindowRect(screen.X, screen.Y + menuBar, screen.Width, Math.Max(0, screen.Height - menuBar - dock)), 28);
    }

    private static WindowRect? Intersect(WindowRect a, WindowRect b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return x1 > x0 && y1 > y0 ? new WindowRect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    // ---- Windows: the work area of the monitor holding the screen's middle -------------------------------

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect32 { public int Left, Top, Right, Bottom; }

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo { public int Size; public Rect32 Monitor, Work; public uint Flags; }

    [DllImport("user32.dll")] private static extern nint MonitorFromPoint(long point, uint flags);
    [DllImport("user32.dll")] private static extern int GetMonitorInfoW(nint monitor, MonitorInfo* info);

    private static WindowRect? Windows(WindowRect screen)
    {
        int cx = screen.X + screen.Width / 2, cy = screen.Y + screen.Height / 2;
        long point = (uint)cx | ((long)cy << 32);
        nint monitor = MonitorFromPoint(point, 2); // the nearest monitor
        if (monitor == 0) return null;
        var info = new MonitorInfo { Size = sizeof(MonitorInfo) };
        if (GetMonitorInfoW(monitor, &info) == 0) return null;
        var work = new WindowRect(info.Work.Left, info.Work.Top, info.Work.Right - info.Work.Left, info.Work.Bottom - info.Work.Top);
        return Intersect(work, screen) ?? screen;
    }

    // ---- X11: the window manager's work area, cut to the screen -------------------------------------------

    private const string X11Library = "libX11.so.6";
    [DllImport(X11Library)] private static extern nint XOpenDisplay(byte* name);
    [DllImport(X11Library)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11Library)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11Library)] private static extern nuint XInternAtom(nint display, byte* name, int onlyIfExists);
    [DllImport(X11Library)] private static extern int XFree(void* data);
    [DllImport(X11Library)]
    private static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);

    private static WindowRect? X11(WindowRect screen)
    {
        nint display = XOpenDisplay(null);
        if (display == 0) return null;
        try
        {
            fixed (byte* name = "_NET_WORKAREA\0"u8)
            {
                nuint atom = XInternAtom(display, name, 1);
                if (atom == 0) return null; // no window manager ever said one
                nuint type, items, after;
                int format;
                byte* data;
                // XA_CARDINAL (6): x, y, width, height per desktop; the first desktop's is enough.
                if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, 6, &type, &format, &items, &after, &data) != 0 || data == null)
                    return null;
                try
                {
                    if (format != 32 || items < 4) return null;
                    var v = (nint*)data; // 32-bit items come as longs
                    return Intersect(new WindowRect((int)v[0], (int)v[1], (int)v[2], (int)v[3]), screen);
                }
                finally { XFree(data); }
            }
        }
        finally { XCloseDisplay(display); }
    }
}
