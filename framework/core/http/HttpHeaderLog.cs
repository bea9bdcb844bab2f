using System.Text;

namespace Kolvex;

/// <summary>Header lists as they appear in the request log, with the values of credential headers hidden.</summary>
public static class HttpHeaderLog
{
    public const string Redacted = "[redacted]";

    private static readonly HashSet<string> credentialNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "Authorization", "Proxy-Authorization", "Cookie", "Set-Cookie", "Set-Cookie2",
        "X-Api-Key", "Api-Key", "X-Auth-Token", "X-Access-Token", "X-Refresh-Token",
        "X-Csrf-Token", "X-Xsrf-Token", "X-Amz-Security-Token", "X-Goog-Api-Key",
    };

    // Vendor headers carry credentials under many names; these words give them away.
    private static readonly string[] credentialWords =
    {
        "auth", "token", "secret", "password", "passwd", "apikey", "api-key", "api_key",
        "cookie", "session", "signature", "credential",
    };

    /// <summary>Whether the value of a header with this name is a credential that must not reach the log.</summary>
    public static bool IsCredential(string name)
    {
        if (credentialNames.Contains(name)) return true;
        foreach (var word in credentialWords)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>"{Name: value, Name: [redacted]}".</summary>
    public static string Format(IEnumerable<KeyValuePair<string, string>> headers)
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (name, value) in headers)
        {
            if (!first) sb.Append(", ");
            first = false;
            sb.Append(name).Append(": ").Append(IsCredential(name) ? Redacted : value);
        }
        return sb.Append('}').ToString();
    }
}
