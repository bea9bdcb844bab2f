using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// The world's navigation surfaces, agents and obstacles; agents walk once per frame, before the updates:
/// each first works out the velocity its path asks for, then (with avoidance on) steps around the others,
/// then moves.
/// </summary>
public sealed class NavigationWorld : EngineSystem
{
    private readonly List<NavSurface> surfaces = new();
    private readonly List<NavAgent> agents = new();
    private readonly List<NavObstacle> obstacles = new();
    private readonly LocalAvoidance avoidance = new();

    /// <summary>Agents step around each other and around obstacles.</summary>
    public bool AvoidanceEnabled { get; set; } = true;

    /// <summary>Seconds ahead within which a coming collision is avoided.</summary>
    public float TimeHorizon { get; set; } = 2f;

    /// <summary>Metres: an agent dodges only the figures this near (infinity: every one in the world).</summary>
    public float NeighbourDistance { get; set; } = 6f;

    /// <summary>An agent dodges at most this many of the nearest figures within <see cref="NeighbourDistance"/>.</summary>
    public int MaxNeighbours { get; set; } = 8;

    public IReadOnlyList<NavObstacle> Obstacles => obstacles;

    public IReadOnlyList<NavSurface> Surfaces => surfaces;
    public IReadOnlyList<NavAgent> Agents => agents;

    internal void AddSurface(NavSurface s) { if (!surfaces.Contains(s)) surfaces.Add(s); }
    internal void RemoveSurface(NavSurface s) => surfaces.Remove(s);

    internal void AddAgent(NavAgent a)
    {
        if (a.registryIndex >= 0) return;
        a.registryIndex = agents.Count;
        agents.Add(a);
    }

    internal void RemoveAgent(NavAgent a)
    {
        int i = a.registryIndex;
        if (i < 0 || i >= agents.Count || !ReferenceEquals(agents[i], a)) return;
        int last = agents.Count - 1;
        if (i != last) { agents[i] = agents[last]; agents[i].registryIndex = i; }
        agents.RemoveAt(last);
        a.registryIndex = -1;
    }

    internal void AddObstacle(NavObstacle o)
    {
        if (o.registryIndex >= 0) return;
        o.registryIndex = obstacles.Count;
        obstacles.Add(o);
    }

    internal void RemoveObstacle(NavObstacle o)
    {
        int i = o.registryIndex;
        if (i < 0 || i >= obstacles.Count || !ReferenceEquals(obstacles[i], o)) return;
        int last = obstacles.Count - 1;
        if (i != last) { obstacles[i] = obstacles[last]; obstacles[i].registryIndex = i; }
        obstacles.RemoveAt(last);
        o.registryIndex = -1;
    }

    /// <summary>The surface under a point: the first whose rectangle holds it, else the nearest one; none when there is no surface.</summary>
    public NavSurface? SurfaceAt(Vector3 point)
    {
        NavSurface? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < surfaces.Count; i++)
        {
            float d = surfaces[i].DistanceOutside(point);
            if (d <= 0) return surfaces[i];
            if (d < bestDistance) { bestDistance = d; best = surfaces[i]; }
        }
        return best;
    }

    protected internal override void PreUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < obstacles.Count; i++) obstacles[i].Sample(dt);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            try { a.Prepare(dt); }
            catch (Exception e) { a.wantsToMove = false; Log.Exception(e, a); }
        }
        if (AvoidanceEnabled && dt > 0)
        {
            try { avoidance.Choose(agents, obstacles, TimeHorizon, dt, NeighbourDistance, MaxNeighbours); }
            catch (Exception e) { Log.Exception(e); }
        }
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            try
            {
                if (AvoidanceEnabled && a.heldAtEnd) a.HoldStill(dt);
                else a.Advance(dt, a.chosenVelocity, AvoidanceEnabled && a.chosenVelocity != a.preferredVelocity);
            }
            catch (Exception e) { Log.Exception(e, a); }
        }
    }
}
