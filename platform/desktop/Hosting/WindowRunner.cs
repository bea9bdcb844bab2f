using System.Diagnostics;
using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// The world in a Raylib window: each frame polls the input, steps the world and draws in the
/// world's drawing phase; closing the window quits like a quit request.
/// </summary>
internal sealed class WindowRunner : IDisposable
{
    private readonly AppRecord app;
    private readonly DesktopOptions options;
    private bool windowOpen;
    private GlyphAtlas? atlas;
    private FrameRenderer? renderer;
    private RaylibAudioBackend? audio;
    private readonly RaylibInput input = new();
    private readonly ShakeVibrator vibrator = new(rumble: true);
    private string? captureTo;
    private readonly List<(string path, int factor)> requestedCaptures = new();
    private bool captured;
    private readonly WindowFocus focus = new();
    private readonly CrashReports crashes;
    private readonly WindowScale scale;
    private readonly WindowLayout placement;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double noticeUntil;
    private const double NoticeSeconds = 10;

    /// <summary>The data folder's lock: a second start asks through it for this window.</summary>
    public InstanceLock? Instance { get; init; }

    public WindowRunner(AppRecord app, DesktopOptions options, CrashReports crashes)
    {
        this.app = app;
        this.options = options;
        this.crashes = crashes;
        scale = new WindowScale(options.PixelScale);
        placement = new WindowLayout(scale, ApplicationState.DataPathFor(app, options.Arguments));
    }

    // F11, or Alt+Enter: borderless fullscreen on the window's screen, and back. Read from the frame's queue of
    // pressed keys, which keeps a tap that went down and up between two frames.
    private static bool FullscreenAsked()
    {
        bool asked = false;
        for (int key = RL.Raylib.GetKeyPressed(); key != 0; key = RL.Raylib.GetKeyPressed())
        {
            var k = (RL.KeyboardKey)key;
            if (k == RL.KeyboardKey.F11) asked = true;
            else if (k is RL.KeyboardKey.Enter or RL.KeyboardKey.KpEnter
                     && (RL.Raylib.IsKeyDown(RL.KeyboardKey.LeftAlt) || RL.Raylib.IsKeyDown(RL.KeyboardKey.RightAlt))) asked = true;
        }
        return asked;
    }

    public int Run(Action<World> buildScene)
    {
        var started = Stopwatch.StartNew();
        int forced = Math.Max(1, scale.Forced);
        try
        {
            // The first call into raylib loads it: on a system too old for it this is where that shows.
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            // Opened hidden, placed, then shown: it never flashes up at a size that does not fit.
            RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.HighDpiWindow | RL.ConfigFlags.HiddenWindow);
            // The window class (WM_CLASS on X11) is taken from the first title: the product name alone, which the
            // desktop entry's StartupWMClass names. The title then gets the version.
            RL.Raylib.InitWindow(options.Width * forced, options.Height * forced, app.ProductName);
        }
        catch (DllNotFoundException e)
        {
            Console.Error.WriteLine(DesktopHost.NativeLibraryMissing(e));
            return DesktopHost.ExitFailed;
        }
        if (!RL.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable display or OpenGL 3.3). Check DISPLAY, or run with --headless.");
            return DesktopHost.ExitFailed;
        }
        windowOpen = true;
        RL.Raylib.SetWindowTitle(DesktopHost.WindowTitle(app));
        scale.Apply();
        placement.Open(options);
        WindowIcon.Set();
        RL.Raylib.ClearWindowState(RL.ConfigFlags.HiddenWindow);
        placement.Shown();
        double windowMs = started.Elapsed.TotalMilliseconds;
        XErrorTrap.Install();
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null); // Escape is the back key, not "close"
        int fps = Application.DefaultTargetFrameRate;
        RL.Raylib.SetTargetFPS(fps);
        RL.Raylib.SetWindowMinSize((int)(WindowPlacement.MinWidth * scale.UnitsPerPixel), (int)(WindowPlacement.MinHeight * scale.UnitsPerPixel));

        try
        {
            atlas = GlyphAtlas.FromFile(Path.Combine(DesktopHost.ResourceRoot, "Fonts", FrameRenderer.FontFile));
            renderer = new FrameRenderer(atlas);
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Drawing could not start: {e.Message}");
            return DesktopHost.ExitFailed;
        }

        double fontMs = started.Elapsed.TotalMilliseconds;
        if (RaylibAudioBackend.TryOpen(out var device)) audio = device;
        else Log.Warning("No audio device could be opened; the game plays on without sound.");
        renderer.ViewShake = vibrator.Offset;
        renderer.Resolution.Quality = options.Quality;
        var seams = DesktopSeams.Window(renderer, input, audio, DrawFrame, RequestCapture, vibrator, () => scale.Logical);
        seams.Install();
        var world = new World(new SystemClock(), new WorldOptions { App = app });
        HostServices.Configure(world, options, window: true);
        seams.Attach(world);
        double audioMs = started.Elapsed.TotalMilliseconds;
        if (!HostServices.Build(world, buildScene)) return DesktopHost.ExitFailed;
        double sceneMs = started.Elapsed.TotalMilliseconds;

        using var signal = new QuitSignal();
        int frames = 0;
        bool closing = false;
        noticeUntil = crashes.Notice != null ? clock.Elapsed.TotalSeconds + NoticeSeconds : 0;
        crashes.LoopRunning(true);
        try
        {
            while (true)
            {
                if (world.AppState.TargetFrameRate != fps) RL.Raylib.SetTargetFPS(fps = world.AppState.TargetFrameRate);
                seams.BeginFrame();
                if (Instance?.TakeRaiseRequest() == true) Raise();
                UpdatePause(world);
                if (FullscreenAsked()) placement.ToggleFullscreen();
                placement.Track();
                if (options.ScreenshotPath != null && (closing || frames + 1 == options.Frames || world.QuitRequested))
                    captureTo = options.ScreenshotPath;
                world.Step();
                frames++;
                if (frames == 1)
                {
                    double sinceProcess = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    Log.Info($"first frame after {started.Elapsed.TotalMilliseconds:F0} ms (window {windowMs:F0}, drawing set up {fontMs:F0}, audio {audioMs:F0}, scene {sceneMs:F0}), {sinceProcess:F0} ms after the process started");
                    // The start-up benchmark reads this line.
                    if (options.StartupTime) Console.WriteLine($"first frame: {sinceProcess:F0} ms after the process started");
                }
                HostServices.CrashTest(options, frames);
                if (crashes.Pending is { } report)
                {
                    Crashed(world, report.Length > 0 ? report : null, tell: false);
                    return DesktopHost.ExitFailed;
                }
                if (closing || (options.Frames > 0 && frames >= options.Frames) || world.QuitRequested) break;
                if (XErrorTrap.WindowLost)
                {
                    // Nothing more can be drawn: quit at once, as for a close request.
                    XErrorTrap.Report();
                    break;
                }
                if (RL.Raylib.WindowShouldClose() || signal.Raised)
                {
                    closing = true;
                    if (options.ScreenshotPath == null) break; // else one more frame, to picture it
                }
            }
            HostServices.Stop(world);
            placement.Keep();
        }
        catch (Exception e)
        {
            Crashed(world, crashes.Report(e));
            return DesktopHost.ExitFailed;
        }
        finally
        {
            crashes.LoopRunning(false);
        }
        if (options.ScreenshotPath != null && !captured)
            Console.Error.WriteLine($"no screenshot was written to {options.ScreenshotPath}");
        DesktopHost.ReportFrames(frames);
        return DesktopHost.ExitOk;
    }

    private void Crashed(World world, string? report, bool tell = true)
    {
        // Quitting and saving come before the crash screen, so trouble while showing it cannot
        // cost the save.
        HostServices.AfterCrash(world, report, tell);
        try { CrashScreen.Show(report, options); }
        catch (Exception e) { Console.Error.WriteLine($"The crash message could not be shown: {e.Message}"); }
    }

    private void DrawFrame()
    {
        var world = World.Current;
        var (width, height) = scale.Logical;
        // A picture the game asked for at a larger size is drawn again into a texture of that size, first.
        for (int i = requestedCaptures.Count - 1; i >= 0; i--)
        {
            var (path, factor) = requestedCaptures[i];
            if (factor <= 1) continue;
            ScaledCapture.Capture(renderer!, world, width, height, factor, path);
            requestedCaptures.RemoveAt(i);
        }
        RL.Raylib.BeginDrawing();
        try
        {
            float pixel = scale.Pixel;
            if (pixel > 1.001f)
            {
                // A high-density framebuffer: the frame is drawn at its full size, laid out as for the game's size.
                var (fw, fh) = scale.Framebuffer;
                WindowScale.DevicePixels(fw, fh);
                renderer!.DrawScaled(world, width, height, pixel, live: true);
            }
            else renderer!.Draw(world, width, height);
            foreach (var (path, factor) in requestedCaptures) Screenshot.Capture(path, factor);
            requestedCaptures.Clear();
            if (crashes.Notice != null && clock.Elapsed.TotalSeconds < noticeUntil)
            {
                RL.Rlgl.PushMatrix();
                if (pixel > 1.001f) RL.Rlgl.Scalef(pixel, pixel, 1f);
                CrashScreen.DrawNotice(crashes.Notice, width);
                RL.Rlgl.DrawRenderBatchActive();
                RL.Rlgl.PopMatrix();
            }
            if (captureTo != null)
            {
                captured = Screenshot.Capture(captureTo);
                captureTo = null;
            }
        }
        finally
        {
            RL.Raylib.EndDrawing();
        }
    }

    // The game asks during a frame; the picture is taken once the next frame is drawn.
    private bool RequestCapture(string path, int factor)
    {
        // The factor is kept within 1 to 4: 0 becomes 1 and 9 becomes 4. The result true only says
        // the request was queued, not that a file was written.
        requestedCaptures.Add((path, Math.Clamp(factor, 1, 4)));
        return true;
    }

    // A second start of the game on this folder: show this window instead.
    private static void Raise()
    {
        if (RL.Raylib.IsWindowMinimized()) RL.Raylib.RestoreWindow();
        RL.Raylib.SetWindowFocused();
    }

    // A window in the background pauses the application, which the game answers by holding its shop still.
    private void UpdatePause(World world)
    {
        if (focus.Update(RL.Raylib.IsWindowFocused(), RL.Raylib.IsWindowMinimized())) world.SetPaused(focus.InBackground);
    }

    public void Dispose()
    {
        // The window is closed last because that destroys the OpenGL context, which drawing
        // resources need while they are released. Clearing windowOpen keeps a second call from
        // closing it again.
        audio?.Dispose();
        input.Dispose();
        renderer?.Dispose();
        atlas?.Dispose();
        if (windowOpen) RL.Raylib.CloseWindow();
        windowOpen = false;
    }
}
