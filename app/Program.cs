using Kolvex;
using Kolvex.Desktop;
using Kolvex.Engine;

namespace KolvexKitchen;

public static class Program
{
    /// <summary>Who the game is: its names, version and the folder its data lives in.</summary>
    public static readonly AppRecord App = new("Kolvex Kitchen", "com.kolvex.kitchen", "1.0.0", "kolvex-kitchen");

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
        return DesktopHost.Run(App, options, world => BuildScene(world, options));
    }

    /// <summary>What the world starts with: the game, the drawing test scene (<c>--test-scene</c>) or the controls scene (<c>--controls-scene</c>).</summary>
    private static void BuildScene(World world, DesktopOptions options)
    {
        if (options.TestScene)
        {
            TestScene.Build(world, FigurePose.Attach);
            return;
        }
        if (options.ControlsScene)
        {
            FrameworkHost.Start(world, ControlsScene.Build);
            return;
        }
        FrameworkHost.Start(world, GameScene.Build);
    }
}
