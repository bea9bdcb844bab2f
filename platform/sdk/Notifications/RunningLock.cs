using Kolvex.Engine;
namespace Kolvex.Sdk;

/// <summary>
/// A lock file in the data directory that the running game holds: a reminder's timer that finds it held leaves
/// the showing to the game. The system lets it go when the game ends, however it ends.
/// </summary>
public static class RunningLock
{
    public const string FileName = "notifications.lock";

    /// <summary>Takes the lock of <paramref name="dataDir"/>; null when another run of the game holds it or it cannot be made.</summary>
    public static FileStream? Hold(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            return PrivateFile.Open(Path.Combine(dataDir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether a run of the game holds the lock of <paramref name="dataDir"/>.</summary>
    public static bool IsHeld(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return true; }
    }
}
