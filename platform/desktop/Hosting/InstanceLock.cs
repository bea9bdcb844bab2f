using System.Net.Sockets;
using System.Text;

namespace Kolvex.Desktop;

/// <summary>
/// One game per data folder. The first start holds a lock file in the folder for as long as it runs (the system
/// lets go of it when the process ends, even killed), and listens on a local socket beside it. A second start
/// finds the lock taken, asks the first to bring its window to the front and leaves without touching a file, so
/// two copies never write the same profile over each other.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string LockFileName = ".instance.lock", SocketFileName = ".instance.sock";
    private const string RaiseMessage = "raise\n";
    // Unix socket paths are short (108 bytes on Linux, 104 on macOS); a folder deeper than that just is not raised.
    private const int MaxSocketPath = 100;

    private readonly FileStream held;
    private readonly Socket? listener;
    private readonly string? socketPath;
    private volatile bool raiseRequested;

    private InstanceLock(FileStream held, Socket? listener, string? socketPath)
    {
        this.held = held;
        this.listener = listener;
        this.socketPath = socketPath;
        if (listener != null) new Thread(Listen) { IsBackground = true, Name = "instance listener" }.Start();
    }

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="heldElsewhere"/> when another running copy holds it; null
    /// without it when the folder cannot hold a lock at all (the game then runs unguarded, as the saves will tell).
    /// </summary>
    public static InstanceLock? TryTake(string dataDir, out bool heldElsewhere)
    {
        heldElsewhere = false;
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dataDir);
            else Directory.CreateDirectory(dataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        string lockPath = Path.Combine(dataDir, LockFileName);
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        FileStream stream;
        try { stream = new FileStream(lockPath, options); }
        catch (UnauthorizedAccessException) { return null; }
        catch (IOException)
        {
            // The lock file is there and opens, but not for us alone: another copy holds it.
            heldElsewhere = File.Exists(lockPath);
            return null;
        }
        string path = Path.Combine(dataDir, SocketFileName);
        return new InstanceLock(stream, OpenListener(path, out bool bound), bound ? path : null);
    }

    private static Socket? OpenListener(string path, out bool bound)
    {
        bound = false;
        if (path.Length > MaxSocketPath || !Socket.OSSupportsUnixDomainSockets) return null;
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            // Left behind by a copy that was killed: this copy holds the lock now, so it is stale.
            File.Delete(path);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            bound = true;
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen(4);
            return socket;
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            socket.Dispose();
            if (bound) TryDelete(path);
            bound = false;
            return null;
        }
    }

    private void Listen()
    {
        var buffer = new byte[16];
        while (true)
        {
            try
            {
                using var peer = listener!.Accept();
                peer.ReceiveTimeout = 1000;
                int n = peer.Receive(buffer);
                if (Encoding.ASCII.GetString(buffer, 0, n) == RaiseMessage) raiseRequested = true;
            }
            catch (ObjectDisposedException) { return; }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.Interrupted or SocketError.OperationAborted or SocketError.Shutdown) { return; }
            catch (SocketException) { /* a peer that went away mid-message */ }
        }
    }

    /// <summary>Whether a second start asked for the window since the last call.</summary>
    public bool TakeRaiseRequest()
    {
        if (!raiseRequested) return false;
        raiseRequested = false;
        return true;
    }

    /// <summary>Asks the copy holding the folder to show its window; whether it could be reached.</summary>
    public static bool AskToRaise(string dataDir)
    {
        string path = Path.Combine(dataDir, SocketFileName);
        if (path.Length > MaxSocketPath || !Socket.OSSupportsUnixDomainSockets || !File.Exists(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            socket.Send(Encoding.ASCII.GetBytes(RaiseMessage));
            return true;
        }
        catch (SocketException) { return false; }
    }

    public void Dispose()
    {
        listener?.Dispose();
        if (socketPath != null) TryDelete(socketPath);
        held.Dispose();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
