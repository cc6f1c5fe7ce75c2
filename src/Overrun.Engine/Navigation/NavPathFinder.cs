using System.Numerics;

namespace Overrun.Engine.Navigation;

/// <summary>
/// A* over the cells of one <see cref="NavArea"/> with a binary heap, then string-pulling: the
/// cell path is cut down to the corners an agent must turn at, keeping only the straight stretches
/// that stay on linked cells. Its arrays are kept between searches, so a search allocates nothing
/// once the heap and lists have grown to their working size.
/// </summary>
public sealed class NavPathFinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavArea area;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;   // search number in which the cell got a cost
    private readonly int[] closed; // search number in which the cell was expanded
    private int search;
    private int[] heapCell = new int[1024];
    private float[] heapKey = new float[1024];
    private int heapCount;
    private readonly List<int> cells = new();
    private readonly List<Vector3> points = new();

    public NavPathFinder(NavArea area)
    {
        this.area = area;
        cost = new float[area.CellCount];
        parent = new int[area.CellCount];
        seen = new int[area.CellCount];
        closed = new int[area.CellCount];
    }

    public NavArea Area => area;

    /// <summary>Cells expanded by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>How far from the area a start point may lie and still be moved onto it.</summary>
    public float StartSnapDistance { get; set; } = 2f;

    /// <summary>
    /// Finds a path and writes its corners, start first, into <paramref name="corners"/>. With
    /// <paramref name="nodeBudget"/> cells expanded and no goal reached, the path leads to the
    /// explored cell nearest the goal. <paramref name="smooth"/> false gives the raw turning points
    /// of the cell path (for comparison and debugging).
    /// </summary>
    public NavPathStatus Find(Vector3 from, Vector3 to, List<Vector3> corners, int nodeBudget, bool smooth = true)
    {
        corners.Clear();
        LastExpanded = 0;
        int startCell = CellUnder(from);
        if (startCell < 0) startCell = area.NearestCell(from, StartSnapDistance, -1);
        if (startCell < 0) return NavPathStatus.None;
        int region = area.Regions[startCell];
        var start = CellUnder(from) == startCell ? OnGround(from, startCell) : area.CellCenter(startCell);

        var status = NavPathStatus.Complete;
        int goalCell = CellUnder(to);
        Vector3 goal;
        if (goalCell >= 0 && area.Regions[goalCell] == region) goal = OnGround(to, goalCell);
        else
        {
            status = NavPathStatus.Partial;
            goalCell = area.NearestCell(to, float.PositiveInfinity, region);
            goal = area.CellCenter(goalCell);
        }

        if (area.LineClear(start, goal, out _))
        {
            corners.Add(start);
            corners.Add(goal);
            return status;
        }

        int reached = Search(startCell, goalCell, nodeBudget);
        if (reached != goalCell)
        {
            status = NavPathStatus.Partial;
            goal = area.CellCenter(reached);
        }

        cells.Clear();
        for (int c = reached; c != startCell; c = parent[c]) cells.Add(c);
        cells.Reverse();
        points.Clear();
        points.Add(start);
        // Turning points of the cell path: cells where the step direction changes.
        for (int i = 0; i + 1 < cells.Count; i++)
        {
            int prev = i == 0 ? startCell : cells[i - 1];
            if (cells[i] - prev != cells[i + 1] - cells[i]) points.Add(area.CellCenter(cells[i]));
        }
        points.Add(goal);

        if (!smooth)
        {
            corners.AddRange(points);
            return status;
        }
        // String-pulling: from each corner, go straight to the farthest point still in clear line.
        corners.Add(start);
        int anchor = 0;
        while (anchor < points.Count - 1)
        {
            int next = anchor + 1;
            for (int j = points.Count - 1; j > anchor + 1; j--)
                if (area.LineClear(points[anchor], points[j], out _)) { next = j; break; }
            corners.Add(points[next]);
            anchor = next;
        }
        return status;
    }

    private int CellUnder(Vector3 p)
    {
        var (x, z) = area.CellOf(p);
        return area.IsWalkableCell(x, z) ? x + z * area.Width : -1;
    }

    private Vector3 OnGround(Vector3 p, int cell) => new(p.X, area.HeightAt(p, area.Heights[cell]), p.Z);

    /// <summary>A* from <paramref name="startCell"/>; returns the goal, or the expanded cell nearest to it when the budget runs out.</summary>
    private int Search(int startCell, int goalCell, int nodeBudget)
    {
        if (++search == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            search = 1;
        }
        int width = area.Width;
        int gx = goalCell % width, gz = goalCell / width;
        heapCount = 0;
        cost[startCell] = 0;
        parent[startCell] = startCell;
        seen[startCell] = search;
        Push(startCell, Heuristic(startCell % width, startCell / width, gx, gz));
        int best = startCell;
        float bestH = float.PositiveInfinity;
        int expanded = 0;
        var links = area.Links;
        while (heapCount > 0)
        {
            int c = Pop();
            if (closed[c] == search) continue;
            closed[c] = search;
            if (c == goalCell) { LastExpanded = expanded; return c; }
            int cx = c % width, cz = c / width;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < bestH) { bestH = h; best = c; }
            if (++expanded >= nodeBudget) break;
            int bits = links[c];
            float g = cost[c];
            for (int d = 0; d < 8; d++)
            {
                if ((bits & (1 << d)) == 0) continue;
                int nx = cx + NavArea.DirX[d], nz = cz + NavArea.DirZ[d];
                int n = nx + nz * width;
                if (closed[n] == search) continue;
                float ng = g + (d < 4 ? 1f : Diagonal);
                if (seen[n] == search && ng >= cost[n]) continue;
                seen[n] = search;
                cost[n] = ng;
                parent[n] = c;
                // A hair of extra weight on the estimate breaks ties toward the goal.
                Push(n, ng + Heuristic(nx, nz, gx, gz) * 1.001f);
            }
        }
        LastExpanded = expanded;
        return best;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx > dz ? dx + (Diagonal - 1) * dz : dz + (Diagonal - 1) * dx;
    }

    private void Push(int cell, float key)
    {
        if (heapCount == heapCell.Length)
        {
            Array.Resize(ref heapCell, heapCount * 2);
            Array.Resize(ref heapKey, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKey[up] <= key) break;
            heapCell[i] = heapCell[up];
            heapKey[i] = heapKey[up];
            i = up;
        }
        heapCell[i] = cell;
        heapKey[i] = key;
    }

    private int Pop()
    {
        int top = heapCell[0];
        int lastCell = heapCell[--heapCount];
        float lastKey = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= lastKey) break;
            heapCell[i] = heapCell[child];
            heapKey[i] = heapKey[child];
            i = child;
        }
        heapCell[i] = lastCell;
        heapKey[i] = lastKey;
        return top;
    }
}
