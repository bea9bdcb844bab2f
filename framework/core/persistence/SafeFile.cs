namespace Kolvex;

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a temporary file created new beside
/// the target (never one that already exists, so a link planted in its place is not followed), are flushed to
/// the disk (the sync's own error checked) and then renamed over the target, and the rename synced in its folder. Files are private to the user (0600), folders too (0700).
/// </summary>
public static class SafeFile
{
    public const string TempSuffix = ".tmp";

    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates the folder (and its parents) private to the user where the system has such modes.</summary>
    public static void CreateFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, FolderMode);
    }

    /// <summary>Replaces <paramref name="fullPath"/> with <paramref name="data"/>; throws what the file system throws.</summary>
    public static void Write(string fullPath, ReadOnlySpan<byte> data)
    {
        string? dir = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) CreateFolder(dir);
        string temp = fullPath + TempSuffix;
        // A leftover of a cut-off write, or anything planted there, goes first; a link is removed, not followed.
        File.Delete(temp);
        var options = new FileStreamOptions
        {
            Mode = System.IO.FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            // One write of the whole: a buffer would only be a copy of it.
            BufferSize = 0,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(data);
                DiskSync.File(stream);
            }
            File.Move(temp, fullPath, overwrite: true);
            DiskSync.Folder(string.IsNullOrEmpty(dir) ? "." : dir);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A short reason a player can read for a failed write: the disk is full, the folder is read-only …</summary>
    public static string Describe(Exception e, string fullPath)
    {
        const int ENOSPC = 28, EROFS = 30, EDQUOT = 122, EISDIR = 21, ENOTDIR = 20;
        int code = e.HResult & 0xFFFF;
        if (Directory.Exists(fullPath)) return "the save file's place is taken by a folder";
        if (e is IOException && !OperatingSystem.IsWindows())
        {
            if (code is ENOSPC or EDQUOT) return "the disk is full";
            if (code == EROFS) return "the save folder is read-only";
            if (code is EISDIR) return "the save file's place is taken by a folder";
            if (code is ENOTDIR) return "the save folder is not a folder";
        }
        if (e is UnauthorizedAccessException) return "the save folder is read-only or not yours";
        if (e is DirectoryNotFoundException) return "the save folder is missing";
        if (OperatingSystem.IsWindows() && e is IOException && (code == 0x70 || code == 0x27)) return "the disk is full";
        return e.Message;
    }
}
