using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace KolvexKitchen;

/// <summary>
/// The Windows build is a window program, so Windows gives it no console. Started from a terminal it
/// borrows that terminal's console, so <c>--version</c>, warnings and crash notices still show there;
/// output already sent to a file or a pipe stays there. Started from Explorer there is no console and the
/// log file in the data folder has every line.
/// </summary>
internal static class WindowsConsole
{
    private const int StdOutput = -11, StdError = -12, AttachParentProcess = -1;
    private const uint GenericWrite = 0x40000000, FileShareWrite = 0x2, OpenExisting = 3;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            bool outGiven = Usable(GetStdHandle(StdOutput)), errGiven = Usable(GetStdHandle(StdError));
            if (outGiven && errGiven) return;
            if (!AttachConsole(AttachParentProcess)) return;
            if (!outGiven && Open() is { } o) Console.SetOut(o);
            if (!errGiven && Open() is { } e) Console.SetError(e);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            // No console to borrow: the log file still has everything.
        }
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1;

    private static TextWriter? Open()
    {
        var handle = CreateFileW("CONOUT$", GenericWrite, FileShareWrite, 0, OpenExisting, 0, 0);
        if (handle.IsInvalid) return null;
        return new StreamWriter(new FileStream(handle, FileAccess.Write), new UTF8Encoding(false)) { AutoFlush = true };
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode, SetLastError = true)]
    private static extern SafeFileHandle CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
