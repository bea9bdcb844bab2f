using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// Walks its object over the navigation surface under it towards <see cref="Destination"/>, around obstacles,
/// accelerating, braking to stop <see cref="StoppingDistance"/> short of the end, and turning to face the way
/// it walks. Paths are planned at once when the destination changes (never in the background), and again
/// only when the object is moved from outside or the surface is baked anew. The agent moves in the floor
/// plane and keeps its own height. Without any surface it walks in a straight line.
/// </summary>
public sealed class NavAgent : Behaviour
{
    internal int registryIndex = -1;
    // Room for winding paths up front, so walking never grows them mid-game.
    private List<Vector3> corners = new(32);
    private List<float> remainingAfter = new(32);
    private int cornerIndex;
    private Vector3 destination;
    private bool hasDestination, hasPath, needsPlan;
    private float speed;
    private Vector3 lastWritten;
    private NavSurface? surface;
    private int surfaceVersion;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;
    public float StoppingDistance { get; set; }
    /// <summary>Slow down before the end instead of stopping dead there.</summary>
    public bool AutoBraking { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Stops walking (braking) while keeping the path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point last asked for (not moved onto the walkable floor), or the agent's position when none was.</summary>
    public Vector3 Destination => hasDestination ? destination : Transform.Position;

    public bool HasPath => hasPath;
    /// <summary>Always false: paths are planned on the spot.</summary>
    public bool PathPending => false;
    public Vector3 Velocity { get; private set; }
    /// <summary>Distance left along the path to its end (0 without a path).</summary>
    public float RemainingDistance { get; private set; }
    /// <summary>The end of the current path: the walkable point nearest to the destination.</summary>
    public Vector3 PathEnd => corners.Count > 0 ? corners[^1] : Transform.Position;
    /// <summary>The corner the agent is walking to.</summary>
    public Vector3 SteeringTarget => cornerIndex < corners.Count ? corners[cornerIndex] : Transform.Position;
    public IReadOnlyList<Vector3> PathCorners => corners;
    public NavSurface? Surface => surface;

    /// <summary>Sends the agent to <paramref name="target"/>; asking again for the same point costs nothing. False when no path exists.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (hasDestination && hasPath && !needsPlan && Vector3.DistanceSquared(target, destination) < 1e-10f) return true;
        destination = target;
        hasDestination = true;
        if (!IsActiveAndEnabled) { needsPlan = true; return true; }
        return Plan();
    }

    /// <summary>Forgets the destination and the path; the agent stops at once.</summary>
    public void ResetPath()
    {
        hasDestination = hasPath = needsPlan = false;
        corners.Clear();
        remainingAfter.Clear();
        cornerIndex = 0;
        speed = 0;
        Velocity = Vector3.Zero;
        RemainingDistance = 0;
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/>, keeping its destination. False when the point is off every surface's walkable floor.</summary>
    public bool Warp(Vector3 position)
    {
        var s = NavWorld.SurfaceAt(position);
        bool ok = true;
        if (s != null)
        {
            ok = s.SamplePosition(position, out var p) && s.DistanceOutside(position) <= 0;
            position = new Vector3(p.X, position.Y, p.Z);
        }
        Transform.Position = position;
        lastWritten = position;
        speed = 0;
        Velocity = Vector3.Zero;
        if (hasDestination)
        {
            if (IsActiveAndEnabled) Plan(); else needsPlan = true;
        }
        return ok;
    }

    private NavigationWorld NavWorld => SceneObject.World.GetSystem<NavigationWorld>();

    private bool Plan()
    {
        needsPlan = false;
        var pos = Transform.Position;
        lastWritten = pos;
        cornerIndex = 0;
        surface = NavWorld.SurfaceAt(pos);
        if (surface == null)
        {
            corners.Clear();
            corners.Add(destination);
            hasPath = true;
        }
        else
        {
            hasPath = surface.CalculatePath(pos, destination, corners);
            surfaceVersion = surface.Version;
        }
        remainingAfter.Clear();
        for (int i = 0; i < corners.Count; i++) remainingAfter.Add(0);
        for (int i = corners.Count - 2; i >= 0; i--) remainingAfter[i] = remainingAfter[i + 1] + FlatDistance(corners[i], corners[i + 1]);
        RemainingDistance = Remaining(pos);
        if (!hasPath) { Velocity = Vector3.Zero; speed = 0; }
        return hasPath;
    }

    private float Remaining(Vector3 pos)
        => cornerIndex < corners.Count ? FlatDistance(pos, corners[cornerIndex]) + remainingAfter[cornerIndex] : 0f;

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---- one frame: prepare (plan, speed, the wished velocity), then advance (along the path, or as avoidance chose) ----

    internal Vector2 floorPosition, preferredVelocity, chosenVelocity, lastVelocity;
    /// <summary>It wants to move this frame (false while it stands: no path, at its end, stopped, crowded out).</summary>
    internal bool wantsToMove;
    /// <summary>Its end is held by a standing figure it touches: it stands this frame.</summary>
    internal bool heldAtEnd;
    private float pendingMove, sinceProgress, passThroughLeft, bestRemaining = float.MaxValue;

    /// <summary>Radius of the figure in the floor plane, for stepping around others.</summary>
    public float Radius { get; set; } = 0.35f;
    /// <summary>Steps around other agents and obstacles (when the world's avoidance is on).</summary>
    public bool Avoidance { get; set; } = true;
    /// <summary>It stopped short of its end because another figure stands there.</summary>
    public bool IsCrowdedAtEnd { get; internal set; }

    internal void Prepare(float dt)
    {
        var pos = Transform.Position;
        floorPosition = new Vector2(pos.X, pos.Z);
        lastVelocity = new Vector2(Velocity.X, Velocity.Z);
        wantsToMove = heldAtEnd = false;
        preferredVelocity = Vector2.Zero;
        pendingMove = 0;
        IsCrowdedAtEnd = false;
        if (destroyed) return;
        // The floor it planned on is gone (the shop was replaced): plan on the floor there is now, and hold on
        // to nothing of the old one.
        // (A destroyed surface compares equal to null, so it is asked directly.)
        if (surface is not null && !surface.IsAlive)
        {
            surface = null;
            needsPlan = true;
        }
        if (hasPath)
        {
            float dx = pos.X - lastWritten.X, dz = pos.Z - lastWritten.Z;
            // Moved from outside (placed at a seat, a spawn point) or the floor changed: the old path is stale.
            if (dx * dx + dz * dz > 1e-6f || (surface != null && surface.Version != surfaceVersion)) needsPlan = true;
        }
        if (needsPlan && hasDestination)
        {
            Plan();
            bestRemaining = float.MaxValue;
            sinceProgress = 0;
        }
        if (!hasPath || dt <= 0)
        {
            if (!hasPath) { Velocity = Vector3.Zero; speed = 0; }
            return;
        }

        float available = Remaining(pos) - StoppingDistance;
        float desired = IsStopped ? 0f : Speed;
        if (AutoBraking && !IsStopped) desired = MathF.Min(desired, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * MathF.Max(0f, available)));
        if (desired > speed) speed = MathF.Min(desired, speed + Acceleration * dt);
        else speed = IsStopped || !AutoBraking ? MathF.Max(desired, speed - Acceleration * dt) : desired;
        float move = speed * dt;
        if (!IsStopped) move = MathF.Min(move, MathF.Max(0f, available));
        if (!IsStopped && available <= 1e-4f) speed = 0;
        pendingMove = move;

        // The way along the path from here: towards the first corner not yet reached.
        for (int i = cornerIndex; i < corners.Count; i++)
        {
            var seg = new Vector2(corners[i].X, corners[i].Z) - floorPosition;
            float len = seg.Length();
            if (len <= 1e-6f) continue;
            preferredVelocity = seg / len * (move / dt);
            break;
        }
        wantsToMove = move > 1e-7f && preferredVelocity != Vector2.Zero;
    }

    /// <summary>Progress towards the end is watched while avoiding; an agent held up too long walks its path regardless for a while.</summary>
    internal bool AvoidsNow(float dt)
    {
        if (passThroughLeft > 0)
        {
            passThroughLeft -= dt;
            return false;
        }
        return Avoidance;
    }

    internal void Advance(float dt, Vector2 velocity, bool avoided)
    {
        if (destroyed || !hasPath || dt <= 0) return;
        var t = Transform;
        var pos = t.Position;
        if (avoided && TryAvoidingStep(t, pos, velocity, dt)) return;

        var p = new Vector2(pos.X, pos.Z);
        var start = p;
        var dir = Vector2.Zero;
        float move = pendingMove;
        while (move > 1e-7f && cornerIndex < corners.Count)
        {
            var c = corners[cornerIndex];
            var seg = new Vector2(c.X, c.Z) - p;
            float len = seg.Length();
            if (len <= move)
            {
                if (len > 1e-6f) dir = seg / len;
                p += seg;
                move -= len;
                cornerIndex++;
            }
            else
            {
                dir = seg / len;
                p += dir * move;
                move = 0;
            }
        }
        float travelled = Vector2.Distance(start, p);
        Velocity = travelled > 0 ? new Vector3(dir.X, 0, dir.Y) * (travelled / dt) : Vector3.Zero;
        if (travelled > 0)
        {
            var next = new Vector3(p.X, pos.Y, p.Y);
            t.Position = next;
            pos = next;
        }
        lastWritten = pos;
        RemainingDistance = Remaining(pos);
        if (UpdateRotation && travelled > 1e-6f) TurnTowards(t, dir, dt);
        WatchProgress(dt, avoided);
    }

    /// <summary>Stands still this frame (another figure holds its end).</summary>
    internal void HoldStill(float dt)
    {
        speed = 0;
        Velocity = Vector3.Zero;
        IsCrowdedAtEnd = true;
        lastWritten = Transform.Position;
        RemainingDistance = Remaining(lastWritten);
    }

    /// <summary>Steps by the chosen velocity off the path line, on walkable floor only (sliding along an edge); false when no such step exists.</summary>
    private bool TryAvoidingStep(Transform t, Vector3 pos, Vector2 velocity, float dt)
    {
        var from = new Vector2(pos.X, pos.Z);
        var d = velocity * dt;
        Vector2 to = from + d;
        if (surface != null && !surface.IsWalkable(new Vector3(to.X, pos.Y, to.Y)))
        {
            var alongX = from + new Vector2(d.X, 0);
            var alongZ = from + new Vector2(0, d.Y);
            if (MathF.Abs(d.X) > 1e-6f && surface.IsWalkable(new Vector3(alongX.X, pos.Y, alongX.Y))) to = alongX;
            else if (MathF.Abs(d.Y) > 1e-6f && surface.IsWalkable(new Vector3(alongZ.X, pos.Y, alongZ.Y))) to = alongZ;
            else return false;
        }
        var step = to - from;
        float len = step.Length();
        var next = new Vector3(to.X, pos.Y, to.Y);
        t.Position = next;
        lastWritten = next;
        // The path's own pace stays as it was, so the wish does not shrink while dodging.
        Velocity = new Vector3(step.X, 0, step.Y) / dt;
        if (cornerIndex < corners.Count)
        {
            var c = new Vector2(corners[cornerIndex].X, corners[cornerIndex].Z);
            float toCorner = Vector2.Distance(to, c);
            if (toCorner <= MathF.Max(len, 0.05f) && cornerIndex < corners.Count - 1) cornerIndex++;
            // Pushed round a corner of the floor: the rest of the path is planned again from here.
            else if (surface != null && !surface.LineOfSight(to, c)) needsPlan = true;
        }
        RemainingDistance = Remaining(next);
        if (UpdateRotation && len > 1e-6f) TurnTowards(t, step / len, dt);
        WatchProgress(dt, true);
        return true;
    }

    private void WatchProgress(float dt, bool avoided)
    {
        if (!avoided)
        {
            sinceProgress = 0;
            bestRemaining = RemainingDistance;
            return;
        }
        if (bestRemaining == float.MaxValue) bestRemaining = RemainingDistance;
        sinceProgress += dt;
        if (sinceProgress < StuckTime) return;
        // Dodging is fine while it still gets on; held to a crawl for a while, it walks its path regardless
        // for a moment, so it always gets there.
        if (bestRemaining - RemainingDistance < Speed * StuckTime * 0.25f) passThroughLeft = PassThroughTime;
        sinceProgress = 0;
        bestRemaining = RemainingDistance;
    }

    /// <summary>Seconds without progress while avoiding before an agent walks through, and for how long.</summary>
    public const float StuckTime = 1.5f, PassThroughTime = 1.5f;

    private void TurnTowards(Transform t, Vector2 dir, float dt)
    {
        var f = t.Forward;
        float current = MathF.Atan2(f.X, f.Z);
        float wanted = MathF.Atan2(dir.X, dir.Y);
        float diff = wanted - current;
        while (diff > MathF.PI) diff -= 2 * MathF.PI;
        while (diff < -MathF.PI) diff += 2 * MathF.PI;
        float maxStep = AngularSpeed * MathF.PI / 180f * dt;
        float yaw = MathF.Abs(diff) <= maxStep ? wanted : current + MathF.Sign(diff) * maxStep;
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    /// <summary>A copy walks on its own: fresh buffers, and it plans again for any destination it was given.</summary>
    protected internal override void OnCloned(Component original)
    {
        registryIndex = -1;
        corners = new List<Vector3>(32);
        remainingAfter = new List<float>(32);
        cornerIndex = 0;
        hasPath = false;
        needsPlan = hasDestination;
        surface = null;
        speed = 0;
        Velocity = Vector3.Zero;
        wantsToMove = false;
        passThroughLeft = sinceProgress = 0;
        bestRemaining = float.MaxValue;
    }

    protected override void OnEnable()
    {
        NavWorld.AddAgent(this);
        if (hasDestination) needsPlan = true;
    }

    protected override void OnDisable()
    {
        NavWorld.RemoveAgent(this);
        speed = 0;
        Velocity = Vector3.Zero;
        // Enabled again it plans afresh (OnEnable), maybe on another floor: the old one is not kept alive meanwhile.
        surface = null;
    }
}
