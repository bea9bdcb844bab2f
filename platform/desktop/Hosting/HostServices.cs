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
}
