using System.Globalization;
using System.Text.Json;

namespace Kolvex.Engine;

/// <summary>
/// One world's key-value preferences: ints, floats and strings under text keys, kept as one JSON file
/// (<see cref="FileName"/>) in the persistent data directory. Loaded on first use; written by
/// <see cref="Save"/> and when the application pauses or quits. Main thread only.
/// </summary>
/// <remarks>
/// Writes go to a temporary file in the same directory, are flushed to disk and then renamed over the
/// old file, so a write cut short leaves the previous file intact. A file that cannot be read is logged
/// and renamed aside (<c>prefs.json.corrupt-…</c>), never overwritten. The file carries a check of its values
/// ("check"), so a changed byte that still parses (a key name, a digit) is found, told and kept aside the same
/// way; files written before the check have none and are read as they are. A key holds one type at a time:
/// reading it as another type gives the default, as does a value outside the range its reader gives.
/// </remarks>
public sealed class PrefsStore
{
    private const string TempSuffix = ".tmp";
    private const int FormatVersion = 1;

    private enum Kind : byte { Int, Float, String }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? String;

        public Entry(int v) { Kind = Kind.Int; Int = v; Float = 0; String = null; }
        public Entry(float v) { Kind = Kind.Float; Int = 0; Float = v; String = null; }
        public Entry(string v) { Kind = Kind.String; Int = 0; Float = 0; String = v; }
    }

    private readonly Func<string> dataDir;
    private Dictionary<string, Entry>? values;
    private string? filePath;
    private bool dirty;
    // Set when the existing file could neither be read nor moved aside: saving would destroy it.
    private bool saveBlocked;

    internal PrefsStore(Func<string> dataDir) => this.dataDir = dataDir;

    /// <summary>The full path of the preferences file.</summary>
    public string FilePath => filePath ?? Path.Combine(dataDir(), Prefs.FileName);

    public void SetInt(string key, int value) => Set(key, new Entry(value));
    public void SetFloat(string key, float value) => Set(key, new Entry(value));
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(value));
    }

    public int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(Checked(key), out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => Values.TryGetValue(Checked(key), out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(Checked(key), out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    /// <summary>The int under <paramref name="key"/> when it lies in [<paramref name="min"/>, <paramref name="max"/>], else the default (told once).</summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        int v = GetInt(key, defaultValue);
        if (v >= min && v <= max) return v;
        OutOfRange(key, v.ToString(CultureInfo.InvariantCulture), $"{min}–{max}", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>The float under <paramref name="key"/> when it is a number in [<paramref name="min"/>, <paramref name="max"/>], else the default (told once).</summary>
    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        float v = GetFloat(key, defaultValue);
        if (v >= min && v <= max) return v;
        OutOfRange(key, v.ToString(CultureInfo.InvariantCulture), $"{min.ToString(CultureInfo.InvariantCulture)}–{max.ToString(CultureInfo.InvariantCulture)}",
            defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    private readonly HashSet<string> toldOutOfRange = new(StringComparer.Ordinal);

    private void OutOfRange(string key, string value, string range, string used)
    {
        if (toldOutOfRange.Add(key)) Log.Warning($"Preference '{key}' holds {value}, outside {range}; {used} is used instead");
    }

    public bool HasKey(string key) => Values.ContainsKey(Checked(key));

    public void DeleteKey(string key)
    {
        if (Values.Remove(Checked(key))) dirty = true;
    }

    public void DeleteAll()
    {
        if (Values.Count > 0) dirty = true;
        Values.Clear();
    }

    /// <summary>Writes the preferences when they changed (or the file is missing). False, with an error logged, when the write failed.</summary>
    public bool Save()
    {
        var store = Values;
        string path = FilePath;
        if (!dirty && File.Exists(path)) return true;
        if (saveBlocked)
        {
            Log.Error($"Preferences not saved: {path} could not be read earlier and is kept as it is");
            return false;
        }
        string temp = path + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Created new and private: whatever sits in the temporary's place (a link too) is removed, not written through.
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    Write(writer, store);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Can't save preferences to {path}: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    internal void SaveIfLoaded()
    {
        if (values != null) Save();
    }


    // ---- store ---------------------------------------------------------------------------

    private Dictionary<string, Entry> Values => values ?? Load();

    private static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private void Set(string key, Entry entry)
    {
        var store = Values;
        Checked(key);
        if (store.TryGetValue(key, out var old) && Same(old, entry)) return;
        store[key] = entry;
        dirty = true;
    }

    private static bool Same(Entry a, Entry b) => a.Kind == b.Kind && a.Kind switch
    {
        Kind.Int => a.Int == b.Int,
        Kind.Float => a.Float.Equals(b.Float),
        _ => a.String == b.String,
    };

    private Dictionary<string, Entry> Load()
    {
        string path = Path.Combine(dataDir(), Prefs.FileName);
        filePath = path;
        dirty = false;
        saveBlocked = false;
        var store = new Dictionary<string, Entry>(StringComparer.Ordinal);
        values = store;

        // A temporary file left behind is a write that never finished; the real file is still the last good one.
        string temp = path + TempSuffix;
        if (File.Exists(temp))
        {
            Log.Warning($"Discarding an unfinished preferences write ({temp})");
            TryDelete(temp);
        }
        if (!File.Exists(path)) return store;

        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Can't read preferences from {path}: {e.Message}");
            KeepAside(path);
            return store;
        }
        try
        {
            Parse(bytes, store);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            store.Clear();
            Log.Error($"Preferences file {path} is damaged ({e.Message}); starting with empty preferences");
            KeepAside(path);
        }
        return store;
    }

    private void KeepAside(string path)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        try
        {
            File.Move(path, aside);
            Log.Warning($"The unreadable preferences file was kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveBlocked = true;
            Log.Error($"Can't move the unreadable preferences file aside ({e.Message}); it will not be overwritten");
        }
    }

    // ---- file format -----------------------------------------------------------------------
    // { "version": 1, "values": { "key": { "int": 3 } | { "float": 0.5 } | { "string": "text" } } }
    // Floats that JSON cannot hold (NaN, infinities) are written as the strings "NaN", "Infinity", "-Infinity".

    private static void Write(Utf8JsonWriter w, Dictionary<string, Entry> store)
    {
        var keys = new List<string>(store.Keys);
        keys.Sort(StringComparer.Ordinal);
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteString("check", Check(store));
        w.WriteStartObject("values");
        foreach (var key in keys)
        {
            var e = store[key];
            w.WriteStartObject(key);
            switch (e.Kind)
            {
                case Kind.Int: w.WriteNumber("int", e.Int); break;
                case Kind.Float:
                    if (float.IsFinite(e.Float)) w.WriteNumber("float", e.Float);
                    else w.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: w.WriteString("string", e.String); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (root.TryGetProperty("version", out var version) && version.GetInt32() > FormatVersion)
            throw new FormatException($"format version {version.GetInt32()} is newer than this program understands");
        if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new FormatException("\"values\" is missing");
        foreach (var item in list.EnumerateObject())
        {
            var v = item.Value;
            if (v.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{item.Name}\" is not an object");
            if (v.TryGetProperty("int", out var i)) into[item.Name] = new Entry(i.GetInt32());
            else if (v.TryGetProperty("float", out var f))
                into[item.Name] = new Entry(f.ValueKind == JsonValueKind.String
                    ? float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : f.GetSingle());
            else if (v.TryGetProperty("string", out var s)) into[item.Name] = new Entry(s.GetString() ?? throw new FormatException($"\"{item.Name}\" has no text"));
            else throw new FormatException($"\"{item.Name}\" has no int, float or string");
        }
        if (root.TryGetProperty("check", out var check) && (check.ValueKind != JsonValueKind.String || check.GetString() != Check(into)))
            throw new FormatException("its values do not match their check (a key or value was changed)");
    }

    // A digest of every key, kind and value, in key order; the file's own formatting does not matter.
    private static string Check(Dictionary<string, Entry> store)
    {
        var keys = new List<string>(store.Keys);
        keys.Sort(StringComparer.Ordinal);
        var text = new System.Text.StringBuilder();
        foreach (var key in keys)
        {
            var e = store[key];
            text.Append(key).Append('\0').Append((int)e.Kind).Append('\0');
            text.Append(e.Kind switch
            {
                Kind.Int => e.Int.ToString(CultureInfo.InvariantCulture),
                Kind.Float => BitConverter.SingleToInt32Bits(e.Float).ToString(CultureInfo.InvariantCulture),
                _ => e.String,
            }).Append('\n');
        }
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString()));
        return Convert.ToHexString(hash, 0, 16);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
