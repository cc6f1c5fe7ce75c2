/*
 * Times the navigation code on a generated town and prints the figures. Run builds the town at two
 * cell sizes, and for each one times the bake and hands the baked area to MeasureSearch, which
 * compares path searches at several estimate weights with a straight visibility check.
 * MeasureAgents then bakes the finer town once more and uses Walk to run scenes of wandering
 * agents, first near their homes and then across the town. The town and the wanderers draw from
 * seeded generators, so runs see the same layout and the same sequence of random numbers.
 */
using System.Diagnostics;
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;

namespace Overrun.Bench;

/// <summary>
/// Navigation on a town-sized area (120 m × 120 m, a few hundred houses, crates, fences and trees):
/// bake time, one cross-level path search against a straight visibility check and a search without
/// the distance estimate, and the per-frame cost and garbage of 100 walking agents.
/// </summary>
public sealed class NavigationBenchmark : Benchmark
{
    public override string Name => "navigation";

    /// <summary>
    /// Half the side of the square ground, which is centred on the origin. The coordinates written
    /// out below, such as 55 and 57, are chosen to stay inside it and have to follow if it changes.
    /// </summary>
    private const float Half = 60f;
    private const int AgentCount = 100;

    /// <summary>
    /// Walks between random points, choosing the next when near the current one: anywhere in the
    /// town, or like a zombie's patrol within <see cref="Spread"/> of where it started.
    /// </summary>
    private sealed class Wanderer : Component
    {
        public NavAgent Agent = null!;
        /// <summary>
        /// State of this walker's own random sequence; a different start value for each walker
        /// sends them different ways.
        /// </summary>
        public uint Seed;
        /// <summary>
        /// Zero or less means the whole town.
        /// </summary>
        public float Spread;
        private Vector3 home;

        /// <summary>
        /// Taken once at the start, so the object must be in its place before the scene starts it.
        /// </summary>
        protected override void OnStart() => home = Transform.Position;

        protected override void OnUpdate()
        {
            // Leaves the agent alone while its path is being computed or it still has 2.5 m or
            // more to go; otherwise it would ask for a new path each frame.
            if (Agent.PathPending || Agent.RemainingDistance >= 2.5f) return;
            // Next() * 2 - 1 runs from -1 to just under 1, so with a Spread of 10 a draw of 0.75
            // gives an offset of 5 m. The axes are drawn separately, so the targets fill a square
            // and its corners lie about 14 m from home. The other branch covers -55 to 55 on both
            // axes.
            Agent.Destination = Spread > 0
                ? home + new Vector3((Next() * 2 - 1) * Spread, 0, (Next() * 2 - 1) * Spread)
                : new Vector3(Next() * 110f - 55f, 0, Next() * 110f - 55f);
        }

        private float Next()
        {
            // A linear congruential step that relies on uint arithmetic wrapping around. The low 8
            // bits, the least random in such a generator, are dropped; the other 24 divided by
            // 2^24 give a value from 0 to just under 1, which a float holds exactly.
            Seed = Seed * 1664525u + 1013904223u;
            return (Seed >> 8) / 16777216f;
        }
    }

    /// <summary>The cheapest movement there is: a straight line at a fixed speed, for the baseline.</summary>
    private sealed class Glider : Component
    {
        protected override void OnUpdate() => Transform.Position += new Vector3(0, 0, 3.5f * Engine.Time.DeltaTime);
    }

    public override void Run()
    {
        foreach (float cell in new[] { 0.25f, 0.5f })
        {
            Console.WriteLine($"  -- cells of {cell} m");
            var input = Town(cell, out int shapes);
            // The timed bakes throw their results away, so the area used below is baked once more.
            var bakeTime = MedianSeconds(() => NavAreaBaker.Bake(input), 5, 1);
            var area = NavAreaBaker.Bake(input);
            Print($"bake {area.Width}×{area.Depth} cells from {shapes} shapes", Milli(bakeTime));
            Print("walkable cells, regions", $"{area.WalkableCellCount}, {area.RegionCount}");
            MeasureSearch(area);
        }
        // The agents are measured only on the finer cells.
        MeasureAgents(Town(0.25f, out _));
    }

    /// <summary>Blocks of 12 m: a house on most, with crates, a fence and a tree or two around it; a few turned boxes and a ramp.</summary>
    private static NavBakeInput Town(float cellSize, out int shapes)
    {
        var input = new NavBakeInput { CellSize = cellSize, AgentRadius = 0.4f }.AddGround(-Half, -Half, Half, Half, 0);
        // The fixed seed builds the same town on each call, so both cell sizes are measured on the
        // same shapes. Each draw shifts the later ones, so a new call to Next changes the rest of
        // the town.
        uint seed = 12345;
        float Next()
        {
            seed = seed * 1664525u + 1013904223u;
            return (seed >> 8) / 16777216f;
        }
        for (int bx = 0; bx < 10; bx++)
            for (int bz = 0; bz < 10; bz++)
            {
                // Block centres run from -54 to 54 in steps of 12.
                float cx = -54 + bx * 12, cz = -54 + bz * 12;
                // Leaves out the blocks whose indices add up to 3, 10 or 17, which are 4 + 9 + 2 =
                // 15 of 100, so 85 houses are built.
                if ((bx + bz) % 7 != 3)
                {
                    float w = 2 + Next() * 2.5f, d = 2 + Next() * 2.5f;
                    // The turn lies within 0.25 radians, about 14 degrees, to either side, so
                    // house walls do not line up with the cells.
                    input.AddBox(new Vector3(cx, 2, cz), new Vector3(w, 2, d), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (Next() - 0.5f) * 0.5f));
                }
                input.AddBox(new Vector3(cx + 5, 0.4f, cz - 4 + Next() * 8), new Vector3(0.4f, 0.4f, 0.4f));
                // About half of the blocks get a fence; the number is drawn either way.
                if (Next() < 0.5f) input.AddBox(new Vector3(cx - 5.5f, 0.5f, cz + 1), new Vector3(0.05f, 0.5f, 3.5f));
                input.AddCylinder(cx - 4 + Next() * 8, cz + 5.2f, 0.3f, 0, 4);
            }
        var ramp = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);
        input.AddBox(new Vector3(0, 0.75f, 59), new Vector3(3, 0.1f, 1), ramp);
        shapes = input.Shapes.Count;
        return input;
    }

    /// <summary>
    /// Picks 40 pairs of points, searches each once untimed to count complete paths, and then has
    /// Time repeat the searches at three estimate weights. The area needs at least one region,
    /// since Max throws on an empty array.
    /// </summary>
    private static void MeasureSearch(NavArea area)
    {
        var finder = new NavPathFinder(area);
        var corners = new List<Vector3>();
        var pairs = new List<(Vector3, Vector3)>();
        // The streets: the largest region.
        var sizes = new int[area.RegionCount];
        for (int z = 0; z < area.Depth; z++)
            for (int x = 0; x < area.Width; x++)
                if (area.RegionOfCell(x, z) is int r and >= 0) sizes[r]++;
        int streets = Array.IndexOf(sizes, sizes.Max());
        for (int i = 0; i < 40; i++)
        {
            // Runs from 0 to 0.975 and moves the two ends in opposite directions: i = 0 joins two
            // opposite corners, and i = 20 joins the middles of two opposite sides.
            float t = i / 40f;
            // Opposite corners and sides of the town, moved onto the nearest street.
            int ca = area.NearestCell(new Vector3(-57, 0, -57 + t * 114), 20, streets);
            int cb = area.NearestCell(new Vector3(57, 0, 57 - t * 114), 20, streets);
            // A cell index counts along x first, so the remainder is the column and the quotient
            // the row: at a width of 480, index 965 is column 5 of row 2.
            pairs.Add((area.CellCenter(ca % area.Width, ca / area.Width), area.CellCenter(cb % area.Width, cb / area.Width)));
        }
        int complete = 0;
        // This pass also warms up the finder before anything is timed.
        foreach (var (a, b) in pairs) if (finder.Find(a, b, corners, 1_000_000) == NavPathStatus.Complete) complete++;
        Print("search pairs across the town, complete paths", $"{pairs.Count}, {complete}");

        // Read first because Time overwrites the finder's weight.
        float weight = finder.HeuristicWeight;
        var (median, worst, expanded, cornerCount, length) = Time(finder, pairs, corners, weight);
        Print($"cross-level path search, median (estimate weight {weight})", Micro(median));
        Print("cross-level path search, worst", Micro(worst));
        Print("  cells expanded, corners, length (medians)", $"{expanded}, {cornerCount}, {length:0.0} m");
        var (sMedian, sWorst, sExpanded, _, sLength) = Time(finder, pairs, corners, 1.001f);
        Print("shortest-path search (weight 1.001), median", Micro(sMedian));
        Print("shortest-path search (weight 1.001), worst", Micro(sWorst));
        Print("  cells expanded, length (medians)", $"{sExpanded}, {sLength:0.0} m");
        // A weight of 0 takes the distance estimate out, so the search is no longer drawn towards
        // the goal.
        var (dMedian, dWorst, dExpanded, _, _) = Time(finder, pairs, corners, 0f);
        Print("baseline: same searches without the estimate, median", Micro(dMedian));
        Print("baseline: same searches without the estimate, worst", Micro(dWorst));
        Print("  cells expanded (median)", $"{dExpanded}");
        finder.HeuristicWeight = weight;

        // A straight walk over every cell of the same diagonal, on open ground of the same size.
        var open = NavAreaBaker.Bake(new NavBakeInput { CellSize = area.CellSize }.AddGround(-Half, -Half, Half, Half, 0));
        var (from, to) = (new Vector3(-57, 0, -57), new Vector3(57, 0, 57));
        // Nothing stands on the open ground, so the check has to go the whole 161 m instead of
        // ending at an obstacle.
        double line = MedianSeconds(() => open.LineClear(from, to, out _), 21, 200);
        Print("baseline: one straight visibility check across the town", Micro(line));
        Print("ratio search / visibility check", $"{median / line:0.0}x");
    }

    /// <summary>
    /// Searches each pair three times and keeps its fastest time, which filters out interruptions;
    /// the worst is therefore the slowest pair at its best. Each array is sorted on its own, so the
    /// medians may come from different pairs. With 40 pairs, mid is 20, the upper of the two middle
    /// values. The list must not be empty, and the finder keeps the given weight afterwards.
    /// </summary>
    private static (double Median, double Worst, int Expanded, int Corners, float Length) Time(NavPathFinder finder, List<(Vector3, Vector3)> pairs, List<Vector3> corners, float weight)
    {
        finder.HeuristicWeight = weight;
        var samples = new double[pairs.Count];
        var expanded = new int[pairs.Count];
        var cornerCounts = new int[pairs.Count];
        var lengths = new float[pairs.Count];
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < pairs.Count; i++)
            {
                long start = Stopwatch.GetTimestamp();
                finder.Find(pairs[i].Item1, pairs[i].Item2, corners, 1_000_000);
                double s = Stopwatch.GetElapsedTime(start).TotalSeconds;
                // The first round stores its time outright, because the array starts at zero and a
                // minimum would stay there.
                samples[i] = round == 0 ? s : Math.Min(samples[i], s);
                expanded[i] = finder.LastExpanded;
                cornerCounts[i] = corners.Count;
                float length = 0;
                // Adds up the legs between neighbouring corners; fewer than two corners give a
                // length of 0.
                for (int c = 1; c < corners.Count; c++) length += Vector3.Distance(corners[c - 1], corners[c]);
                lengths[i] = length;
            }
        Array.Sort(samples);
        Array.Sort(expanded);
        Array.Sort(cornerCounts);
        Array.Sort(lengths);
        int mid = pairs.Count / 2;
        return (samples[mid], samples[^1], expanded[mid], cornerCounts[mid], lengths[mid]);
    }

    /// <summary>100 agents in fives on 20 spawn points, wandering; frame times after a warm-up of 10 s.</summary>
    private static (double Median, double Worst, int ExpandedMax, double PathsPerFrame, (HeadlessHost, NavigationSystem, List<NavAgent>) World) Walk(NavArea area, float spread)
    {
        // Returned still running, so the caller has to dispose of it.
        var host = new HeadlessHost();
        var nav = host.Engine.Module<NavigationSystem>();
        nav.Use(area);
        var agents = new List<NavAgent>();
        host.LoadFixture(scene =>
        {
            for (int i = 0; i < AgentCount; i++)
            {
                var obj = scene.CreateObject("zombie");
                // Integer division puts five agents in a row on one point, in 5 columns and 4
                // rows. Agent 37 has column 7 % 5 = 2 and row 1, so it stands at x = 0, z = -12.
                obj.Transform.Position = new Vector3(-48 + (i / 5 % 5) * 24, 0, -48 + (i / 25) * 30 + 6);
                var agent = obj.AddComponent(new NavAgent { Speed = 3.5f });
                // The wanderer reads its position when it starts, which is why the position is set
                // above. The seeds differ for each agent and start at 1.
                obj.AddComponent(new Wanderer { Agent = agent, Seed = (uint)(i * 7919 + 1), Spread = spread });
                agents.Add(agent);
            }
        });
        host.Step(600);

        var frames = new double[600];
        int expandedMax = 0;
        // PathsComputed is a running total, so the count before the timed frames is subtracted at
        // the end.
        long pathsBefore = nav.PathsComputed;
        for (int i = 0; i < frames.Length; i++)
        {
            // Frames are timed one by one, since an average would hide the worst.
            long start = Stopwatch.GetTimestamp();
            host.Step();
            frames[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            expandedMax = Math.Max(expandedMax, nav.ExpandedLastFrame);
        }
        Array.Sort(frames);
        return (frames[frames.Length / 2], frames[^1], expandedMax, (nav.PathsComputed - pathsBefore) / (double)frames.Length, (host, nav, agents));
    }

    private static void MeasureAgents(NavBakeInput town)
    {
        var area = NavAreaBaker.Bake(town);
        var (patrolMedian, patrolWorst, _, patrolPaths, (patrolHost, _, _)) = Walk(area, spread: 10f);
        // Disposed before the second walk, so that two populated worlds are not held at once.
        patrolHost.Dispose();
        var (median, worst, expandedMax, paths, (host, nav, agents)) = Walk(area, spread: 0f);
        // Stays alive to the end of the method, because the burst and allocation measurements go
        // on using its agents.
        using var disposeHost = host;

        using var empty = new HeadlessHost();
        // The baseline host has the navigation module with the same area loaded, so that part of
        // the frame is not charged to the agents.
        empty.Engine.Module<NavigationSystem>().Use(area);
        empty.LoadFixture(scene =>
        {
            for (int i = 0; i < AgentCount; i++) scene.CreateObject("glider").AddComponent<Glider>();
        });
        empty.Step(100);
        double baseline = MedianSeconds(() => empty.Step(), 31, 20);

        Print($"frame with {AgentCount} agents patrolling within 10 m, median", Micro(patrolMedian));
        Print($"frame with {AgentCount} agents patrolling within 10 m, worst", Micro(patrolWorst));
        Print("  paths per frame", $"{patrolPaths:0.00}");
        Print($"frame with {AgentCount} agents walking across the town, median", Micro(median));
        Print($"frame with {AgentCount} agents walking across the town, worst", Micro(worst));
        Print("  most cells expanded in one frame, paths per frame", $"{expandedMax}, {paths:0.00}");
        Print($"baseline: frame with {AgentCount} objects gliding in straight lines", Micro(baseline));

        // Everyone asks for a new path in the same frame.
        double burst = MedianSeconds(() =>
        {
            // The targets switch between opposite edges of the town, so both frames give the
            // agents new destinations. The measured time covers two frames and is halved.
            for (int i = 0; i < agents.Count; i++) agents[i].Destination = new Vector3(50 - i, 0, 55);
            host.Step();
            for (int i = 0; i < agents.Count; i++) agents[i].Destination = new Vector3(-50 + i, 0, -55);
            host.Step();
        }, 5, 1) / 2;
        int pending = 0;
        // A fresh burst, this time to count the agents still waiting for a path after one frame.
        for (int i = 0; i < agents.Count; i++) agents[i].Destination = new Vector3(40 - i * 0.5f, 0, 50);
        host.Step();
        foreach (var a in agents) if (a.PathPending) pending++;
        int extraFrames = 0;
        // The limit ends the loop even if some agent stays pending.
        while (agents.Any(a => a.PathPending) && extraFrames < 10_000) { host.Step(); extraFrames++; }
        Print($"frame in which all {AgentCount} agents re-path (budget {nav.NodeBudgetPerFrame} cells)", Milli(burst));
        // The 1 added is the frame already stepped before the loop, so a burst served at once is
        // reported as 1 frame.
        Print("  agents still pending after that frame; frames until none is", $"{pending}; {extraFrames + 1}");

        // Lets the effects of the burst die down before allocation is measured.
        host.Step(300);
        const int measured = 1000;
        // Counts what this thread has allocated so far; a collection does not lower it, so the
        // difference covers garbage already freed. Allocations on other threads are not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(measured);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Print($"bytes allocated per frame, {AgentCount} agents walking", $"{(after - before) / (double)measured:0.0} B (goal 0)");
    }
}
