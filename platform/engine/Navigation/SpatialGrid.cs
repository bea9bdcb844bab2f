using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// The agents of one frame sorted into square cells of the floor plane, so the ones near a point are found
/// without looking at all of them. Rebuilt each frame into arrays it keeps, so building allocates nothing once
/// the crowd's size has been seen.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>A crowd spread wider than this many cells gets larger cells instead of more of them.</summary>
    private const int MaxCells = 4096;

    private float minX, minY, cell;
    private int columns, rows;
    private int[] start = new int[1], order = new int[64], cellOf = new int[64];

    /// <summary>Agent indices, cell by cell; a cell's run is given by <see cref="Cell"/>.</summary>
    public int[] Order => order;

    /// <summary>Sorts the agents into cells about <paramref name="cellSize"/> wide (a counting sort, stable by index).</summary>
    public void Build(List<NavAgent> agents, float cellSize)
    {
        int n = agents.Count;
        if (order.Length < n) { order = new int[n * 2]; cellOf = new int[n * 2]; }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = agents[i].floorPosition;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        if (n == 0 || !float.IsFinite(x1 - x0) || !float.IsFinite(y1 - y0)) { x0 = y0 = 0; x1 = y1 = 0; }
        cell = MathF.Max(cellSize, 1e-3f);
        // Cells as wide as asked, unless the crowd is spread so far that would make too many.
        float spread = MathF.Max(x1 - x0, y1 - y0);
        if (spread / cell > MathF.Sqrt(MaxCells) - 1) cell = spread / (MathF.Sqrt(MaxCells) - 1);
        minX = x0; minY = y0;
        columns = Math.Max(1, (int)((x1 - x0) / cell) + 1);
        rows = Math.Max(1, (int)((y1 - y0) / cell) + 1);
        int cells = columns * rows;
        if (start.Length < cells + 1) start = new int[cells + 1];
        Array.Clear(start, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            int c = CellIndex(agents[i].floorPosition);
            cellOf[i] = c;
            start[c]++;
        }
        // Each cell's end, then filled from the end backwards (walking the agents backwards keeps each cell in
        // index order), which leaves each cell's start behind.
        for (int c = 1; c < cells; c++) start[c] += start[c - 1];
        start[cells] = n;
        for (int i = n - 1; i >= 0; i--) order[--start[cellOf[i]]] = i;
    }

    /// <summary>The cells a circle of <paramref name="radius"/> round <paramref name="at"/> touches (inclusive, clipped to the grid).</summary>
    public void Cells(Vector2 at, float radius, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Clamp((at.X - radius - minX) / cell, columns);
        x1 = Clamp((at.X + radius - minX) / cell, columns);
        y0 = Clamp((at.Y - radius - minY) / cell, rows);
        y1 = Clamp((at.Y + radius - minY) / cell, rows);
    }

    /// <summary>The run of <see cref="Order"/> holding cell (x, y).</summary>
    public void Cell(int x, int y, out int from, out int to)
    {
        int c = y * columns + x;
        from = start[c];
        to = start[c + 1];
    }

    private int CellIndex(Vector2 p)
        => Clamp((p.Y - minY) / cell, rows) * columns + Clamp((p.X - minX) / cell, columns);

    private static int Clamp(float f, int count)
    {
        // NaN and far-off values land in the edge cells rather than outside the arrays.
        if (!(f > 0)) return 0;
        return f >= count - 1 ? count - 1 : (int)f;
    }
}
