using System.Diagnostics;
using System.Numerics;
using Kolvex.Bench.Game;
using Kolvex.Desktop;
using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Bench;

/// <summary>
/// The fully built first shop with every table occupied, drawn by the real renderer in a 540 x 960 window while
/// the avatar walks circles on the joystick (the camera follows): frames per second over a stretch of real time,
/// unpaced, and the same with the window's 60-frame pacing as the program runs it. <c>--size WxH</c> sizes the
/// window; <c>--quality full|dynamic|both</c> measures the 3D pass at the window's size and/or sized to hold 60
/// frames a second (then the size it settles at is told); <c>--largest</c> takes the shop with the most tables,
/// its waiters at work.
/// </summary>
public sealed class ShopDrawBenchmark : IBenchmark
{
    public string Name => "shopdraw";
    public string Description => "a fully built shop drawn at 540 x 960 (needs DISPLAY; --seconds S, --screenshot FILE, --product Burger, --largest, --size WxH, --quality full|dynamic|both, --budget-ms MS)";

    internal static readonly Vector2 FingerHome = new(270, 330);

    public void Run(string[] args)
    {
        double seconds = 12;
        string? screenshot = null;
        int Width = 540, Height = 960;
        var qualities = new List<RenderQuality> { RenderQuality.Full };
        double? budget = null;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--screenshot") screenshot = args[i + 1];
            else if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--size" && args[i + 1].Split('x') is [var sw, var sh]) { Width = int.Parse(sw, System.Globalization.CultureInfo.InvariantCulture); Height = int.Parse(sh, System.Globalization.CultureInfo.InvariantCulture); }
            else if (args[i] == "--budget-ms") budget = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--quality") qualities = args[i + 1] switch
            {
                "dynamic" => [RenderQuality.Dynamic],
                "both" => [RenderQuality.Full, RenderQuality.Dynamic],
                _ => [RenderQuality.Full],
            };
        if (!DesktopHost.HasDisplay()) { System.Console.WriteLine("shopdraw: no display; run under Xvfb (DISPLAY=:99)"); return; }

        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(Width, Height, "shop draw benchmark");
        if (!RL.Raylib.IsWindowReady()) { System.Console.WriteLine("shopdraw: the window could not be opened"); return; }
        RL.Raylib.SetTargetFPS(0);
        var atlas = GlyphAtlas.FromFile(Path.Combine(DesktopHost.ResourceRoot, "Fonts", FrameRenderer.FontFile));
        var renderer = new FrameRenderer(atlas);
        var seams = DesktopSeams.Window(renderer, input: null, audio: null, draw: null);
        bool largest = args.Contains("--largest");
        var built = BuiltShop.Create(_ => seams.Install(), largest ? BenchArgs.Largest() : BenchArgs.Product(args));
        if (built == null) { Close(renderer, atlas); return; }
        var host = built.Host;
        var world = host.World;
        if (largest) System.Console.WriteLine($"waiters        {built.PutWaitersToWork()} at work");
        System.Console.WriteLine($"shop           {built.Describe()}");
        System.Console.WriteLine($"window         {RL.Raylib.GetScreenWidth()} x {RL.Raylib.GetScreenHeight()}");
        var frame = DrawnFrames(host, seams, renderer);
        for (int i = 0; i < 60; i++) frame(); // warm up: atlas glyphs, meshes, shaders

        // A tighter frame budget than 60 fps makes the dynamic mode work harder (to see it scale, or a slower machine).
        if (budget != null) renderer.Resolution.FrameBudgetMs = budget.Value;
        foreach (var quality in qualities)
        {
            renderer.Resolution.Quality = quality;
            string name = quality == RenderQuality.Full ? "full" : "dynamic";
            System.Console.WriteLine($"-- quality {name}");
            if (quality == RenderQuality.Dynamic)
            {
                // Room to find its size before the figures count.
                Measure(4, frame);
                System.Console.WriteLine($"3D size        settled at {renderer.LastSceneSize.Width} x {renderer.LastSceneSize.Height} ({renderer.Resolution.Scale:F2} of the window per axis; lowered {renderer.Resolution.Lowered}, raised {renderer.Resolution.Raised} times)");
            }
            // Taken here, on the manual clock, the picture is the same on every run: before and after compare.
            if (screenshot != null) Capture(world, renderer, qualities.Count > 1 ? Path.ChangeExtension(screenshot, null) + "-" + name + Path.GetExtension(screenshot) : screenshot, frame);
            var unpaced = Measure(seconds, frame);
            Report("unpaced", unpaced, seconds);
            var sorted = unpaced.OrderBy(x => x).ToList();
            double fps = unpaced.Count * 1000 / unpaced.Sum(), p95 = sorted[(int)(sorted.Count * 0.95)];
            System.Console.WriteLine($"target         60 fps and p95 under 16.7 ms: {(fps >= 60 && p95 < 16.7 ? "met" : "not met")} ({fps:F0} fps, p95 {p95:F1} ms)");
            if (quality == RenderQuality.Dynamic)
                System.Console.WriteLine($"3D size        {renderer.LastSceneSize.Width} x {renderer.LastSceneSize.Height} at the end ({renderer.Resolution.Scale:F2}; lowered {renderer.Resolution.Lowered}, raised {renderer.Resolution.Raised} times)");
        }
        renderer.Resolution.Quality = RenderQuality.Full;
        System.Console.WriteLine($"renderer       {renderer.Scene.LastInstances} solids in {renderer.Scene.LastDrawCalls} instanced draws ({renderer.Scene.LastTriangles} triangles), {renderer.Scene.LastCulled} things off screen left out, {renderer.Ui.LastItems} UI items");

        // Where the frame goes: the 3D part, the canvases, and a frame with nothing drawn, from the same view.
        var reg = world.GetSystem<RenderRegistry>();
        var cam = Camera.Main!;
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        var only3d = Measure(seconds / 4, () => { RL.Raylib.BeginDrawing(); RL.Raylib.ClearBackground(RL.Color.Gray); renderer.Scene.Draw(reg, cam, w, h); RL.Raylib.EndDrawing(); });
        var onlyUi = Measure(seconds / 4, () => { RL.Raylib.BeginDrawing(); RL.Raylib.ClearBackground(RL.Color.Gray); renderer.Ui.Draw(UiDrawList.Current, cam, w, h); RL.Raylib.EndDrawing(); });
        var empty = Measure(seconds / 4, () => { RL.Raylib.BeginDrawing(); RL.Raylib.ClearBackground(RL.Color.Gray); RL.Raylib.EndDrawing(); });
        Report("3D only", only3d, seconds / 4);
        // The same 3D with almost no pixels to fill: what the vertex side and the calls cost.
        var scissor = Measure(seconds / 4, () => { RL.Raylib.BeginDrawing(); RL.Raylib.ClearBackground(RL.Color.Gray); RL.Raylib.BeginScissorMode(0, 0, 16, 16); renderer.Scene.Draw(reg, cam, w, h); RL.Raylib.EndScissorMode(); RL.Raylib.EndDrawing(); });
        Report("3D, 16 px", scissor, seconds / 4);
        Report("UI only", onlyUi, seconds / 4);
        Report("empty frame", empty, seconds / 4);

        RL.Raylib.SetTargetFPS(60);
        var paced = Measure(seconds, frame);
        Report("paced at 60", paced, seconds);
        int slow = 0;
        foreach (var ms in paced) if (ms > 1000.0 / 60 * 1.5) slow++;
        System.Console.WriteLine($"paced frames over 25 ms: {slow} of {paced.Count}");
        InputFeed.PointerUp(FingerHome);
        world.Draw = null;
        built.Dispose();
        Close(renderer, atlas);
    }

    /// <summary>Draws one more frame and saves its picture.</summary>
    /// <summary>
    /// Draws the world into the window on every step and presses a finger on the joystick; the frame it returns
    /// circles that finger a little, so the avatar walks round, and steps once. Lift the finger at <see cref="FingerHome"/>.
    /// </summary>
    internal static Action DrawnFrames(HeadlessHost host, HostSeams seams, FrameRenderer renderer)
    {
        var world = host.World;
        world.Draw = () =>
        {
            RL.Raylib.BeginDrawing();
            renderer.Draw(world, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
            RL.Raylib.EndDrawing();
        };
        InputFeed.PointerDown(FingerHome);
        int step = 0;
        return () =>
        {
            float a = step++ * 0.02f;
            InputFeed.PointerMove(FingerHome + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 60f);
            seams.BeginFrame();
            host.Step();
        };
    }

    internal static void Capture(World world, FrameRenderer renderer, string file, Action frame)
    {
        bool taken = false;
        var draw = world.Draw;
        world.Draw = () =>
        {
            RL.Raylib.BeginDrawing();
            renderer.Draw(world, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
            taken = Screenshot.Capture(file);
            RL.Raylib.EndDrawing();
        };
        frame();
        world.Draw = draw;
        System.Console.WriteLine(taken ? $"screenshot     {file}" : "screenshot     not written");
    }

    internal static void Close(FrameRenderer renderer, GlyphAtlas atlas)
    {
        renderer.Dispose();
        atlas.Dispose();
        RL.Raylib.CloseWindow();
    }

    internal static List<double> Measure(double seconds, Action frame)
    {
        var times = new List<double>(4096);
        var total = Stopwatch.StartNew();
        var sw = new Stopwatch();
        while (total.Elapsed.TotalSeconds < seconds)
        {
            sw.Restart();
            frame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    internal static void Report(string what, List<double> ms, double seconds)
    {
        var sorted = ms.OrderBy(x => x).ToList();
        double sum = ms.Sum(), p95 = sorted[(int)(sorted.Count * 0.95)], p99 = sorted[(int)(sorted.Count * 0.99)];
        System.Console.WriteLine($"{what,-14} {ms.Count} frames in {sum / 1000:F1} s = {ms.Count * 1000 / sum:F0} fps; mean {sum / ms.Count:F2} ms, p95 {p95:F2} ms, p99 {p99:F2} ms, max {sorted[^1]:F2} ms");
    }
}
