namespace Overrun.Bench;

/// <summary>
/// The renderer's CPU per frame at 1920×1080 alone, the part of <see cref="DesktopBenchmark"/> that
/// takes no older build: the town (three runs), the menu's backdrop, the lobby and a match of 8 soldiers.
/// </summary>
public sealed class DesktopBudgetBenchmark : Benchmark
{
    public override string Name => "desktop-budget";

    public override void Run()
    {
        if (DesktopBenchmark.BuildHere() is not var (_, exe)) return;
        var town = new List<Dictionary<string, double>>();
        for (int round = 0; round < 3; round++)
            if (DesktopBenchmark.Window(exe, "1920x1080", "--scene", "Level") is { } figures) town.Add(figures);
        DesktopBenchmark.Budget(exe, town);
    }
}
