using Game.Tests.Support;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.Screens;

/// <summary>
/// One run of the program on the manual clock: the framework starts on a fresh world, with the game's first
/// scene or with none.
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
        var host = FreshRun.Start(dataDir);
        FrameworkHost.Start(host.World, scene);
        return new GameRun(host);
    }

    /// <summary>Steps until the loader is done and a shop is open with no popup over it; that shop.</summary>
    public static Shop WaitForShop(HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
        Assert.True(host.StepUntil(() => Playground.CurrentShop.IsLive() && GameManager.CurrentPopup == null, 15), "the shop did not open");
        return Playground.CurrentShop!;
    }

    public static string NewDataDir(string tag) => Path.Combine(Path.GetTempPath(), $"kolvex-{tag}-" + Guid.NewGuid().ToString("N"));

    /// <summary>After a test: the data are removed.</summary>
    public static void Finish(string dir) => DeleteDir(dir);

    public static void DeleteDir(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
