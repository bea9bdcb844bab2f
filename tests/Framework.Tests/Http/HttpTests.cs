/*
 * Checks the HTTP client with real requests to loopback servers. A test starts a server with a
 * reply handler, queues a request whose callbacks fill an Outcome, and then calls RunUntil, which
 * steps frames until the callback has come. Two clocks are in play: the transfer takes real time,
 * while retry waits and time-outs are measured on the host's clock, which moves only with a step.
 * Afterwards the tests compare the outcome, the requests the server saw and the captured log,
 * where credentials, query values and body values must not appear.
 */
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
    /// <summary>
    /// The UTF-8 byte-order mark. Put in front of a reply, it tells the raw data, which keeps it,
    /// from the decoded text, which does not.
    /// </summary>
    private static readonly byte[] bom = [0xEF, 0xBB, 0xBF];

    /// <summary>Steps frames on the manual clock while the real transfer runs on other threads.</summary>
    private static void RunUntil(HeadlessHost host, Func<bool> done, double realSeconds = 20)
    {
        // Taken from the real clock, since the manual one says nothing about how long the transfer
        // has been running.
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!done())
        {
            // Fails the test with a message instead of looping forever when no callback comes.
            Assert.True(DateTime.UtcNow < deadline, "the request did not complete");
            host.Step();
            // Leaves the transfer threads time to work. Without the pause many more frames, and so
            // more game time, would pass during one round trip.
            Thread.Sleep(2);
        }
    }

    private sealed class Outcome
    {
        /// <summary>
        /// Counted rather than flagged, so that a request reported twice is noticed.
        /// </summary>
        public int Calls;
        public HttpClientKx.Status Status;
        public string? Text;
        public byte[]? Data;
        /// <summary>
        /// Taken inside the callback, because frames may go on being stepped after the request has
        /// ended.
        /// </summary>
        public float GameTimeAtEnd;
    }

    /// <summary>
    /// By default a request gets a single attempt. Tests wait on Calls, which only the text
    /// callback raises, and then read Data at once, so both callbacks have to run by the end of the
    /// same step.
    /// </summary>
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
            // A secret in the reply's headers, so the log check at the end covers both directions.
            resp.AddHeader("Set-Cookie", "session=server-secret");
            await LoopbackServer.Reply(resp, 200, [.. bom, .. "{\"ok\":true}"u8.ToArray()]);
        });
        HttpClientKx.Initialize();
        var outcome = new Outcome();
        var progress = new List<float>();
        // One plain header, three that carry credentials, and Accept, which the client also sets
        // itself.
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

        // The text equals the JSON without the byte-order mark that the server sent in front of
        // it.
        Assert.Equal((1, HttpClientKx.Status.Done, "{\"ok\":true}"), (outcome.Calls, outcome.Status, outcome.Text));
        Assert.Equal(bom, outcome.Data![..3]); // the raw download keeps the byte-order mark
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));

        // Joined into one string so that the checks for absent secrets cover every captured entry.
        var text = string.Join("\n", log.Lines.Select(l => l.Text));
        Assert.Contains("\nPOST " + server.Url + "save", text);
        Assert.Contains("X-Game: kitchen", text);
        // The body shows as its size and shape, never its values.
        Assert.Contains("\nPostData:11 bytes \"{\"*****\":*}\"", text);
        // The logged size is that of {"coins":5}, 11 bytes. Its shape keeps the punctuation and
        // puts a star for each other character: five for the name, one for the number.
        Assert.DoesNotContain("\"coins\":5", text);
        Assert.DoesNotContain("\"ok\":true", text);
        Assert.Contains("ResponseCode: 200", text);
        // The header's name stays readable and only its value is replaced.
        Assert.Contains("Authorization: " + HttpHeaderLog.Redacted, text);
        foreach (var secret in new[] { "token-123", "cookie-456", "key-789", "server-secret" })
            Assert.DoesNotContain(secret, text);
    }

    /// <summary>
    /// A 204 counts as done with empty text, and a 404 gives a server error with null text and no
    /// data. The method follows from the post data: null sends a GET, while an empty string still
    /// sends a POST with an empty body.
    /// </summary>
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
        // Longer than the one second between attempts, so an unwanted retry or a second callback
        // would show up in the counts below.
        host.StepSeconds(2); // nothing more arrives

        Assert.Equal(expectedRequests, server.Requests.Count);
        Assert.Equal(method, server.Requests[0].Method);
        Assert.Equal((1, status, text), (outcome.Calls, outcome.Status, outcome.Text));
        if (text == null) Assert.Null(outcome.Data);
        if (post != null) Assert.Empty(server.Requests[0].Body);
        // The wait belongs between attempts, so with one attempt a failure is reported straight
        // away.
        Assert.True(outcome.GameTimeAtEnd < 1f, "a single failed attempt does not wait");
    }

    [Fact]
    public void Retries_a_second_of_game_time_apart_until_one_attempt_succeeds()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        int served = 0;
        // The first two requests get a 500 and the third a 200. Interlocked keeps the count right
        // even if replies are prepared on different threads.
        using var server = new LoopbackServer((_, resp, _) =>
            Interlocked.Increment(ref served) < 3 ? LoopbackServer.Reply(resp, 500, []) : LoopbackServer.Reply(resp, 200, "third"u8.ToArray()));
        string? text = null;
        int calls = 0;
        HttpClientKx.DownloadText(server.Url, t => { calls++; text = t; }, timeout: 0, efforts: 3);
        RunUntil(host, () => calls > 0);

        // The two failures are not reported: the caller hears once, with the text of the attempt
        // that succeeded.
        Assert.Equal((1, "third", 3), (calls, text, server.Requests.Count));
        // Three attempts have two waits of one second between them.
        Assert.True(Time.GameTime >= 2f);
    }

    [Fact]
    public void Without_a_connection_every_attempt_fails_and_one_network_error_is_reported()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        var outcome = new Outcome();
        HttpClientKx.Initialize();
        // Nothing is expected to listen on this port, so each attempt fails at the connection and
        // no server status exists.
        HttpClientKx.instance!.Download(Request($"http://127.0.0.1:{LoopbackServer.FreePort()}/", outcome, efforts: 3));
        RunUntil(host, () => outcome.Calls > 0);

        Assert.Equal((1, HttpClientKx.Status.NetworkError, null), (outcome.Calls, outcome.Status, outcome.Text));
        Assert.Null(outcome.Data);
        // Each attempt writes its own entry starting with the method, so counting these entries
        // counts the attempts.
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
            // Holds the reply open until the stop token is cancelled, so only the client's
            // time-out can end an attempt.
            await Task.Delay(Timeout.Infinite, stop); // never answers
        });
        var outcome = new Outcome();
        HttpClientKx.Initialize();
        float start = Time.UnscaledTime;
        HttpClientKx.instance!.Download(Request(server.Url, outcome, timeout: 1, efforts: 2));
        RunUntil(host, () => outcome.Calls > 0);

        Assert.Equal((1, HttpClientKx.Status.NetworkError), (outcome.Calls, outcome.Status));
        // Both attempts did reach the server, so the network error comes from the time-out and not
        // from a refused connection.
        Assert.Equal(2, server.Requests.Count);
        // Two attempts of just over a second each, one second apart.
        Assert.InRange(Time.UnscaledTime - start, 3f, 3.5f);
    }

    /// <summary>
    /// Lower case is recognised too, and names need not be standard ones: token, passphrase and a
    /// trailing "Pass" also mark a credential, while X-Game alone does not.
    /// </summary>
    [Theory]
    [InlineData("Authorization", true)]
    [InlineData("proxy-authorization", true)]
    [InlineData("Cookie", true)]
    [InlineData("Set-Cookie", true)]
    [InlineData("X-Api-Key", true)]
    [InlineData("X-Session-Token", true)]
    [InlineData("X-Passphrase", true)]
    [InlineData("X-Game-Pass", true)]
    [InlineData("Content-Type", false)]
    [InlineData("X-Game", false)]
    public void Credential_headers_are_recognised(string name, bool credential) =>
        Assert.Equal(credential, HttpHeaderLog.IsCredential(name));

    [Fact]
    public void A_body_over_the_limit_is_refused_as_a_network_error_with_or_without_a_length()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        var big = new byte[64 * 1024];
        using var sized = new LoopbackServer((_, resp, _) => LoopbackServer.Reply(resp, 200, big));
        // Sent in chunks, the reply announces no length, so the client can find it too large only
        // by counting what it reads.
        using var chunked = new LoopbackServer(async (_, resp, _) =>
        {
            resp.SendChunked = true;
            await resp.OutputStream.WriteAsync(big);
        });
        HttpClientKx.Initialize();
        var outcomes = new[] { new Outcome(), new Outcome(), new Outcome() };
        var requests = new[] { Request(sized.Url, outcomes[0]), Request(chunked.Url, outcomes[1]), Request(sized.Url, outcomes[2]) };
        // The limit is half the 64 KiB body. The third request keeps the default and shows that
        // the same body is otherwise accepted.
        requests[0].maxBodyBytes = requests[1].maxBodyBytes = 32 * 1024;
        foreach (var r in requests) HttpClientKx.instance!.Download(r);
        RunUntil(host, () => outcomes.All(o => o.Calls > 0));

        Assert.All(outcomes[..2], o => Assert.Equal((1, HttpClientKx.Status.NetworkError, (string?)null), (o.Calls, o.Status, o.Text)));
        Assert.Equal((HttpClientKx.Status.Done, big.Length), (outcomes[2].Status, outcomes[2].Data!.Length)); // the default limit is far higher
        Assert.Contains(log.Lines, l => l.Text.Contains("larger than the limit of 32768 bytes"));
    }

    [Fact]
    public void A_redirect_to_another_origin_keeps_the_plain_headers_and_drops_the_credentials()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        using var target = new LoopbackServer((_, resp, _) => LoopbackServer.Reply(resp, 200, "moved"u8.ToArray()));
        // "/same" leads with a 307 to "/here" on this server, and other paths lead with a 302 to
        // the second server, which counts as another origin.
        using var origin = new LoopbackServer((req, resp, _) =>
        {
            if (req.Path == "/here") return LoopbackServer.Reply(resp, 200, "same"u8.ToArray());
            resp.RedirectLocation = req.Path == "/same" ? "/here" : target.Url + "there";
            return LoopbackServer.Reply(resp, req.Path == "/same" ? 307 : 302, []);
        });
        HttpClientKx.Initialize();
        var header = new Dictionary<string, string> { ["X-Game"] = "kitchen", ["Authorization"] = "Bearer t", ["X-Api-Key"] = "k" };
        var away = new Outcome();
        var same = new Outcome();
        // The query carries made-up values so that the log check below can look for them.
        HttpClientKx.instance!.Download(Request(origin.Url + "away?token=secret-1&user=ana", away, header: header));
        HttpClientKx.instance!.Download(Request(origin.Url + "same", same, post: "{}", header: header));
        RunUntil(host, () => away.Calls > 0 && same.Calls > 0);

        Assert.Equal(("moved", "same"), (away.Text, same.Text));
        var there = Assert.Single(target.Requests);
        Assert.Equal("kitchen", there.Headers["X-Game"]);
        // Both kinds of credential must be gone: the standard Authorization header and the custom
        // key header.
        Assert.False(there.Headers.ContainsKey("Authorization") || there.Headers.ContainsKey("X-Api-Key"));
        // Within one origin a 307 repeats the request unchanged, so "/here" receives the POST, its
        // body and the credentials.
        var here = origin.Requests.Single(r => r.Path == "/here");
        Assert.Equal(("POST", "Bearer t", "{}"), (here.Method, here.Headers["Authorization"], System.Text.Encoding.UTF8.GetString(here.Body)));

        // Query values stay out of the log; their names show.
        var text = string.Join("\n", log.Lines.Select(l => l.Text));
        Assert.Contains("away?token=" + HttpHeaderLog.Redacted + "&user=" + HttpHeaderLog.Redacted, text);
        Assert.DoesNotContain("secret-1", text);
    }

    /// <summary>
    /// The user part is replaced as a whole and the fragment is dropped. In the query only what
    /// follows an equals sign is replaced, so "flag" stays as it is while "x=" gets the marker even
    /// with an empty value.
    /// </summary>
    [Theory]
    [InlineData("https://user:pw@api.kolvex.com/v1/save?key=abc#frag", "https://[redacted]@api.kolvex.com/v1/save?key=[redacted]")]
    [InlineData("http://127.0.0.1:8080/a?flag&x=", "http://127.0.0.1:8080/a?flag&x=[redacted]")]
    [InlineData("https://kolvex.com/texts.json", "https://kolvex.com/texts.json")]
    public void Addresses_reach_the_log_without_query_values_or_user_parts(string url, string logged) =>
        Assert.Equal(logged, HttpHeaderLog.Url(url));
}
