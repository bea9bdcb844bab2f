using Kolvex.Desktop;
using Kolvex.Engine;

namespace KolvexKitchen;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return DesktopHost.ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return DesktopHost.ExitOk;
        }
        return DesktopHost.Run(options, world => BuildScene(world, options));
    }

    /// <summary>What the world starts with. The game plugs in here; until then every run shows the test scene.</summary>
    private static void BuildScene(World world, DesktopOptions options)
    {
        TestScene.Build(world);
    }
}
