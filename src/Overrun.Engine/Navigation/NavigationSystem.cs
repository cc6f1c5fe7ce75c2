using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Navigation;

/// <summary>
/// Holds the baked walkable area and moves every <see cref="NavAgent"/> after the frame updates,
/// so a destination set in a frame update is followed in the same frame. Agents' path requests are
/// served one after another in the order they were made; all of a frame's searches together expand
/// at most <see cref="NodeBudgetPerFrame"/> cells, and a search that does not fit goes on in the
/// next frame, its agent's path still pending. Everything runs on the main thread in game time.
/// Without a baked area, agents walk in straight lines at their own height. A scene change keeps
/// the area: whoever loads a level bakes its area (or clears it).
/// </summary>
public sealed class NavigationSystem : EngineModule
{
    private readonly List<NavAgent> agents = new();
    private readonly Queue<NavAgent> requests = new();
    private readonly List<Vector3> moves = new();
    private readonly AgentGrid grid = new();
    private readonly List<int> neighbours = new();
    private NavPathFinder? finder;        // agents' searches, sliced over frames
    private NavPathFinder? directFinder;  // searches asked for by FindPath, at once
    private NavAgent? searching;
    private Vector3 searchingFor;

    public NavigationSystem() => Surround = new SurroundSpots(this);

    public NavArea? Area { get; private set; }

    /// <summary>The places agents take round the targets they close in on.</summary>
    public SurroundSpots Surround { get; }

    /// <summary>Cells one search may expand before it settles for the explored cell nearest the goal.</summary>
    public int NodeBudgetPerSearch { get; set; } = 200_000;

    /// <summary>
    /// Cells the agents' path searches may expand together in one frame (each served request counts
    /// at least <see cref="RequestCost"/>). A search that does not fit goes on in the next frame.
    /// </summary>
    public int NodeBudgetPerFrame { get; set; } = 4_000;

    /// <summary>Share of the frame budget a request takes besides its expanded cells: its start, straight-line check and smoothing.</summary>
    public int RequestCost { get; set; } = 64;

    /// <summary>
    /// A destination that moved less than this from the goal of the agent's last search, with a clear
    /// straight line to it from the path's last turn, only moves the path's end: a chase after a
    /// walking target does not search anew every frame. Further away, or out of sight, it searches.
    /// </summary>
    public float RetargetReach { get; set; } = 2f;

    /// <summary>Strength of the push between agents that stand too close, per second; higher parts them faster.</summary>
    public float SeparationRate { get; set; } = 8f;

    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>Path requests still waiting.</summary>
    public int PendingRequests => requests.Count;

    /// <summary>Agents' path requests completed since the engine started.</summary>
    public long PathsComputed { get; private set; }

    /// <summary>Of <see cref="PathsComputed"/>, the requests served by moving the path's end instead of a search.</summary>
    public long PathsRetargeted { get; private set; }

    /// <summary>Cells expanded by path searches in the last frame.</summary>
    public int ExpandedLastFrame { get; private set; }

    /// <summary>Replaces the walkable area with one baked from <paramref name="input"/>; agents re-plan toward their destinations.</summary>
    public NavArea Bake(NavBakeInput input)
    {
        var area = NavAreaBaker.Bake(input);
        Use(area);
        return area;
    }

    /// <summary>Uses an already baked area (baking once and sharing it between engines is allowed; the area is never changed).</summary>
    public void Use(NavArea? area)
    {
        Area = area;
        finder = area is null ? null : new NavPathFinder(area);
        directFinder = null;
        searching = null;
        foreach (var agent in agents)
        {
            agent.SyncFromTransform(area);
            if (agent.HasPath || agent.PathPending)
            {
                var target = agent.Destination;
                agent.ResetPath();
                agent.SetDestination(target);
            }
        }
    }

    /// <summary>Forgets the walkable area.</summary>
    public void Clear() => Use(null);

    /// <summary>
    /// Computes a path now and writes its corners into <paramref name="corners"/>: Complete when it
    /// ends at <paramref name="to"/>, Partial when it ends at the reachable point nearest to it, None
    /// when <paramref name="from"/> is not within 2 m of the area (corners then empty).
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        if (finder is null)
        {
            corners.Clear();
            corners.Add(from);
            corners.Add(to);
            return NavPathStatus.Complete;
        }
        directFinder ??= new NavPathFinder(finder.Area);
        return directFinder.Find(from, to, corners, NodeBudgetPerSearch);
    }

    /// <summary>The area point nearest <paramref name="point"/> in the horizontal plane within <paramref name="maxDistance"/>, on its ground.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onArea)
    {
        onArea = point;
        if (Area is null) return false;
        var (x, z) = Area.CellOf(point);
        int own = Area.IsWalkableCell(x, z) ? x + z * Area.Width : -1;
        int cell = own >= 0 ? own : Area.NearestCell(point, maxDistance, -1);
        if (cell < 0) return false;
        var on = point;
        if (cell != own)
        {
            // Closest point of the found cell, a hair inside it.
            var c = Area.CellCenter(cell);
            float half = Area.CellSize * 0.499f;
            on = new Vector3(Math.Clamp(point.X, c.X - half, c.X + half), c.Y, Math.Clamp(point.Z, c.Z - half, c.Z + half));
        }
        onArea = new Vector3(on.X, Area.HeightAt(on, Area.Heights[cell]), on.Z);
        return true;
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the area.
    /// True when it is blocked (an obstacle, an edge or a step too high), with <paramref name="hit"/>
    /// the last clear point; false when the whole line is walkable, with <paramref name="hit"/> = <paramref name="to"/>.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        if (Area is null) { hit = to; return false; }
        bool clear = Area.LineClear(from, to, out hit);
        hit.Y = Area.HeightAt(hit, hit.Y);
        return !clear;
    }

    /// <summary>Centres of all walkable cells on their ground, for a debug overlay.</summary>
    public void GetWalkableCells(List<Vector3> centres)
    {
        centres.Clear();
        if (Area is null) return;
        for (int z = 0; z < Area.Depth; z++)
            for (int x = 0; x < Area.Width; x++)
                if (Area.IsWalkableCell(x, z)) centres.Add(Area.CellCenter(x, z));
    }

    internal void Add(NavAgent agent)
    {
        agent.Slot = agents.Count;
        agents.Add(agent);
        // The frame's lists grow with the crowd here, when an agent joins, not in the middle of a
        // frame when the crowd first bunches up: every agent could be another's neighbour.
        moves.EnsureCapacity(agents.Count);
        neighbours.EnsureCapacity(agents.Count);
        requests.EnsureCapacity(agents.Count);
    }

    internal void Remove(NavAgent agent)
    {
        int slot = agent.Slot;
        if (slot < 0 || slot >= agents.Count || agents[slot] != agent) return;
        int last = agents.Count - 1;
        agents[slot] = agents[last];
        agents[slot].Slot = slot;
        agents.RemoveAt(last);
        agent.Slot = -1;
    }

    internal void RequestPath(NavAgent agent)
    {
        if (agent.InQueue) return;
        agent.InQueue = true;
        requests.Enqueue(agent);
    }

    protected internal override void OnAfterUpdates()
    {
        float dt = Engine.Time.DeltaTime;
        var area = Area;
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            // Moved by something else with its next corner out of sight: plan again from where it is.
            if (agent.SyncFromTransform(area) && area is not null && agent.NextCorner is { } corner && !area.LineClear(agent.GroundPosition, corner, out _))
                agent.NoteProgress(lost: true, blocked: false, 0);
        }
        ServeRequests();
        Surround.Tidy(Engine.Time.GameTime);
        if (dt <= 0) return;

        moves.Clear();
        for (int i = 0; i < agents.Count; i++) moves.Add(agents[i].Steer(dt));
        Separate(dt);
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            var from = agent.GroundPosition;
            var to = from + moves[i];
            if (moves[i] != Vector3.Zero && area is not null)
            {
                var wanted = to;
                to = Constrain(area, from, to);
                bool cut = to != wanted;
                // Cut short with the next corner out of sight (pushed or moved off the path): plan again.
                bool lost = cut && agent.NextCorner is { } corner && !area.LineClear(to, corner, out _);
                agent.NoteProgress(lost, Vector3.DistanceSquared(from, to) < 0.0625f * moves[i].LengthSquared(), dt);
            }
            to = agent.KeepClear(from, to); // waiting at a character is not being stuck: no new path for it
            if (area is not null) to.Y = area.HeightAt(to, from.Y);
            agent.Place(to, dt, agent.Heading());
        }
    }

    private void ServeRequests()
    {
        int spent = 0, expanded = 0;
        while (spent < NodeBudgetPerFrame)
        {
            if (searching is null)
            {
                if (requests.Count == 0) break;
                var next = requests.Dequeue();
                next.InQueue = false;
                if (next.Slot < 0 || !next.PathPending) continue;
                spent += RequestCost;
                if (finder is null)
                {
                    next.PathBuffer.Clear();
                    next.PathBuffer.Add(next.GroundPosition);
                    next.PathBuffer.Add(next.Requested);
                    next.ReceivePath(NavPathStatus.Complete, stillPending: false);
                    PathsComputed++;
                    continue;
                }
                if (TryRetarget(finder.Area, next))
                {
                    PathsComputed++;
                    PathsRetargeted++;
                    continue;
                }
                searching = next;
                searchingFor = next.Requested;
                finder.Begin(next.GroundPosition, searchingFor, NodeBudgetPerSearch);
            }
            var agent = searching;
            if (agent.Slot < 0 || !agent.PathPending) { searching = null; continue; }
            int before = finder!.LastExpanded;
            bool done = finder.Continue(Math.Max(1, NodeBudgetPerFrame - spent));
            spent += finder.LastExpanded - before;
            expanded += finder.LastExpanded - before;
            if (!done) break;
            searching = null;
            var status = finder.Finish(agent.PathBuffer);
            // A destination changed during a long search: follow this path while the new one waits its turn.
            bool changed = agent.Requested != searchingFor;
            PathsComputed++;
            agent.ReceivePath(status, changed);
            if (changed) RequestPath(agent);
        }
        ExpandedLastFrame = expanded;
    }

    /// <summary>Moves the end of the agent's complete path to its new destination when that is near and in plain sight of the path's last turn.</summary>
    private bool TryRetarget(NavArea area, NavAgent agent)
    {
        if (!agent.CanRetarget) return false;
        var target = agent.Requested;
        if (!float.IsFinite(target.X + target.Y + target.Z)) return false;
        var corners = agent.PathBuffer;
        var (x, z) = area.CellOf(target);
        var (ox, oz) = area.CellOf(corners[^1]);
        int region = area.RegionOfCell(x, z);
        if (region < 0 || region != area.RegionOfCell(ox, oz)) return false;
        var goal = new Vector3(target.X, area.HeightAt(target, area.Heights[x + z * area.Width]), target.Z);
        var searched = agent.SearchedGoal;
        float dx = goal.X - searched.X, dz = goal.Z - searched.Z;
        if (dx * dx + dz * dz > RetargetReach * RetargetReach) return false;
        // The leg to the end starts at the last turn, or where the agent stands once it is past that turn.
        var from = agent.NextCornerIndex >= corners.Count - 1 ? agent.GroundPosition : corners[^2];
        if (!area.LineClear(from, goal, out _)) return false;
        agent.ReceiveRetarget(goal);
        return true;
    }

    /// <summary>
    /// Pushes apart agents closer than the sum of their radii; a standing-still (stopped) agent is
    /// not pushed. Only agents in neighbouring cells of a grid as wide as the widest pair's reach
    /// are compared, and each agent's pairs are taken in list order, so the pushes add up exactly
    /// as a comparison of every pair would.
    /// </summary>
    private void Separate(float dt)
    {
        float k = MathF.Min(1f, SeparationRate * dt) * 0.5f;
        int n = agents.Count;
        if (n < 2) return;
        float widest = 0f;
        for (int i = 0; i < n; i++) widest = MathF.Max(widest, agents[i].Radius);
        float cell = MathF.Max(2f * widest * 1.05f, 0.01f);
        grid.Fill(agents, cell);
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            var pa = a.GroundPosition;
            grid.Neighbours(pa, i, neighbours);
            for (int m = 0; m < neighbours.Count; m++)
            {
                int j = neighbours[m];
                var b = agents[j];
                var pb = b.GroundPosition;
                float dx = pa.X - pb.X, dz = pa.Z - pb.Z;
                float want = (a.Radius + b.Radius) * 1.05f;
                float sq = dx * dx + dz * dz;
                if (sq >= want * want || MathF.Abs(pa.Y - pb.Y) > 2f) continue;
                if (!a.Movable && !b.Movable) continue;
                float d = MathF.Sqrt(sq);
                Vector3 dir;
                if (d > 1e-4f) dir = new Vector3(dx / d, 0, dz / d);
                else
                {
                    // Agents on the same spot part along a direction fixed by their places in the list.
                    float angle = (i * 2.39996f) - (j * 0.61803f);
                    dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                }
                float push = (want - d) * k;
                float shareA = a.Movable ? (b.Movable ? 1f : 2f) : 0f;
                float shareB = b.Movable ? (a.Movable ? 1f : 2f) : 0f;
                moves[i] += dir * push * shareA;
                moves[j] -= dir * push * shareB;
            }
        }
    }

    /// <summary>The move cut short at the area's edge, sliding along it where one axis is still free.</summary>
    private static Vector3 Constrain(NavArea area, Vector3 from, Vector3 to)
    {
        if (area.LineClear(from, to, out _)) return to;
        var alongX = new Vector3(to.X, from.Y, from.Z);
        if (area.LineClear(from, alongX, out _)) return alongX;
        var alongZ = new Vector3(from.X, from.Y, to.Z);
        if (area.LineClear(from, alongZ, out _)) return alongZ;
        return from;
    }
}
