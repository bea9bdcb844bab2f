using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>What both runners do around the world's life: application facts before the scene, quit and save after.</summary>
internal static class HostServices
{
    /// <summary>Hands the command line to the engine (data directory, seed) and says which kind of run this is.</summary>
    public static void Configure(World world, DesktopOptions options, bool window)
    {
        world.AppState.Configure(options.Arguments);
        world.AppState.IsHeadless = !window;
        if (options.Seed is int seed) Rng.Seed(seed);
        Log.Info($"{world.AppState.Record.ProductName}: {(window ? "window" : "headless")} run{(options.Frames > 0 ? $", {options.Frames} frames" : "")}");
    }

    /// <summary>Builds the first scene; a failure is reported, the quit events still run, and the run ends.</summary>
    public static bool Build(World world, Action<World> buildScene)
    {
        try
        {
            buildScene(world);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Console.Error.WriteLine($"The scene could not be built: {e.GetType().Name}: {e.Message}");
            world.Quit();
            return false;
        }
    }

    /// <summary>Quits the way a quit request does: quit events first, then the preferences are saved.</summary>
    public static void Stop(World world) => world.Quit();

    /// <summary>The frame on which <c>--crash-test</c> strikes: late enough that the game has started and logged.</summary>
    public const int CrashTestFrame = 30;

    /// <summary>For <c>--crash-test</c>: throws on the main loop, or starts a thread that throws.</summary>
    public static void CrashTest(DesktopOptions options, int frame)
    {
        if (options.CrashTest == null || frame != CrashTestFrame) return;
        Log.Info($"crash test: a crash is forced on the {(options.CrashTest == "main" ? "main loop" : "worker thread")}");
        if (options.CrashTest == "main") throw new CrashTestException("forced on the main loop by --crash-test");
        new Thread(static () => throw new CrashTestException("forced on a worker thread by --crash-test")) { Name = "crash-test", IsBackground = true }.Start();
    }

    /// <summary>After a crash: tells the terminal where the report is and saves by quitting in order, if that still works.</summary>
    public static void AfterCrash(World world, string? report, bool tell = true)
    {
        if (tell) CrashReports.Tell(report);
        try { Stop(world); }
        catch (Exception e) { Console.Error.WriteLine($"The game could not save after the crash: {e.GetType().Name}: {e.Message}"); }
    }
}

/// <summary>The exception <c>--crash-test</c> throws.</summary>
public sealed class CrashTestException(string message) : Exception(message);
