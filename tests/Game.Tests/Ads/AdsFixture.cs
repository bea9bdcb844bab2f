using Game.Tests.Support;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.Ads;

/// <summary>A fresh data directory, a game profile in memory and the advertising SDK in a given mode.</summary>
public class AdsFixture : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly string dataDir = Path.Combine(Path.GetTempPath(), "kolvex-ads-" + Guid.NewGuid().ToString("N"));
    protected readonly List<(AdvertKind kind, string placement)> requests = new();

    protected AdsFixture()
    {
        host = FreshRun.Start(dataDir, 0.05);
        Prefs.DeleteAll();
        AdvertisingSdk.Requested += (k, p) => requests.Add((k, p));
        Zem.Profile.Initialize();
    }

    public virtual void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
