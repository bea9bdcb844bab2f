using System.Runtime.InteropServices;

namespace Kolvex.Desktop;

/// <summary>
/// The ALSA library prints a page of configuration errors to the terminal when the machine has no sound card.
/// The audio device opens (or fails) the same without them, and the game says itself that it plays silent, so
/// they are dropped where the library lets a program do that.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no ALSA: nothing to quiet */ }
    }

    // The library's handler is variadic; the arguments after the format are ignored, which the calling convention allows.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt) { }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);
}
