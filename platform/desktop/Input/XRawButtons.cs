/*
 * Control runs from TryOpen through Open to Select, which subscribes to raw presses and releases;
 * after that the owner calls Drain regularly to empty the queue into a ClickMerger. A failed
 * check, or a library that cannot be loaded, ends in a log line and a null reader, so callers must
 * cope without one. The instance owns two unmanaged things, the display connection and one event
 * buffer, and Dispose releases both.
 */
using System.Runtime.InteropServices;
using System.Text;
using Kolvex.Engine;
using static Kolvex.Desktop.XRawNative;

namespace Kolvex.Desktop;

/// <summary>
/// A second connection to the window's X display that listens to the raw button stream (XInput2) on the
/// root window. The window's own button state is sampled once a frame, so a click shorter than a frame
/// leaves no trace there; the raw stream keeps every press and release.
/// </summary>
internal sealed unsafe class XRawButtons : IDisposable
{
    /// <summary>
    /// Zero once disposed, which turns a later Drain or Dispose into a no-op.
    /// </summary>
    private nint display;
    /// <summary>
    /// The server assigns this number to the extension at run time; Drain uses it to tell XInput
    /// events from those of other extensions.
    /// </summary>
    private int xiOpcode;
    /// <summary>
    /// One buffer reused for each event, allocated as the last step of Select and null before that.
    /// </summary>
    private byte* ev;

    private XRawButtons() { }

    public static XRawButtons? TryOpen()
    {
        string reason;
        try
        {
            reason = Open(out var reader);
            if (reader != null) return reader;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // A missing library, a missing function or a library of the wrong architecture costs
            // just this feature; other exceptions reach the caller.
            reason = $"{e.GetType().Name}: {e.Message}";
        }
        Log.Info($"raw mouse buttons unavailable ({reason}); clicks shorter than a frame may be missed");
        return null;
    }

    private static string Open(out XRawButtons? reader)
    {
        reader = null;
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return "not a 64-bit X11 system";
        // Tested before DISPLAY because a Wayland session commonly sets both, for its X
        // compatibility server.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return "Wayland session";
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no DISPLAY";

        // XOpenDisplay takes a C string, and GetBytes adds no terminating zero itself.
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        nint dpy;
        fixed (byte* p = bytes) dpy = XOpenDisplay(p);
        if (dpy == 0) return $"cannot open display {name}";

        // The instance takes the connection before Select runs, so that Dispose can close it
        // whether Select returns a reason or throws.
        var r = new XRawButtons { display = dpy };
        string? failure;
        try { failure = r.Select(); }
        catch { r.Dispose(); throw; }
        if (failure != null) { r.Dispose(); return failure; }
        reader = r;
        return "";
    }

    private string? Select()
    {
        int opcode, firstEvent, firstError;
        var ext = "XInputExtension\0"u8;
        fixed (byte* p = ext)
            if (XQueryExtension(display, p, &opcode, &firstEvent, &firstError) == 0) return "no XInputExtension";
        xiOpcode = opcode;

        // Both values go in as the version wanted and come back as the one the server offers,
        // hence the test of major after the call.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, &major, &minor) != 0 || major < 2) return "XInput2 not supported";

        // One bit per event type: 16 >> 3 is 2, so three bytes are needed. Press (15) is bit 7 of
        // byte 1 and release (16) is bit 0 of byte 2.
        byte* bits = stackalloc byte[(XI_RawButtonRelease >> 3) + 1];
        for (int i = 0; i <= XI_RawButtonRelease >> 3; i++) bits[i] = 0;
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = (XI_RawButtonRelease >> 3) + 1, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0) return "selecting raw button events failed";
        XFlush(display);

        ev = (byte*)NativeMemory.AllocZeroed(EventSize);
        return null;
    }

    /// <summary>Reads every queued raw event and hands the left button's presses and releases on, in order.</summary>
    public void Drain(ClickMerger merger)
    {
        if (display == 0) return;
        // XNextEvent blocks on an empty queue, so XPending must be asked first or the frame would
        // stall.
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (*(int*)(ev + CookieType) != GenericEvent || *(int*)(ev + CookieExtension) != xiOpcode) continue;
            // The event arrives without its payload; this fetches it. On 0 nothing was fetched, so
            // there is nothing to free.
            if (XGetEventData(display, ev) == 0) continue;
            int type = *(int*)(ev + CookieEvType);
            byte* data = *(byte**)(ev + CookieData);
            // X numbers the left button 1, while the engine's feed uses 0.
            if (data != null && *(int*)(data + RawDetail) == 1)
            {
                if (type == XI_RawButtonPress) merger.RawPress();
                else if (type == XI_RawButtonRelease) merger.RawRelease();
            }
            // Pairs with the successful XGetEventData above, for other buttons too; the data
            // pointer is invalid afterwards.
            XFreeEventData(display, ev);
        }
    }

    public void Dispose()
    {
        if (display != 0) { XCloseDisplay(display); display = 0; }
        if (ev != null) { NativeMemory.Free(ev); ev = null; }
    }
}
