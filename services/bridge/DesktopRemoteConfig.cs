using System.Text.Json;
using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// The remote-configuration service on the desktop, bound to the bridge's handle: its values are the
/// key/value pairs of a JSON object read from <c>--remote-config PATH|URL</c>, or else from
/// <see cref="FileName"/> in the data directory. It answers a fetch at once (a file) or when the
/// download ends (an address, through the HTTP client with its time-out); without a source it answers
/// with no values, so every read returns its default. A source that is missing, empty or not a JSON
/// object gives no values and one warning.
/// </summary>
public sealed class DesktopRemoteConfig : INativeObject
{
    public const string Option = "--remote-config";
    public const string FileName = "remote-config.json";
    /// <summary>Seconds one download of the values may take.</summary>
    public const int DownloadTimeout = 10;

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>A file path or an http(s) address; none for no values.</summary>
    public string? Source { get; }

    public DesktopRemoteConfig(string? source) => Source = string.IsNullOrWhiteSpace(source) ? null : source;

    /// <summary>The source the program was given, or the data directory's file when there is one.</summary>
    public static string? DefaultSource()
    {
        string? given = Application.GetOption(Option);
        if (!string.IsNullOrWhiteSpace(given)) return given;
        string local = Path.Combine(Application.PersistentDataPath, FileName);
        return File.Exists(local) ? local : null;
    }

    public IReadOnlyDictionary<string, string> Values => values;

    public object? Call(string method, params object?[] args)
    {
        switch (method)
        {
            case "fetchRemoteConfig":
                Fetch();
                return null;
            case "getRemoteConfigValue":
                string key = args.Length > 0 ? args[0]?.ToString() ?? "" : "";
                string? fallback = args.Length > 1 ? args[1]?.ToString() : null;
                return values.TryGetValue(key, out var v) ? v : fallback;
            default:
                throw new InvalidOperationException("the desktop remote configuration has no method '" + method + "'");
        }
    }

    private void Fetch()
    {
        if (Source == null)
        {
            Answer("{}");
            return;
        }
        if (IsAddress(Source))
        {
            Http.DownloadText(Source, text =>
            {
                if (text == null) Failed("the remote configuration could not be downloaded from " + Source);
                else Answer(Parse(text, Source));
            }, DownloadTimeout, 1);
            return;
        }
        string body;
        try { body = File.ReadAllText(Source); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"{Analytics.LogTag} Remote config file {Source} could not be read ({e.Message}); the defaults apply");
            Answer("{}");
            return;
        }
        Answer(Parse(body, Source));
    }

    private static bool IsAddress(string s) =>
        s.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || s.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>Takes the values of a JSON object; returns the text to report (the object, or "{}" when it was no good).</summary>
    internal string Parse(string text, string where)
    {
        values.Clear();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the text is not a JSON object");
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.Null: break;
                    case JsonValueKind.String: values[member.Name] = member.Value.GetString() ?? ""; break;
                    // Numbers, flags, objects and lists are handed on as their JSON text.
                    default: values[member.Name] = member.Value.GetRawText(); break;
                }
            }
            return doc.RootElement.GetRawText();
        }
        catch (JsonException e)
        {
            Log.Warning($"{Analytics.LogTag} Remote config from {where} is not a JSON object of keys and values ({e.Message}); the defaults apply");
            values.Clear();
            return "{}";
        }
    }

    // Through the bridge object of this run (logged, raised next frame); without one, at once.
    private static Tarvolin.Proxy? Bridge()
    {
        var bridge = Tarvolin.Proxy.Instance;
        return bridge.IsLive() && World.HasCurrent && bridge.SceneObject.World == World.Current ? bridge : null;
    }

    private static void Answer(string json)
    {
        var bridge = Bridge();
        if (bridge != null) bridge.OnRemoteConfigFetched(json);
        else Tarvolin.Proxy.Events.OnRemoteConfigFetched.SafeInvoke(json);
    }

    private static void Failed(string why)
    {
        var bridge = Bridge();
        if (bridge != null) bridge.OnRemoteConfigFetchFailed(why);
        else Tarvolin.Proxy.Events.OnRemoteConfigFailed.SafeInvoke();
    }
}
