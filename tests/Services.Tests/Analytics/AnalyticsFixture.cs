using System.Text.Json;
using Infrastructure;
using Kolvex.Engine;
using Services.Tests.Bridge;

namespace Services.Tests.Analytics;

/// <summary>Fresh analytics on a headless world with a native analytics object that records every event.</summary>
public class AnalyticsFixture : IDisposable
{
    protected readonly HeadlessHost host = new() { FrameTime = 0.05 };
    protected readonly LogCapture log = new();
    protected readonly FakeNative native = new();
    protected DateTime now = new(2024, 5, 1, 12, 0, 0);

    protected AnalyticsFixture()
    {
        Application.ResetForTests(Path.Combine(Path.GetTempPath(), "kolvex-analytics-tests"));
        Infrastructure.Loader.Reset();
        Infrastructure.Analytics.Reset();
        Tarvolin.UnbindAll();
        Tarvolin.Proxy.Events.Clear();
        Tarvolin.AnalyticsService = native;
        Infrastructure.Analytics.LocalClock = () => now;
        Infrastructure.Analytics.SessionNumber = () => 7;
    }

    public virtual void Dispose()
    {
        Infrastructure.Analytics.Reset();
        Infrastructure.Loader.Reset();
        Tarvolin.UnbindAll();
        Tarvolin.Proxy.Events.Clear();
        log.Dispose();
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
