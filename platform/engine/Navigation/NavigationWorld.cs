using System.Numerics;

namespace Kolvex.Engine;

/// <summary>The world's navigation surfaces and agents; agents walk once per frame, before the updates.</summary>
public sealed class NavigationWorld : EngineSystem
{
    private readonly List<NavSurface> surfaces = new();
    private readonly List<NavAgent> agents = new();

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
        // Index loop: an agent may be switched off by nothing here, but keep it robust to removal anyway.
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            try { a.Tick(dt); }
            catch (Exception e) { Log.Exception(e, a); }
        }
    }
}
