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
        Log.ConsoleOutput = false;
        host = new HeadlessHost(dataDir) { FrameTime = 0.05 };
        Prefs.DeleteAll();
        AdvertisingSdk.Requested += (k, p) => requests.Add((k, p));
        Zem.AdLogic.ResetForTests();
        Zem.Profile.Initialize();
        // Play statistics and analytics facts are process-wide; other tests may have left theirs behind.
        Zem.PlayInfo.ResetStats();
        Zem.Analytics.Facts.Clear();
        Time.TimeScale = 1;
    }

    public virtual void Dispose()
    {
        Zem.AdLogic.ResetForTests();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
