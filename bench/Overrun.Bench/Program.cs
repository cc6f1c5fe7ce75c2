using BenchmarkDotNet.Running;

namespace Overrun.Bench;

/// <summary>
/// Two kinds of benchmark. "micro" hands the rest of the arguments to BenchmarkDotNet, which runs
/// the classes of <see cref="Micro"/> (queries, input, animation, the frame loop) with its own
/// warm-up, statistics and allocation counts, each beside its baseline method:
/// <c>dotnet run -c Release --project bench/Overrun.Bench -- micro --filter '*'</c>. Any other
/// names choose among the whole-level, render and network runs below, all of them when none is named.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "micro")
        {
            var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
            return summaries.Any(s => s.HasCriticalValidationErrors) ? 1 : 0;
        }
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Benchmark)) && !t.IsAbstract)
            .Select(t => (Benchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("No such benchmark. Known: micro, " + string.Join(", ", all.Select(b => b.Name)));
            return 2;
        }
        foreach (var benchmark in chosen)
        {
            Console.WriteLine($"== {benchmark.Name}");
            benchmark.Run();
        }
        return 0;
    }
}
