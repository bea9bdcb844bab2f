using System.Text;

namespace Kolvex;

/// <summary>
/// What the request log may show: header lists with the values of credential headers hidden, addresses with
/// their query values and user part hidden, and bodies as a length and a short preview with letters and digits masked.
/// </summary>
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
        "auth", "token", "secret", "pass", "apikey", "api-key", "api_key",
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

    /// <summary>Longest body preview, in characters.</summary>
    public const int PreviewLength = 24;

    /// <summary>The address with every query value and any user name or password replaced by <see cref="Redacted"/>.</summary>
    public static string Url(string url)
    {
        if (string.IsNullOrEmpty(url)) return url ?? "";
        int hash = url.IndexOf('#');
        if (hash >= 0) url = url[..hash];
        int q = url.IndexOf('?');
        string head = q >= 0 ? url[..q] : url;
        int scheme = head.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0)
        {
            int hostStart = scheme + 3;
            int slash = head.IndexOf('/', hostStart);
            int at = head.LastIndexOf('@', slash < 0 ? head.Length - 1 : slash - 1);
            if (at >= hostStart) head = head[..hostStart] + Redacted + head[at..];
        }
        if (q < 0) return head;
        var sb = new StringBuilder(head).Append('?');
        var pairs = url[(q + 1)..].Split('&');
        for (int i = 0; i < pairs.Length; i++)
        {
            if (i > 0) sb.Append('&');
            int eq = pairs[i].IndexOf('=');
            sb.Append(eq >= 0 ? pairs[i][..eq] : pairs[i]);
            if (eq >= 0) sb.Append('=').Append(Redacted);
        }
        return sb.ToString();
    }

    /// <summary>"N bytes" and the first few characters with letters and digits masked, so the log shows the shape of a body, never its values.</summary>
    public static string Body(string? text, long length)
    {
        var sb = new StringBuilder().Append(length).Append(" bytes");
        if (string.IsNullOrEmpty(text)) return sb.ToString();
        sb.Append(" \"");
        int n = Math.Min(text.Length, PreviewLength);
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            sb.Append(char.IsLetterOrDigit(c) ? '*' : char.IsControl(c) || char.IsSurrogate(c) ? ' ' : c);
        }
        if (text.Length > n) sb.Append('…');
        return sb.Append('"').ToString();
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
