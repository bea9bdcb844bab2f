using Kolvex;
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

    /// <summary>What the world starts with: the game, or the drawing test scene with <c>--test-scene</c>.</summary>
    private static void BuildScene(World world, DesktopOptions options)
    {
        if (options.TestScene)
        {
            TestScene.Build(world, FigurePose.Attach);
            return;
        }
        FrameworkHost.Start(world, GameScene.Build);
    }
}
