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
/// Lines are gathered in memory and written in batches: when <see cref="BatchBytes"/> have gathered, when the
/// oldest has waited <see cref="BatchSeconds"/> (checked every frame), when the application is paused or quits,
/// and on <see cref="Flush"/>, which whoever reads the file calls first. A crash can so lose the last
/// seconds of events, never a line half-written. The file stays open between batches, and is bounded: past
/// <see cref="MaxFileBytes"/> it is renamed "analytics.1.jsonl" (the older ones shifting up to
/// <see cref="KeptFiles"/>, the oldest dropped) and a new one begun.
/// </remarks>
public static class AnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Size from which the file is set aside and a new one begun.</summary>
    public const long MaxFileBytes = 1 << 20;
    /// <summary>How many set-aside files are kept besides the current one.</summary>
    public const int KeptFiles = 3;
    /// <summary>Gathered lines are written once they reach this size.</summary>
    public const int BatchBytes = 32 * 1024;
    /// <summary>Gathered lines are written once the oldest has waited this long.</summary>
    public const double BatchSeconds = 2;

    private static readonly object gate = new();

    /// <summary>Where the lines go: the data directory of the current run.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The set-aside file of age <paramref name="n"/> (1 the newest).</summary>
    public static string OldFilePath(int n) => Path.Combine(Application.PersistentDataPath, $"analytics.{n}.jsonl");

    /// <summary>The clock of the "time" member; tests may replace it.</summary>
    public static Func<DateTime> Clock { get => S.clock; set => S.clock = value; }

    /// <summary>Raised after a line was sent (with the line, without its line feed); it reaches the file with its batch.</summary>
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
        // Lines sent and not yet written: their bytes, where each one ends, and the first one's event and time.
        public readonly ArrayBufferWriter<byte> pending = new(BatchBytes + 4096);
        public readonly List<int> lineEnds = new(64);
        public string firstPending = "";
        public double firstPendingAt;
        public bool flushHooked;
        // The file's path for the data directory it was made for: batches go out every few seconds.
        public string? pathFor, path;
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>
    /// Sends a design event. Numbers and booleans are written as JSON numbers and booleans, texts as
    /// strings, a missing value as null, anything else by its invariant text. False (with a warning)
    /// when the file cannot be written; the event is then lost, the game goes on.
    /// </summary>
    public static bool NewDesignEvent(string eventId, IReadOnlyDictionary<string, object?>? fields, float value = 0)
        => Send(eventId, fields, null, value);

    /// <summary>As the dictionary form, from fields kept without boxing (what events sent again and again use).</summary>
    public static bool NewDesignEventFrom(string eventId, EventFields fields, float value = 0)
        => Send(eventId, null, fields, value);

    private static bool Send(string eventId, IReadOnlyDictionary<string, object?>? fields, EventFields? typed, float value)
    {
        var state = S;
        string? line = null;
        bool ok = true;
        lock (gate)
        {
            var buffer = state.line;
            buffer.ResetWrittenCount();
            if (state.writer == null) state.writer = new Utf8JsonWriter(buffer);
            else state.writer.Reset(buffer);
            WriteLine(state.writer, eventId ?? "", fields, typed, value, state.clock());
            state.writer.Flush();
            var text = buffer.WrittenSpan;
            if (state.written != null) line = Encoding.UTF8.GetString(text);
            if (state.lineEnds.Count == 0)
            {
                state.firstPending = eventId ?? "";
                state.firstPendingAt = Time.RealtimeSinceStartup;
            }
            var into = state.pending.GetSpan(text.Length + 1);
            text.CopyTo(into);
            into[text.Length] = (byte)'\n';
            state.pending.Advance(text.Length + 1);
            state.lineEnds.Add(state.pending.WrittenCount);
            if (!state.flushHooked) HookFlush(state);
            if (state.pending.WrittenCount >= BatchBytes) ok = WriteBatch(state);
        }
        var written = state.written;
        if (written != null && line != null)
        {
            try { written(line); }
            catch (Exception e) { Log.Exception(e); }
        }
        return ok;
    }

    /// <summary>
    /// Writes the lines gathered so far. False (with a warning) when the file cannot be written; those lines are
    /// then lost, the game goes on. Whoever reads the file calls this first.
    /// </summary>
    public static bool Flush()
    {
        var state = S;
        lock (gate) return WriteBatch(state);
    }

    /// <summary>Whether the oldest gathered line has waited long enough to be written.</summary>
    private static bool Due(State state)
        => state.lineEnds.Count > 0
            && Time.RealtimeSinceStartup - state.firstPendingAt >= BatchSeconds;

    // Once per world: write on pause and quit, and check every frame whether the oldest line has waited enough.
    private static void HookFlush(State state)
    {
        state.flushHooked = true;
        var world = World.Current;
        world.PauseChanged += paused => { if (paused) lock (gate) WriteBatch(state); };
        world.Quitting += () => { lock (gate) { WriteBatch(state); Close(state); } };
        // Systems are made on the main thread; an event may come from another.
        world.MainThread.Post(static w => ((World)w!).GetSystem<AnalyticsBatches>(), world);
    }

    /// <summary>Writes the gathered lines when the oldest has waited long enough (once per frame, on the main thread).</summary>
    internal static void WriteIfDue()
    {
        var state = S;
        lock (gate) if (Due(state)) WriteBatch(state);
    }

    private static bool WriteBatch(State state)
    {
        int count = state.lineEnds.Count;
        if (count == 0) return true;
        string dir = Application.PersistentDataPath;
        if (!ReferenceEquals(state.pathFor, dir) || state.path == null) { state.path = FilePath; state.pathFor = dir; }
        string path = state.path;
        var all = state.pending.WrittenSpan;
        try
        {
            // Line by line as far as the file has room, so a set-aside file ends with a whole line.
            int start = 0, i = 0;
            while (i < count)
            {
                long room = MaxFileBytes;
                var stream = Open(state, path, state.lineEnds[i] - start);
                room -= stream.Length;
                int end = state.lineEnds[i++];
                while (i < count && state.lineEnds[i] - start <= room) end = state.lineEnds[i++];
                stream.Write(all[start..end]);
                stream.Flush();
                start = end;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close(state);
            string what = count == 1 ? $"the event '{state.firstPending}'" : $"the event '{state.firstPending}' and {count - 1} more";
            Log.Warning($"Analytics SDK: can't write {what} to {FileName}: {e.Message}");
            return false;
        }
        finally
        {
            state.pending.ResetWrittenCount();
            state.lineEnds.Clear();
        }
    }

    /// <summary>Writes what has gathered and closes the file; the next batch opens it again.</summary>
    public static void Close()
    {
        var state = S;
        lock (gate)
        {
            WriteBatch(state);
            Close(state);
        }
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
            state.stream = PrivateFile.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
            state.streamPath = path;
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
        using (var w = new Utf8JsonWriter(buffer)) WriteLine(w, eventId, fields, null, value, time);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteLine(Utf8JsonWriter w, string eventId, IReadOnlyDictionary<string, object?>? fields, EventFields? typed, float value, DateTime time)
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
        for (int i = 0; typed != null && i < typed.Count; i++)
        {
            ref readonly var e = ref typed[i];
            w.WritePropertyName(e.Name);
            switch (e.Kind)
            {
                case EventFields.Kind.Text: w.WriteStringValue(e.Text); break;
                case EventFields.Kind.Bool: w.WriteBooleanValue(e.Integer != 0); break;
                case EventFields.Kind.Integer: w.WriteNumberValue(e.Integer); break;
                case EventFields.Kind.Real when double.IsFinite(e.Real): w.WriteNumberValue(e.Real); break;
                case EventFields.Kind.Real: w.WriteStringValue(e.Real.ToString(CultureInfo.InvariantCulture)); break;
                case EventFields.Kind.Single when float.IsFinite((float)e.Real): w.WriteNumberValue((float)e.Real); break;
                case EventFields.Kind.Single: w.WriteStringValue(((float)e.Real).ToString(CultureInfo.InvariantCulture)); break;
                default: w.WriteNullValue(); break;
            }
        }
        w.WriteEndObject();
        WriteNumber(w, "value", value);
        Span<char> stamp = stackalloc char[24];
        time.ToUniversalTime().TryFormat(stamp, out int n, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        w.WriteString("time", stamp[..n]);
        w.WriteEndObject();
    }

    // As WriteValue writes a float, without boxing it.
    private static void WriteNumber(Utf8JsonWriter w, string name, float value)
    {
        w.WritePropertyName(name);
        if (float.IsFinite(value)) w.WriteNumberValue(value);
        else w.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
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
