namespace Overrun.Bench;

/// <summary>How the town's simulation frame grows with the number of zombies: 100, 200, 400 and 800 at the same crowd density.</summary>
public sealed class ScaleBenchmark : Benchmark
{
    public override string Name => "scale";

    private static readonly int[] Counts = [100, 200, 400, 800];

    public override void Run()
    {
        double? first = null;
        foreach (int count in Counts)
        {
            using var town = new TownRun(count);
            town.Step(240);
            var samples = town.TimeFrames(600);
            Array.Sort(samples);
            double median = samples[samples.Length / 2];
            first ??= median / count;
            Print($"{town.Zombies} zombies ({town.Chasing} chasing): median frame", $"{Milli(median)}   per zombie {median / count * 1e6:0.00} µs ({median / count / first.Value:0.00}x the 100's)");
        }
    }
}
