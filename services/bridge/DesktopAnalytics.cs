using System.Text.Json;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Infrastructure;

/// <summary>
/// The analytics handle on the desktop: the service layer's events (currency batches, frame-rate reports, errors,
/// loading) go to the same analytics file as the game's, one line each with the parameters as fields and the
/// provider list in "providers", so one file tells all a session sent. User properties are not events and stay out.
/// </summary>
public sealed class DesktopAnalytics : INativeObject
{
    // A line that cannot be written is told as a warning, and warnings become error events: one level deep at most.
    private readonly ThreadLocal<bool> sending = new();

    public object? Call(string method, params object?[] args)
    {
        switch (method)
        {
            case "logEvent" when args.Length == 3:
                if (sending.Value) return null;
                sending.Value = true;
                try { AnalyticsSdk.NewDesignEvent(args[1]?.ToString() ?? "", Fields(args[0]?.ToString() ?? "", args[2]?.ToString())); }
                finally { sending.Value = false; }
                return null;
            case "setUserProperty":
                return null;
            default:
                throw new MissingMethodException(nameof(DesktopAnalytics), method);
        }
    }

    /// <summary>The event's JSON parameters as fields (numbers as numbers), then the providers it was meant for.</summary>
    internal static Dictionary<string, object?> Fields(string providers, string? json)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (!string.IsNullOrEmpty(json))
        {
            try
            {
                using var doc = JsonDocument.Parse(json);
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    foreach (var p in doc.RootElement.EnumerateObject())
                        fields[p.Name] = p.Value.ValueKind switch
                        {
                            JsonValueKind.Number when p.Value.TryGetInt64(out long n) => n,
                            JsonValueKind.Number => p.Value.GetDouble(),
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            JsonValueKind.Null => null,
                            JsonValueKind.String => p.Value.GetString(),
                            _ => p.Value.GetRawText(),
                        };
                else fields["params"] = json;
            }
            // Kept as it came rather than lost: the parameters are built by our own code and should always parse.
            catch (JsonException) { fields["params"] = json; }
        }
        fields["providers"] = providers;
        return fields;
    }

    public override string ToString() => "DesktopAnalytics (the analytics file, " + AnalyticsSdk.FileName + ")";
}
