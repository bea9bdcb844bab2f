using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.Screens;

/// <summary>
/// One run of the program on the manual clock: every process-wide service is put back as at process start,
/// then the framework starts on a fresh world, with the game's first scene or with none.
/// </summary>
public sealed class GameRun
{
    public HeadlessHost Host { get; }

    private GameRun(HeadlessHost host) => Host = host;

    /// <summary>The whole game, as the program starts it.</summary>
    public static GameRun StartGame(string dataDir) => Start(dataDir, GameScene.Build);

    /// <summary>The services only; the test builds what it needs after the loader has finished.</summary>
    public static GameRun StartServices(string dataDir)
    {
        var run = Start(dataDir, null);
        Assert.True(run.Host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
        return run;
    }

    private static GameRun Start(string dataDir, Action? scene)
    {
        Log.ConsoleOutput = false;
        Application.ResetForTests(dataDir);
        var host = new HeadlessHost { FrameTime = 1.0 / 60.0 };
        ResetProcessState();
        FrameworkHost.Start(host.World, scene);
        return new GameRun(host);
    }

    /// <summary>What a new process would start with.</summary>
    public static void ResetProcessState()
    {
        Infrastructure.Loader.Reset();
        Infrastructure.Profile.ResetForTests();
        Infrastructure.Analytics.Reset();
        Infrastructure.Ad.Reset();
        Kolvex.Sdk.AdvertisingSdk.Reset();
        Zem.AdLogic.ResetForTests();
        GameManager.Reset();
        PopupQueue.Reset();
        Kolvex.Timer.ResetForTests();
        Popup_Loading.ResetForNewRun();
        Playground.CurrentShop = null;
        Zem.PlayInfo.player.playerController = null;
        Zem.PlayInfo.ResetStats();
        ScreenJoystick.IsActive = true;
        Infrastructure.UiResourcePresenter<UiCoinsPresenter>.ResetForTests();
        Infrastructure.UiResourcePresenter<UiGemsPresenter>.ResetForTests();
        Infrastructure.UiResourcePresenter<UiKeysPresenter>.ResetForTests();
        Infrastructure.UiResourcePresenter<UiScoresPresenter>.ResetForTests();
    }

    public static string NewDataDir(string tag) => Path.Combine(Path.GetTempPath(), $"kolvex-{tag}-" + Guid.NewGuid().ToString("N"));

    public static void DeleteDir(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
