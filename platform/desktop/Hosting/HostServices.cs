using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>What both runners do around the world's life: application facts before the scene, quit and save after.</summary>
internal static class HostServices
{
    public static void Start(World world, DesktopOptions options, bool window)
    {
        Log.Info($"{DesktopHost.Title}: {(window ? "window" : "headless")} run{(options.Frames > 0 ? $", {options.Frames} frames" : "")}");
    }

    /// <summary>Quits the way a quit request does: quit events first, then preferences are saved.</summary>
    public static void Stop(World world)
    {
        world.Quit();
    }
}
