/*
 * Measures what a frame of a crowded scene costs in time and allocated bytes, without a window.
 * Run creates a headless host, then Build fills the scene with floor, walls, tables, trigger
 * zones, bodies, agents and routine holders, so the host has to exist first. Warm-up frames are
 * stepped before FrameSampler times the rest, and the results go to the console. The nested
 * behaviours are the load itself; Zone and Roamer also count their work into one shared Stats
 * object, which Build returns so that Run can print it.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Kolvex.Engine;

namespace Kolvex.Bench.Engine;

/// <summary>
/// Frame cost of a busy shop floor: many updating behaviours, trigger zones with bodies walking through
/// them, navigation agents re-planning, and running routines. Reports time and allocation per frame.
/// </summary>
public sealed class EngineFrameBenchmark : IBenchmark
{
    public string Name => "engine";
    public string Description => "2,000 updates, 60 trigger zones with 12 bodies, 40 agents, 200 routines: time and bytes per frame";

    /// <summary>
    /// Description spells these counts out as text, so change it together with them.
    /// </summary>
    private const int Updaters = 2000, Zones = 60, Bodies = 12, Agents = 40, Routines = 200;

    public void Run(string[] args)
    {
        int frames = 3600, warmup = 900;
        bool trace = args.Contains("--trace");   // name every frame that allocates
        // Stops one short of the end because a flag needs a value after it: a trailing --frames is
        // ignored, a repeated flag takes its last value, and text that is not a number makes
        // int.Parse throw.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
            if (args[i] == "--warmup") warmup = int.Parse(args[i + 1]);
        }
        Log.ConsoleOutput = false;
        var host = new HeadlessHost { FrameTime = 1 / 60.0 };
        var stats = Build();
        host.Step(warmup);

        // The sampler reads a frame's bytes before it calls back, so the printed line does not
        // count towards that frame. Its total does span the callback, so compare mean bytes only
        // between runs with the same --trace setting.
        var sample = FrameSampler.Run(host, frames, allocated: trace ? (f, bytes) => System.Console.WriteLine($"frame {f}: {bytes} B") : null);
        // The division by 60 matches the host's FrameTime of 1/60 s; 3600 frames give 60 s. Change
        // both together.
        System.Console.WriteLine($"frames measured      {frames} (after {warmup} warm-up frames, {frames / 60.0:0} s simulated)");
        sample.PrintTimesAndBytes(withMedian: true);
        System.Console.WriteLine($"frames allocating    {sample.AllocatingFrames} (largest {sample.LargestFrameBytes} B), gen0 collections {sample.Gen0Collections}");
        System.Console.WriteLine($"trigger stays        {stats.Stays} over the run, pairs now {Kolvex.Engine.Physics.World.TriggerPairCount}");
        System.Console.WriteLine($"agent destinations   {stats.Replans} set over the run");
    }

    private sealed class Stats
    {
        /// <summary>
        /// Nothing resets these after Build, so the printed totals include the warm-up frames.
        /// </summary>
        public long Stays, Replans;
    }

    private sealed class Spinner : Behaviour
    {
        public float Angle, Rate;
        /// <summary>
        /// The remainder keeps the angle below 360 however long the run; at a rate of 60 a frame of
        /// 1/60 s adds one degree.
        /// </summary>
        protected override void Update() => Angle = (Angle + Rate * Time.DeltaTime) % 360f;
    }

    private sealed class Zone : Behaviour
    {
        public Stats Stats = null!;
        protected internal override void OnTriggerStay(Collider other) => Stats.Stays++;
    }

    private sealed class Walker : Behaviour
    {
        public Rigidbody Body = null!;
        public float Phase;
        protected override void FixedUpdate()
        {
            // A wide loop across the zones.
            float a = Time.FixedTime * 0.3f + Phase;
            var target = new Vector3(MathF.Cos(a) * 14f, 0, MathF.Sin(a * 1.3f) * 14f);
            var d = target - Body.Position;
            d.Y = 0;
            // Speed is a constant 4 towards the moving target. The length test keeps Normalize
            // away from a zero vector, which would give NaN.
            Body.Velocity = d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) * 4f : Vector3.Zero;
        }
    }

    private sealed class Roamer : Behaviour
    {
        public NavAgent Agent = null!;
        public Vector3[] Points = null!;
        public Stats Stats = null!;
        public float Next;
        public int Index;
        protected override void Update()
        {
            if (Time.GameTime < Next) return;
            Next = Time.GameTime + 3f;
            // 7 shares no factor with the 64 points Build passes, so an agent visits every point
            // before one repeats: from 60 it goes to 3, then 10.
            Index = (Index + 7) % Points.Length;
            Agent.SetDestination(Points[Index]);
            Stats.Replans++;
        }
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// One wait object serves all the slow routines, so their loops create none per yield.
        /// </summary>
        private static readonly WaitForSeconds Half = new(0.5f);
        public int Count;
        public bool Timed;
        /// <summary>
        /// Timed is read once here, so it must be set before Start runs; Build sets it in the
        /// initializer.
        /// </summary>
        protected override void Start() => StartRoutine(Timed ? Slow() : Fast());
        private IEnumerator Fast()
        {
            while (true) { Count++; yield return null; }
        }
        private IEnumerator Slow()
        {
            while (true) { Count++; yield return Half; }
        }
    }

    private static Stats Build()
    {
        var stats = new Stats();
        var shop = new SceneObject("Shop");
        shop.AddComponent(new NavSurface { Size = new Vector2(40, 40), CellSize = 0.25f, AgentRadius = 0.5f });
        var floor = new SceneObject("Floor", shop.Transform);
        // Centred 0.1 below the origin and 0.2 thick, the floor has its top at y = 0, where
        // everything else stands.
        floor.AddComponent(new BoxCollider { Size = new Vector3(40, 0.2f, 40), Center = new Vector3(0, -0.1f, 0) });
        // Tables in rows, some turned, and walls round the edge.
        for (int i = 0; i < 30; i++)
        {
            var t = new SceneObject("Table" + i, shop.Transform);
            // Six columns by five rows: table 8 is column 2, row 1, at x = -3, z = -8, turned 60
            // degrees.
            t.Transform.Position = new Vector3(-15 + (i % 6) * 6, 0, -15 + (i / 6) * 7);
            t.Transform.EulerAngles = new Vector3(0, (i % 3) * 30, 0);
            t.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 1, 1.2f), Center = new Vector3(0, 0.5f, 0) });
        }
        for (int side = 0; side < 4; side++)
        {
            var w = new SceneObject("Wall" + side, shop.Transform);
            w.Transform.Position = side switch { 0 => new Vector3(0, 0, 19.5f), 1 => new Vector3(0, 0, -19.5f), 2 => new Vector3(19.5f, 0, 0), _ => new Vector3(-19.5f, 0, 0) };
            w.AddComponent(new BoxCollider { Size = side < 2 ? new Vector3(40, 3, 0.4f) : new Vector3(0.4f, 3, 40), Center = new Vector3(0, 1.5f, 0) });
        }
        // Trays: trigger zones, each with a listener.
        for (int i = 0; i < Zones; i++)
        {
            var z = new SceneObject("Tray" + i, shop.Transform);
            // Ten columns by six rows, spanning about -17 to 17, which covers the loop of radius
            // 14 that the walkers follow.
            z.Transform.Position = new Vector3(-17 + (i % 10) * 3.8f, 0, -17 + (i / 10) * 6.5f);
            z.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.8f, 2, 1.8f), Center = new Vector3(0, 1, 0) });
            ((Zone)z.AddComponent(new Zone())).Stats = stats;
        }
        for (int i = 0; i < Bodies; i++)
        {
            var b = new SceneObject("Body" + i) { Tag = "Player" };
            b.Transform.Position = new Vector3(-12 + i * 2, 0, -1);
            b.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1, 0), Radius = 0.4f, Height = 2 });
            var body = (Rigidbody)b.AddComponent(new Rigidbody { Drag = 2 });
            // Twelve phases 0.52 apart add up to about one full turn, so the targets start spread
            // round the loop.
            b.AddComponent(new Walker { Body = body, Phase = i * 0.52f });
        }
        var points = new Vector3[64];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(-17 + (i % 8) * 4.7f, 0, -17 + (i / 8) * 4.6f);
        for (int i = 0; i < Agents; i++)
        {
            var a = new SceneObject("Agent" + i) { Tag = "Waiter" };
            // 5 shares no factor with 64, so the 40 agents start at 40 different points.
            a.Transform.Position = points[(i * 5) % points.Length] + new Vector3(0.3f, 0, 0.2f);
            a.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1, 0), Radius = 0.4f, Height = 2 });
            a.AddComponent(new Rigidbody { IsKinematic = true });
            var agent = (NavAgent)a.AddComponent(new NavAgent { Speed = 3.5f });
            // Staggered, so re-planning spreads over the frames.
            a.AddComponent(new Roamer { Agent = agent, Points = points, Stats = stats, Index = i, Next = i * 3f / Agents });
        }
        var holder = new SceneObject("Behaviours");
        for (int i = 0; i < Updaters; i++) holder.AddComponent(new Spinner { Rate = i % 90 });
        // Even indexes wait half a second between counts and odd ones resume after yielding null,
        // 100 of each.
        for (int i = 0; i < Routines; i++) holder.AddComponent(new Ticker { Timed = i % 2 == 0 });
        return stats;
    }
}
