/*
 * Measures the cost of one engine frame under different loads. Setup builds and warms up five
 * headless hosts and an array of plain objects; each benchmark then steps one host by one frame,
 * or walks the array, beside the baseline of its category. The hosts live through the whole run,
 * so no scene is built inside a measured call. Cleanup depends on its order, because two of the
 * hosts log to files through sinks that are closed separately.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Overrun.Engine.Core;

namespace Overrun.Bench.Micro;

/// <summary>
/// The engine's frame loop, each against its baseline: a frame of 10,000 idle components against a
/// plain loop of as many virtual calls (goal at most 2x); a frame whose 200 delayed calls and 400
/// routines are busy against a frame of as many idle components (goal 0 bytes allocated); a frame that
/// writes 167 log lines to a file, 10,000 lines a second at 60 frames a second, against the same
/// frame writing none (goal under 1 ms more).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class FrameLoopBenchmarks
{
    private const int ComponentCount = 10_000;
    private const int LinesPerFrame = 167;

    private HeadlessHost idle = null!;
    private HeadlessHost busy = null!;
    private HeadlessHost calm = null!;
    private HeadlessHost quiet = null!;
    private HeadlessHost loud = null!;
    private TextLogSink quietSink = null!;
    private TextLogSink loudSink = null!;
    /// <summary>
    /// The process id keeps benchmark processes that run at the same time out of each other's
    /// folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"overrun-frameloop-{Environment.ProcessId}");
    /// <summary>
    /// Typed as the abstract base, so the baseline loop makes one virtual call per element.
    /// </summary>
    private PlainBase[] plain = [];

    private sealed class Idle : Component
    {
        protected override void OnUpdate() { }
    }

    private abstract class PlainBase
    {
        public abstract void Tick();
    }

    private sealed class Plain : PlainBase
    {
        public override void Tick() { }
    }

    /// <summary>Keeps delayed calls and routines busy every frame, as a level does.</summary>
    private sealed class Busy : Component
    {
        public int Ticks;
        /// <summary>
        /// One wait object is yielded again and again; a new one each round would show up as
        /// allocated bytes.
        /// </summary>
        private readonly WaitSeconds wait = new(0.05f);

        protected override void OnStart()
        {
            // One repeating call and two routines each, so 200 of these components make 200
            // delayed calls and 400 routines.
            CallRepeating(nameof(Tick), 0f, 0.02f);
            StartRoutine(EveryFrame());
            StartRoutine(Waiting());
        }

        private void Tick() => Ticks++;

        private IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }

        private IEnumerator Waiting()
        {
            while (true) yield return wait;
        }
    }

    private sealed class Chatty : Component
    {
        public int PerFrame;

        protected override void OnUpdate()
        {
            // With PerFrame at 0 the body does not run, so the quiet host has the same objects as
            // the loud one but logs nothing here.
            for (int i = 0; i < PerFrame; i++) Engine.Log.Info("Detected Player: PlayerCapsule");
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        idle = new HeadlessHost();
        idle.LoadFixture(scene =>
        {
            for (int i = 0; i < ComponentCount; i++) scene.CreateObject("c").AddComponent<Idle>();
        });
        idle.Step(100);
        plain = new PlainBase[ComponentCount];
        for (int i = 0; i < plain.Length; i++) plain[i] = new Plain();

        busy = new HeadlessHost();
        busy.LoadFixture(scene =>
        {
            for (int i = 0; i < 1000; i++) scene.CreateObject("idle").AddComponent<Idle>();
            for (int i = 0; i < 200; i++) scene.CreateObject("busy").AddComponent<Busy>();
        });
        busy.Step(300);
        calm = new HeadlessHost();
        calm.LoadFixture(scene =>
        {
            // 1200 matches the 1000 idle and 200 busy objects of the other host, so both frames
            // step equally many components.
            for (int i = 0; i < 1200; i++) scene.CreateObject("idle").AddComponent<Idle>();
        });
        calm.Step(300);

        // The folder has to exist before Logging gives the sinks paths inside it.
        Directory.CreateDirectory(folder);
        (quiet, quietSink) = Logging(0, "quiet.log");
        (loud, loudSink) = Logging(LinesPerFrame, "loud.log");
    }

    private (HeadlessHost, TextLogSink) Logging(int perFrame, string file)
    {
        var host = new HeadlessHost();
        var sink = TextLogSink.File(Path.Combine(folder, file));
        // Takes the memory log off before the scene runs, so keeping lines in memory adds nothing
        // to the cost of writing them to the file.
        host.Engine.Log.RemoveSink(host.MemoryLog);
        host.Engine.Log.AddSink(sink);
        host.LoadFixture(scene =>
        {
            for (int i = 0; i < 2000; i++) scene.CreateObject("idle").AddComponent<Idle>();
            scene.CreateObject("chatty").AddComponent(new Chatty { PerFrame = perFrame });
        });
        host.Step(100);
        return (host, sink);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Hosts go first because their logs still have the sinks attached; the sinks are closed
        // next, so that no log file is open when the folder is deleted.
        foreach (var h in new[] { idle, busy, calm, quiet, loud }) h.Dispose();
        quietSink.Dispose();
        loudSink.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("loop")]
    public void PlainVirtualCalls()
    {
        for (int i = 0; i < plain.Length; i++) plain[i].Tick();
    }

    [Benchmark, BenchmarkCategory("loop")]
    public void FrameOfIdleComponents() => idle.Step();

    [Benchmark(Baseline = true), BenchmarkCategory("timers")]
    public void FrameWithoutTimers() => calm.Step();

    [Benchmark, BenchmarkCategory("timers")]
    public void FrameWithDelayedCallsAndRoutines() => busy.Step();

    [Benchmark(Baseline = true), BenchmarkCategory("log")]
    public void FrameWritingNoLines() => quiet.Step();

    [Benchmark, BenchmarkCategory("log")]
    public void FrameWriting167Lines() => loud.Step();
}
