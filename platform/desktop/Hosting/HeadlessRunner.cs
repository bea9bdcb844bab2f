using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>The world without a window: the real clock, paced at 60 frames a second.</summary>
internal sealed class HeadlessRunner(DesktopOptions options)
{
    private const double FrameTime = 1.0 / 60.0;

    public int Run(Action<World> buildScene)
    {
        var clock = new SystemClock();
        var world = new World(clock);
        HostServices.Start(world, options, window: false);
        buildScene(world);
        using var signal = new QuitSignal();
        int frames = 0;
        double next = clock.Now;
        while (true)
        {
            world.Step();
            frames++;
            if ((options.Frames > 0 && frames >= options.Frames) || world.QuitRequested || signal.Raised) break;
            next += FrameTime;
            double wait = next - clock.Now;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -FrameTime) next = clock.Now; // fell behind: do not race to catch up
        }
        HostServices.Stop(world);
        DesktopHost.ReportFrames(frames);
        return DesktopHost.ExitOk;
    }
}
