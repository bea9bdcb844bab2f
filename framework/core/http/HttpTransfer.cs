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
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        // Time limits are per attempt and measured by the caller on the engine's clock.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource cancel = new();
    private readonly HttpRequestMessage message;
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

    public HttpTransfer(HttpRequestMessage message)
    {
        this.message = message;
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
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            ResponseCode = (int)response.StatusCode;
            CopyHeaders(response.Headers);
            CopyHeaders(response.Content.Headers);
            if (response.Content.Headers.ContentLength is long length) Interlocked.Exchange(ref expected, length);
            using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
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
