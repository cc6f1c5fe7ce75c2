namespace Overrun.Bench;

/// <summary>The menu's first frame alone, the last part of <see cref="DesktopBenchmark"/>.</summary>
public sealed class DesktopStartBenchmark : Benchmark
{
    public override string Name => "desktop-start";

    public override void Run()
    {
        if (DesktopBenchmark.FindRoot() is not { } root || DesktopBenchmark.BuildRelease(root) is not { } exe)
        {
            Print("build", "failed or no repository root: run from the worktree");
            return;
        }
        DesktopBenchmark.FirstFrames(root, exe);
    }
}
