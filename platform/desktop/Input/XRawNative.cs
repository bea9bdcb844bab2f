/*
 * Declares the native functions, event numbers and byte offsets with which XRawButtons reads X
 * events as plain memory. The offsets hold for 64-bit layouts, so the pointer size must be checked
 * before they are used, as XRawButtons.Open does. The libraries load on first call, so a missing
 * one shows up there as an exception and not at startup.
 */
using System.Runtime.InteropServices;

namespace Kolvex.Desktop;

/// <summary>The few Xlib and XInput2 calls the raw button reader needs (x86-64 layouts).</summary>
internal static unsafe class XRawNative
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    /// <summary>
    /// Core event type shared by extensions; the extension and evtype fields tell whose event it is
    /// and which kind.
    /// </summary>
    public const int GenericEvent = 35;
    public const int XI_RawButtonPress = 15;
    public const int XI_RawButtonRelease = 16;
    public const int XIAllMasterDevices = 1;

    /// <summary>XEvent is a union padded to 24 longs.</summary>
    public const int EventSize = 192;

    // XGenericEventCookie
    public const int CookieType = 0;
    /// <summary>
    /// The int type and the int send_event are each padded to 8 bytes: serial is at 8, send_event
    /// at 16, display at 24 and extension at 32.
    /// </summary>
    public const int CookieExtension = 32;
    public const int CookieEvType = 36;
    public const int CookieData = 48;

    // XIRawEvent
    public const int RawDetail = 56;

    /// <summary>
    /// Passed to C by pointer, so field order matters; the two ints fill 8 bytes and Mask follows
    /// without padding. MaskLen counts bytes, not bits.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [DllImport(X11)] public static extern nint XOpenDisplay(byte* name);
    [DllImport(X11)] public static extern int XCloseDisplay(nint display);
    /// <summary>
    /// X window ids are C unsigned longs, hence nuint.
    /// </summary>
    [DllImport(X11)] public static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] public static extern int XQueryExtension(nint display, byte* name, int* majorOpcode, int* firstEvent, int* firstError);
    [DllImport(X11)] public static extern int XFlush(nint display);
    [DllImport(X11)] public static extern int XPending(nint display);
    [DllImport(X11)] public static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] public static extern int XGetEventData(nint display, byte* cookie);
    [DllImport(X11)] public static extern void XFreeEventData(nint display, byte* cookie);
    [DllImport(Xi)] public static extern int XIQueryVersion(nint display, int* major, int* minor);
    [DllImport(Xi)] public static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
