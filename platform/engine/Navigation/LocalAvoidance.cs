using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// Reciprocal velocity obstacles by sampling: each walking agent tries a ring of velocities around the one its
/// path asks for and takes the one that best trades closeness to that wish against the time to the first
/// collision within the horizon. Two walking agents each take half the dodge (reciprocal); standing agents and
/// obstacles are dodged in full and never pushed. An agent whose path ends where another figure stands stops
/// when it touches that figure, so two never stand inside each other at one spot.
/// </summary>
/// <remarks>
/// A crowd makes this the costliest step of a frame, so each agent's work is bounded: it looks only at the
/// nearest few figures within a neighbour distance, found through a uniform grid rebuilt each frame, so the
/// cost grows with the crowd and not with its square. Of those, only the ones some sample could meet within the
/// horizon are gathered into flat arrays scanned several at a time; samples are tried from the nearest to the
/// wish outwards, so the rest are skipped once none of them can cost less than the best; and a sample stops
/// scanning as soon as a collision makes it dearer than the best.
/// </remarks>
internal sealed class LocalAvoidance
{
    private const int Directions = 16;
    private static readonly float[] SpeedShares = [1f, 0.7f, 0.4f];
    /// <summary>Metres: how much a collision one second away costs against a velocity that far off the wish.</summary>
    private const float CollisionWeight = 3f;
    /// <summary>A standing figure this close to the end of a path (beyond touching) holds that end.</summary>
    private const float EndHeldSlack = 0.1f;
    /// <summary>Within this much of touching distance from its end, an agent whose end is held has arrived.</summary>
    private const float ArrivalSlack = 0.35f;

    // The ring's samples (direction step, speed share) in the order they are tried: by how far off the wish
    // they lie, ties kept in the ring's own order (alternating sides outward, faster first).
    private readonly int[] sampleStep, sampleShare;
    private readonly float[] sampleOff;
    private readonly float[] dirX = new float[Directions], dirY = new float[Directions];

    // The other agents one agent could meet, relative to it: position, velocity, touching distance squared,
    // and whether they dodge too (1) or not (0).
    private float[] px = new float[64], py = new float[64], vx = new float[64], vy = new float[64], touch2 = new float[64], mutual = new float[64];
    private int count;

    // The nearest agents of the one being chosen for (index and distance squared, nearest first): the ones its
    // samples are tried against.
    private int[] nearIndex = new int[64];
    private float[] nearD2 = new float[64];
    private int nearCount;
    private readonly SpatialGrid grid = new();

    public LocalAvoidance()
    {
        int n = Directions * SpeedShares.Length;
        var order = new (double Off, int Index)[n];
        for (int k = 0; k < Directions; k++)
            for (int s = 0; s < SpeedShares.Length; s++)
            {
                double angle = StepOf(k) * (Math.PI * 2 / Directions);
                double x = SpeedShares[s] * Math.Cos(angle) - 1, y = SpeedShares[s] * Math.Sin(angle);
                order[k * SpeedShares.Length + s] = (Math.Sqrt(x * x + y * y), k * SpeedShares.Length + s);
            }
        // Stable: equal distances keep the ring's order, so equal costs pick the same sample as a plain sweep.
        var sorted = order.OrderBy(o => o.Off).ToArray();
        sampleStep = new int[n];
        sampleShare = new int[n];
        sampleOff = new float[n];
        for (int i = 0; i < n; i++)
        {
            sampleStep[i] = sorted[i].Index / SpeedShares.Length;
            sampleShare[i] = sorted[i].Index % SpeedShares.Length;
            // A little under the true distance, so rounding never skips a sample that could still win.
            sampleOff[i] = (float)(sorted[i].Off * (1 - 1e-4));
        }
    }

    // Alternate sides outward from the wish: 0, −1, +1, −2, +2 … −8.
    private static int StepOf(int k) => (k + 1) / 2 * (k % 2 == 0 ? 1 : -1);

    /// <summary>
    /// Sets <see cref="NavAgent.chosenVelocity"/> of every walking agent; stops the ones whose end is held. Each
    /// agent dodges at most <paramref name="maxNeighbours"/> of the other agents, the nearest within
    /// <paramref name="neighbourDistance"/> (infinite and <see cref="int.MaxValue"/>: every agent).
    /// </summary>
    public void Choose(List<NavAgent> agents, List<NavObstacle> obstacles, float horizon, float dt, float neighbourDistance = float.PositiveInfinity, int maxNeighbours = int.MaxValue)
    {
        maxRadius = 0;
        for (int i = 0; i < agents.Count; i++) maxRadius = MathF.Max(maxRadius, agents[i].Radius);
        everyone = !(neighbourDistance < float.PositiveInfinity);
        if (!everyone) grid.Build(agents, MathF.Max(neighbourDistance, 0.5f));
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
            Nearest(a, agents, everyone ? float.PositiveInfinity : MathF.Max(0f, neighbourDistance), Math.Max(0, maxNeighbours));
            a.chosenVelocity = Best(a, agents, obstacles, horizon);
        }
    }

    private float maxRadius;
    private bool everyone;

    /// <summary>
    /// Lists the <paramref name="keep"/> agents nearest to <paramref name="a"/> within <paramref name="radius"/>,
    /// nearest first (ties: the lower index, so a run repeats exactly).
    /// </summary>
    private void Nearest(NavAgent a, List<NavAgent> agents, float radius, int keep)
    {
        nearCount = 0;
        if (keep == 0) return;
        var at = a.floorPosition;
        float r2 = radius * radius;
        if (everyone)
        {
            for (int j = 0; j < agents.Count; j++)
                if (!ReferenceEquals(agents[j], a)) Offer(j, Vector2.DistanceSquared(at, agents[j].floorPosition), keep, ref r2);
            return;
        }
        grid.Cells(at, radius, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                grid.Cell(x, y, out int from, out int to);
                for (int k = from; k < to; k++)
                {
                    int j = grid.Order[k];
                    float d2 = Vector2.DistanceSquared(at, agents[j].floorPosition);
                    if (d2 < r2 && !ReferenceEquals(agents[j], a)) Offer(j, d2, keep, ref r2);
                }
            }
    }

    /// <summary>Puts one agent into the sorted list of the nearest; once it is full, only nearer ones get in.</summary>
    private void Offer(int index, float d2, int keep, ref float r2)
    {
        if (nearCount == keep && !Before(d2, index, nearD2[keep - 1], nearIndex[keep - 1])) return;
        if (nearCount < keep)
        {
            if (nearCount == nearIndex.Length)
            {
                Array.Resize(ref nearIndex, nearCount * 2);
                Array.Resize(ref nearD2, nearCount * 2);
            }
            nearCount++;
        }
        int i = nearCount - 1;
        for (; i > 0 && Before(d2, index, nearD2[i - 1], nearIndex[i - 1]); i--)
        {
            nearD2[i] = nearD2[i - 1];
            nearIndex[i] = nearIndex[i - 1];
        }
        nearD2[i] = d2;
        nearIndex[i] = index;
        // Full: nothing farther than the farthest kept can get in, so the search narrows (by a hair over, for ties).
        if (nearCount == keep) r2 = MathF.Min(r2, nearD2[keep - 1] * (1 + 1e-6f) + 1e-12f);
    }

    private static bool Before(float d2, int index, float otherD2, int otherIndex)
        => d2 < otherD2 || (d2 == otherD2 && index < otherIndex);

    /// <summary>
    /// A standing figure touching this one holds its end when this one is about to arrive there. Every figure is
    /// looked at for it, however many there are near: a crowd must never push one into another's spot.
    /// </summary>
    private bool EndIsHeld(NavAgent a, List<NavAgent> agents, List<NavObstacle> obstacles)
    {
        var endCorner = a.PathEnd;
        var end = new Vector2(endCorner.X, endCorner.Z);
        float remaining = a.RemainingDistance;
        // No figure can hold the end of a path this long (see Held): nothing to look at.
        float reach = a.Radius + maxRadius + ArrivalSlack;
        if (remaining < reach)
        {
            if (everyone)
            {
                for (int j = 0; j < agents.Count; j++)
                {
                    var b = agents[j];
                    if (ReferenceEquals(a, b) || b.wantsToMove) continue;
                    if (Held(a.floorPosition, end, remaining, b.floorPosition, a.Radius + b.Radius)) return true;
                }
            }
            else
            {
                grid.Cells(a.floorPosition, reach, out int x0, out int y0, out int x1, out int y1);
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        grid.Cell(x, y, out int from, out int to);
                        for (int k = from; k < to; k++)
                        {
                            var b = agents[grid.Order[k]];
                            if (ReferenceEquals(a, b) || b.wantsToMove) continue;
                            if (Held(a.floorPosition, end, remaining, b.floorPosition, a.Radius + b.Radius)) return true;
                        }
                    }
            }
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

    private Vector2 Best(NavAgent a, List<NavAgent> agents, List<NavObstacle> obstacles, float horizon)
    {
        var wish = a.preferredVelocity;
        float top = wish.Length();
        if (top <= 1e-6f || !Gather(a, agents, obstacles, top, horizon)) return wish;
        var best = wish;
        float bestCost = Cost(a, wish, wish, obstacles, horizon, float.PositiveInfinity);
        if (bestCost <= 0) return wish;
        float baseAngle = MathF.Atan2(wish.Y, wish.X);
        for (int k = 0; k < Directions; k++)
        {
            float angle = baseAngle + StepOf(k) * (MathF.PI * 2f / Directions);
            dirX[k] = MathF.Cos(angle);
            dirY[k] = MathF.Sin(angle);
        }
        for (int i = 0; i < sampleStep.Length; i++)
        {
            // Every sample from here on lies at least this far off the wish: none can beat the best.
            if (sampleOff[i] * top >= bestCost) break;
            var v = new Vector2(dirX[sampleStep[i]], dirY[sampleStep[i]]) * (top * SpeedShares[sampleShare[i]]);
            float cost = Cost(a, v, wish, obstacles, horizon, bestCost);
            if (cost < bestCost) { bestCost = cost; best = v; }
        }
        // Standing still lies the whole wish off it.
        if (top * (1 - 1e-4f) < bestCost && Cost(a, Vector2.Zero, wish, obstacles, horizon, bestCost) < bestCost) best = Vector2.Zero;
        return best;
    }

    /// <summary>
    /// Collects the agents some sample could meet within the horizon; false when no agent or obstacle is near
    /// enough to dodge at all (then the agent walks its wish).
    /// </summary>
    private bool Gather(NavAgent a, List<NavAgent> agents, List<NavObstacle> obstacles, float top, float horizon)
    {
        count = 0;
        bool near = false;
        var at = a.floorPosition;
        var va = a.lastVelocity;
        for (int n = 0; n < nearCount; n++)
        {
            var b = agents[nearIndex[n]];
            float touching = a.Radius + b.Radius;
            var vb = b.lastVelocity;
            near |= Near(at, b.floorPosition, touching, (top + vb.Length()) * horizon);
            bool dodges = b.wantsToMove && b.Avoidance;
            // The fastest any sample can close on it: 2v − va − vb for one that dodges too, v for one that does not.
            float closing = dodges ? 2f * top + (va + vb).Length() : top;
            var p = b.floorPosition - at;
            float reach = touching + closing * horizon * 1.001f + 1e-3f;
            if (p.LengthSquared() >= reach * reach) continue;
            if (count == px.Length) Grow();
            px[count] = p.X; py[count] = p.Y;
            vx[count] = vb.X; vy[count] = vb.Y;
            touch2[count] = touching * touching;
            mutual[count] = dodges ? 1f : 0f;
            count++;
        }
        if (near) return true;
        for (int j = 0; j < obstacles.Count; j++)
        {
            var o = obstacles[j];
            if (Near(at, o.position, a.Radius + o.Radius, (top + o.velocity.Length()) * horizon)) return true;
        }
        return false;
    }

    private void Grow()
    {
        int n = px.Length * 2;
        Array.Resize(ref px, n); Array.Resize(ref py, n); Array.Resize(ref vx, n); Array.Resize(ref vy, n);
        Array.Resize(ref touch2, n); Array.Resize(ref mutual, n);
    }

    private static bool Near(Vector2 p, Vector2 q, float touching, float reach)
    {
        float r = touching + reach;
        return Vector2.DistanceSquared(p, q) < r * r;
    }

    /// <summary>
    /// What velocity <paramref name="v"/> costs: its distance from the wish plus a price for the soonest collision
    /// within the horizon. Stops early, with a cost of at least <paramref name="bound"/>, once it cannot be below it.
    /// </summary>
    private float Cost(NavAgent a, Vector2 v, Vector2 wish, List<NavObstacle> obstacles, float horizon, float bound)
    {
        float off = Vector2.Distance(v, wish);
        // Collisions sooner than this make the sample no better than the bound (checked exactly before stopping).
        float stopBelow = float.IsPositiveInfinity(bound) || bound <= off ? -1f : MathF.Min(horizon, CollisionWeight / (bound - off)) * 1.001f;
        float soonest = float.PositiveInfinity;
        for (int j = 0; j < obstacles.Count; j++)
        {
            var o = obstacles[j];
            float touching = a.Radius + o.Radius;
            soonest = MathF.Min(soonest, TimeToCollision(o.position - a.floorPosition, v - o.velocity, touching * touching));
        }
        // A walking agent dodges too, so each takes half: the relative velocity is 2v − va − vb.
        var half = 2f * v - a.lastVelocity;
        int j0 = 0;
        if (Vector.IsHardwareAccelerated && count >= Vector<float>.Count)
        {
            var soon = new Vector<float>(soonest);
            var stop = new Vector<float>(stopBelow);
            var hx = new Vector<float>(half.X); var hy = new Vector<float>(half.Y);
            var wx0 = new Vector<float>(v.X); var wy0 = new Vector<float>(v.Y);
            var zero = Vector<float>.Zero;
            var inf = new Vector<float>(float.PositiveInfinity);
            var tiny = new Vector<float>(1e-9f);
            int lanes = Vector<float>.Count;
            for (; j0 + lanes <= count; j0 += lanes)
            {
                var pX = new Vector<float>(px, j0); var pY = new Vector<float>(py, j0);
                var both = Vector.Equals(new Vector<float>(mutual, j0), Vector<float>.One);
                var wX = Vector.ConditionalSelect(both, hx - new Vector<float>(vx, j0), wx0);
                var wY = Vector.ConditionalSelect(both, hy - new Vector<float>(vy, j0), wy0);
                var c = pX * pX + pY * pY - new Vector<float>(touch2, j0);
                var b = pX * wX + pY * wY;
                var aa = wX * wX + wY * wY;
                var disc = b * b - aa * c;
                var t = (b - Vector.SquareRoot(Vector.Max(disc, zero))) / aa;
                var meets = Vector.BitwiseAnd(Vector.BitwiseAnd(Vector.GreaterThanOrEqual(aa, tiny), Vector.GreaterThan(b, zero)), Vector.GreaterThan(disc, zero));
                var apart = Vector.ConditionalSelect(Vector.GreaterThan(b, zero), zero, inf);
                var ttc = Vector.ConditionalSelect(Vector.LessThan(c, zero), apart, Vector.ConditionalSelect(meets, t, inf));
                soon = Vector.Min(soon, ttc);
                if (Vector.LessThanAny(soon, stop))
                {
                    float s = Min(soon);
                    if (s <= horizon && off + CollisionWeight / MathF.Max(s, 1e-3f) >= bound) return bound;
                }
            }
            soonest = Min(soon);
        }
        for (int j = j0; j < count; j++)
        {
            var p = new Vector2(px[j], py[j]);
            var relative = mutual[j] == 1f ? half - new Vector2(vx[j], vy[j]) : v;
            soonest = MathF.Min(soonest, TimeToCollision(p, relative, touch2[j]));
        }
        if (soonest > horizon) return off;
        return off + CollisionWeight / MathF.Max(soonest, 1e-3f);
    }

    private static float Min(Vector<float> v)
    {
        float m = v[0];
        for (int i = 1; i < Vector<float>.Count; i++) m = MathF.Min(m, v[i]);
        return m;
    }

    /// <summary>Seconds until a disc at the origin moving at <paramref name="w"/> touches one at <paramref name="p"/> (touching at the root of <paramref name="touching2"/>); infinite if never.</summary>
    private static float TimeToCollision(Vector2 p, Vector2 w, float touching2)
    {
        float c = Vector2.Dot(p, p) - touching2;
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
