using System.ComponentModel;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kolvex;

/// <summary>
/// Puts written bytes on the disk and checks that it worked. The runtime's own flush to disk returns normally on
/// some systems when the system call fails, so a save could be told as saved when it is not: here the call is
/// made directly and its error becomes an <see cref="IOException"/>. After a rename the folder is synced too, so
/// the new name survives a power cut.
/// </summary>
internal static class DiskSync
{
    private const int EINTR = 4, EINVAL = 22, ENOTSUP = 95, EOPNOTSUPP_MAC = 45, ENOTSUP_MAC = 102;
    private const int O_RDONLY = 0;

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    [DllImport("kernel32.dll", EntryPoint = "FlushFileBuffers", SetLastError = true)]
    private static extern bool FlushFileBuffers(SafeFileHandle handle);

    /// <summary>Syncs an open file's bytes to the disk; throws when the system says it failed.</summary>
    public static void File(FileStream stream)
    {
        stream.Flush(flushToDisk: false);
        if (OperatingSystem.IsWindows())
        {
            if (!FlushFileBuffers(stream.SafeFileHandle)) throw Failure("flushing", Marshal.GetLastPInvokeError());
            return;
        }
        int fd = (int)stream.SafeFileHandle.DangerousGetHandle();
        Sync(fd, "syncing the file");
    }

    /// <summary>Syncs a folder's entries (a rename in it) to the disk, where the system can sync folders.</summary>
    public static void Folder(string dir)
    {
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(dir)) return;
        int fd = Open(dir, O_RDONLY);
        if (fd < 0) return; // a folder that cannot be opened for reading is synced by the system in its own time
        try { Sync(fd, "syncing the folder"); }
        finally { Close(fd); }
    }

    private static void Sync(int fd, string what)
    {
        while (Fsync(fd) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EINTR) continue;
            // File systems that cannot sync (some network and special ones) have nothing to report.
            if (errno is EINVAL or ENOTSUP or EOPNOTSUPP_MAC or ENOTSUP_MAC) return;
            throw Failure(what, errno);
        }
    }

    private static IOException Failure(string what, int code) =>
        new($"{what} failed: {new Win32Exception(code).Message}", code);
}
