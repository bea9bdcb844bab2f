using Kolvex;
using Kolvex.Desktop;
using Kolvex.Engine;

namespace KolvexKitchen;

public static class Program
{
    /// <summary>Who the game is: its names, version and the folder its data lives in.</summary>
    public static readonly AppRecord App = new("Kolvex Kitchen", "com.kolvex.kitchen", AppVersion.Current, "kolvex-kitchen");

    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            System.Console.Error.WriteLine(e.Message);
            System.Console.Error.WriteLine(DesktopOptions.Usage);
            return DesktopHost.ExitUsage;
        }
        if (options.Help)
        {
            System.Console.WriteLine(DesktopOptions.Usage);
            return DesktopHost.ExitOk;
        }
        if (options.ShowVersion)
        {
            System.Console.WriteLine($"{App.ProductName} {App.Version}");
            return DesktopHost.ExitOk;
        }
        // A reminder's timer: no window, no game, only the notification.
        if (options.ShowReminder is int reminder) return Kolvex.Sdk.ReminderMode.Main(App, options.Arguments, reminder);
        WarmUp();
        return DesktopHost.Run(App, options, world => BuildScene(world, options));
    }

    /// <summary>What the world starts with: the game, the drawing test scene (<c>--test-scene</c>) or the controls scene (<c>--controls-scene</c>).</summary>
    // While the window opens (the main thread waits on the X server and the driver), another core works out how
    // the saved record and the settings are read, which the first scene would otherwise do itself. The caches it
    // fills are shared and safe to fill from any thread; a failure here is only a lost head start, since the real
    // read reports its own.
    private static void WarmUp() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        try
        {
            RecordJson.Options.GetTypeInfo(typeof(Zem.ProfileModel));
            RecordJson.StrictOptions.GetTypeInfo(typeof(Zem.ProfileModel));
            RecordJson.Options.GetTypeInfo(typeof(Zem.DynamicModel));
        }
        catch (Exception) { }
    }, null);

    private static void BuildScene(World world, DesktopOptions options)
    {
        // The program's saves reach the disk on the writer thread while the frames go on.
        SaveWriter.Of(world).InBackground = true;
        if (options.TestScene)
        {
            TestScene.Build(world, FigurePose.Attach);
            return;
        }
        Infrastructure.DesktopServices.Bind();
        if (options.ControlsScene)
        {
            FrameworkHost.Start(world, ControlsScene.Build);
            return;
        }
        SavedVersion.Record(AppVersion.Current);
        FrameworkHost.Start(world, GameScene.Build);
    }
}
