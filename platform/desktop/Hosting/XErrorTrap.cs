using System.Runtime.InteropServices;
using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>
/// Replaces Xlib's default error handler, which prints and ends the process at once (exit code 1, nothing
/// saved), e.g. when another program destroys the game's window. An X error instead marks the window as lost;
/// the frame loop then quits as it does for a close request, saving. Xlib keeps one handler per process, so
/// the flag is process-wide too.
/// </summary>
internal static unsafe class XErrorTrap
{
    private const string X11 = "libX11.so.6";
    private static volatile bool lost;
    private static volatile int firstError, firstRequest;
    private static bool installed;

    /// <summary>An X error has been reported since <see cref="Install"/>: the window can no longer be trusted.</summary>
    public static bool WindowLost => lost;

    /// <summary>Installs the handler when the program runs on X11 (after the window opened: the window library sets its own while it starts).</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux() || IntPtr.Size != 8) return;
        try
        {
            XSetErrorHandler(&OnError);
            installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not an X11 system: nothing to trap.
        }
    }

    /// <summary>Tells once what was lost (called on the main thread, outside the X call).</summary>
    public static void Report()
    {
        if (lost) Log.Info($"The window was closed from outside (X error {firstError}, request {firstRequest}); quitting and saving.");
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, XErrorEvent* e)
    {
        if (!lost)
        {
            firstError = e->ErrorCode;
            firstRequest = e->RequestCode;
            lost = true;
        }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [DllImport(X11)]
    private static extern nint XSetErrorHandler(delegate* unmanaged<nint, XErrorEvent*, int> handler);
}
