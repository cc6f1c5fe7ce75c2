namespace Overrun.Bench;

/// <summary>The menu's first frame alone, the last part of <see cref="DesktopBenchmark"/>.</summary>
public sealed class DesktopStartBenchmark : Benchmark
{
    public override string Name => "desktop-start";

    public override void Run()
    {
        if (DesktopBenchmark.BuildHere() is var (root, exe)) DesktopBenchmark.FirstFrames(root, exe);
    }
}
