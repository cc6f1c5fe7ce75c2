using System.Globalization;
using Overrun.Engine.Core;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;
using Overrun.Game.Scripts.Bots;
using Overrun.Game.Scripts.Survival;

namespace Overrun.Bench;

/// <summary>
/// Whether the town can be won: the bot that plays it through its input device (the one of
/// <c>--bot --scene Level</c>) plays it headless on each difficulty over many seeds, and the share
/// of runs won, the median time and the median health left are printed beside each difficulty's
/// goal. A run in which the soldier stood with no round left while zombies stood and no ammunition
/// lay anywhere nor was due within a minute counts as run dry; there should be none. Runs go side
/// by side on several threads (each its own engine); <c>--seeds=N</c> sets how many per difficulty.
/// </summary>
public sealed class WinnableBenchmark : Benchmark
{
    public override string Name => "winnable";

    /// <summary>A run longer than this in game time is stopped and counted as lost.</summary>
    private const float GiveUpSeconds = 1200;

    private static readonly (Difficulty Difficulty, float Low, float High)[] Goals =
        [(Difficulty.Easy, 0.9f, 1f), (Difficulty.Normal, 0.5f, 0.8f), (Difficulty.Hard, 0.1f, 0.4f)];

    public override void Run()
    {
        int seeds = SeedsFromArguments() ?? 20;
        int threads = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        Print("runs per difficulty (seeds 1 to N), threads", $"{seeds}, {threads}");
        foreach (var (difficulty, low, high) in Goals)
        {
            var results = new Outcome[seeds];
            int next = -1;
            var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) < seeds;) results[i] = Play(difficulty, i + 1);
            })).ToList();
            foreach (var w in workers) w.Start();
            foreach (var w in workers) w.Join();

            float share = results.Count(r => r.Won) / (float)seeds;
            var won = results.Where(r => r.Won).ToList();
            string name = DifficultyTuning.Names[(int)difficulty];
            string verdict = share >= low && share <= high ? "inside" : "OUTSIDE";
            Print($"{name}: share won (goal {low * 100:0}–{high * 100:0} %)", $"{share * 100:0} %  {verdict}");
            Print($"{name}: median time of a run, of a won run", $"{Median(results.Select(r => r.Seconds))}, {(won.Count > 0 ? Median(won.Select(r => r.Seconds)) : "–")}");
            Print($"{name}: median health left in won runs", won.Count > 0 ? Median(won.Select(r => r.Health), "0") : "–");
            Print($"{name}: median kills of lost runs", results.Any(r => !r.Won) ? Median(results.Where(r => !r.Won).Select(r => (float)r.Kills), "0") : "–");
            Print($"{name}: runs that ran dry (goal 0)", results.Count(r => r.Dry > 0).ToString(CultureInfo.InvariantCulture));
            var gaveUp = results.Select((r, i) => (r, i)).Where(x => x.r.GaveUp).Select(x => (x.i + 1).ToString(CultureInfo.InvariantCulture)).ToList();
            Print($"{name}: runs given up after {GiveUpSeconds:0} s (seeds)", gaveUp.Count == 0 ? "none" : string.Join(" ", gaveUp));
            var lost = results.Select((r, i) => (r, i)).Where(x => !x.r.Won).Select(x => (x.i + 1).ToString(CultureInfo.InvariantCulture)).ToList();
            Print($"{name}: seeds lost", lost.Count == 0 ? "none" : string.Join(" ", lost));
        }
    }

    private readonly record struct Outcome(bool Won, float Seconds, float Health, int Kills, float Dry, bool GaveUp);

    private static Outcome Play(Difficulty difficulty, int seed)
    {
        using var host = new HeadlessHost(seed);
        host.Engine.Log.RemoveSink(host.MemoryLog);
        DifficultyTuning.Write(host.Engine.Preferences, difficulty);
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        var bot = TownBotBrain.Start(host.Engine);
        while (!host.Engine.Platform.QuitRequested && host.Engine.Time.GameTime < GiveUpSeconds) host.Step();
        if (bot.Result is not { } result) return new Outcome(false, GiveUpSeconds, 0, 0, bot.SecondsDry, true);
        return new Outcome(result.Won, result.Seconds, result.Health, result.Kills, bot.SecondsDry, false);
    }

    private static int? SeedsFromArguments()
    {
        foreach (var arg in Environment.GetCommandLineArgs())
            if (arg.StartsWith("--seeds=", StringComparison.Ordinal) && int.TryParse(arg["--seeds=".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        return null;
    }

    private static string Median(IEnumerable<float> values, string format = "0.0")
    {
        var sorted = values.OrderBy(v => v).ToList();
        float m = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
        return m.ToString(format, CultureInfo.InvariantCulture) + (format == "0.0" ? " s" : "");
    }
}
