using System.Text;
using Kolvex;
using Kolvex.Engine;
using HttpClientKx = Kolvex.Http;

namespace Framework.Tests.Http;

// They step the manual clock while real requests travel, so they run alone: on a busy machine
// more frames would pass per request than the timings allow.
[Collection(nameof(ProcessWide))]
public class HttpTests
{
    private static readonly byte[] bom = [0xEF, 0xBB, 0xBF];

    /// <summary>Steps frames on the manual clock while the real transfer runs on other threads.</summary>
    private static void RunUntil(HeadlessHost host, Func<bool> done, double realSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the request did not complete");
            host.Step();
            Thread.Sleep(2);
        }
    }

    private sealed class Outcome
    {
        public int Calls;
        public HttpClientKx.Status Status;
        public string? Text;
        public byte[]? Data;
        public float GameTimeAtEnd;
    }

    private static HttpClientKx.Request Request(string url, Outcome outcome, string? post = null, int timeout = 0, int efforts = 1,
        Dictionary<string, string>? header = null) => new()
        {
            url = url, postData = post, timeout = timeout, efforts = efforts, header = header,
            onCompletedText = (s, t) => { outcome.Calls++; outcome.Status = s; outcome.Text = t; outcome.GameTimeAtEnd = Time.GameTime; },
            onCompleted = (_, d) => outcome.Data = d,
        };

    [Fact]
    public void Sends_fixed_and_extra_headers_and_a_json_body_and_keeps_credentials_out_of_the_log()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        using var server = new LoopbackServer(async (req, resp, _) =>
        {
            resp.AddHeader("Set-Cookie", "session=server-secret");
            await LoopbackServer.Reply(resp, 200, [.. bom, .. "{\"ok\":true}"u8.ToArray()]);
        });
        HttpClientKx.Initialize();
        var outcome = new Outcome();
        var progress = new List<float>();
        var header = new Dictionary<string, string>
        {
            ["X-Game"] = "kitchen",
            ["Authorization"] = "Bearer token-123",
            ["Cookie"] = "sid=cookie-456",
            ["X-Api-Key"] = "key-789",
            ["Accept"] = "application/json",
        };
        var request = Request(server.Url + "save", outcome, post: "{\"coins\":5}", header: header);
        request.onProgress = progress.Add;
        HttpClientKx.instance!.Download(request);
        RunUntil(host, () => outcome.Calls > 0);

        var got = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/save"), (got.Method, got.Path));
        Assert.Equal("{\"coins\":5}", Encoding.UTF8.GetString(got.Body));
        Assert.StartsWith("application/json", got.Headers["Content-Type"]);
        Assert.Equal("application/json", got.Headers["Accept"]); // a caller's header replaces the fixed one
        Assert.Equal("no-cache, no-store, must-revalidate", got.Headers["Cache-Control"]);
        Assert.Equal(("kitchen", "Bearer token-123", "sid=cookie-456", "key-789"),
            (got.Headers["X-Game"], got.Headers["Authorization"], got.Headers["Cookie"], got.Headers["X-Api-Key"]));

        Assert.Equal((1, HttpClientKx.Status.Done, "{\"ok\":true}"), (outcome.Calls, outcome.Status, outcome.Text));
        Assert.Equal(bom, outcome.Data![..3]); // the raw download keeps the byte-order mark
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));

        var text = string.Join("\n", log.Lines.Select(l => l.Text));
        Assert.Contains("\nPOST " + server.Url + "save", text);
        Assert.Contains("X-Game: kitchen", text);
        Assert.Contains("\nPostData:{\"coins\":5}", text);
        Assert.Contains("ResponseCode: 200", text);
        Assert.Contains("Authorization: " + HttpHeaderLog.Redacted, text);
        foreach (var secret in new[] { "token-123", "cookie-456", "key-789", "server-secret" })
            Assert.DoesNotContain(secret, text);
    }

    [Theory]
    [InlineData(204, null, 1, HttpClientKx.Status.Done, "", "GET")]
    [InlineData(200, "", 1, HttpClientKx.Status.Done, "ok", "POST")]
    [InlineData(404, null, 1, HttpClientKx.Status.ServerError, null, "GET")]
    public void Reports_the_reply_status_once(int code, string? post, int expectedRequests, HttpClientKx.Status status, string? text, string method)
    {
        // Short frames, so a slow round trip on a busy machine still spends little game time.
        var host = new HeadlessHost { FrameTime = 0.002 };
        using var log = new LogCapture();
        using var server = new LoopbackServer((_, resp, _) => LoopbackServer.Reply(resp, code, code == 200 ? "ok"u8.ToArray() : []));
        var outcome = new Outcome();
        HttpClientKx.Initialize();
        HttpClientKx.instance!.Download(Request(server.Url, outcome, post: post));
        RunUntil(host, () => outcome.Calls > 0);
        host.StepSeconds(2); // nothing more arrives

        Assert.Equal(expectedRequests, server.Requests.Count);
        Assert.Equal(method, server.Requests[0].Method);
        Assert.Equal((1, status, text), (outcome.Calls, outcome.Status, outcome.Text));
        if (text == null) Assert.Null(outcome.Data);
        if (post != null) Assert.Empty(server.Requests[0].Body);
        Assert.True(outcome.GameTimeAtEnd < 1f, "a single failed attempt does not wait");
    }

    [Fact]
    public void Retries_a_second_of_game_time_apart_until_one_attempt_succeeds()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        int served = 0;
        using var server = new LoopbackServer((_, resp, _) =>
            Interlocked.Increment(ref served) < 3 ? LoopbackServer.Reply(resp, 500, []) : LoopbackServer.Reply(resp, 200, "third"u8.ToArray()));
        string? text = null;
        int calls = 0;
        HttpClientKx.DownloadText(server.Url, t => { calls++; text = t; }, timeout: 0, efforts: 3);
        RunUntil(host, () => calls > 0);

        Assert.Equal((1, "third", 3), (calls, text, server.Requests.Count));
        Assert.True(Time.GameTime >= 2f);
    }

    [Fact]
    public void Without_a_connection_every_attempt_fails_and_one_network_error_is_reported()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        var outcome = new Outcome();
        HttpClientKx.Initialize();
        HttpClientKx.instance!.Download(Request($"http://127.0.0.1:{LoopbackServer.FreePort()}/", outcome, efforts: 3));
        RunUntil(host, () => outcome.Calls > 0);

        Assert.Equal((1, HttpClientKx.Status.NetworkError, null), (outcome.Calls, outcome.Status, outcome.Text));
        Assert.Null(outcome.Data);
        Assert.Equal(3, log.Lines.Count(l => l.Text.StartsWith("\nGET ")));
        Assert.True(outcome.GameTimeAtEnd >= 2f);
    }

    [Fact]
    public void An_attempt_longer_than_the_time_out_counts_as_a_network_error()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        using var server = new LoopbackServer(async (_, resp, stop) =>
        {
            await Task.Delay(Timeout.Infinite, stop); // never answers
        });
        var outcome = new Outcome();
        HttpClientKx.Initialize();
        float start = Time.UnscaledTime;
        HttpClientKx.instance!.Download(Request(server.Url, outcome, timeout: 1, efforts: 2));
        RunUntil(host, () => outcome.Calls > 0);

        Assert.Equal((1, HttpClientKx.Status.NetworkError), (outcome.Calls, outcome.Status));
        Assert.Equal(2, server.Requests.Count);
        // Two attempts of just over a second each, one second apart.
        Assert.InRange(Time.UnscaledTime - start, 3f, 3.5f);
    }

    [Theory]
    [InlineData("Authorization", true)]
    [InlineData("proxy-authorization", true)]
    [InlineData("Cookie", true)]
    [InlineData("Set-Cookie", true)]
    [InlineData("X-Api-Key", true)]
    [InlineData("X-Session-Token", true)]
    [InlineData("Content-Type", false)]
    [InlineData("X-Game", false)]
    public void Credential_headers_are_recognised(string name, bool credential) =>
        Assert.Equal(credential, HttpHeaderLog.IsCredential(name));
}
