/*
 * Runs an HttpListener on a free loopback port so that tests can make real HTTP calls. The
 * constructor starts one background loop, Serve, which hands each request to a task of its own;
 * that task reads the body, records the request in Requests and then runs the test's handler.
 * Handlers can therefore overlap, and the list is appended to under a lock on itself. Dispose
 * cancels the token the handlers get and stops the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Framework.Tests.Http;

/// <summary>An HTTP server on 127.0.0.1 at a free port, answering with the test's handler.</summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Received(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Func<Received, HttpListenerResponse, CancellationToken, Task> handler;
    public List<Received> Requests { get; } = new();
    public string Url { get; }

    public LoopbackServer(Func<Received, HttpListenerResponse, CancellationToken, Task> handler)
    {
        this.handler = handler;
        int port = FreePort();
        Url = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Url);
        listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>A port nothing listens on (the listener is stopped again at once).</summary>
    public static int FreePort()
    {
        // Port 0 makes the system pick a free port; the number can be read only once the probe has
        // started.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Stopping the listener makes this pending call throw, so the catch is the normal way
            // out of the loop.
            try { context = await listener.GetContextAsync(); }
            catch { return; }
            _ = Task.Run(async () =>
            {
                using var body = new MemoryStream();
                await context.Request.InputStream.CopyToAsync(body);
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (string? name in context.Request.Headers.AllKeys)
                    if (name != null) headers[name] = context.Request.Headers[name] ?? "";
                var received = new Received(context.Request.HttpMethod, context.Request.Url!.AbsolutePath, headers, body.ToArray());
                // Recorded before the handler runs, so a client that has its reply can already
                // find its request here.
                lock (Requests) Requests.Add(received);
                try
                {
                    await handler(received, context.Response, stop.Token);
                    // A handler that throws skips this, and Abort drops the connection instead of
                    // sending a reply.
                    context.Response.Close();
                }
                catch { context.Response.Abort(); }
            });
        }
    }

    public static async Task Reply(HttpListenerResponse response, int code, byte[] body)
    {
        response.StatusCode = code;
        // A 204 reply has no body, so it gets no content length.
        if (code != 204) response.ContentLength64 = body.Length;
        if (body.Length > 0) await response.OutputStream.WriteAsync(body);
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch { }
    }
}
