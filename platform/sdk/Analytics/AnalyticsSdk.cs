using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// The publisher's analytics SDK on the desktop: every design event becomes one JSON line
/// <c>{"event":id,"fields":{...},"value":v,"time":"ISO-8601 UTC"}</c> appended to
/// <see cref="FileName"/> in the data directory. Safe to call from any thread that runs a world.
/// </summary>
/// <remarks>
/// The file stays open between events (one write per event, no open and close), and is bounded: past
/// <see cref="MaxFileBytes"/> it is renamed "analytics.1.jsonl" (the older ones shifting up to
/// <see cref="KeptFiles"/>, the oldest dropped) and a new one begun. Each line is on its way to the disk
/// when the call returns, so a line is never lost to a crash after it was sent.
/// </remarks>
public static class AnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Size from which the file is set aside and a new one begun.</summary>
    public const long MaxFileBytes = 1 << 20;
    /// <summary>How many set-aside files are kept besides the current one.</summary>
    public const int KeptFiles = 3;

    private static readonly object gate = new();

    /// <summary>Where the lines go: the data directory of the current run.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The set-aside file of age <paramref name="n"/> (1 the newest).</summary>
    public static string OldFilePath(int n) => Path.Combine(Application.PersistentDataPath, $"analytics.{n}.jsonl");

    /// <summary>The clock of the "time" member; tests may replace it.</summary>
    public static Func<DateTime> Clock { get => S.clock; set => S.clock = value; }

    /// <summary>Raised after a line was written (with the line, without its line feed).</summary>
    public static event Action<string>? EventWritten
    {
        add => S.written += value;
        remove => S.written -= value;
    }

    private sealed class State
    {
        public Func<DateTime> clock = () => DateTime.UtcNow;
        public Action<string>? written;
        // The open file and the buffers a line is built in, reused event after event.
        public FileStream? stream;
        public string? streamPath;
        public readonly ArrayBufferWriter<byte> line = new(1024);
        public Utf8JsonWriter? writer;
        public bool closesOnQuit;
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>
    /// Sends a design event. Numbers and booleans are written as JSON numbers and booleans, texts as
    /// strings, a missing value as null, anything else by its invariant text. False (with a warning)
    /// when the file cannot be written; the event is then lost, the game goes on.
    /// </summary>
    public static bool NewDesignEvent(string eventId, IReadOnlyDictionary<string, object?>? fields, float value = 0)
    {
        var state = S;
        string path = FilePath;
        ReadOnlyMemory<byte> bytes;
        try
        {
            lock (gate)
            {
                var buffer = state.line;
                buffer.ResetWrittenCount();
                if (state.writer == null) state.writer = new Utf8JsonWriter(buffer);
                else state.writer.Reset(buffer);
                WriteLine(state.writer, eventId ?? "", fields, value, state.clock());
                state.writer.Flush();
                buffer.GetSpan(1)[0] = (byte)'\n';
                buffer.Advance(1);
                bytes = buffer.WrittenMemory;
                var stream = Open(state, path, bytes.Length);
                stream.Write(bytes.Span);
                stream.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (gate) Close(state);
            Log.Warning($"Analytics SDK: can't write the event '{eventId}' to {FileName}: {e.Message}");
            return false;
        }
        var written = state.written;
        if (written != null)
        {
            try { written(Encoding.UTF8.GetString(bytes.Span[..^1])); }
            catch (Exception e) { Log.Exception(e); }
        }
        return true;
    }

    /// <summary>Closes the file; the next event opens it again.</summary>
    public static void Close()
    {
        var state = S;
        lock (gate) Close(state);
    }

    private static void Close(State state)
    {
        try { state.stream?.Dispose(); }
        catch (IOException) { }
        state.stream = null;
        state.streamPath = null;
    }

    // The open file for the next line: reopened when the data directory changed or the file went away
    // under it, set aside first when the line would take it past its size.
    private static FileStream Open(State state, string path, int adding)
    {
        if (state.stream != null && (state.streamPath != path || !File.Exists(path))) Close(state);
        if (state.stream != null && state.stream.Length + adding > MaxFileBytes)
        {
            Close(state);
            Rotate();
        }
        if (state.stream == null)
        {
            state.stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
            state.streamPath = path;
            if (!state.closesOnQuit)
            {
                state.closesOnQuit = true;
                World.Current.Quitting += () => { lock (gate) Close(state); };
            }
        }
        return state.stream;
    }

    private static void Rotate()
    {
        try
        {
            File.Delete(OldFilePath(KeptFiles));
            for (int n = KeptFiles - 1; n >= 1; n--)
                if (File.Exists(OldFilePath(n))) File.Move(OldFilePath(n), OldFilePath(n + 1));
            File.Move(FilePath, OldFilePath(1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lines go on into the full file rather than being lost.
            Log.Warning($"Analytics SDK: can't set {FileName} aside: {e.Message}");
        }
    }

    /// <summary>The JSON line of one event.</summary>
    public static string BuildLine(string eventId, IReadOnlyDictionary<string, object?>? fields, float value, DateTime time)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer)) WriteLine(w, eventId, fields, value, time);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteLine(Utf8JsonWriter w, string eventId, IReadOnlyDictionary<string, object?>? fields, float value, DateTime time)
    {
        w.WriteStartObject();
        w.WriteString("event", eventId);
        w.WritePropertyName("fields");
        w.WriteStartObject();
        if (fields is Dictionary<string, object?> plain)
        {
            foreach (var pair in plain) // the struct enumerator: no allocation
            {
                w.WritePropertyName(pair.Key ?? "");
                WriteValue(w, pair.Value);
            }
        }
        else if (fields != null)
        {
            foreach (var pair in fields)
            {
                w.WritePropertyName(pair.Key ?? "");
                WriteValue(w, pair.Value);
            }
        }
        w.WriteEndObject();
        WriteNumber(w, "value", value);
        Span<char> stamp = stackalloc char[24];
        time.ToUniversalTime().TryFormat(stamp, out int n, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        w.WriteString("time", stamp[..n]);
        w.WriteEndObject();
    }

    private static void WriteNumber(Utf8JsonWriter w, string name, float value)
    {
        w.WritePropertyName(name);
        WriteValue(w, value);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case uint u: w.WriteNumberValue(u); break;
            case short sh: w.WriteNumberValue(sh); break;
            case byte by: w.WriteNumberValue(by); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case float f: w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture)); break;
            case double d: w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); break;
            case IFormattable fm: w.WriteStringValue(fm.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}
