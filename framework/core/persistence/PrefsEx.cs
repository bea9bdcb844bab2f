using System.Globalization;
using System.Text;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// The object store: each record is saved under a text key as one enciphered file in the persistent
/// data directory, with an integrity mark beside it (<see cref="FileMarks"/>). Files are replaced whole
/// through a temporary file, so a crash mid-write leaves the previous content readable. A file that is
/// damaged is renamed aside (".corrupt-" + UTC time) with an error naming it, never overwritten.
/// </summary>
public static class PrefsEx
{
    public const string Extension = ".kolvex";
    public const string AsideInfix = ".corrupt-";
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // Files of this world that are damaged and could not be moved aside: writing them would destroy the evidence.
    private sealed class State
    {
        public readonly HashSet<string> blocked = new(StringComparer.Ordinal);
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>Saves a value of any type inside the envelope <c>{"obj": value}</c>. False (logged) when the write failed.</summary>
    public static bool SetObject<T>(string key, T value)
    {
        string json = RecordJson.ToJson(new ObjectData<T> { obj = value });
        return WriteFile(FileName(key), Core.Encrypt(utf8.GetBytes(json)), out _);
    }

    /// <summary>The value saved under the key, or exactly <paramref name="defaultValue"/> when none is (or it is damaged).</summary>
    public static T GetObject<T>(string key, T defaultValue) => GetObject(key, defaultValue, out _);

    /// <summary>As <see cref="GetObject{T}(string, T)"/>; <paramref name="damaged"/> tells that a stored file existed but was set aside.</summary>
    public static T GetObject<T>(string key, T defaultValue, out bool damaged)
    {
        string? json = ReadText(key, typeof(ObjectData<T>), out var envelope, out damaged);
        if (json == null) return defaultValue;
        return envelope is ObjectData<T> data ? data.obj : defaultValue;
    }

    /// <summary>Saves a record as itself, without the envelope. False (logged) when the write failed.</summary>
    public static bool SetObject(string key, Type type, object? value)
    {
        string json = RecordJson.ToJson(value, type);
        return WriteFile(FileName(key), Core.Encrypt(utf8.GetBytes(json)), out _);
    }

    /// <summary>The record saved under the key (no envelope), or <paramref name="defaultValue"/>.</summary>
    public static object? GetObject(string key, Type type, object? defaultValue)
    {
        string? json = ReadText(key, type, out var value, out _);
        if (json == null) return defaultValue;
        return value ?? defaultValue;
    }

    // The text and its parsed value; null text when there is none to use. A damaged file is set aside.
    private static string? ReadText(string key, Type type, out object? value, out bool damaged)
    {
        value = null;
        damaged = false;
        string file = FileName(key);
        var stored = ReadFile(file);
        if (stored.State == StoredState.Missing || stored.State == StoredState.Unreadable) return null;
        if (stored.State == StoredState.Damaged)
        {
            ReportDamaged(file, key, "it does not match its integrity mark");
            damaged = true;
            return null;
        }
        string json = utf8.GetString(Core.Decrypt(stored.Bytes!));
        try
        {
            value = RecordJson.FromJson(json, type);
            return json;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            ReportDamaged(file, key, e.Message);
            damaged = true;
            return null;
        }
    }

    private static void ReportDamaged(string file, string key, string why)
    {
        string? aside = SetAside(file);
        Log.Error(aside != null
            ? $"The saved data of '{key}' is damaged ({why}); it is kept as {aside} and starts afresh"
            : $"The saved data of '{key}' is damaged ({why}) and could not be moved aside; it is left as it is and not saved over in this run");
    }

    // Every read, and every write made at once, comes after the writes queued before it (see SaveWriter).
    private static void AfterQueuedWrites()
    {
        if (!SaveWriter.OnWriterThread && World.HasCurrent) SaveWriter.Current.Flush();
    }

    private static bool IsBlocked(string full)
    {
        var blocked = S.blocked;
        lock (blocked) return blocked.Contains(full);
    }

    /// <summary>The file name of a key's object file.</summary>
    public static string FileName(string key) => EncryptName(key) + Extension;

    /// <summary>The full path of a file of the persistent data directory.</summary>
    public static string FullPath(string path) => Application.PersistentDataPath + "/" + path;

    /// <summary>
    /// Writes the bytes to a file of the persistent data directory, replacing it whole (see <see cref="SafeFile"/>).
    /// No integrity mark is kept: for files that are not object files (logs, pictures). Failures are logged, not thrown.
    /// </summary>
    public static bool SaveData(string path, byte[] data)
    {
        string full = FullPath(path);
        try
        {
            SafeFile.Write(full, data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error("Can't save the file: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Writes an object file with its integrity mark: the mark first (listing the new bytes and the ones they
    /// replace), then the file. <paramref name="writtenUtc"/> is the moment the mark records (now unless a copy
    /// keeps its original's). False, with the error logged and a reason a player can read, when it failed.
    /// </summary>
    public static bool WriteFile(string path, ReadOnlySpan<byte> data, out string? error, DateTime? writtenUtc = null)
    {
        AfterQueuedWrites();
        string full = FullPath(path);
        error = null;
        if (IsBlocked(full))
        {
            error = "an earlier damaged copy could not be moved aside";
            Log.Error($"Can't save the file: {path} is damaged and kept as it is");
            return false;
        }
        try
        {
            var sidecar = new FileMarks.Sidecar();
            sidecar.marks.Add(FileMarks.Make(data, writtenUtc ?? DateTime.UtcNow));
            if (CurrentMark(full) is { } previous) sidecar.marks.Add(previous);
            SafeFile.Write(FileMarks.PathOf(full), FileMarks.Serialize(sidecar));
            SafeFile.Write(full, data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = SafeFile.Describe(e, full);
            Log.Error("Can't save the file: " + e.Message);
            return false;
        }
    }

    // The mark of what the file holds now, so a write cut off after the sidecar still leaves a file that matches.
    // A file written before marks were kept is vouched for as it is; a damaged one is not.
    private static FileMarks.Entry? CurrentMark(string full)
    {
        // Read into a pooled buffer: a save does this every time, and the file is as large as the record.
        byte[]? bytes = null;
        try
        {
            if (!File.Exists(full)) return null;
            int length;
            using (var stream = new FileStream(full, System.IO.FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0))
            {
                long size = stream.Length;
                if (size == 0) return null;
                if (size > Array.MaxLength - 64) throw new IOException("the file is too large");
                bytes = System.Buffers.ArrayPool<byte>.Shared.Rent((int)size);
                length = 0;
                // Read to the end, whatever the length said: a file growing under us is judged as it is now.
                while (true)
                {
                    if (length == bytes.Length)
                    {
                        var larger = System.Buffers.ArrayPool<byte>.Shared.Rent(bytes.Length * 2);
                        bytes.AsSpan(0, length).CopyTo(larger);
                        System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
                        bytes = larger;
                    }
                    int n = stream.Read(bytes, length, bytes.Length - length);
                    if (n == 0) break;
                    length += n;
                }
            }
            if (length == 0) return null;
            var data = bytes.AsSpan(0, length);
            var sidecar = FileMarks.Read(full);
            if (sidecar == null)
                return File.Exists(FileMarks.PathOf(full)) ? null : FileMarks.Make(data, File.GetLastWriteTimeUtc(full));
            return FileMarks.Match(sidecar, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        finally
        {
            if (bytes != null) System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Reads an object file and judges it against its integrity mark.</summary>
    public static StoredFile ReadFile(string path)
    {
        AfterQueuedWrites();
        string full = FullPath(path);
        if (!File.Exists(full)) return new StoredFile(StoredState.Missing, null, null);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Can't read file: " + e.Message);
            return new StoredFile(StoredState.Unreadable, null, null);
        }
        if (bytes.Length == 0) return new StoredFile(StoredState.Missing, bytes, null);
        var judged = FileMarks.Judge(full, bytes);
        if (judged.State == StoredState.Unmarked)
        {
            DateTime written;
            try { written = File.GetLastWriteTimeUtc(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { written = DateTime.UtcNow; }
            return judged with { WrittenUtc = written };
        }
        return judged;
    }

    /// <summary>
    /// Renames a file of the data directory aside (".corrupt-" + UTC time), its mark with it; the new file name,
    /// or null when it could not be moved (then it is not written over for the rest of the run).
    /// </summary>
    public static string? SetAside(string path)
    {
        AfterQueuedWrites();
        string full = FullPath(path);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = full + AsideInfix + stamp;
        for (int i = 2; File.Exists(target); i++) target = full + AsideInfix + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(full, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var blocked = S.blocked;
            lock (blocked) blocked.Add(full);
            Log.Error("Can't move the damaged file " + path + " aside: " + e.Message);
            return null;
        }
        try
        {
            string mark = FileMarks.PathOf(full);
            if (File.Exists(mark)) File.Move(mark, FileMarks.PathOf(target));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Path.GetFileName(target);
    }

    /// <summary>The bytes of a file of the persistent data directory, or null when it is missing or unreadable.</summary>
    public static byte[]? LoadData(string path)
    {
        AfterQueuedWrites();
        string full = FullPath(path);
        if (!File.Exists(full)) return null;
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception e)
        {
            Log.Error("Can't read file: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Removes the temporaries of writes that were cut off (a kill between writing and renaming) from the data
    /// directory and its marks. Called as saved files are first read, before this run writes any; returns how many.
    /// </summary>
    public static int CleanStrayTemporaries()
    {
        AfterQueuedWrites();
        string data = Application.PersistentDataPath;
        int removed = 0;
        foreach (var dir in new[] { data, Path.Combine(data, FileMarks.Folder) })
            foreach (var f in Entries(dir, files: true))
                if (f.EndsWith(SafeFile.TempSuffix, StringComparison.Ordinal) && TryDelete(f)) removed++;
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) left by a write that was cut off");
        return removed;
    }

    /// <summary>
    /// Deletes everything in the persistent data and temporary cache directories; a deletion that fails
    /// is skipped. The key-value preferences (their file lives in the data directory) are not touched.
    /// </summary>
    public static void ClearData()
    {
        AfterQueuedWrites();
        string data = Application.PersistentDataPath, cache = Application.TemporaryCachePath;
        string prefs = Path.GetFullPath(Prefs.FilePath);
        ClearDirectory(data, prefs);
        ClearDirectory(cache, prefs);
        // The cache may live inside the data directory; both must exist again for whoever writes next.
        try { SafeFile.CreateFolder(data); SafeFile.CreateFolder(cache); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void ClearDirectory(string dir, string keep)
    {
        if (!Directory.Exists(dir)) return;
        foreach (var f in Entries(dir, files: true))
            if (!string.Equals(Path.GetFullPath(f), keep, StringComparison.Ordinal)) TryDelete(f);
        foreach (var d in Entries(dir, files: false))
        {
            ClearDirectory(d, keep);
            try { Directory.Delete(d); }
            catch { /* skipped (or still holds the preferences); the wipe goes on */ }
        }
    }

    private static string[] Entries(string dir, bool files)
    {
        try { return files ? Directory.GetFiles(dir) : Directory.GetDirectories(dir); }
        catch { return []; }
    }

    private static bool TryDelete(string file)
    {
        try { File.Delete(file); return true; }
        catch { return false; /* skipped */ }
    }

    /// <summary>UTF-8 bytes of the text, enciphered with the core cipher, as standard Base64.</summary>
    public static string EncryptString(string text) => Convert.ToBase64String(Core.Encrypt(utf8.GetBytes(text)));

    /// <summary><see cref="EncryptString"/> made safe for a file name: "+" → "s", "/" → "g", "=" → "n".</summary>
    public static string EncryptName(string text) =>
        EncryptString(text).Replace('+', 's').Replace('/', 'g').Replace('=', 'n');
}
