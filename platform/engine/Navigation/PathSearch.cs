/*
 * Finds a route over a grid surface in two steps: Run searches the cells with A* and leaves a
 * parent for each cell it reaches, then Smooth follows those parents back and writes the corners.
 * Resize must first size the buffers to the surface's cell count; a cell's index is z * width + x.
 * Both steps share the buffers, so Smooth has to come before another Run overwrites the chain.
 */
using System.Numerics;

namespace Kolvex.Engine;

/// <summary>A* over a surface's cells with reusable buffers (no allocation per search), and path straightening.</summary>
internal sealed class PathSearch
{
    private const float Diagonal = 1.41421356f;
    private float[] g = [], f = [];
    /// <summary>
    /// A cell is open or closed only while its stamp equals the current one, so raising the stamp
    /// empties both sets without clearing; g, f and parent mean nothing for a cell without it.
    /// </summary>
    private int[] parent = [], openStamp = [], closedStamp = [], heap = [], heapPos = [];
    private int[] cellPath = new int[64];
    private int heapCount, stamp;

    public void Resize(int cells)
    {
        if (g.Length == cells) return;
        g = new float[cells]; f = new float[cells];
        parent = new int[cells]; openStamp = new int[cells]; closedStamp = new int[cells];
        heap = new int[cells]; heapPos = new int[cells];
        stamp = 0;
    }

    /// <summary>Searches from start to goal; returns the goal, or the closed cell nearest to it when the goal is out of reach.</summary>
    public int Run(NavSurface s, int start, int goal)
    {
        if (++stamp == int.MaxValue)
        {
            // Clearing before restarting at 1 keeps marks from old searches from matching a reused
            // stamp.
            Array.Clear(openStamp); Array.Clear(closedStamp);
            stamp = 1;
        }
        int w = s.Width, h = s.Height;
        int gx = goal % w, gz = goal / w;
        heapCount = 0;
        g[start] = 0;
        parent[start] = -1;
        f[start] = Heuristic(start % w, start / w, gx, gz);
        openStamp[start] = stamp;
        Push(start);
        int best = start;
        float bestH = f[start];
        while (heapCount > 0)
        {
            int cur = Pop();
            // Tested on popping, not on first sight, because a cheaper way to the goal may still
            // turn up while it waits in the heap.
            if (cur == goal) return goal;
            closedStamp[cur] = stamp;
            int cx = cur % w, cz = cur / w;
            float hc = Heuristic(cx, cz, gx, gz);
            if (hc < bestH) { bestH = hc; best = cur; }
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    // A negative coordinate becomes a huge unsigned number, so one comparison
                    // covers both edges.
                    if ((uint)nx >= (uint)w || (uint)nz >= (uint)h) continue;
                    int n = nz * w + nx;
                    if (!s.Walkable(n) || closedStamp[n] == stamp) continue;
                    // No cutting corners past an obstacle.
                    if (dx != 0 && dz != 0 && (!s.Walkable(cx + dx, cz) || !s.Walkable(cx, cz + dz))) continue;
                    float cost = g[cur] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (openStamp[n] == stamp)
                    {
                        if (cost >= g[n]) continue;
                        g[n] = cost; parent[n] = cur;
                        f[n] = cost + Heuristic(nx, nz, gx, gz);
                        // The key only fell, so the cell can only need to move towards the root.
                        Up(heapPos[n]);
                    }
                    else
                    {
                        openStamp[n] = stamp;
                        g[n] = cost; parent[n] = cur;
                        f[n] = cost + Heuristic(nx, nz, gx, gz);
                        Push(n);
                    }
                }
        }
        return best;
    }

    /// <summary>
    /// For 5 cells by 2, two diagonal and three straight steps give 5 + 0.414 * 2 = 5.83 before the
    /// factor.
    /// </summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        // A hair above the true octile distance breaks ties towards the goal, which saves most expansions in open floor.
        return (dx > dz ? dx + (Diagonal - 1) * dz : dz + (Diagonal - 1) * dx) * 1.001f;
    }

    /// <summary>Turns the cell chain ending at the last searched goal into few corners, straight wherever the line is clear.</summary>
    public void Smooth(NavSurface s, Vector2 start, Vector2 goal, int goalCell, List<Vector3> corners)
    {
        int w = s.Width;
        if (openStamp[goalCell] != stamp) { s.Add(corners, goal); return; }
        // The chain runs back from the goal cell; lay it out forwards.
        int count = 0;
        for (int c = goalCell; c != -1; c = parent[c])
        {
            if (count == cellPath.Length) Array.Resize(ref cellPath, count * 2);
            cellPath[count++] = c;
            // A chain without repeats has at most g.Length cells, so a longer one stops here
            // instead of looping.
            if (count > g.Length) break;
        }
        Array.Reverse(cellPath, 0, count);
        int last = count - 1;
        var anchor = start;
        int k = 0;
        while (k < last)
        {
            // The next cell is taken even when its line of sight fails, so each round advances at
            // least one cell; the scan stops at the first blocked cell.
            int reach = k + 1;
            for (int j = k + 1; j <= last; j++)
            {
                if (!s.LineOfSight(anchor, Point(s, j, last, goal, w))) break;
                reach = j;
            }
            anchor = Point(s, reach, last, goal, w);
            s.Add(corners, anchor);
            k = reach;
        }
        // With start and goal in one cell the loop never runs, so an empty list still gets the
        // goal here.
        if (corners.Count == 0 || Vector2.DistanceSquared(anchor, goal) > 1e-8f) s.Add(corners, goal);
    }

    private Vector2 Point(NavSurface s, int i, int last, Vector2 goal, int w)
        => i == last ? goal : s.CellCenter(cellPath[i] % w, cellPath[i] / w);

    // ---- binary heap on f, with positions for decrease-key ----------------------------------

    private void Push(int n)
    {
        // A cell is pushed at most once per search, so one slot per cell is enough.
        heap[heapCount] = n;
        heapPos[n] = heapCount;
        Up(heapCount++);
    }

    /// <summary>
    /// Needs a non-empty heap; the last entry fills the root and sinks to its place.
    /// </summary>
    private int Pop()
    {
        int top = heap[0];
        heap[0] = heap[--heapCount];
        heapPos[heap[0]] = 0;
        if (heapCount > 0) Down(0);
        return top;
    }

    private void Up(int i)
    {
        int n = heap[i];
        float key = f[n];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (f[heap[p]] <= key) break;
            heap[i] = heap[p]; heapPos[heap[i]] = i;
            i = p;
        }
        heap[i] = n; heapPos[n] = i;
    }

    private void Down(int i)
    {
        // The moving cell is held aside while smaller children shift up, then written once, with
        // heapPos kept in step for Up.
        int n = heap[i];
        float key = f[n];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && f[heap[r]] < f[heap[l]] ? r : l;
            if (f[heap[m]] >= key) break;
            heap[i] = heap[m]; heapPos[heap[i]] = i;
            i = m;
        }
        heap[i] = n; heapPos[n] = i;
    }
}
