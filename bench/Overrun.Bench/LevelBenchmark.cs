using System.Runtime;
using Overrun.Engine.Navigation;
using Overrun.Game.Content.Levels;

namespace Overrun.Bench;

/// <summary>
/// The single-player town with 100 zombies patrolling and chasing the player, headless, every log
/// line written to a file. Measures from the end of the level's first second: three rounds of ten
/// seconds each, their medians (which should agree), the 99th percentile and the worst frame, and
/// what the runtime did meanwhile: methods compiled, time in the compiler, collections, bytes
/// allocated; then the bytes allocated in the minute after.
/// </summary>
public sealed class LevelBenchmark : Benchmark
{
    public override string Name => "level";

    public override void Run()
    {
        using var town = new TownRun(100);
        var host = town.Host;
        town.Step(59); // with the frame the level was loaded in, the level's first second

        const int frames = 600, rounds = 3;
        var medians = new double[rounds];
        var all = new double[frames * rounds];
        long allocated = 0;
        int allocatingFrames = 0;
        long compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitBefore = JitInfo.GetCompilationTime(currentThread: true);
        int collectionsBefore = GC.CollectionCount(0);
        for (int r = 0; r < rounds; r++)
        {
            var round = all.AsSpan(r * frames, frames);
            var (bytes, allocating) = town.TimeFrames(round);
            allocated += bytes;
            allocatingFrames += allocating;
            medians[r] = Median(round);
        }
        int collections = GC.CollectionCount(0) - collectionsBefore;
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore;
        var jit = JitInfo.GetCompilationTime(currentThread: true) - jitBefore;
        Array.Sort(all);

        // The minute after: the crowd has met the player, the pools and tables have their size.
        var minute = new double[3600];
        var (laterBytes, laterFrames) = town.TimeFrames(minute);

        var nav = host.Engine.Module<NavigationSystem>();
        var corners = new List<System.Numerics.Vector3>();
        var from = TownLayout.PlayerStart;
        var to = new System.Numerics.Vector3(-4, 0, 50);
        nav.FindPath(from, to, corners);
        double search = MedianSeconds(() => nav.FindPath(from, to, corners), 21, 5);

        Print("building the level and its walkable area", Milli(town.LoadSeconds));
        Print($"zombies in the level ({town.Chasing} of them seeing the player)", town.Zombies.ToString());
        Print("frame median of each round (rounds should agree)", string.Join("  ", medians.Select(Milli)));
        Print("frame, 99th percentile", Milli(all[(int)(all.Length * 0.99)]));
        Print("frame, worst (goal under 4 ms)", Milli(all[^1]));
        Print("methods compiled on the main thread meanwhile, and their time", $"{compiled}, {jit.TotalMilliseconds:0.0} ms");
        Print("collections while measuring", collections.ToString());
        Print("bytes allocated per frame after the first second (goal 0)", Bytes(allocated, allocatingFrames, frames * rounds));
        Print("bytes allocated per frame in the minute after (goal 0)", Bytes(laterBytes, laterFrames, minute.Length));
        Print($"one path search across the town ({corners.Count} corners)", Milli(search));
    }

    /// <summary>Bytes per frame, with the total and the frames that allocated, so one growth is not hidden by an average near zero.</summary>
    private static string Bytes(long total, int allocatingFrames, int frames) =>
        $"{total / (double)frames:0.00} B ({total} B in all, in {allocatingFrames} of {frames} frames; every log line written)";

    private static double Median(Span<double> seconds)
    {
        var sorted = seconds.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
