using System.Text;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// The object store: each record is saved under a text key as one enciphered file in the persistent
/// data directory. Files are replaced whole through a temporary file, so a crash mid-write leaves the
/// previous content readable.
/// </summary>
public static class PrefsEx
{
    public const string Extension = ".kolvex";
    private const string TempSuffix = ".tmp";
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Saves a value of any type inside the envelope <c>{"obj": value}</c>.</summary>
    public static void SetObject<T>(string key, T value)
    {
        string json = RecordJson.ToJson(new ObjectData<T> { obj = value });
        SaveData(FileName(key), Core.Encrypt(utf8.GetBytes(json)));
    }

    /// <summary>The value saved under the key, or exactly <paramref name="defaultValue"/> when none is.</summary>
    public static T GetObject<T>(string key, T defaultValue)
    {
        string? json = ReadText(key);
        if (json == null) return defaultValue;
        var envelope = RecordJson.FromJson<ObjectData<T>>(json);
        return envelope == null ? defaultValue : envelope.obj;
    }

    /// <summary>Saves a record as itself, without the envelope.</summary>
    public static void SetObject(string key, Type type, object? value)
    {
        string json = RecordJson.ToJson(value, type);
        SaveData(FileName(key), Core.Encrypt(utf8.GetBytes(json)));
    }

    /// <summary>The record saved under the key (no envelope), or <paramref name="defaultValue"/>.</summary>
    public static object? GetObject(string key, Type type, object? defaultValue)
    {
        string? json = ReadText(key);
        if (json == null) return defaultValue;
        return RecordJson.FromJson(json, type) ?? defaultValue;
    }

    private static string? ReadText(string key)
    {
        var bytes = LoadData(FileName(key));
        if (bytes == null || bytes.Length == 0) return null;
        return utf8.GetString(Core.Decrypt(bytes));
    }

    /// <summary>The file name of a key's object file.</summary>
    public static string FileName(string key) => EncryptName(key) + Extension;

    /// <summary>The full path of a file of the persistent data directory.</summary>
    public static string FullPath(string path) => Application.PersistentDataPath + "/" + path;

    /// <summary>
    /// Writes the bytes to a file of the persistent data directory. The content goes to a temporary file
    /// beside it first and then replaces the old file in one rename, so readers see the old or the new
    /// content, never a half-written one. Failures are logged, not thrown; a missing directory is created
    /// (a failure to create it reaches the caller).
    /// </summary>
    public static void SaveData(string path, byte[] data)
    {
        string full = FullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = full + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data, 0, data.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e)
        {
            TryDelete(temp);
            Log.Error("Can't save the file: " + e.Message);
        }
    }

    /// <summary>The bytes of a file of the persistent data directory, or null when it is missing or unreadable.</summary>
    public static byte[]? LoadData(string path)
    {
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
    /// Deletes everything in the persistent data and temporary cache directories; a deletion that fails
    /// is skipped. The key-value preferences are not touched.
    /// </summary>
    public static void ClearData()
    {
        string data = Application.PersistentDataPath, cache = Application.TemporaryCachePath;
        ClearDirectory(data);
        ClearDirectory(cache);
        // The cache may live inside the data directory; both must exist again for whoever writes next.
        try { Directory.CreateDirectory(data); Directory.CreateDirectory(cache); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void ClearDirectory(string dir)
    {
        if (!Directory.Exists(dir)) return;
        foreach (var f in Entries(dir, files: true)) TryDelete(f);
        foreach (var d in Entries(dir, files: false))
        {
            ClearDirectory(d);
            try { Directory.Delete(d); }
            catch { /* skipped; the wipe goes on */ }
        }
    }

    private static string[] Entries(string dir, bool files)
    {
        try { return files ? Directory.GetFiles(dir) : Directory.GetDirectories(dir); }
        catch { return []; }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch { /* skipped */ }
    }

    /// <summary>UTF-8 bytes of the text, enciphered with the core cipher, as standard Base64.</summary>
    public static string EncryptString(string text) => Convert.ToBase64String(Core.Encrypt(utf8.GetBytes(text)));

    /// <summary><see cref="EncryptString"/> made safe for a file name: "+" → "s", "/" → "g", "=" → "n".</summary>
    public static string EncryptName(string text) =>
        EncryptString(text).Replace('+', 's').Replace('/', 'g').Replace('=', 'n');
}
