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
    private readonly FrameCapture capture = new();
    private string? captureTo;
    private bool captured;
    private bool focusSeen, paused;

    public WindowRunner(AppRecord app, DesktopOptions options)
    {
        this.app = app;
        this.options = options;
    }

    public int Run(Action<World> buildScene)
    {
        var started = Stopwatch.StartNew();
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        RL.Raylib.InitWindow(options.Width, options.Height, app.ProductName);
        if (!RL.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable display or OpenGL 3.3). Check DISPLAY, or run with --headless.");
            return DesktopHost.ExitFailed;
        }
        windowOpen = true;
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null); // Escape is the back key, not "close"
        int fps = Application.DefaultTargetFrameRate;
        RL.Raylib.SetTargetFPS(fps);
        RL.Raylib.SetWindowMinSize(180, 240);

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

        if (RaylibAudioBackend.TryOpen(out var device)) audio = device;
        else Log.Warning("No audio device could be opened; the game plays on without sound.");
        renderer.ViewShake = vibrator.Offset;
        var seams = DesktopSeams.Window(renderer, input, audio, DrawFrame, vibrator, capture);
        seams.Install();
        var world = new World(new SystemClock(), new WorldOptions { App = app });
        HostServices.Configure(world, options, window: true);
        seams.Attach(world);
        if (!HostServices.Build(world, buildScene)) return DesktopHost.ExitFailed;

        using var signal = new QuitSignal();
        int frames = 0;
        bool closing = false;
        while (true)
        {
            if (world.AppState.TargetFrameRate != fps) RL.Raylib.SetTargetFPS(fps = world.AppState.TargetFrameRate);
            seams.BeginFrame();
            UpdatePause(world);
            if (options.ScreenshotPath != null && (closing || frames + 1 == options.Frames || world.QuitRequested))
                captureTo = options.ScreenshotPath;
            world.Step();
            frames++;
            if (frames == 1) Log.Info($"first frame after {started.Elapsed.TotalMilliseconds:F0} ms");
            if (closing || (options.Frames > 0 && frames >= options.Frames) || world.QuitRequested) break;
            if (RL.Raylib.WindowShouldClose() || signal.Raised)
            {
                closing = true;
                if (options.ScreenshotPath == null) break; // else one more frame, to picture it
            }
        }
        HostServices.Stop(world);
        if (options.ScreenshotPath != null && !captured)
            Console.Error.WriteLine($"no screenshot was written to {options.ScreenshotPath}");
        DesktopHost.ReportFrames(frames);
        return DesktopHost.ExitOk;
    }

    private void DrawFrame()
    {
        var world = World.Current;
        // A capture the game asked for is drawn first, into its own texture, at its scale.
        if (capture.TryTake(out var sharePath, out var shareScale))
            ScaledCapture.Capture(renderer!, world, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight(), shareScale, sharePath);
        RL.Raylib.BeginDrawing();
        try
        {
            renderer!.Draw(world, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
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

    // Focus is judged only after the window first had it: some displays (Xvfb) never give focus.
    private void UpdatePause(World world)
    {
        bool focused = RL.Raylib.IsWindowFocused();
        if (focused) focusSeen = true;
        bool shouldPause = RL.Raylib.IsWindowMinimized() || (focusSeen && !focused);
        if (shouldPause == paused) return;
        paused = shouldPause;
        world.SetPaused(paused);
    }

    public void Dispose()
    {
        audio?.Dispose();
        input.Dispose();
        renderer?.Dispose();
        atlas?.Dispose();
        if (windowOpen) RL.Raylib.CloseWindow();
        windowOpen = false;
    }
}
