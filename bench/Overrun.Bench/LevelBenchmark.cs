using System.Diagnostics;
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Zombies;
using Overrun.Game.Scripts;

namespace Overrun.Bench;

/// <summary>The single-player town with 100 zombies patrolling and chasing the player, headless, every log line written to a file.</summary>
public sealed class LevelBenchmark : Benchmark
{
    public override string Name => "level";

    public override void Run()
    {
        string logPath = Path.Combine(Path.GetTempPath(), $"overrun-level-bench-{Environment.ProcessId}.log");
        try
        {
            using var host = new HeadlessHost(seed: 11);
            host.Engine.Log.RemoveSink(host.MemoryLog);
            using var sink = TextLogSink.File(logPath);
            host.Engine.Log.AddSink(sink);
            GameScenes.Register(host.Engine.Scenes);
            var clock = Stopwatch.StartNew();
            host.Engine.Scenes.LoadImmediately(LevelScene.Name);
            host.Step();
            double loadSeconds = clock.Elapsed.TotalSeconds;

            // Eighty more zombies around the town, on top of the spawner's twenty; the player stands
            // among the ones near the cross street so that a good share of them chase.
            var templates = ZombieTemplates.All(null, null);
            var random = new GameRandom(5);
            for (int i = 0; i < 80; i++)
            {
                var at = TownLayout.ZombieSpawns[i % TownLayout.ZombieSpawns.Length] + new Vector3(random.Range(-8f, 8f), 0, random.Range(-8f, 8f));
                host.Engine.Instantiate(templates[i % 3], at, Quaternion.Identity);
            }
            host.Engine.Find("Player")!.Transform.Position = TownLayout.ZombieSpawns[1] + new Vector3(6, 0, 4);
            host.Step(120);

            int zombies = host.Engine.Scenes.Active.AllObjects().Count(o => o.GetComponent<Zombie>() is not null);
            // Three rounds; the machine's noise moves single rounds by a third either way, so the
            // best round's median is printed beside the middle one.
            const int frames = 600, rounds = 3;
            var medians = new double[rounds];
            double worst = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int r = 0; r < rounds; r++)
            {
                var samples = new double[frames];
                for (int i = 0; i < frames; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    host.Step();
                    samples[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                }
                Array.Sort(samples);
                medians[r] = samples[frames / 2];
                worst = Math.Max(worst, samples[^1]);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(medians);
            int chasing = host.Engine.Scenes.Active.AllObjects().Select(o => o.GetComponent<Zombie>()).Count(z => z is { playerInVisionRadius: true });

            var nav = host.Engine.Module<NavigationSystem>();
            var corners = new List<Vector3>();
            var from = TownLayout.PlayerStart;
            var to = new Vector3(-4, 0, 50);
            nav.FindPath(from, to, corners);
            double search = MedianSeconds(() => nav.FindPath(from, to, corners), 21, 5);

            Print("building the level and its walkable area", Milli(loadSeconds));
            Print($"zombies in the level ({chasing} of them seeing the player)", zombies.ToString());
            Print("simulation frame, median of the best round (goal under 2 ms)", Milli(medians[0]));
            Print("simulation frame, median of the middle round", Milli(medians[rounds / 2]));
            Print("simulation frame, worst", Milli(worst));
            Print("bytes allocated per frame (log lines included)", $"{allocated / (double)(frames * rounds):0} B");
            Print($"one path search across the town ({corners.Count} corners)", Milli(search));
        }
        finally
        {
            File.Delete(logPath);
        }
    }
}
