/*
 * Covers scene changes: immediate, requested for the next step, and in the background with
 * activation held back. Each test registers its definitions on a fresh host, asks for a load by
 * name or index, steps frames and looks at the active scene and at which objects can be found.
 * Failed requests and failed builds show up as return values and error lines, not as exceptions.
 */
using Overrun.Engine.Core;

namespace Overrun.Engine.Tests.Core;

public class SceneLoadingTests
{
    private static HeadlessHost HostWithScenes(params SceneDefinition[] scenes)
    {
        var host = new HeadlessHost();
        // Registration order sets the index a scene can be loaded by, counted from 0.
        foreach (var s in scenes) host.Engine.Scenes.Register(s);
        return host;
    }

    [Fact]
    public void BackgroundLoadHoldsAtPointNineUntilActivationIsAllowed()
    {
        var host = HostWithScenes(new SceneDefinition("Menu", s => s.CreateObject("menu")), new SceneDefinition("Level", s => s.CreateObject("level")));
        host.Engine.Scenes.LoadImmediately("Menu");
        // Index 1 is "Level", the second scene registered.
        var load = host.Engine.Scenes.LoadSceneInBackground(1)!;
        // Must be cleared before the first step, or that step could activate the scene.
        load.AllowActivation = false;
        Assert.Equal(0.9f, load.Progress); // built in one piece: ready at once
        host.Step(10);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("Menu", host.Engine.Scenes.Active.Name);
        Assert.Null(host.Engine.Find("level")); // built but not alive

        load.AllowActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Level", host.Engine.Scenes.Active.Name);
        Assert.NotNull(host.Engine.Find("level"));
        Assert.Null(host.Engine.Find("menu"));
    }

    [Fact]
    public void StagedBuildReportsProgressOneStepPerFrame()
    {
        // Each yielded value is the share of the build that is done, and the enumerator is
        // advanced once per frame.
        static IEnumerable<float> Build(Scene s)
        {
            for (int i = 1; i <= 4; i++)
            {
                s.CreateObject("piece" + i);
                yield return i / 4f;
            }
        }
        var host = HostWithScenes(new SceneDefinition("Big", Build));
        var load = host.Engine.Scenes.LoadSceneInBackground("Big")!;
        load.AllowActivation = false;
        var seen = new List<float> { load.Progress };
        for (int i = 0; i < 5; i++) { host.Step(); seen.Add(load.Progress); }
        // Build progress is scaled to 0.9: one quarter gives 0.225. The first piece is built in
        // the call itself, so four pieces need three steps; the last two entries show the hold.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f }, seen, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    [Fact]
    public void UnknownScenesAreAClearResult()
    {
        var host = HostWithScenes(new SceneDefinition("Only", _ => { }));
        Assert.False(host.Engine.Scenes.LoadScene("Nope"));
        // With one scene registered, index 0 is the only valid one; 5 and -1 are refused like an
        // unknown name.
        Assert.False(host.Engine.Scenes.LoadScene(5));
        Assert.Null(host.Engine.Scenes.LoadSceneInBackground(-1));
        Assert.Equal(3, host.MemoryLog.ErrorLines.Count());
        host.Step();
        // No refused request disturbs the scene the host began with.
        Assert.Equal("Untitled", host.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveAndTheRestIsDestroyed()
    {
        var host = HostWithScenes(new SceneDefinition("A", s => s.CreateObject("a")), new SceneDefinition("B", _ => { }));
        host.Engine.Scenes.LoadImmediately("A");
        // Created in scene A like the plain object; only the KeepAcrossLoads call sets their fates
        // apart.
        var keeper = host.Engine.Scenes.Active.CreateObject("client");
        var plain = host.Engine.Find("a")!;
        host.Engine.Scenes.KeepAcrossLoads(keeper);
        host.Engine.Scenes.LoadScene("B");
        // LoadScene only files the request; the swap and the destruction happen in this step.
        host.Step();
        Assert.False(keeper.IsDestroyed);
        Assert.True(plain.IsDestroyed);
        Assert.Same(keeper, host.Engine.Find("client"));
    }

    [Fact]
    public void AFailingSceneBuildIsLoggedAndLeavesWhatWasBuilt()
    {
        var host = HostWithScenes(new SceneDefinition("Broken", s => { s.CreateObject("first"); throw new InvalidOperationException("bad content"); }));
        host.Engine.Scenes.LoadScene("Broken");
        host.Step();
        // The scene becomes active although its build threw, with the object made before the
        // exception alive in it.
        Assert.Equal("Broken", host.Engine.Scenes.Active.Name);
        Assert.NotNull(host.Engine.Find("first"));
        Assert.Contains(host.MemoryLog.ErrorLines, l => l.Contains("bad content"));
    }
}
