using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.Support;

/// <summary>
/// A new run of the program for one test: a new world on the manual clock, with the services that still keep
/// process-wide state put back as a new process starts them, on <paramref name="dataDir"/>. The game's own run
/// state belongs to the world, so the new world is all it needs. Starting again on the same data directory is
/// how a test restarts the program.
/// </summary>
public static class FreshRun
{
    public static HeadlessHost Start(string dataDir, double frameTime = 1.0 / 60.0)
    {
        Log.ConsoleOutput = false;
        Application.ResetForTests(dataDir);
        var host = new HeadlessHost { FrameTime = frameTime };
        Infrastructure.Loader.Reset();
        Infrastructure.Profile.ResetForTests();
        Infrastructure.Analytics.Reset();
        Infrastructure.Ad.Reset();
        Kolvex.Sdk.AdvertisingSdk.Reset();
        GameManager.Reset();
        PopupQueue.Reset();
        Kolvex.Timer.ResetForTests();
        Infrastructure.UiResourcePresenter<UiCoinsPresenter>.ResetForTests();
        Infrastructure.UiResourcePresenter<UiGemsPresenter>.ResetForTests();
        Infrastructure.UiResourcePresenter<UiKeysPresenter>.ResetForTests();
        Infrastructure.UiResourcePresenter<UiScoresPresenter>.ResetForTests();
        LocalKit.LanguageIndex = 0;
        LocalKit.IsRtl = false;
        return host;
    }

    /// <summary>
    /// Forgets what a process loads once from the resource store (assets, the resource index, the configuration
    /// assets), for tests that point the store elsewhere or read a changed asset as a new process would.
    /// </summary>
    public static void ForgetLoadedResources()
    {
        Resources.UnloadAll();
        ResourceFiles.Unload();
        Zem.Config.Unload();
        Zem.Factory.Unload();
    }
}
