/*
 * Steps the world without a window until a frame limit, a quit request, a signal or a crash ends
 * the loop. Seams are installed before the world exists and attached before the scene is built. A
 * normal end quits through Stop, a crash through AfterCrash, and the finally block then closes the
 * crash bookkeeping.
 */
using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>The world without a window: the real clock, paced at 60 frames a second.</summary>
internal sealed class HeadlessRunner(AppRecord app, DesktopOptions options, CrashReports crashes)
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
        crashes.LoopRunning(true);
        try
        {
            while (true)
            {
                seams.BeginFrame();
                world.Step();
                frames++;
                HostServices.CrashTest(options, frames);
                // Null means no crash; an empty report still ends the run but is handed on as
                // null.
                if (crashes.Pending is { } report)
                {
                    HostServices.AfterCrash(world, report.Length > 0 ? report : null, tell: false);
                    return DesktopHost.ExitFailed;
                }
                if ((options.Frames > 0 && frames >= options.Frames) || world.QuitRequested || signal.Raised) break;
                double frameTime = 1.0 / (world.AppState.TargetFrameRate > 0 ? world.AppState.TargetFrameRate : 60);
                // Due times build on the previous one, so at 60 fps a frame 10 ms late is made up
                // by a shorter sleep, while one over 16.7 ms late restarts the schedule from now.
                next += frameTime;
                double wait = next - clock.Now;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                else if (wait < -frameTime) next = clock.Now; // fell behind: do not race to catch up
            }
            HostServices.Stop(world);
        }
        catch (Exception e)
        {
            HostServices.AfterCrash(world, crashes.Report(e));
            return DesktopHost.ExitFailed;
        }
        finally
        {
            crashes.LoopRunning(false);
            crashes.QuitDone();
        }
        DesktopHost.ReportFrames(frames);
        return DesktopHost.ExitOk;
    }
}
