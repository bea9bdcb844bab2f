using System.Globalization;
using System.Text.Json;

namespace AnalyticsReport;

/// <summary>One line of an analytics file: the event, its fields and when it was sent.</summary>
public sealed record Event(string Name, JsonElement Fields, DateTime Time)
{
    public string? Text(string field)
        => Fields.ValueKind == JsonValueKind.Object && Fields.TryGetProperty(field, out var v)
            ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText()
            : null;

    public double? Number(string field)
    {
        if (Fields.ValueKind != JsonValueKind.Object || !Fields.TryGetProperty(field, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
        // The service layer writes some numbers as texts ("value" of the frame-rate reports).
        return v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : null;
    }
}

/// <summary>A stretch of play: its events in order, from the first to the last.</summary>
public sealed record Session(string Player, int Number, List<Event> Events)
{
    public DateTime Start => Events[0].Time;
    public double Minutes => (Events[^1].Time - Events[0].Time).TotalMinutes;
    public double MinuteOf(Event e) => (e.Time - Start).TotalMinutes;
}

/// <summary>Reads a player's analytics files: a data folder (its set-aside files oldest first, then the current one) or single files.</summary>
public static class EventLog
{
    /// <summary>A pause longer than this starts a new session, as does a new session number from the service layer.</summary>
    public static readonly TimeSpan SessionGap = TimeSpan.FromMinutes(30);

    public static List<Event> Read(string path, List<string> problems)
    {
        var files = new List<string>();
        if (Directory.Exists(path))
        {
            for (int n = 9; n >= 1; n--)
            {
                string old = Path.Combine(path, $"analytics.{n}.jsonl");
                if (File.Exists(old)) files.Add(old);
            }
            string current = Path.Combine(path, "analytics.jsonl");
            if (File.Exists(current)) files.Add(current);
            if (files.Count == 0) problems.Add($"{path}: no analytics.jsonl in this folder");
        }
        else if (File.Exists(path)) files.Add(path);
        else problems.Add($"{path}: no such file or folder");

        var events = new List<Event>();
        foreach (var file in files)
        {
            int lineNo = 0;
            foreach (var line in File.ReadLines(file))
            {
                lineNo++;
                if (line.Length == 0) continue;
                try
                {
                    using var doc = JsonDocument.Parse(line);
                    var root = doc.RootElement;
                    string name = root.GetProperty("event").GetString() ?? "";
                    var time = DateTime.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                    var fields = root.TryGetProperty("fields", out var f) ? f.Clone() : default;
                    events.Add(new Event(name, fields, time));
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or FormatException or InvalidOperationException or ArgumentNullException)
                {
                    problems.Add($"{file}:{lineNo}: not an analytics line ({e.Message})");
                }
            }
        }
        // Lines are written in batches; the order sent is the order of their times.
        return events.OrderBy(e => e.Time).ToList();
    }

    public static List<Session> Sessions(string player, List<Event> events)
    {
        var sessions = new List<Session>();
        List<Event>? current = null;
        double? sessionNumber = null;
        foreach (var e in events)
        {
            double? number = e.Number("session_number");
            bool newNumber = number != null && sessionNumber != null && number > sessionNumber;
            if (current == null || newNumber || e.Time - current[^1].Time > SessionGap)
            {
                current = new List<Event>();
                sessions.Add(new Session(player, sessions.Count + 1, current));
                // A session begun by a pause takes the number its first service event brings.
                if (!newNumber) sessionNumber = null;
            }
            if (number != null) sessionNumber = number;
            current.Add(e);
        }
        return sessions;
    }
}
