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
public static class AnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private static readonly object gate = new();

    /// <summary>Where the lines go: the data directory of the current run.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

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
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>
    /// Sends a design event. Numbers and booleans are written as JSON numbers and booleans, texts as
    /// strings, a missing value as null, anything else by its invariant text. False (with a warning)
    /// when the file cannot be written; the event is then lost, the game goes on.
    /// </summary>
    public static bool NewDesignEvent(string eventId, IReadOnlyDictionary<string, object?>? fields, float value = 0)
    {
        string line = BuildLine(eventId ?? "", fields, value, Clock());
        try
        {
            lock (gate)
            {
                using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                var bytes = Encoding.UTF8.GetBytes(line + "\n");
                stream.Write(bytes, 0, bytes.Length);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics SDK: can't write the event '{eventId}' to {FileName}: {e.Message}");
            return false;
        }
        var written = S.written;
        if (written != null)
        {
            try { written(line); }
            catch (Exception e) { Log.Exception(e); }
        }
        return true;
    }

    /// <summary>The JSON line of one event.</summary>
    public static string BuildLine(string eventId, IReadOnlyDictionary<string, object?>? fields, float value, DateTime time)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", eventId);
            w.WritePropertyName("fields");
            w.WriteStartObject();
            if (fields != null)
            {
                foreach (var pair in fields)
                {
                    w.WritePropertyName(pair.Key ?? "");
                    WriteValue(w, pair.Value);
                }
            }
            w.WriteEndObject();
            WriteNumber(w, "value", value);
            w.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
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
