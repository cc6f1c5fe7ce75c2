using System.Diagnostics;
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Zombies;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.MovementStates;

namespace Overrun.Bench;

/// <summary>
/// The single-player town, headless, with every log line written to a file, filled up to a chosen
/// number of zombies: the spawner's twenty and the rest around the same four spawn points, spread so
/// the crowd keeps the density of a hundred. The player stands among the ones near the cross street,
/// so a good share of them chase and strike; the soldier is healed between frames, so the run goes on.
/// </summary>
public sealed class TownRun : IDisposable
{
    private readonly string logPath;
    private readonly TextLogSink sink;

    public TownRun(int zombies, int seed = 11)
    {
        logPath = Path.Combine(Path.GetTempPath(), $"overrun-town-bench-{Environment.ProcessId}-{zombies}.log");
        Host = new HeadlessHost(seed);
        Host.Engine.Log.RemoveSink(Host.MemoryLog);
        sink = TextLogSink.File(logPath);
        Host.Engine.Log.AddSink(sink);
        GameScenes.Register(Host.Engine.Scenes);
        var clock = Stopwatch.StartNew();
        Host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        Host.Step();
        LoadSeconds = clock.Elapsed.TotalSeconds;

        int extra = zombies - Host.Engine.Scenes.Active.AllObjects().Count(o => o.GetComponent<Zombie>() is not null);
        float spread = 8f * MathF.Sqrt(zombies / 100f);
        var templates = ZombieTemplates.All(null, null);
        var random = new GameRandom(5);
        for (int i = 0; i < extra; i++)
        {
            var at = TownLayout.ZombieSpawns[i % TownLayout.ZombieSpawns.Length] + new Vector3(random.Range(-spread, spread), 0, random.Range(-spread, spread));
            Host.Engine.Instantiate(templates[i % 3], at, Quaternion.Identity);
        }
        var player = Host.Engine.Find("Player")!;
        player.Transform.Position = TownLayout.ZombieSpawns[1] + new Vector3(6, 0, 4);
        soldier = player.GetComponent<MovementStateManager>()!;
    }

    private readonly MovementStateManager soldier;

    public HeadlessHost Host { get; }

    /// <summary>Wall-clock seconds to build the level and its walkable area.</summary>
    public double LoadSeconds { get; }

    public int Zombies => Host.Engine.Scenes.Active.AllObjects().Count(o => o.GetComponent<Zombie>() is not null);

    public int Chasing => Host.Engine.Scenes.Active.AllObjects().Select(o => o.GetComponent<Zombie>()).Count(z => z is { playerInVisionRadius: true });

    /// <summary>
    /// Runs frames untimed. Between frames the soldier is healed, so the crowd never ends the run
    /// (a run that ends stops the game's time, and the frames would measure a still town).
    /// </summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            KeepAlive();
            Host.Step();
        }
    }

    private void KeepAlive()
    {
        if (soldier.currentHealth < MovementStateManager.FullHealthValue / 2) soldier.FullHealth();
    }

    /// <summary>Seconds of each of <paramref name="frames"/> frames, in the order they ran.</summary>
    public double[] TimeFrames(int frames)
    {
        var samples = new double[frames];
        TimeFrames(samples);
        return samples;
    }

    /// <summary>
    /// Runs one frame for each slot of <paramref name="seconds"/> and fills it with the frame's
    /// seconds. Returns the bytes the frames allocated and how many frames allocated anything;
    /// the measuring itself allocates nothing.
    /// </summary>
    public (long Bytes, int Frames) TimeFrames(Span<double> seconds)
    {
        long bytes = 0;
        int allocating = 0;
        for (int i = 0; i < seconds.Length; i++)
        {
            KeepAlive();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Host.Step();
            seconds[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += allocated;
            if (allocated > 0) allocating++;
        }
        return (bytes, allocating);
    }

    public void Dispose()
    {
        Host.Dispose();
        sink.Dispose();
        File.Delete(logPath);
    }
}
