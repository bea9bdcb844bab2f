/*
 * Checks the desktop remote configuration service, which takes its values from a JSON file. Each
 * test gets its own data directory, prepares remote.json or passes no source, and calls Fetch. The
 * answer text lands in received through the proxy event, and single values are then read with
 * getRemoteConfigValue. No frame is stepped in between, so the answer has to arrive during the
 * fetch call.
 */
using Infrastructure;
using Kolvex.Engine;

namespace Services.Tests.Bridge;

public class DesktopRemoteConfigTests : IDisposable
{
    private readonly string dir = TestApp.NewDataDir("remote-config");
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;
    private readonly List<string> received = new();

    public DesktopRemoteConfigTests()
    {
        // A field initializer cannot read dir, another instance field, so the host is built here.
        host = TestApp.Host(dir);
        Tarvolin.Proxy.Events.OnRemoteConfigFetched = received.Add;
    }

    public void Dispose()
    {
        log.Dispose();
        // A directory that cannot be deleted because a file is still in use must not turn a passed
        // test into a failed one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private DesktopRemoteConfig Fetch(string? source)
    {
        var remote = new DesktopRemoteConfig(source);
        remote.Call("fetchRemoteConfig");
        return remote;
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    public void A_missing_empty_or_foreign_file_answers_with_no_values_and_one_warning(string content)
    {
        string path = Path.Combine(dir, "remote.json");
        // The word "missing" is a marker and is never written: that case has no file at all, while
        // the empty text creates an empty one. "[1, 2]" is valid JSON but holds no pairs.
        if (content != "missing") File.WriteAllText(path, content);
        var remote = Fetch(path);
        // Even an unusable file is answered, with an empty object, so a caller waiting for the
        // fetch is not left hanging.
        Assert.Equal(new[] { "{}" }, received);
        Assert.Equal("30", remote.Call("getRemoteConfigValue", "interstitial_interval", "30"));
        Assert.Single(log.Of(LogLevel.Warning));
    }

    [Fact]
    public void A_file_of_pairs_answers_at_once_with_texts_numbers_and_nested_json_as_text()
    {
        string path = Path.Combine(dir, "remote.json");
        File.WriteAllText(path, """{ "interstitial_interval": 45, "ab_test_name": "prices", "adcross": { "videos": [] }, "gone": null }""");
        var remote = Fetch(path);
        Assert.Single(received);
        Assert.Equal("45", remote.Call("getRemoteConfigValue", "interstitial_interval", "30"));
        Assert.Equal("prices", remote.Call("getRemoteConfigValue", "ab_test_name", ""));
        // The nested object comes back with its spacing as written in the file, ready for the
        // reader to parse. A null value counts as absent and gives the default.
        Assert.Equal("""{ "videos": [] }""", remote.Call("getRemoteConfigValue", "adcross", ""));
        Assert.Equal("d", remote.Call("getRemoteConfigValue", "gone", "d"));
        Assert.Empty(log.Of(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_source_it_answers_at_once_with_no_values()
    {
        var remote = Fetch(null);
        Assert.Equal(new[] { "{}" }, received);
        Assert.Equal("x", remote.Call("getRemoteConfigValue", "adcross", "x"));
        // Having no source is a valid setup and stays silent, unlike a named file that is missing.
        Assert.Empty(log.Of(LogLevel.Warning));
    }
}
