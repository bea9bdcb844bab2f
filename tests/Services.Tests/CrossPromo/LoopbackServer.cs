/*
 * Serves the download tests over real TCP connections. The constructor starts listening and runs
 * the accept loop in the background; each client gets its own task, which reads one request, looks
 * up its path and answers before closing the connection. The route table is shared by the test and
 * these tasks, and its lock also covers the server's additions to the request and header lists.
 * Routes should be in place before a download starts, because an unknown path is answered at once
 * with 404.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Services.Tests.CrossPromo;

/// <summary>
/// A tiny HTTP server on the loopback interface: answers each path from its table (status and body),
/// or cuts a body off after some bytes while announcing its whole length; everything else is a 404.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of parallel tests do not collide. Url
    /// reads the chosen port back.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// A cutAfter of -1 means that the whole body is sent.
    /// </summary>
    private readonly Dictionary<string, (int status, byte[] body, int cutAfter)> routes = new();
    private readonly CancellationTokenSource stop = new();

    public List<string> Requests { get; } = new();
    public List<string> AcceptHeaders { get; } = new();

    public LoopbackServer()
    {
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Serve(string path, byte[] body, int status = 200) { lock (routes) routes[path] = (status, body, -1); }

    public void ServeCut(string path, byte[] body, int cutAfter) { lock (routes) routes[path] = (200, body, cutAfter); }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the pending accept throw, which
            // ends the loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
            string? requestLine = await reader.ReadLineAsync();
            // The client connected and closed again without sending anything.
            if (requestLine == null) return;
            // In "GET /v/promo.mp4 HTTP/1.1" the second part is the path, which includes a query
            // if there is one.
            string path = requestLine.Split(' ')[1];
            string? line;
            string accept = "";
            // Headers end at the first empty line. The colon in the prefix keeps Accept-Encoding
            // out, and the slice drops the seven characters of "Accept:".
            while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
                if (line.StartsWith("Accept:", StringComparison.OrdinalIgnoreCase)) accept = line[7..].Trim();
            (int status, byte[] body, int cutAfter) route;
            // Path and header are added under one lock, so equal positions in the two lists belong
            // to the same request.
            lock (routes)
            {
                Requests.Add(path);
                AcceptHeaders.Add(accept);
                if (!routes.TryGetValue(path, out route)) route = (404, Encoding.ASCII.GetBytes("not here"), -1);
            }
            // The announced length is that of the whole body even when the body is cut, which is
            // how the client can tell that bytes are missing.
            string head = $"HTTP/1.1 {route.status} {(route.status == 200 ? "OK" : "Not Found")}\r\nContent-Length: {route.body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            int count = route.cutAfter >= 0 ? route.cutAfter : route.body.Length;
            await stream.WriteAsync(route.body.AsMemory(0, count));
            await stream.FlushAsync();
        }
    }

    public void Dispose()
    {
        // Cancelling ends the accept loop and Stop then frees the port; answers already under way
        // are not waited for.
        stop.Cancel();
        listener.Stop();
    }
}
