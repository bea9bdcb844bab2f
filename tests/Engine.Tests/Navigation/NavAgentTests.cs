/*
 * Checks path following on a baked floor: going round obstacles, stopping distance, unreachable or
 * blocked targets, hidden agents and copies. Shop builds the surface, floor and table, Customer
 * places an agent with its own body, and WalkUntilStill steps the host until the agent rests while
 * asserting clearance from the table on each frame. Expected end points follow from the geometry:
 * walkable ground begins one agent radius away from a collider.
 */
using System.Numerics;
using Engine.Tests.Physics;
using Kolvex.Engine;

namespace Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Used both to build the walkable surface and to judge clearance, so the two cannot drift
    /// apart.
    /// </summary>
    private const float Radius = 0.5f;

    private static HeadlessHost Shop(out SceneObject table, Vector3 tableSize)
    {
        var host = new HeadlessHost { FrameTime = 1 / 60.0 };
        var root = new SceneObject("Shop");
        root.Add(new NavSurface { Size = new Vector2(20, 20), CellSize = 0.25f, AgentRadius = Radius });
        var floor = new SceneObject("Floor", root.Transform);
        // The box is 0.2 thick and centred at -0.1, so its top lies at y = 0, where agents walk.
        // The table is raised by half its height to stand on that plane.
        floor.AddComponent(new BoxCollider { Size = new Vector3(20, 0.2f, 20), Center = new Vector3(0, -0.1f, 0) });
        table = new SceneObject("Table", root.Transform);
        table.AddComponent(new BoxCollider { Size = tableSize, Center = new Vector3(0, tableSize.Y / 2, 0) });
        return host;
    }

    private static NavAgent Customer(Vector3 at)
    {
        var o = new SceneObject("Customer");
        o.Transform.Position = at;
        // Its own body and collider must not count as an obstacle.
        o.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1, 0), Radius = 0.4f, Height = 2 });
        o.AddComponent(new Rigidbody { IsKinematic = true });
        return o.Add(new NavAgent { Speed = 3, Acceleration = 10 });
    }

    /// <summary>Steps until the agent stands still, checking every frame that it stays clear of the table.</summary>
    private static void WalkUntilStill(HeadlessHost host, NavAgent agent, Vector3 tableHalf, Action? eachFrame = null)
    {
        int still = 0;
        // Gives up after 30 simulated seconds at 60 frames a second, so a stuck agent fails the
        // test instead of hanging it.
        for (int frame = 0; frame < 60 * 30 && still < 10; frame++)
        {
            host.Step();
            var p = agent.Transform.Position;
            float outX = MathF.Abs(p.X) - tableHalf.X, outZ = MathF.Abs(p.Z) - tableHalf.Z;
            // Distance in plan from the agent's centre to the table box. Beyond a corner both
            // offsets are positive and Pythagoras applies; otherwise the larger offset is the
            // distance, negative inside. For half sizes 3 and 1, a position of (4, 2) gives 1.414
            // and (0, 2) gives 1.
            float clearance = outX > 0 && outZ > 0 ? MathF.Sqrt(outX * outX + outZ * outZ) : MathF.Max(outX, outZ);
            // The 0.2 allowance is less than one 0.25 cell, to absorb the coarseness of the grid.
            Assert.True(clearance > Radius - 0.2f, $"frame {frame}: agent at {p} cuts into the table (clearance {clearance})");
            eachFrame?.Invoke();
            // Any movement resets the count, so a momentary zero velocity, such as before setting
            // off, does not pass for arrival.
            still = agent.Velocity == Vector3.Zero ? still + 1 : 0;
        }
        Assert.True(still >= 10, "agent never came to rest");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Agent_walks_around_a_table_and_stops_short_by_its_stopping_distance(float stopping)
    {
        var size = new Vector3(6, 1, 2);
        var host = Shop(out _, size);
        var agent = Customer(new Vector3(0, 0, -4));
        agent.StoppingDistance = stopping;
        var target = new Vector3(0.5f, 0, 4);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.True(agent.PathCorners.Count >= 2, "a straight line would cross the table");
        float planned = agent.RemainingDistance;
        // The straight line from (0, -4) to (0.5, 4) is about 8.02 long, so more than 8.5 means a
        // real detour.
        Assert.True(planned > 8.5f, $"path of {planned} is too short to go round");

        bool facedTheWay = false;
        WalkUntilStill(host, agent, size / 2, () =>
        {
            var v = agent.Velocity;
            // Only frames near the full speed of 3 count, as the agent may still be turning when
            // it sets off. A dot product of 0.98 allows roughly 11 degrees between heading and
            // movement.
            if (v.Length() > 2.5f && Vector3.Dot(Vector3.Normalize(v), agent.Transform.Forward) > 0.98f) facedTheWay = true;
        });

        Assert.True(facedTheWay, "the agent never turned to face where it walked");
        var end = agent.Transform.Position;
        // Along the last straight leg the stopping distance is a straight-line distance too.
        Assert.Equal(stopping, Vector3.Distance(end, target), 1);
        Assert.Equal(stopping, agent.RemainingDistance, 1);
        Assert.Equal(0f, end.Y);
        Assert.Equal(target, agent.Destination);
        Assert.True(agent.HasPath);
    }

    [Theory]
    [InlineData(0.2f, 0.9f, 0.2f, 1.5f)]    // near the long side: straight out from it
    [InlineData(0.6f, 0.1f, 1.5f, 0.1f)]    // nearer the short side
    [InlineData(5f, 50f, 5f, 10f)]           // off the floor: its nearest edge
    public void Destination_inside_an_obstacle_resolves_to_the_nearest_walkable_point(float x, float z, float ex, float ez)
    {
        var size = new Vector3(2, 1, 2);
        var host = Shop(out _, size);
        var agent = Customer(new Vector3(-3, 0, -3));
        var asked = new Vector3(x, 0, z);
        agent.SetDestination(asked);
        // The table's half size of 1 plus the radius of 0.5 puts the walkable edge at 1.5. From
        // (0.2, 0.9) the nearest way out is along Z, giving (0.2, 1.5); from (0.6, 0.1) it is
        // along X, giving (1.5, 0.1). The far target clamps to the floor's edge at 10, which has
        // no radius taken off.
        WalkUntilStill(host, agent, size / 2);

        var p = agent.Transform.Position;
        Assert.Equal(ex, p.X, 1);
        Assert.Equal(ez, p.Z, 1);
        Assert.Equal(0f, agent.RemainingDistance, 2);
        // The destination reads back as asked, so callers comparing against their own target see no change.
        Assert.Equal(asked, agent.Destination);
    }

    [Fact]
    public void Hidden_agent_placed_and_sent_while_hidden_walks_when_shown_and_replans_after_being_moved()
    {
        var size = new Vector3(6, 1, 2);
        var host = Shop(out _, size);
        var agent = Customer(new Vector3(-8, 0, -8));
        agent.SceneObject.SetActive(false);
        agent.Transform.Position = new Vector3(0, 0, -4);
        agent.SetDestination(new Vector3(0, 0, 4));
        // The destination is accepted while the object is inactive, but no movement may happen
        // until it is shown.
        host.Step(5);
        Assert.Equal(new Vector3(0, 0, -4), agent.Transform.Position);

        agent.SceneObject.SetActive(true);
        host.Step(30);
        Assert.True(agent.Velocity.Length() > 0.5f);
        // Put back at the start from outside, as a spawn point does: it plans again from there.
        agent.Transform.Position = new Vector3(-8, 0, 0);
        // The old path started on the other side of the table, so following it from here without
        // planning again could fail the clearance or arrival checks.
        WalkUntilStill(host, agent, size / 2);
        Assert.Equal(0f, Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 4)), 1);
    }

    [Fact]
    public void Unreachable_destination_leads_to_the_nearest_reachable_point()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("Shop");
        root.Add(new NavSurface { Size = new Vector2(20, 20), AgentRadius = Radius });
        // A closed room in the corner: its inside is walkable but cut off.
        foreach (var (pos, sz) in new[]
        {
            (new Vector3(6, 0.5f, 4), new Vector3(8, 1, 0.2f)),
            (new Vector3(2, 0.5f, 7), new Vector3(0.2f, 1, 6)),
        })
        {
            var wall = new SceneObject("Wall", root.Transform);
            wall.Transform.Position = pos;
            wall.AddComponent(new BoxCollider { Size = sz });
        }
        var agent = Customer(new Vector3(-5, 0, -5));
        Assert.True(agent.SetDestination(new Vector3(6, 0, 7)));
        host.StepSeconds(15);
        var p = agent.Transform.Position;
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Being on the near side of either wall is enough. The wall's half thickness of 0.1 and
        // the radius give 4 - 0.1 - 0.5 = 3.4, plus 0.2 of tolerance.
        Assert.True(p.Z < 4 - 0.1f - Radius + 0.2f || p.X < 2 - 0.1f - Radius + 0.2f, $"agent got through a wall to {p}");
        // It waits at the wall right below the target.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(6, 3.4f)) < 0.4f, $"agent at {p}");
    }

    [Fact]
    public void A_copied_agent_registers_its_own_collider_and_walks_on_its_own()
    {
        var size = new Vector3(6, 1, 2);
        var host = Shop(out _, size);
        var original = Customer(new Vector3(0, 0, -4));
        original.SetDestination(new Vector3(-5, 0, -4));
        host.Step(10);

        var copy = EngineObject.Instantiate(original.SceneObject).GetComponent<NavAgent>()!;
        // The original is in mid-walk when copied, yet its path does not carry over; the copy
        // needs its own SetDestination.
        Assert.False(copy.HasPath);
        // Only the two customers have bodies, so floor and table are not counted. The full name is
        // needed because Physics alone would mean the neighbouring test namespace here.
        Assert.Equal(2, Kolvex.Engine.Physics.World.Colliders.Count(c => c.AttachedRigidbody != null));
        copy.Transform.Position = new Vector3(0, 0, 4);
        copy.SetDestination(new Vector3(5, 0, 4));
        WalkUntilStill(host, copy, size / 2);
        Assert.Equal(0f, Vector3.Distance(copy.Transform.Position, new Vector3(5, 0, 4)), 1);
        // The loop watched the copy alone, but the original also had 5 units to go and a ten-frame
        // start, so it has arrived too.
        Assert.Equal(0f, Vector3.Distance(original.Transform.Position, new Vector3(-5, 0, -4)), 1);
    }
}
