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
        var host = new HeadlessHost(dataDir) { FrameTime = 1.0 / 60.0 };
        ResetProcessState();
        FrameworkHost.Start(host.World, scene);
        return new GameRun(host);
    }

    /// <summary>What a new process would start with.</summary>
    public static void ResetProcessState()
    {
        Zem.AdLogic.ResetForTests();
        Popup_Loading.ResetForNewRun();
        Playground.CurrentShop = null;
        Zem.PlayInfo.player.playerController = null;
        Zem.PlayInfo.ResetStats();
        ScreenJoystick.IsActive = true;
    }

    public static string NewDataDir(string tag) => Path.Combine(Path.GetTempPath(), $"kolvex-{tag}-" + Guid.NewGuid().ToString("N"));

    /// <summary>After a test: the process-wide state is put back for the next test, and the data are removed.</summary>
    public static void Finish(string dir)
    {
        InputFeed.ReleaseAll();
        ResetProcessState();
        Zem.Analytics.Facts.Clear();
        DeleteDir(dir);
    }

    public static void DeleteDir(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
