/*
 * Times one seeded scene drawn by the engine's renderer against two PlainScene runs of the same
 * content, and prints the costs. Run opens the window, lets BuildScene fill the world and hand
 * back a Plan, gives that plan to both yardsticks, then times them through Measure and prints
 * through Report. The yardsticks share one frame counter, which sets the pose of their figures.
 * The window has to be open before the font, meshes and renderer are made, and these are released
 * before it closes.
 */
using System.Diagnostics;
using System.Numerics;
using Kolvex.Desktop;
using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Bench;

/// <summary>
/// Frame cost of our renderer against a plain Raylib program drawing the same things with the same meshes,
/// shader and instanced calls: 300 shapes, 40 walking figures and a HUD of 20 texts and 30 images, in a
/// 540 x 960 window (Xvfb in CI). Two yardsticks: the plain one draws every mesh at full detail, culls nothing
/// and draws the floor first; the fair one draws the same scene with the renderer's levels of detail, culling
/// and order, so its ratio is the one that compares like with like. All three take turns round by round.
/// </summary>
public sealed class DrawBenchmark : IBenchmark
{
    public string Name => "draw";
    public string Description => "frame time of the renderer vs Raylib's instanced drawing of the same meshes, plain and fair (needs DISPLAY; --frames N)";

    /// <summary>
    /// Shapes counts the floor, so 299 solids stand on it. Width and Height are also the units the
    /// HUD is laid out in, which PlainScene reads as window pixels.
    /// </summary>
    private const int Width = 540, Height = 960, Shapes = 300, Figures = 40, Texts = 20, Images = 30, RoundFrames = 20;

    public void Run(string[] args)
    {
        int frames = 300;
        // Stopping one short of the end means a trailing --frames without a value is ignored and
        // 300 stays. A later --frames overrides an earlier one, and a value that is no whole
        // number throws.
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--frames") frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        if (!DesktopHost.HasDisplay()) { System.Console.WriteLine("draw: no display; run under Xvfb (DISPLAY=:99)"); return; }

        var startup = Stopwatch.StartNew();
        // With --gl-info Raylib's own startup lines get through while the window opens; the level
        // drops back right after, so later loads don't clutter the report.
        RL.Raylib.SetTraceLogLevel(args.Contains("--gl-info") ? RL.TraceLogLevel.Info : RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(Width, Height, "draw benchmark");
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        if (!RL.Raylib.IsWindowReady()) { System.Console.WriteLine("draw: the window could not be opened"); return; }
        RL.Raylib.SetTargetFPS(0); // measure the work, not the pacing
        var atlas = GlyphAtlas.FromFile(Path.Combine(DesktopHost.ResourceRoot, "Fonts", FrameRenderer.FontFile));
        var renderer = new FrameRenderer(atlas);
        var seams = DesktopSeams.Window(renderer, input: null, audio: null, draw: null);
        seams.Install();
        var host = new HeadlessHost();
        var world = host.World;
        // The fixed seed gives the same scene on each run, so the figures of two runs can be
        // compared.
        var rng = Rng.Create(7);
        var plan = BuildScene(rng);
        // host.Step calls this, so a timed step covers the world's update and its drawing
        // together.
        world.Draw = () =>
        {
            RL.Raylib.BeginDrawing();
            renderer.Draw(world, Width, Height);
            RL.Raylib.EndDrawing();
        };
        host.Step();
        double firstFrameMs = startup.Elapsed.TotalMilliseconds;

        host.Step(30); // warm up
        var plain = new PlainScene(plan, atlas.Font);
        var fair = new PlainScene(plan, atlas.Font, fair: true, Width, Height);
        // Shared by the lambdas below as a clock of 60 frames a second. The two warm-ups use 0 to
        // 59, so the first timed plain frame is drawn at t = 1 s.
        int f = 0;
        for (int i = 0; i < 30; i++) plain.Frame(f++ / 60f);
        for (int i = 0; i < 30; i++) fair.Frame(f++ / 60f);

        // Ours and the yardstick take turns, a round each, so both see the same load on a shared machine.
        var ours = new List<double>();
        var raw = new List<double>();
        var same = new List<double>();
        var ratios = new List<double>();
        var fairRatios = new List<double>();
        // Whole rounds only: 300 frames give 15 rounds, 50 give 2 (40 frames), and fewer than 20
        // still give one full round of 20.
        int rounds = Math.Max(1, frames / RoundFrames);
        for (int r = 0; r < rounds; r++)
        {
            var a = Measure(RoundFrames, () => { seams.BeginFrame(); host.Step(); });
            var b = Measure(RoundFrames, () => plain.Frame(f++ / 60f));
            var c = Measure(RoundFrames, () => fair.Frame(f++ / 60f));
            ours.AddRange(a);
            raw.AddRange(b);
            same.AddRange(c);
            // Comparing within a round cancels load that slows all three runs alike; above 1 the
            // renderer is the slower one.
            ratios.Add(a.Average() / b.Average());
            fairRatios.Add(a.Average() / c.Average());
        }
        var reg = world.GetSystem<RenderRegistry>();
        var cam = Camera.Main!;
        // The passes from here on call one part of the renderer directly, without stepping the
        // world, so they redraw the state the last step left.
        var only3d = Measure(frames, () => { RL.Raylib.BeginDrawing(); RL.Raylib.ClearBackground(RL.Color.Gray); renderer.Scene.Draw(reg, cam, Width, Height); RL.Raylib.EndDrawing(); });
        var onlyUi = Measure(frames, () => { RL.Raylib.BeginDrawing(); RL.Raylib.ClearBackground(RL.Color.Gray); renderer.Ui.Draw(UiDrawList.Current, cam, Width, Height); RL.Raylib.EndDrawing(); });
        var fair3d = Measure(frames, () => fair.Frame(f++ / 60f, ui: false));
        // Without Draw a step is the engine's own work alone; the callback is put back afterwards.
        var saved = world.Draw; world.Draw = null;
        var noDraw = Measure(frames, () => host.Step());
        world.Draw = saved;
        // Clearing and presenting cost time even with nothing drawn, and the 3D and UI figures
        // above include that cost.
        var empty = Measure(frames, () => { RL.Raylib.BeginDrawing(); RL.Raylib.ClearBackground(RL.Color.Gray); RL.Raylib.EndDrawing(); });

        Report("renderer", ours);
        Report("instanced raylib", raw);
        Report("fair raylib", same);
        Report("empty frame", empty);
        Report("3D only", only3d);
        Report("UI only", onlyUi);
        Report("fair 3D only", fair3d);
        Report("engine only", noDraw);
        System.Console.WriteLine($"renderer: {renderer.Scene.LastInstances} solids in {renderer.Scene.LastDrawCalls} instanced draws ({renderer.Scene.LastTriangles} triangles), {renderer.Scene.LastCulled} left out off screen, {renderer.Ui.LastItems} UI items");
        System.Console.WriteLine($"plain raylib: {plain.LastTriangles} triangles, nothing left out; fair raylib: {fair.LastTriangles} triangles, {fair.LastCulled} solids left out");
        // Sorted in place to read the median at Count / 2: index 7 of 15 rounds, or the larger of
        // the two when there are 2. One disturbed round moves it far less than it moves the
        // overall average printed beside it.
        ratios.Sort();
        fairRatios.Sort();
        System.Console.WriteLine($"ratio: {ours.Average() / raw.Average():F2} x Raylib's instanced drawing of the same meshes with the same shader, every mesh at full detail "
            + $"(median of {rounds} interleaved rounds {ratios[ratios.Count / 2]:F2} x)");
        System.Console.WriteLine($"fair ratio: {ours.Average() / same.Average():F2} x the same with our levels of detail, culling and order "
            + $"(median of {rounds} interleaved rounds {fairRatios[fairRatios.Count / 2]:F2} x; target 1.0 x or less)");
        System.Console.WriteLine($"start to first frame: {firstFrameMs:F0} ms (window, font, scene)");

        // These free GPU objects, which needs the window's graphics context, so CloseWindow comes
        // last.
        plain.Dispose();
        fair.Dispose();
        world.Quit();
        renderer.Dispose();
        atlas.Dispose();
        RL.Raylib.CloseWindow();
    }

    /// <summary>
    /// Times each call by itself, keeping the list's bookkeeping out of the figure. The samples
    /// stay in the order taken.
    /// </summary>
    private static List<double> Measure(int frames, Action frame)
    {
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    /// <summary>
    /// Needs at least one sample, since Average throws on an empty list. The p95 is the sample at
    /// index Count * 0.95 rounded down: 285 of 300, or 19 of 20, which is the slowest.
    /// </summary>
    private static void Report(string what, List<double> ms)
    {
        var sorted = ms.OrderBy(x => x).ToList();
        double avg = ms.Average(), p95 = sorted[(int)(sorted.Count * 0.95)];
        System.Console.WriteLine($"{what,-14} {avg,7:F2} ms a frame (p95 {p95:F2} ms) = {1000 / avg,6:F0} fps");
    }

    /// <summary>
    /// Size is the full extent along each axis and Position the centre, not the foot.
    /// </summary>
    internal sealed record PlannedShape(PrimitiveShape Kind, Vector3 Position, Vector3 Size, Color Color, bool Shadow);

    /// <summary>
    /// Figures are points on the ground, and boxes are measured from the window's bottom left with
    /// y upward. Camera and Light are the engine's own components, so the yardsticks read the same
    /// view and light as the renderer.
    /// </summary>
    internal sealed record Plan(List<PlannedShape> Shapes, List<Vector3> Figures, List<(Rect Box, string Text)> Texts, List<Rect> Images, Camera Camera, DirectionalLight Light);

    // The same scene twice: as engine objects (for the renderer) and as a plan (for the plain calls).
    private static Plan BuildScene(RandomSource rng)
    {
        var camObj = new SceneObject("Cam") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 14, -11);
        camObj.Transform.LookAt(new Vector3(0, 0, 1));
        var cam = camObj.AddComponent<Camera>();
        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        sun.Transform.EulerAngles = new Vector3(55, 35, 0);

        var shapes = new List<PlannedShape>();
        var kinds = new[] { PrimitiveShape.Cube, PrimitiveShape.Cylinder, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cone };
        // The floor takes the first of the Shapes places, so the loop below starts at 1. It casts
        // no shadow.
        shapes.Add(new PlannedShape(PrimitiveShape.Plane, Vector3.Zero, new Vector3(14, 1, 20), new Color(0.85f, 0.78f, 0.62f), false));
        for (int i = 1; i < Shapes; i++)
        {
            // The kinds take turns: 1 is a cylinder, 5 a cube. The order of the random draws below
            // is part of the scene, so adding or moving one changes everything placed after it.
            var kind = kinds[i % kinds.Length];
            float s = rng.Range(0.3f, 0.8f);
            // A capsule is made taller than wide so that a straight middle is left between its
            // caps: s = 0.5 gives 0.3 x 0.8 x 0.3.
            var size = kind == PrimitiveShape.Capsule ? new Vector3(s * 0.6f, s * 1.6f, s * 0.6f) : new Vector3(s);
            // Half the height lifts the centre so that the shape stands on the floor at y = 0.
            var pos = new Vector3(rng.Range(-6f, 6f), size.Y * 0.5f, rng.Range(-8f, 9f));
            shapes.Add(new PlannedShape(kind, pos, size, new Color(rng.Value, rng.Value, rng.Value), true));
        }
        foreach (var p in shapes)
        {
            var o = new SceneObject("S");
            o.Transform.Position = p.Position;
            var r = o.AddComponent<ShapeRenderer>();
            r.Shape = p.Kind; r.Size = p.Size; r.Color = p.Color; r.CastsBlobShadow = p.Shadow;
        }
        var figures = new List<Vector3>();
        for (int i = 0; i < Figures; i++)
        {
            var at = new Vector3(rng.Range(-6f, 6f), 0, rng.Range(-8f, 9f));
            // The plan keeps just the spot; PlainScene builds its own figure there from four
            // solids.
            figures.Add(at);
            var fig = TestScene.Figure(World.Current, at);
            var anim = fig.AddComponent<Animator>();
            anim.SetBool("Walk", true);
            FigurePose.Attach(anim);
        }

        var canvas = new SceneObject("HUD", null, ui: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(Width, Height);
        var texts = new List<(Rect, string)>();
        var images = new List<Rect>();
        for (int i = 0; i < Images; i++)
        {
            // Six columns and five rows with gaps of 8 and 10: image 7 lies in column 1, row 1, at
            // (98, 70).
            var box = new Rect(10 + (i % 6) * 88, 10 + (i / 6) * 60, 80, 50);
            images.Add(box);
            var img = Ui("Img", canvas.Transform, box).AddComponent<Image>();
            img.Color = new Color(0.1f, 0.15f, 0.25f, 0.8f);
            img.CornerRadius = 10;
        }
        for (int i = 0; i < Texts; i++)
        {
            // Two columns filled from the top downward, as y points up: text 0 is at (10, 920),
            // text 5 at (275, 848).
            var box = new Rect(10 + (i % 2) * 265, Height - 40 - (i / 2) * 36, 255, 32);
            string s = i % 3 == 0 ? TestScene.PersianHello + " 12345" : $"Coins {1000 + i * 37} • level {i}";
            texts.Add((box, s));
            var t = Ui("Txt", canvas.Transform, box).AddComponent<Text>();
            t.Value = s; t.FontSize = 22; t.Color = Color.White;
        }
        return new Plan(shapes, figures, texts, images, cam, sun);
    }

    /// <summary>
    /// With anchors and pivot at zero, the box's corner and size can be used as they are. The
    /// object must be made with ui: true, or the cast to RectTransform fails.
    /// </summary>
    private static SceneObject Ui(string name, Transform parent, Rect box)
    {
        var o = new SceneObject(name, parent, ui: true);
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(box.X, box.Y);
        rt.SizeDelta = new Vector2(box.Width, box.Height);
        return o;
    }
}
