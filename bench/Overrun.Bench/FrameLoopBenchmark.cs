/*
 * Measures three costs of the engine's frame loop, one after another, each in a headless host of
 * its own: the time to update idle components against a bare loop of virtual calls, the bytes
 * allocated per frame, and the time log lines add to a frame. Each measurement loads a fixture
 * scene of small private components and steps the host unmeasured first, so that start-up work
 * stays out of the figures. The results are printed beside their goals; nothing here fails when a
 * goal is missed.
 */
using System.Collections;
using Overrun.Engine.Core;

namespace Overrun.Bench;

/// <summary>Cost of the engine's frame loop, its garbage per frame, and the cost of log lines.</summary>
public sealed class FrameLoopBenchmark : Benchmark
{
    public override string Name => "frameloop";

    private const int ComponentCount = 10_000;

    /// <summary>
    /// The empty override still gives the engine an update to call, so a frame full of these costs
    /// dispatch and bookkeeping only.
    /// </summary>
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
        /// One instance serves every pass of the routine, so yielding it allocates nothing here
        /// that would spoil the per-frame figure.
        /// </summary>
        private readonly WaitSeconds wait = new(0.05f);

        protected override void OnStart()
        {
            CallRepeating(nameof(Tick), 0f, 0.02f);
            StartRoutine(EveryFrame());
            StartRoutine(Waiting());
        }

        private void Tick() => Ticks++;

        /// <summary>
        /// The loop never ends, so its enumerator is allocated once at the start and not again
        /// during the count.
        /// </summary>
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
            for (int i = 0; i < PerFrame; i++) Engine.Log.Info("Detected Player: PlayerCapsule");
        }
    }

    public override void Run()
    {
        MeasureLoopOverhead();
        MeasureAllocations();
        MeasureLogging();
    }

    private void MeasureLoopOverhead()
    {
        using var host = new HeadlessHost();
        host.LoadFixture(scene =>
        {
            for (int i = 0; i < ComponentCount; i++) scene.CreateObject("c").AddComponent<Idle>();
        });
        host.Step(100);
        var plain = new PlainBase[ComponentCount];
        for (int i = 0; i < plain.Length; i++) plain[i] = new Plain();
        void PlainLoop()
        {
            for (int i = 0; i < plain.Length; i++) plain[i].Tick();
        }
        // Warms up the plain loop too, so that the baseline is not timed on its first calls.
        for (int i = 0; i < 200; i++) PlainLoop();

        double frame = MedianSeconds(() => host.Step(), 31, 100);
        double baseline = MedianSeconds(PlainLoop, 31, 100);
        Print($"frame with {ComponentCount} idle components", Micro(frame));
        Print($"plain loop of {ComponentCount} virtual calls", Micro(baseline));
        Print("ratio (goal at most 2x)", $"{frame / baseline:0.00}x");
    }

    private void MeasureAllocations()
    {
        using var host = new HeadlessHost();
        host.LoadFixture(scene =>
        {
            for (int i = 0; i < 1000; i++) scene.CreateObject("idle").AddComponent<Idle>();
            for (int i = 0; i < 200; i++) scene.CreateObject("busy").AddComponent<Busy>();
        });
        host.Step(300);
        const int frames = 1000;
        // This counter covers the calling thread only, so allocations made on other threads do not
        // show in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Dividing as double keeps a rare allocation visible: 500 bytes over 1000 frames prints
        // 0.5 B, where integer division would give 0.
        Print("bytes allocated per frame (200 delayed calls, 400 routines)", $"{(after - before) / (double)frames:0.0} B (goal 0)");
    }

    private void MeasureLogging()
    {
        string path = Path.Combine(Path.GetTempPath(), $"overrun-bench-{Environment.ProcessId}.log");
        // The sink is declared inside the try, so it is disposed before the finally block deletes
        // its file.
        try
        {
            using var host = new HeadlessHost();
            using var sink = TextLogSink.File(path);
            host.Engine.Log.RemoveSink(host.MemoryLog);
            host.Engine.Log.AddSink(sink);
            // Assigned inside the fixture callback, which must have run before PerFrame is set
            // below.
            Chatty chatty = null!;
            host.LoadFixture(scene =>
            {
                for (int i = 0; i < 2000; i++) scene.CreateObject("idle").AddComponent<Idle>();
                chatty = scene.CreateObject("chatty").AddComponent<Chatty>();
            });
            host.Step(100);

            var engine = host.Engine;
            double perLine = MedianSeconds(() => engine.Log.Info("Detected Player: PlayerCapsule"), 21, 10_000);
            Print("one log line to the file sink", Micro(perLine));

            // 10,000 lines per second at 60 frames per second is 167 lines per frame.
            chatty.PerFrame = 0;
            double quiet = MedianSeconds(() => host.Step(), 31, 60);
            chatty.PerFrame = 167;
            double loud = MedianSeconds(() => host.Step(), 31, 60);
            Print("frame without logging", Micro(quiet));
            Print("frame with 167 lines (10,000 lines/s at 60 fps)", Micro(loud));
            // Both timings include the same 2000 idle components, so the subtraction leaves the
            // cost of the 167 lines.
            Print("slow-down per frame (goal under 1 ms)", Milli(loud - quiet));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
