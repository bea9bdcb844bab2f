using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>The world without a window: the real clock, paced at 60 frames a second.</summary>
internal sealed class HeadlessRunner(AppRecord app, DesktopOptions options)
{
    public int Run(Action<World> buildScene)
    {
        var seams = DesktopSeams.Headless();
        seams.Install();
        var clock = new SystemClock();
        var world = new World(clock, new WorldOptions { App = app });
        HostServices.Configure(world, options, window: false);
        seams.Attach(world);
        if (!HostServices.Build(world, buildScene)) return DesktopHost.ExitFailed;
        using var signal = new QuitSignal();
        int frames = 0;
        double next = clock.Now;
        while (true)
        {
            seams.BeginFrame();
            world.Step();
            frames++;
            if ((options.Frames > 0 && frames >= options.Frames) || world.QuitRequested || signal.Raised) break;
            double frameTime = 1.0 / (world.AppState.TargetFrameRate > 0 ? world.AppState.TargetFrameRate : 60);
            next += frameTime;
            double wait = next - clock.Now;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -frameTime) next = clock.Now; // fell behind: do not race to catch up
        }
        HostServices.Stop(world);
        DesktopHost.ReportFrames(frames);
        return DesktopHost.ExitOk;
    }
}
