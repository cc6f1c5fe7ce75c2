using System.Numerics;

namespace Overrun.Engine.Navigation;

/// <summary>
/// A* over the cells of one <see cref="NavArea"/> with a binary heap, then string-pulling: the
/// cell path is cut down to the corners an agent must turn at, keeping only the straight stretches
/// that stay on linked cells. A search can run in one go (<see cref="Find"/>) or in slices
/// (<see cref="Begin"/>, <see cref="Continue"/>, <see cref="Finish"/>) so that a long one spreads
/// over frames; one search is in progress at a time. The arrays are kept between searches, so a
/// search allocates nothing once the heap and lists have grown to their working size.
/// </summary>
public sealed class NavPathFinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavArea area;
    /// <summary>Search state of one cell, kept together so that visiting a cell touches one place in memory.</summary>
    private struct Node
    {
        public float Cost;
        public int Parent;
        public int Seen;   // search number in which the cell got a cost
        public int Closed; // search number in which the cell was expanded
        public float Key;  // cost plus weighted estimate: the heap's order
        public int HeapIndex;
    }

    private readonly Node[] nodes;
    private int search;
    private int[] heap = new int[1024]; // open cells ordered by their key; each cell at most once
    private int heapCount;
    private readonly List<int> cells = new(2048);
    private readonly List<Vector3> points = new(256);

    // The search in progress.
    private Vector3 start, goal;
    private int startCell, goalCell, bestCell, expanded, budget;
    private float bestH, weight;
    private NavPathStatus status;
    private bool searching, done;

    public NavPathFinder(NavArea area)
    {
        this.area = area;
        nodes = new Node[area.CellCount];
    }

    public NavArea Area => area;

    /// <summary>Cells expanded so far by the current or last search.</summary>
    public int LastExpanded => expanded;

    /// <summary>
    /// Weight of the distance estimate. Above 1 the search heads for the goal more greedily: on a
    /// town-sized area 1.2 expands about an eighth of the cells of a shortest-path search for paths
    /// about 1 % longer once smoothed (never more than 20 %). 0 makes the search Dijkstra's (for comparison).
    /// </summary>
    public float HeuristicWeight { get; set; } = 1.2f;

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
        Begin(from, to, nodeBudget);
        Continue(int.MaxValue);
        return Finish(corners, smooth);
    }

    /// <summary>Starts a search (dropping any in progress). Cheap: the start, the goal and a straight-line check. A point that is not finite gives no path.</summary>
    public void Begin(Vector3 from, Vector3 to, int nodeBudget)
    {
        expanded = 0;
        budget = Math.Max(1, nodeBudget);
        searching = false;
        done = true;
        if (!float.IsFinite(from.X + from.Y + from.Z + to.X + to.Y + to.Z)) { status = NavPathStatus.None; return; }
        startCell = CellUnder(from);
        if (startCell < 0) startCell = area.NearestCell(from, StartSnapDistance, -1);
        if (startCell < 0) { status = NavPathStatus.None; return; }
        int region = area.Regions[startCell];
        start = CellUnder(from) == startCell ? OnGround(from, startCell) : area.CellCenter(startCell);

        status = NavPathStatus.Complete;
        goalCell = CellUnder(to);
        if (goalCell >= 0 && area.Regions[goalCell] == region) goal = OnGround(to, goalCell);
        else
        {
            // Cut off or off the area: head for the nearest cell that can be reached.
            status = NavPathStatus.Partial;
            goalCell = area.NearestCell(to, float.PositiveInfinity, region);
            if (goalCell < 0) goalCell = startCell;
            goal = area.CellCenter(goalCell);
        }
        if (area.LineClear(start, goal, out _)) return;

        if (++search == int.MaxValue)
        {
            Array.Clear(nodes);
            search = 1;
        }
        heapCount = 0;
        nodes[startCell] = new Node { Cost = 0, Parent = startCell, Seen = search };
        Push(startCell);
        bestCell = startCell;
        bestH = float.PositiveInfinity;
        weight = HeuristicWeight;
        searching = true;
        done = false;
    }

    /// <summary>Expands up to <paramref name="maxExpansions"/> more cells; true once the search has ended.</summary>
    public bool Continue(int maxExpansions)
    {
        if (done) return true;
        int width = area.Width;
        int gx = goalCell % width, gz = goalCell / width;
        var links = area.Links;
        var dirX = NavArea.DirX;
        var dirZ = NavArea.DirZ;
        int stopAt = (int)Math.Min(budget, (long)expanded + maxExpansions);
        var nodes = this.nodes;
        int current = search;
        while (heapCount > 0)
        {
            int c = Pop();
            ref var node = ref nodes[c];
            node.Closed = current;
            if (c == goalCell) { bestCell = c; done = true; return true; }
            int cz = c / width, cx = c - cz * width;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < bestH) { bestH = h; bestCell = c; }
            int bits = links[c];
            float g = node.Cost;
            for (int d = 0; d < 8; d++)
            {
                if ((bits & (1 << d)) == 0) continue;
                int nx = cx + dirX[d], nz = cz + dirZ[d];
                int n = nx + nz * width;
                ref var next = ref nodes[n];
                if (next.Closed == current) continue;
                float ng = g + (d < 4 ? 1f : Diagonal);
                bool open = next.Seen == current;
                if (open && ng >= next.Cost) continue;
                next.Seen = current;
                next.Cost = ng;
                next.Parent = c;
                next.Key = ng + Heuristic(nx, nz, gx, gz) * weight;
                if (open) SiftUp(next.HeapIndex, n);
                else Push(n);
            }
            if (++expanded >= budget) { done = true; return true; }
            if (expanded >= stopAt) return false;
        }
        done = true;
        return true;
    }

    /// <summary>Writes the corners of the search's path (finishing it first if needed) and says how it ended.</summary>
    public NavPathStatus Finish(List<Vector3> corners, bool smooth = true)
    {
        corners.Clear();
        if (status == NavPathStatus.None) return status;
        if (!searching)
        {
            corners.Add(start);
            corners.Add(goal);
            return status;
        }
        if (!done) Continue(int.MaxValue);
        searching = false;
        var end = goal;
        int reached = bestCell;
        if (reached != goalCell)
        {
            status = NavPathStatus.Partial;
            end = area.CellCenter(reached);
        }

        cells.Clear();
        for (int c = reached; c != startCell; c = nodes[c].Parent) cells.Add(c);
        cells.Reverse();
        points.Clear();
        points.Add(start);
        // Turning points of the cell path: cells where the step direction changes.
        for (int i = 0; i + 1 < cells.Count; i++)
        {
            int prev = i == 0 ? startCell : cells[i - 1];
            if (cells[i] - prev != cells[i + 1] - cells[i]) points.Add(area.CellCenter(cells[i]));
        }
        points.Add(end);

        if (!smooth)
        {
            corners.AddRange(points);
            return status;
        }
        // String-pulling: from each corner, go straight past every following turning point that
        // is still in clear line, and turn at the last one.
        corners.Add(start);
        int anchor = 0;
        while (anchor < points.Count - 1)
        {
            int next = anchor + 1;
            while (next + 1 < points.Count && area.LineClear(points[anchor], points[next + 1], out _)) next++;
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

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx > dz ? dx + (Diagonal - 1) * dz : dz + (Diagonal - 1) * dx;
    }

    private void Push(int cell)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heapCount * 2);
        SiftUp(heapCount++, cell);
    }

    /// <summary>Moves <paramref name="cell"/>, whose key went down, from slot <paramref name="i"/> toward the top.</summary>
    private void SiftUp(int i, int cell)
    {
        var h = heap;
        var n = nodes;
        float key = n[cell].Key;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            int above = h[up];
            if (n[above].Key <= key) break;
            h[i] = above;
            n[above].HeapIndex = i;
            i = up;
        }
        h[i] = cell;
        n[cell].HeapIndex = i;
    }

    private int Pop()
    {
        var h = heap;
        var n = nodes;
        int top = h[0];
        int last = h[--heapCount];
        int count = heapCount;
        if (count == 0) return top;
        float key = n[last].Key;
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && n[h[child + 1]].Key < n[h[child]].Key) child++;
            int below = h[child];
            if (n[below].Key >= key) break;
            h[i] = below;
            n[below].HeapIndex = i;
            i = child;
        }
        h[i] = last;
        n[last].HeapIndex = i;
        return top;
    }
}
