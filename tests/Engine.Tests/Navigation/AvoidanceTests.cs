using System.Numerics;
using Engine.Tests.Physics;
using Kolvex.Engine;

namespace Engine.Tests.Navigation;

/// <summary>Agents stepping around each other and around obstacles on an open floor.</summary>
public class AvoidanceTests
{
    /// <summary>
    /// The optional callback adds walls beneath the same root as the surface, and runs before the
    /// host is first stepped, so they are in place when walking starts.
    /// </summary>
    private static HeadlessHost Floor(float width = 20, float depth = 20, Action<SceneObject>? walls = null)
    {
        var host = new HeadlessHost { FrameTime = 1 / 60.0 };
        var root = new SceneObject("Floor");
        root.Add(new NavSurface { Size = new Vector2(width, depth), CellSize = 0.25f, AgentRadius = 0.35f });
        walls?.Invoke(root);
        return host;
    }

    /// <summary>
    /// The radius of 0.35 matches the AgentRadius of the surface, so two agents just touch when
    /// their centres are 0.7 apart.
    /// </summary>
    private static NavAgent Agent(string name, Vector3 at, float speed = 3)
        => new SceneObject(name) { Transform = { Position = at } }.Add(new NavAgent { Speed = speed, Acceleration = 10, Radius = 0.35f, StoppingDistance = 0.05f });

    /// <summary>
    /// Height is ignored, so distances compare positions in plan only.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Steps <paramref name="seconds"/>, returning the least distance seen between the two.</summary>
    private static float Closest(HeadlessHost host, Transform a, Transform b, double seconds)
    {
        float least = float.MaxValue;
        // The factor 60 mirrors the FrameTime set in Floor; changing one without the other would
        // alter the simulated time. Eight seconds gives 480 steps.
        for (int i = 0; i < seconds * 60; i++)
        {
            host.Step();
            least = MathF.Min(least, Flat(a.Position, b.Position));
        }
        return least;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_agents_walking_at_each_other_step_aside_and_both_arrive(bool avoidance)
    {
        var host = Floor();
        host.World.GetSystem<NavigationWorld>().AvoidanceEnabled = avoidance;
        var a = Agent("A", new Vector3(-6, 0, 0));
        // The offset of 0.05 keeps the meeting from being perfectly symmetrical, yet is small
        // enough that the agents nearly coincide when avoidance is off.
        var b = Agent("B", new Vector3(6, 0, 0.05f));
        var aEnd = new Vector3(6, 0, 0);
        var bEnd = new Vector3(-6, 0, 0);
        a.SetDestination(aEnd);
        b.SetDestination(bEnd);
        float least = Closest(host, a.Transform, b.Transform, 8);
        // Touching is 0.35 + 0.35 = 0.7, so 0.65 permits 0.05 of overlap. The other branch proves
        // that the paths really do conflict and that the setting makes the difference.
        if (avoidance) Assert.True(least >= 0.65f, $"they came within {least} of each other");
        else Assert.True(least < 0.2f, "without avoidance they walk through each other");
        Assert.True(Flat(a.Transform.Position, aEnd) < 0.15f, $"A ended at {a.Transform.Position}");
        Assert.True(Flat(b.Transform.Position, bEnd) < 0.15f, $"B ended at {b.Transform.Position}");
    }

    [Fact]
    public void An_agent_standing_at_its_end_is_not_pushed_and_one_sent_to_the_same_spot_stops_against_it()
    {
        var host = Floor();
        var spot = new Vector3(2, 0, 1);
        var first = Agent("First", new Vector3(-2, 0, 1));
        first.SetDestination(spot);
        // Four units at speed 3 take under two seconds including acceleration, so the first agent
        // is at rest before the second appears.
        host.StepSeconds(3);
        var standing = first.Transform.Position;
        Assert.True(Flat(standing, spot) < 0.1f);

        var second = Agent("Second", new Vector3(-5, 0, 1.2f));
        second.SetDestination(spot);
        float least = Closest(host, first.Transform, second.Transform, 6);
        // Exact equality is intended: a standing agent must not shift at all when another comes up
        // against it.
        Assert.Equal(standing, first.Transform.Position);
        Assert.True(least >= 0.6f, $"the second came within {least} of the first");
        Assert.True(second.Velocity == Vector3.Zero, "the second never came to rest");
        Assert.True(second.IsCrowdedAtEnd);
        // The first agent occupies the spot, so the second cannot reach it; it must still stop
        // close by instead of giving up far away.
        Assert.True(Flat(second.Transform.Position, spot) < 1.1f, $"the second stopped at {second.Transform.Position}, far from its end");

        // The spot comes free: the second takes it.
        first.SetDestination(new Vector3(6, 0, 6));
        host.StepSeconds(4);
        Assert.True(Flat(second.Transform.Position, spot) < 0.15f, $"the second did not move up to {spot}: {second.Transform.Position}");
    }

    [Fact]
    public void Agents_walk_round_an_obstacle_coming_their_way_and_it_is_never_held_up()
    {
        var host = Floor();
        var walker = Agent("Walker", new Vector3(-6, 0, 0));
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(4, 0, 0);
        player.Add(new NavObstacle { Radius = 0.4f });
        walker.SetDestination(new Vector3(6, 0, 0));
        float least = float.MaxValue;
        // Six seconds at 2 units a second carry the player 12 units, from x = 4 to x = -8, which
        // the last assert confirms was not hindered.
        for (int i = 0; i < 60 * 6; i++)
        {
            // Steered from outside, straight through the walker's line at 2 units a second.
            player.Transform.Position += new Vector3(-2f / 60f, 0, 0);
            host.Step();
            least = MathF.Min(least, Flat(player.Transform.Position, walker.Transform.Position));
        }
        // The radii add up to 0.4 + 0.35 = 0.75, so this allows 0.1 of overlap.
        Assert.True(least >= 0.65f, $"the walker came within {least} of the obstacle");
        Assert.True(Flat(walker.Transform.Position, new Vector3(6, 0, 0)) < 0.15f, $"walker at {walker.Transform.Position} {walker.RemainingDistance} {walker.Velocity}");
        Assert.Equal(new Vector3(-8, 0, 0).X, player.Transform.Position.X, 2);
    }

    [Fact]
    public void An_agent_held_up_in_a_corridor_by_one_standing_in_it_walks_through_and_arrives()
    {
        // A corridor one figure wide: walls along z = ±0.9.
        var host = Floor(20, 6, root =>
        {
            foreach (float z in new[] { -1.6f, 1.6f })
            {
                var wall = new SceneObject("Wall", root.Transform);
                wall.Transform.Position = new Vector3(0, 0, z);
                // Each wall is centred at 1.6 with a half depth of 0.7, so its inner face is at
                // 0.9. An agent's centre can then stray at most 0.9 - 0.35 = 0.55 from the middle
                // line, less than the 0.7 needed to pass a figure standing there. The walls span x
                // from -8 to 8, leaving both ends of the walk outside them.
                wall.AddComponent(new BoxCollider { Size = new Vector3(16, 2, 1.4f), Center = new Vector3(0, 1, 0) });
            }
        });
        var blocker = Agent("Blocker", new Vector3(-9, 0, 0));
        blocker.SetDestination(new Vector3(0, 0, 0));
        // The blocker needs a little over three seconds for its 9 units, so it is already standing
        // when the walker is created.
        host.StepSeconds(5);
        var walker = Agent("Walker", new Vector3(-9, 0, 0));
        var end = new Vector3(9, 0, 0);
        walker.SetDestination(end);
        host.StepSeconds(12);
        Assert.True(Flat(walker.Transform.Position, end) < 0.15f, $"the walker is stuck at {walker.Transform.Position}");
        Assert.True(Flat(blocker.Transform.Position, Vector3.Zero) < 0.1f, "the standing one was pushed");
    }

    [Theory]
    // More figures than are compared at once, and a count that leaves some over; one that never dodges, among them.
    [InlineData(12, -1)]
    [InlineData(19, 7)]
    public void Two_files_of_agents_walking_through_each_other_keep_apart_and_all_arrive(int count, int stubborn)
    {
        var host = Floor(24, 24);
        var agents = new NavAgent[count];
        var ends = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Every other one starts on the left, so each meets another head on, with neighbours close on both sides.
            float side = i % 2 == 0 ? -1 : 1;
            // Integer division puts agents in pairs: 0 and 1 share the row z = -9, 2 and 3 the row
            // z = -7.5. With 19 agents the last is alone in its row at z = 4.5. The right-hand
            // side is shifted by 0.05 so that pairs do not meet exactly head on.
            var at = new Vector3(side * 8f, 0, -9f + i / 2 * 1.5f + (side > 0 ? 0.05f : 0f));
            agents[i] = Agent("A" + i, at);
            // A stubborn index of -1 matches no agent, so in that case all of them avoid.
            agents[i].Avoidance = i != stubborn;
            ends[i] = new Vector3(-at.X, 0, at.Z);
            agents[i].SetDestination(ends[i]);
        }
        float least = float.MaxValue;
        for (int f = 0; f < 60 * 14; f++)
        {
            host.Step();
            // Pairs that include the stubborn agent are left out of the distance check, but its
            // arrival is still checked below.
            for (int i = 0; i < count; i++)
                for (int j = i + 1; j < count; j++)
                    if (i != stubborn && j != stubborn) least = MathF.Min(least, Flat(agents[i].Transform.Position, agents[j].Transform.Position));
        }
        Assert.True(least >= 0.5f, $"two came within {least} of each other");
        for (int i = 0; i < count; i++)
            Assert.True(Flat(agents[i].Transform.Position, ends[i]) < 0.6f, $"agent {i} ended at {agents[i].Transform.Position}, not {ends[i]}");
    }

    /// <summary>What one run of the crowd did: each figure's arrivals, how often two overlapped (pairs summed over frames), how many of the waiting line stand still near the spot and how many of its pairs overlap.</summary>
    private sealed record CrowdRun(int[] Arrivals, int Overlaps, int QueueStanding, int QueueOverlaps);

    /// <summary>
    /// Forty walkers going round four tables to their own corners of the floor, while six more are sent to one
    /// spot and must queue against each other; run for thirty seconds with the given neighbour bounds.
    /// </summary>
    private static CrowdRun Crowd(float neighbourDistance, int maxNeighbours)
    {
        var host = Floor(16, 16, root =>
        {
            foreach (var (x, z) in new[] { (-3f, -3f), (3f, -3f), (-3f, 3f), (3f, 3f) })
            {
                var table = new SceneObject("Table", root.Transform);
                table.Transform.Position = new Vector3(x, 0, z);
                table.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 1, 1.6f), Center = new Vector3(0, 0.5f, 0) });
            }
        });
        var nav = host.World.GetSystem<NavigationWorld>();
        nav.NeighbourDistance = neighbourDistance;
        nav.MaxNeighbours = maxNeighbours;
        var points = new[] { new Vector3(-6, 0, -6), new Vector3(6, 0, -6), new Vector3(6, 0, 6), new Vector3(-6, 0, 6), new Vector3(0, 0, 0), new Vector3(0, 0, -6), new Vector3(0, 0, 6) };
        const int walkers = 40, queuers = 6;
        var agents = new NavAgent[walkers];
        var next = new int[walkers];
        var arrivals = new int[walkers];
        for (int i = 0; i < walkers; i++)
        {
            agents[i] = Agent("W" + i, new Vector3(-7 + i % 8 * 2f, 0, -7 + i / 8 * 3.5f), 2.5f + i % 4 * 0.4f);
            next[i] = i % points.Length;
            agents[i].SetDestination(points[next[i]]);
        }
        var line = new NavAgent[queuers];
        var spot = new Vector3(7, 0, 0);
        for (int i = 0; i < queuers; i++)
        {
            line[i] = Agent("Q" + i, new Vector3(-7.5f, 0, -1.5f + i * 0.6f));
            line[i].SetDestination(spot);
        }
        int overlaps = 0;
        for (int f = 0; f < 60 * 30; f++)
        {
            host.Step();
            for (int i = 0; i < walkers; i++)
            {
                if (agents[i].RemainingDistance < 0.4f && !agents[i].PathPending)
                {
                    arrivals[i]++;
                    next[i] = (next[i] + 1 + i % 3) % points.Length;
                    agents[i].SetDestination(points[next[i]]);
                }
                for (int j = i + 1; j < walkers; j++)
                    if (Flat(agents[i].Transform.Position, agents[j].Transform.Position) < 0.5f) overlaps++;
            }
        }
        int standing = 0, queueOverlaps = 0;
        for (int i = 0; i < queuers; i++)
        {
            if (line[i].Velocity == Vector3.Zero && Flat(line[i].Transform.Position, spot) < 3f) standing++;
            for (int j = i + 1; j < queuers; j++)
                if (Flat(line[i].Transform.Position, line[j].Transform.Position) < 0.5f) queueOverlaps++;
        }
        return new CrowdRun(arrivals, overlaps, standing, queueOverlaps);
    }

    [Fact]
    public void A_crowd_with_bounded_neighbours_walks_as_one_where_every_figure_watches_every_other()
    {
        // The reference: every figure dodges every other, however far. The bounded run looks only at the nearest
        // few within the world's neighbour distance. Paths part after the first close meeting, so figures are
        // not compared frame by frame; what must hold is the outcome, within a stated tolerance: pairs closer
        // than 0.5 m (summed over frames) at most a quarter more than the reference's, plus 30; the crowd gets
        // round at least 90 % as many times in all and each figure no fewer than 2 below its own count (more is
        // fine: figures far off no longer make it cautious); and the queue stands as it does, all six at rest
        // near the spot, no more of them pressed into each other (the ones held up longest walk on regardless).
        var reference = Crowd(float.PositiveInfinity, int.MaxValue);
        var defaults = new NavigationWorld();
        var bounded = Crowd(defaults.NeighbourDistance, defaults.MaxNeighbours);

        Assert.True(reference.Arrivals.Sum() > 40 * 4, $"the reference crowd hardly moved: {reference.Arrivals.Sum()} arrivals");
        Assert.True(bounded.Overlaps <= reference.Overlaps * 5 / 4 + 30, $"{bounded.Overlaps} overlaps against the reference's {reference.Overlaps}");
        int all = bounded.Arrivals.Sum(), expected = reference.Arrivals.Sum();
        Assert.True(all >= expected * 9 / 10, $"{all} arrivals against the reference's {expected}");
        for (int i = 0; i < reference.Arrivals.Length; i++)
        {
            Assert.True(bounded.Arrivals[i] >= 1, $"walker {i} never arrived");
            Assert.True(bounded.Arrivals[i] >= reference.Arrivals[i] - 2, $"walker {i}: {bounded.Arrivals[i]} arrivals against {reference.Arrivals[i]}");
        }
        Assert.Equal(6, reference.QueueStanding);
        Assert.Equal(reference.QueueStanding, bounded.QueueStanding);
        Assert.True(bounded.QueueOverlaps <= reference.QueueOverlaps, $"{bounded.QueueOverlaps} pairs in the queue overlap against the reference's {reference.QueueOverlaps}");
    }
}
