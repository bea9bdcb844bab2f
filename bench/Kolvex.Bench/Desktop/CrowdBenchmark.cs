/*
 * Times a crowded shop on screen, then splits the cost by switching parts off. Run opens the
 * window, builds the shop through BuiltShop, fills it with AddCrowd, and takes its frame action,
 * timing, reports and teardown from ShopDrawBenchmark. The stages share one world, so their order
 * matters: the whole frame is timed first, then the simulation with world.Draw taken out, then the
 * 3D part from the view the last step left. The renderer and atlas hold GPU resources, so they are
 * made after the window opens and released before it closes.
 */
using System.Numerics;
using Kolvex.Bench.Game;
using Kolvex.Desktop;
using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Bench;

/// <summary>
/// The largest shop fully built, every table occupied, waiters at work and a crowd of extra walking figures,
/// drawn by the real renderer at 540 x 960 while the avatar walks circles: frames per second over real time,
/// unpaced. Meant to run with the software renderer held to two threads (LP_NUM_THREADS=2).
/// </summary>
public sealed class CrowdBenchmark : IBenchmark
{
    public string Name => "crowd";
    public string Description => "largest shop, full tables, waiters, 100 extra walkers at 540 x 960 (needs DISPLAY; --seconds S, --extra N, --product P, --screenshot FILE)";

    private const int Width = 540, Height = 960, StandInWaiters = 8;

    public void Run(string[] args)
    {
        double seconds = 10;
        int extra = 100;
        string? screenshot = null;
        // Stops one short of the end so that args[i + 1] exists, which means a flag given last
        // without a value is ignored. A repeated flag takes its last value, and a malformed number
        // throws before the window opens.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--extra") extra = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--screenshot") screenshot = args[i + 1];
        if (!DesktopHost.HasDisplay()) { System.Console.WriteLine("crowd: no display; run under Xvfb (DISPLAY=:99)"); return; }

        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(Width, Height, "crowd benchmark");
        if (!RL.Raylib.IsWindowReady()) { System.Console.WriteLine("crowd: the window could not be opened"); return; }
        RL.Raylib.SetTargetFPS(0);
        var atlas = GlyphAtlas.FromFile(Path.Combine(DesktopHost.ResourceRoot, "Fonts", FrameRenderer.FontFile));
        var renderer = new FrameRenderer(atlas);
        var seams = DesktopSeams.Window(renderer, input: null, audio: null, draw: null);
        // Only the flag's presence is tested here. With an unknown name after it,
        // BenchArgs.Product falls back to MiniShop, not to the largest shop.
        var product = args.Contains("--product") ? BenchArgs.Product(args) : BenchArgs.Largest();
        var built = BuiltShop.Create(_ => seams.Install(), product);
        if (built == null) { ShopDrawBenchmark.Close(renderer, atlas); return; }
        var host = built.Host;
        var world = host.World;
        int waiters = built.PutWaitersToWork();
        string waiterKind = "waiters at work";
        if (waiters == 0)
        {
            // A shop without staff of its own gets stand-ins: figures carrying a stack between machines and tables.
            waiters = AddCrowd(built, StandInWaiters, carrying: true);
            waiterKind = "stand-in waiters carrying stacks";
        }
        int walkers = AddCrowd(built, extra, carrying: false);
        // These steps run before DrawnFrames presses the joystick, so the avatar has not begun its
        // circles yet.
        host.StepSeconds(2); // the crowd spreads out
        System.Console.WriteLine($"shop           {built.Describe()}");
        System.Console.WriteLine($"crowd          {waiters} {waiterKind}, {walkers} extra walkers");
        // From here world.Draw draws into the window and the finger is down. Each call of frame
        // moves the finger and steps the world once, and the finger stays down until the PointerUp
        // near the end.
        var frame = ShopDrawBenchmark.DrawnFrames(host, seams, renderer);
        // First-use costs fall into these untimed frames. Their fixed number also puts the
        // screenshot at the same step on each run.
        for (int i = 0; i < 60; i++) frame();
        if (screenshot != null) ShopDrawBenchmark.Capture(world, renderer, screenshot, frame);

        var unpaced = ShopDrawBenchmark.Measure(seconds, frame);
        ShopDrawBenchmark.Report("unpaced", unpaced, seconds);
        System.Console.WriteLine($"renderer       {renderer.Scene.LastInstances} solids in {renderer.Scene.LastDrawCalls} instanced draws ({renderer.Scene.LastTriangles} triangles), {renderer.Scene.LastCulled} things off screen left out, {renderer.Ui.LastItems} UI items");
        var sorted = unpaced.OrderBy(x => x).ToList();
        // Times are in milliseconds, so 500 frames adding up to 10000 ms give 50 fps. The p95
        // index is cut down to a whole number: 200 sorted frames read index 190, and it stays
        // below Count as long as one frame was measured.
        double fps = unpaced.Count * 1000 / unpaced.Sum(), p95 = sorted[(int)(sorted.Count * 0.95)];
        System.Console.WriteLine($"target         60 fps and p95 under 16.7 ms: {(fps >= 60 && p95 < 16.7 ? "met" : "not met")} ({fps:F0} fps, p95 {p95:F1} ms)");

        // Where the frame goes: the simulation alone, and the 3D part alone from the same view.
        var draw = world.Draw;
        // The frame action still moves the finger and steps the world, so what remains is the
        // simulation without its drawing.
        world.Draw = null;
        var engine = ShopDrawBenchmark.Measure(seconds / 4, frame);
        // The same without agents stepping round each other: what the avoidance itself costs.
        var nav = world.GetSystem<NavigationWorld>();
        // Avoidance is a setting of the shared world, so it is switched back on right after this
        // stage.
        nav.AvoidanceEnabled = false;
        var noAvoid = ShopDrawBenchmark.Measure(seconds / 4, frame);
        nav.AvoidanceEnabled = true;
        world.Draw = draw;
        var reg = world.GetSystem<RenderRegistry>();
        var cam = Camera.Main!;
        // Nothing is stepped here: the same still view is drawn again and again, so simulation
        // time stays out of the figure.
        var only3d = ShopDrawBenchmark.Measure(seconds / 4, () => { RL.Raylib.BeginDrawing(); RL.Raylib.ClearBackground(RL.Color.Gray); renderer.Scene.Draw(reg, cam, Width, Height); RL.Raylib.EndDrawing(); });
        // The scissor leaves 16 x 16 pixels to fill. The gap between this and the full 3D time is
        // roughly the cost of filling pixels.
        var few = ShopDrawBenchmark.Measure(seconds / 4, () => { RL.Raylib.BeginDrawing(); RL.Raylib.ClearBackground(RL.Color.Gray); RL.Raylib.BeginScissorMode(0, 0, 16, 16); renderer.Scene.Draw(reg, cam, Width, Height); RL.Raylib.EndScissorMode(); RL.Raylib.EndDrawing(); });
        ShopDrawBenchmark.Report("simulation", engine, seconds / 4);
        ShopDrawBenchmark.Report("no avoidance", noAvoid, seconds / 4);
        ShopDrawBenchmark.Report("3D only", only3d, seconds / 4);
        ShopDrawBenchmark.Report("3D, 16 px", few, seconds / 4);

        // Lifts the finger DrawnFrames pressed and takes the drawing out before the renderer it
        // uses is disposed.
        InputFeed.PointerUp(ShopDrawBenchmark.FingerHome);
        world.Draw = null;
        built.Dispose();
        ShopDrawBenchmark.Close(renderer, atlas);
    }

    // Copies of the shop's figure with a navigation agent, walking between the tables and machines.
    private static int AddCrowd(BuiltShop built, int count, bool carrying)
    {
        // Returns the number of figures added, which is 0 when the template is missing or the shop
        // has neither tables nor machines to walk between.
        var template = Resources.Load<SceneObject>("Shops/Parts/Figure");
        if (template == null) { System.Console.WriteLine("crowd: no figure template"); return 0; }
        var points = new List<Vector3>();
        foreach (var t in built.Tables) points.Add(t.Transform.Position);
        foreach (var m in built.Machines) points.Add(m.Transform.Position);
        if (points.Count == 0) return 0;
        // A fixed seed gives the same speeds, routes and starting places on each run, so results
        // can be compared.
        var rng = Rng.Create(11);
        var root = built.Shop.Transform;
        for (int i = 0; i < count; i++)
        {
            var fig = EngineObject.Instantiate(template, root);
            fig.Name = (carrying ? "Carrier" : "Walker") + i;
            fig.SetActive(true);
            var agent = fig.AddComponent<NavAgent>();
            agent.Speed = rng.Range(2.5f, 4f);
            agent.StoppingDistance = 0.1f;
            agent.AngularSpeed = 540;
            var route = new List<Vector3>(points);
            // Shuffles in place from the end: each slot k swaps with a random slot from 0 to k.
            // Every figure gets its own copy and order, so they don't walk as one column.
            for (int k = route.Count - 1; k > 0; k--) { int j = rng.Range(0, k + 1); (route[k], route[j]) = (route[j], route[k]); }
            var w = fig.AddComponent<Wanderer>();
            w.Points = route;
            // Next indexes the shuffled route, and the starting place below is taken from the same
            // entry.
            w.Next = rng.Range(0, route.Count);
            w.Carrying = carrying;
            // Stacks three cylinders in front of the figure, centred at heights 0.85, 1.09 and
            // 1.33. Each is 0.22 tall at a spacing of 0.24, which leaves a gap of 0.02.
            if (carrying)
                for (int g = 0; g < 3; g++)
                    ShapeRenderer.Create("Good" + g, fig.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.85f + g * 0.24f, 0.45f), new Vector3(0.3f, 0.22f, 0.3f), new Color(0.95f, 0.93f, 0.88f), false);
            // Up to 1.5 units of scatter on x and z keeps figures that drew the same point from
            // starting inside each other.
            var start = route[w.Next] + new Vector3(rng.Range(-1.5f, 1.5f), 0, rng.Range(-1.5f, 1.5f));
            agent.Warp(start);
            FigurePose.Attach(fig.GetComponent<Animator>());
        }
        return count;
    }
}
