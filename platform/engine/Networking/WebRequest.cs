using System.Net.Http.Headers;

namespace Kolvex.Engine;

/// <summary>
/// One HTTP request run off the main thread, polled once a frame: the body goes into a memory buffer
/// whose progress and completion can be read at any time. Release it with <see cref="Dispose"/>.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        // Time limits belong to the caller, measured on the engine's clock.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly HttpMethod method;
    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly CancellationTokenSource cancel = new();
    private long received;
    private long expected = -1;
    private volatile bool done, started;
    private byte[] data = [];

    public string Url { get; }
    /// <summary>The HTTP status, 0 until an answer came (or when none could).</summary>
    public long ResponseCode { get; private set; }
    /// <summary>Empty, or why the request failed (network error or an HTTP error status).</summary>
    public string Error { get; private set; } = "";
    public bool IsDone => done;
    /// <summary>The body received so far counted against its announced length; 1 once done successfully.</summary>
    public float DownloadProgress
    {
        get
        {
            if (done && Error.Length == 0) return 1f;
            long total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp((float)Interlocked.Read(ref received) / total, 0f, 1f) : 0f;
        }
    }
    public long DownloadedBytes => Interlocked.Read(ref received);
    /// <summary>The whole body, once done.</summary>
    public byte[] Data => done ? data : [];

    private WebRequest(string url, HttpMethod method)
    {
        Url = url ?? "";
        this.method = method;
    }

    public static WebRequest Get(string url) => new(url, HttpMethod.Get);

    public void SetRequestHeader(string name, string value) => headers.Add(new(name, value));

    /// <summary>Starts the request; a malformed address fails it at once (done, with an error).</summary>
    public WebRequest Send()
    {
        if (started) return this;
        started = true;
        HttpRequestMessage message;
        try
        {
            message = new HttpRequestMessage(method, Url);
            foreach (var (name, value) in headers)
            {
                message.Headers.Remove(name);
                if (!message.Headers.TryAddWithoutValidation(name, value)) throw new ArgumentException($"the header '{name}' cannot be sent");
            }
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException or InvalidOperationException)
        {
            Error = e.Message;
            done = true;
            return this;
        }
        _ = Task.Run(() => Run(message));
        return this;
    }

    private async Task Run(HttpRequestMessage message)
    {
        try
        {
            using (message)
            using (var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false))
            {
                ResponseCode = (int)response.StatusCode;
                if (response.Content.Headers.ContentLength is long length) Interlocked.Exchange(ref expected, length);
                using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
                using var buffer = new MemoryStream();
                var chunk = new byte[32 * 1024];
                int n;
                while ((n = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
                {
                    buffer.Write(chunk, 0, n);
                    Interlocked.Add(ref received, n);
                }
                data = buffer.ToArray();
                if (!response.IsSuccessStatusCode) Error = $"HTTP {ResponseCode} {response.ReasonPhrase}";
            }
        }
        catch (OperationCanceledException) { Error = "Request aborted"; }
        catch (Exception e) { Error = e.InnerException != null ? e.Message + " (" + e.InnerException.Message + ")" : e.Message; }
        finally { done = true; }
    }

    /// <summary>Stops a request still running and lets its buffer go.</summary>
    public void Dispose()
    {
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }
}
