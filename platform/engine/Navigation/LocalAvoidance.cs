using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// Reciprocal velocity obstacles by sampling: each walking agent tries a ring of velocities around the one its
/// path asks for and takes the one that best trades closeness to that wish against the time to the first
/// collision within the horizon. Two walking agents each take half the dodge (reciprocal); standing agents and
/// obstacles are dodged in full and never pushed. An agent whose path ends where another figure stands stops
/// when it touches that figure, so two never stand inside each other at one spot.
/// </summary>
internal static class LocalAvoidance
{
    private const int Directions = 16;
    private static readonly float[] SpeedShares = [1f, 0.7f, 0.4f];
    /// <summary>Metres: how much a collision one second away costs against a velocity that far off the wish.</summary>
    private const float CollisionWeight = 3f;
    /// <summary>A standing figure this close to the end of a path (beyond touching) holds that end.</summary>
    private const float EndHeldSlack = 0.1f;
    /// <summary>Within this much of touching distance from its end, an agent whose end is held has arrived.</summary>
    private const float ArrivalSlack = 0.35f;

    /// <summary>Sets <see cref="NavAgent.chosenVelocity"/> of every walking agent; stops the ones whose end is held.</summary>
    public static void Choose(List<NavAgent> agents, List<NavObstacle> obstacles, float horizon, float dt)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            a.chosenVelocity = a.preferredVelocity;
            if (!a.wantsToMove || !a.AvoidsNow(dt)) continue;
            if (EndIsHeld(a, agents, obstacles))
            {
                a.wantsToMove = false;
                a.heldAtEnd = true;
                a.chosenVelocity = Vector2.Zero;
                continue;
            }
            a.chosenVelocity = Best(a, agents, obstacles, horizon);
        }
    }

    private static bool EndIsHeld(NavAgent a, List<NavAgent> agents, List<NavObstacle> obstacles)
    {
        var endCorner = a.PathEnd;
        var end = new Vector2(endCorner.X, endCorner.Z);
        float remaining = a.RemainingDistance;
        for (int j = 0; j < agents.Count; j++)
        {
            var b = agents[j];
            if (ReferenceEquals(a, b) || b.wantsToMove) continue;
            if (Held(a.floorPosition, end, remaining, b.floorPosition, a.Radius + b.Radius)) return true;
        }
        for (int j = 0; j < obstacles.Count; j++)
        {
            var o = obstacles[j];
            if (o.velocity.LengthSquared() > 0.01f) continue;
            if (Held(a.floorPosition, end, remaining, o.position, a.Radius + o.Radius)) return true;
        }
        return false;
    }

    private static bool Held(Vector2 at, Vector2 end, float remaining, Vector2 other, float touching)
        => Vector2.Distance(end, other) < touching + EndHeldSlack && remaining < touching + ArrivalSlack
           && Vector2.Distance(at, other) < touching + ArrivalSlack;

    private static Vector2 Best(NavAgent a, List<NavAgent> agents, List<NavObstacle> obstacles, float horizon)
    {
        var wish = a.preferredVelocity;
        float top = wish.Length();
        if (top <= 1e-6f || !AnyNear(a, agents, obstacles, top, horizon)) return wish;
        var best = wish;
        float bestCost = Cost(a, wish, wish, agents, obstacles, horizon);
        if (bestCost <= 0) return wish;
        float baseAngle = MathF.Atan2(wish.Y, wish.X);
        for (int k = 0; k < Directions; k++)
        {
            // Alternate sides outward from the wish, so equal costs keep the smaller turn.
            int step = (k + 1) / 2 * (k % 2 == 0 ? 1 : -1);
            float angle = baseAngle + step * (MathF.PI * 2f / Directions);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            for (int s = 0; s < SpeedShares.Length; s++)
            {
                var v = dir * (top * SpeedShares[s]);
                float cost = Cost(a, v, wish, agents, obstacles, horizon);
                if (cost < bestCost) { bestCost = cost; best = v; }
            }
        }
        if (Cost(a, Vector2.Zero, wish, agents, obstacles, horizon) < bestCost) best = Vector2.Zero;
        return best;
    }

    private static bool AnyNear(NavAgent a, List<NavAgent> agents, List<NavObstacle> obstacles, float top, float horizon)
    {
        for (int j = 0; j < agents.Count; j++)
        {
            var b = agents[j];
            if (ReferenceEquals(a, b)) continue;
            if (Near(a.floorPosition, b.floorPosition, a.Radius + b.Radius, (top + b.lastVelocity.Length()) * horizon)) return true;
        }
        for (int j = 0; j < obstacles.Count; j++)
        {
            var o = obstacles[j];
            if (Near(a.floorPosition, o.position, a.Radius + o.Radius, (top + o.velocity.Length()) * horizon)) return true;
        }
        return false;
    }

    private static bool Near(Vector2 p, Vector2 q, float touching, float reach)
    {
        float r = touching + reach;
        return Vector2.DistanceSquared(p, q) < r * r;
    }

    private static float Cost(NavAgent a, Vector2 v, Vector2 wish, List<NavAgent> agents, List<NavObstacle> obstacles, float horizon)
    {
        float soonest = float.PositiveInfinity;
        for (int j = 0; j < agents.Count; j++)
        {
            var b = agents[j];
            if (ReferenceEquals(a, b)) continue;
            // A walking agent dodges too, so each takes half: the relative velocity is 2v − va − vb.
            var relative = b.wantsToMove && b.Avoidance ? 2f * v - a.lastVelocity - b.lastVelocity : v;
            soonest = MathF.Min(soonest, TimeToCollision(b.floorPosition - a.floorPosition, relative, a.Radius + b.Radius));
        }
        for (int j = 0; j < obstacles.Count; j++)
        {
            var o = obstacles[j];
            soonest = MathF.Min(soonest, TimeToCollision(o.position - a.floorPosition, v - o.velocity, a.Radius + o.Radius));
        }
        float off = Vector2.Distance(v, wish);
        if (soonest > horizon) return off;
        return off + CollisionWeight / MathF.Max(soonest, 1e-3f);
    }

    /// <summary>Seconds until a disc at the origin moving at <paramref name="w"/> touches one at <paramref name="p"/>; infinite if never.</summary>
    private static float TimeToCollision(Vector2 p, Vector2 w, float touching)
    {
        float c = Vector2.Dot(p, p) - touching * touching;
        float b = Vector2.Dot(p, w);
        // Already touching: only moving apart is free.
        if (c < 0) return b > 0 ? 0f : float.PositiveInfinity;
        float a = Vector2.Dot(w, w);
        if (a < 1e-9f || b <= 0) return float.PositiveInfinity;
        float disc = b * b - a * c;
        if (disc <= 0) return float.PositiveInfinity;
        return (b - MathF.Sqrt(disc)) / a;
    }
}
