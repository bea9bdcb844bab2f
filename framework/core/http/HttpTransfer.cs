using System.Net;
using System.Net.Http.Headers;

namespace Kolvex;

/// <summary>
/// One attempt of a request, run off the main thread. The main thread polls it once per frame and
/// reads its results only once <see cref="IsDone"/> is set.
/// </summary>
internal sealed class HttpTransfer : IDisposable
{
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        // Cookies go only where a caller puts them, as headers.
        UseCookies = false,
        // Redirects are followed here, so credentials never travel to another origin.
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        // Time limits are per attempt and measured by the caller on the engine's clock.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public const int MaxRedirects = 10;

    private readonly CancellationTokenSource cancel = new();
    private HttpRequestMessage message;
    private readonly byte[]? body;
    private readonly long maxBodyBytes;
    private long received;
    private long expected = -1;
    private volatile bool done;

    public bool IsDone => done;
    public int ResponseCode { get; private set; }
    public bool IsHttpError { get; private set; }
    public string Error { get; private set; } = "";
    public byte[] Body { get; private set; } = [];
    public List<KeyValuePair<string, string>> ResponseHeaders { get; } = new();
    public long DownloadedBytes => Interlocked.Read(ref received);

    public float Progress
    {
        get
        {
            if (done) return 1f;
            long total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp((float)Interlocked.Read(ref received) / total, 0f, 1f) : 0f;
        }
    }

    public HttpTransfer(HttpRequestMessage message, byte[]? body = null, long maxBodyBytes = Http.DefaultMaxBodyBytes)
    {
        this.message = message;
        this.body = body;
        this.maxBodyBytes = maxBodyBytes;
    }

    public void Start() => _ = Task.Run(RunAsync);

    public void Cancel()
    {
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private async Task RunAsync()
    {
        try
        {
            var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            for (int hops = 0; IsRedirect(response.StatusCode) && response.Headers.Location != null; hops++)
            {
                if (hops >= MaxRedirects)
                {
                    response.Dispose();
                    Error = $"More than {MaxRedirects} redirects";
                    return;
                }
                var next = Follow(message, new Uri(message.RequestUri!, response.Headers.Location), response.StatusCode);
                response.Dispose();
                message.Dispose();
                message = next;
                response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            }
            using var _ = response;
            ResponseCode = (int)response.StatusCode;
            CopyHeaders(response.Headers);
            CopyHeaders(response.Content.Headers);
            if (response.Content.Headers.ContentLength is long length)
            {
                if (length > maxBodyBytes)
                {
                    Error = TooLarge();
                    return;
                }
                Interlocked.Exchange(ref expected, length);
            }
            using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
                // A body that keeps coming past the limit is refused, not kept in memory.
                if (buffer.Length + n > maxBodyBytes)
                {
                    Error = TooLarge();
                    return;
                }
                buffer.Write(chunk, 0, n);
                Interlocked.Add(ref received, n);
            }
            Body = buffer.ToArray();
            if (!response.IsSuccessStatusCode)
            {
                IsHttpError = true;
                Error = $"HTTP/{response.Version} {ResponseCode} {response.ReasonPhrase ?? ((HttpStatusCode)ResponseCode).ToString()}";
            }
        }
        catch (OperationCanceledException)
        {
            Error = "Request aborted";
        }
        catch (Exception e)
        {
            Error = e.InnerException != null ? e.Message + " (" + e.InnerException.Message + ")" : e.Message;
        }
        finally
        {
            done = true;
        }
    }

    private string TooLarge() => $"Response body larger than the limit of {maxBodyBytes} bytes";

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>
    /// The request a redirect asks for. 303 (and 301/302 after a POST, as browsers do) becomes a GET without a body;
    /// 307 and 308 repeat the method and body. Headers go along, except credentials when the origin changes.
    /// </summary>
    private HttpRequestMessage Follow(HttpRequestMessage from, Uri to, HttpStatusCode code)
    {
        bool asGet = code == HttpStatusCode.SeeOther || (from.Method == HttpMethod.Post && code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found);
        var next = new HttpRequestMessage(asGet ? HttpMethod.Get : from.Method, to);
        bool sameOrigin = SameOrigin(from.RequestUri!, to);
        foreach (var h in from.Headers)
        {
            if (!sameOrigin && HttpHeaderLog.IsCredential(h.Key)) continue;
            next.Headers.TryAddWithoutValidation(h.Key, h.Value);
        }
        if (!asGet && from.Content != null)
        {
            var content = new ByteArrayContent(body ?? []);
            foreach (var h in from.Content.Headers) content.Headers.TryAddWithoutValidation(h.Key, h.Value);
            next.Content = content;
        }
        return next;
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    private void CopyHeaders(HttpHeaders headers)
    {
        foreach (var h in headers)
            ResponseHeaders.Add(new KeyValuePair<string, string>(h.Key, string.Join(", ", h.Value)));
    }

    public void Dispose()
    {
        Cancel();
        message.Dispose();
        // The token source is left to the collector: the transfer task may still be unwinding with it.
    }
}
