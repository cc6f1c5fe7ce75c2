/*
 * Checks the order in which engine modules run and what happens when one of them fails. The first
 * two tests use the engine's own module table, and the hook test passes a table of two private
 * modules instead. There Faulty throws from one named hook and Recorder, placed after it, notes
 * the hooks it receives, so a missing note would show that the exception cut the frame short.
 */
using Overrun.Engine.Core;

namespace Overrun.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    [Fact]
    public void EveryModuleHasOnePlaceAndTakesItWhicheverIsAskedForFirst()
    {
        var table = FrameOrder.Modules;
        // Reflection finds the concrete modules in the engine's assembly, so a new module left out
        // of the table fails here. The test modules below live in another assembly and are not
        // counted.
        var modules = typeof(EngineModule).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(EngineModule)) && !t.IsAbstract);
        Assert.Equal(table.Count, table.Distinct().Count());
        // Both sides are sorted by name, so this compares membership only; the order is checked at
        // the end.
        Assert.Equal(modules.Select(t => t.Name).Order(), table.Select(t => t.Name).Order());

        // Asked for last to first: a tie broken by request order would show up as a swapped pair.
        using var engine = new GameEngine();
        // Module is generic and the types are known only at run time, so each call is built by
        // reflection.
        var ask = typeof(GameEngine).GetMethod(nameof(GameEngine.Module))!;
        foreach (var type in table.Reverse()) ask.MakeGenericMethod(type).Invoke(engine, null);

        Assert.Equal(table, engine.Modules.Select(m => m.GetType()));
    }

    [Fact]
    public void AModuleOutsideTheTableIsRefusedWithItsName()
    {
        using var engine = new GameEngine();

        var e = Assert.Throws<InvalidOperationException>(() => engine.Module<Recorder>());
        Assert.Contains(nameof(Recorder), e.Message);
    }

    /// <summary>
    /// These names must match the strings Faulty passes to Maybe. A misspelled one would never
    /// throw, and the count of logged errors would fail.
    /// </summary>
    public static TheoryData<string> Hooks => new("FrameStart", "FixedStep", "AfterUpdates", "LateFrame", "FrameEnd", "SceneLoaded");

    [Theory]
    [MemberData(nameof(Hooks))]
    public void AModuleThrowingInAHookIsLoggedAndTheFrameGoesOn(string hook)
    {
        using var engine = new GameEngine(0, null, [typeof(Faulty), typeof(Recorder)]);
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        // The hook is set and both modules are requested before the scene loads, so that
        // SceneLoaded reaches them too.
        engine.Module<Faulty>().ThrowIn = hook;
        var recorder = engine.Module<Recorder>();
        int updates = 0;
        engine.Scenes.LoadImmediately(new SceneDefinition("Fixture", scene => scene.CreateObject("c").AddComponent<Counter>().OnTick = () => updates++));

        // A frame exactly one fixed step long gives one FixedStep per frame, which the expected
        // list relies on.
        engine.RunFrame(engine.Time.FixedDeltaTime);
        engine.RunFrame(engine.Time.FixedDeltaTime);

        Assert.Equal(2, updates);
        // One SceneLoaded and two rounds of five hooks, 11 calls, whichever hook throws.
        Assert.Equal(["SceneLoaded", .. Enumerable.Repeat<string[]>(["FrameStart", "FixedStep", "AfterUpdates", "LateFrame", "FrameEnd"], 2).SelectMany(h => h)], recorder.Calls);
        // The scene loads once, but the other hooks run in both frames and must be logged each
        // time, so a module that has thrown is still called.
        int expected = hook == "SceneLoaded" ? 1 : 2;
        Assert.Equal(expected, log.ErrorLines.Count(l => l.StartsWith($"InvalidOperationException in {nameof(Faulty)}: {hook} failed", StringComparison.Ordinal)));
    }

    private sealed class Counter : Component
    {
        public Action? OnTick;

        protected internal override void OnUpdate() => OnTick?.Invoke();
    }

    /// <summary>Throws from the hook it is told to; runs before <see cref="Recorder"/>.</summary>
    private sealed class Faulty : EngineModule
    {
        public string ThrowIn = "";

        private void Maybe(string hook)
        {
            if (hook == ThrowIn) throw new InvalidOperationException($"{hook} failed");
        }

        protected internal override void OnFrameStart() => Maybe("FrameStart");
        protected internal override void OnFixedStep(float fixedDeltaTime) => Maybe("FixedStep");
        protected internal override void OnAfterUpdates() => Maybe("AfterUpdates");
        protected internal override void OnLateFrame() => Maybe("LateFrame");
        protected internal override void OnFrameEnd() => Maybe("FrameEnd");
        protected internal override void OnSceneLoaded(Scene scene) => Maybe("SceneLoaded");
    }

    private sealed class Recorder : EngineModule
    {
        public readonly List<string> Calls = new();

        protected internal override void OnFrameStart() => Calls.Add("FrameStart");
        protected internal override void OnFixedStep(float fixedDeltaTime) => Calls.Add("FixedStep");
        protected internal override void OnAfterUpdates() => Calls.Add("AfterUpdates");
        protected internal override void OnLateFrame() => Calls.Add("LateFrame");
        protected internal override void OnFrameEnd() => Calls.Add("FrameEnd");
        protected internal override void OnSceneLoaded(Scene scene) => Calls.Add("SceneLoaded");
    }
}
