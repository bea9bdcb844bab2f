using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// The walkable floor of a place: a rectangle of <see cref="Size"/> (X by Z) centred on the object, cut
/// into square cells. <see cref="Bake"/> marks every cell whose centre is closer than <see cref="AgentRadius"/>
/// to a static solid collider (no trigger, no rigid body) as blocked; paths are found with A* over the
/// cells and straightened wherever the line between two points stays on walkable cells.
/// It bakes itself the first time an agent needs it; bake again when the obstacles change.
/// </summary>
public sealed class NavSurface : Behaviour
{
    public Vector2 Size { get; set; } = new(20, 20);
    public float CellSize { get; set; } = 0.25f;
    public float AgentRadius { get; set; } = 0.5f;
    public float AgentHeight { get; set; } = 2f;
    /// <summary>Obstacles whose top is at most this far above the floor are walked over.</summary>
    public float StepHeight { get; set; } = 0.05f;
    /// <summary>Only colliders under this transform are obstacles; none means every collider in the world.</summary>
    public Transform? ObstacleRoot { get; set; }

    private byte[] walkable = [];
    private int width, height;
    private Vector2 origin;
    private float cell, floorY;
    private PathSearch? search;

    public bool IsBaked { get; private set; }
    /// <summary>Bumped by every bake, so agents know their paths are stale.</summary>
    public int Version { get; private set; }
    public int Width => width;
    public int Height => height;
    public float FloorY => floorY;

    /// <summary>Rebuilds the walkable cells from the floor rectangle and the obstacles as they stand now.</summary>
    public void Bake()
    {
        if (CellSize <= 0) throw new InvalidOperationException($"NavSurface on '{Name}': CellSize must be positive");
        var pos = Transform.Position;
        cell = CellSize;
        width = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(Size.X) / cell));
        height = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(Size.Y) / cell));
        origin = new Vector2(pos.X - width * cell * 0.5f, pos.Z - height * cell * 0.5f);
        floorY = pos.Y;
        if (walkable.Length != width * height) walkable = new byte[width * height];
        Array.Fill(walkable, (byte)1);

        float r = MathF.Max(0, AgentRadius);
        var colliders = SceneObject.World.GetSystem<PhysicsWorld>().Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || c.AttachedRigidbody != null) continue;
            if (ObstacleRoot != null && !c.Transform.IsChildOf(ObstacleRoot)) continue;
            c.UpdateShape();
            var outline = Footprint.Of(c.shape);
            if (outline.MaxY <= floorY + StepHeight || outline.MinY >= floorY + AgentHeight) continue;
            var (min, max) = outline.Extent();
            int x0 = Math.Max(0, (int)MathF.Floor((min.X - r - origin.X) / cell));
            int x1 = Math.Min(width - 1, (int)MathF.Floor((max.X + r - origin.X) / cell));
            int z0 = Math.Max(0, (int)MathF.Floor((min.Y - r - origin.Y) / cell));
            int z1 = Math.Min(height - 1, (int)MathF.Floor((max.Y + r - origin.Y) / cell));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    if (outline.Penetration(CellCenter(x, z), r, out _) > 1e-4f) walkable[z * width + x] = 0;
        }
        search ??= new PathSearch();
        search.Resize(width * height);
        IsBaked = true;
        Version++;
    }

    internal void EnsureBaked()
    {
        if (!IsBaked) Bake();
    }

    // ---- cells ------------------------------------------------------------------------------

    internal Vector2 CellCenter(int x, int z) => new(origin.X + (x + 0.5f) * cell, origin.Y + (z + 0.5f) * cell);

    internal bool Walkable(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)height && walkable[z * width + x] != 0;

    internal bool Walkable(int index) => walkable[index] != 0;

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - origin.X) / cell), 0, width - 1);
    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - origin.Y) / cell), 0, height - 1);

    /// <summary>How far a point lies outside the rectangle (0 inside).</summary>
    internal float DistanceOutside(Vector3 p)
    {
        EnsureBaked();
        float dx = MathF.Max(0, MathF.Max(origin.X - p.X, p.X - (origin.X + width * cell)));
        float dz = MathF.Max(0, MathF.Max(origin.Y - p.Z, p.Z - (origin.Y + height * cell)));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public bool IsWalkable(Vector3 point)
    {
        EnsureBaked();
        if (DistanceOutside(point) > 0) return false;
        return Walkable(CellX(point.X), CellZ(point.Z));
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> (the point itself when walkable); false when nothing is walkable.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 nearest)
    {
        EnsureBaked();
        bool ok = Nearest(new Vector2(point.X, point.Z), out _, out var p);
        nearest = ok ? new Vector3(p.X, floorY, p.Y) : point;
        return ok;
    }

    internal bool Nearest(Vector2 p, out int index, out Vector2 point)
    {
        int cx = CellX(p.X), cz = CellZ(p.Y);
        if (Walkable(cx, cz)) { index = cz * width + cx; point = ClampIntoCell(p, cx, cz); return true; }
        float best = float.MaxValue;
        index = -1;
        point = p;
        int maxRing = Math.Max(width, height);
        for (int ring = 1; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring − 1) cells away.
            if ((ring - 1) * cell > best) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int x = cx + dx, z = cz + dz;
                    if (!Walkable(x, z)) continue;
                    var q = ClampIntoCell(p, x, z);
                    float d = Vector2.DistanceSquared(p, q);
                    if (d < best * best) { best = MathF.Sqrt(d); index = z * width + x; point = q; }
                }
            }
        }
        return index >= 0;
    }

    private Vector2 ClampIntoCell(Vector2 p, int x, int z)
    {
        const float inset = 1e-3f;
        float x0 = origin.X + x * cell, z0 = origin.Y + z * cell;
        return new Vector2(Math.Clamp(p.X, x0 + inset, x0 + cell - inset), Math.Clamp(p.Y, z0 + inset, z0 + cell - inset));
    }

    /// <summary>Whether the straight line between two points stays on walkable cells.</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to)
    {
        EnsureBaked();
        return LineOfSight(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
    }

    internal bool LineOfSight(Vector2 a, Vector2 b)
    {
        float ax = (a.X - origin.X) / cell, az = (a.Y - origin.Y) / cell;
        float bx = (b.X - origin.X) / cell, bz = (b.Y - origin.Y) / cell;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!Walkable(x, z) || !Walkable(ex, ez)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = dx != 0 ? (sx > 0 ? x + 1 - ax : ax - x) * tdx : float.PositiveInfinity;
        float tmz = dz != 0 ? (sz > 0 ? z + 1 - az : az - z) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-5f)
            {
                // Through a corner: both cells beside it must be clear, or the line would graze an obstacle.
                if (!Walkable(x + sx, z) || !Walkable(x, z + sz)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!Walkable(x, z)) return false;
        }
        return true;
    }

    /// <summary>
    /// Plans a path and fills <paramref name="corners"/> (cleared first) with its turning points, ending at
    /// the walkable point nearest to <paramref name="to"/> (or, when that cannot be reached, the reachable
    /// point nearest to it). The start is not included unless the agent first has to step onto walkable floor.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        EnsureBaked();
        corners.Clear();
        var a = new Vector2(from.X, from.Z);
        if (!Nearest(a, out int startCell, out var start)) return false;
        Nearest(new Vector2(to.X, to.Z), out int goalCell, out var goal);
        if (Vector2.DistanceSquared(a, start) > 1e-8f) Add(corners, start);
        if (startCell == goalCell || LineOfSight(start, goal))
        {
            Add(corners, goal);
            return true;
        }
        var s = search!;
        int reached = s.Run(this, startCell, goalCell);
        if (reached != goalCell)
        {
            // Out of reach: go to the reachable cell closest to the goal.
            var c = CellCenter(reached % width, reached / width);
            goal = c;
        }
        s.Smooth(this, start, goal, reached, corners);
        return true;
    }

    internal void Add(List<Vector3> corners, Vector2 p) => corners.Add(new Vector3(p.X, floorY, p.Y));

    /// <summary>A copy bakes its own cells where it stands.</summary>
    protected internal override void OnCloned(Component original)
    {
        walkable = [];
        search = null;
        IsBaked = false;
    }

    protected override void OnEnable() => SceneObject.World.GetSystem<NavigationWorld>().AddSurface(this);
    protected override void OnDisable() => SceneObject.World.GetSystem<NavigationWorld>().RemoveSurface(this);
}
