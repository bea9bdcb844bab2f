using System.Text.Json;
using Infrastructure;
using Kolvex.Engine;
using Services.Tests.Bridge;

namespace Services.Tests.Analytics;

/// <summary>Fresh analytics on a headless world with a native analytics object that records every event.</summary>
public class AnalyticsFixture : IDisposable
{
    private readonly string dataDir = TestApp.NewDataDir("analytics");
    protected HeadlessHost host;
    protected readonly LogCapture log = new();
    protected readonly FakeNative native = new();
    protected DateTime now = new(2024, 5, 1, 12, 0, 0);

    protected AnalyticsFixture()
    {
        host = TestApp.Host(dataDir);
        host.FrameTime = 0.05;
        Tarvolin.AnalyticsService = native;
        Infrastructure.Analytics.LocalClock = () => now;
        Infrastructure.Analytics.SessionNumber = () => 7;
    }

    public virtual void Dispose() => log.Dispose();

    /// <summary>A new run of the program on the same data: a fresh world, nothing bound yet.</summary>
    protected void NewRun()
    {
        host = TestApp.Host(dataDir);
        host.FrameTime = 0.05;
    }

    /// <summary>The events handed to the bridge: providers, name, JSON.</summary>
    protected List<(string providers, string name, string json)> Events()
        => native.CallsOf("logEvent").Select(a => ((string)a[0]!, (string)a[1]!, (string)a[2]!)).ToList();

    /// <summary>The members of a JSON object in order, values as their raw JSON.</summary>
    protected static List<(string, string)> Members(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.GetRawText())).ToList();
    }
}
