using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Menu;

namespace Overrun.Game.Tests.Gameplay;

/// <summary>The way between the menu and the levels, clicked through with the pointer.</summary>
public sealed class SceneFlowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("overrun-flow-").FullName;
    private readonly HeadlessHost host;

    public SceneFlowTests()
    {
        host = new HeadlessHost(seed: 2, preferencesPath: Path.Combine(folder, "preferences.json"));
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(MainMenuScene.Name);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private Button ButtonNamed(string name) => Pointer.Find<Button>(host, name);

    private void PlayTheTown()
    {
        Pointer.Click(host, ButtonNamed("Play"));
        host.StepSeconds(0.6f); // the panel slides in
        Pointer.Click(host, ButtonNamed("Town"));
        host.StepSeconds(1.5f);
        Assert.Equal(LevelScene.Name, host.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void TheMenuStillWorksAfterLeavingTheTownThroughThePausePanel()
    {
        PlayTheTown();
        Assert.Equal(CursorLockMode.Locked, host.Engine.Platform.CursorLock);
        var keyboard = host.Engine.Module<InputDevices>().Keyboard;
        keyboard.Press(Key.Escape);
        host.Step();
        keyboard.Release(Key.Escape);
        host.Step();
        Pointer.Click(host, ButtonNamed("MainMenu"));
        host.Step();
        Assert.Equal(MainMenuScene.Name, host.Engine.Scenes.Active.Name);
        Assert.Equal(CursorLockMode.None, host.Engine.Platform.CursorLock);
        Assert.True(host.Engine.Platform.CursorVisible);
        Assert.Equal(1f, host.Engine.Time.TimeScale);

        PlayTheTown();
        Assert.Empty(host.MemoryLog.ErrorLines);
    }
}
