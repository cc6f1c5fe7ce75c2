/*
 * Plays the town level far enough to open its pause panel, then checks what pausing turns off, how
 * the option pages lead back, and what quitting or leaving does. The constructor loads the level
 * and finds the PauseMenu component once; tests then act through Tap for keys and Click for
 * buttons. Both step the host several frames, so the assertions see the settled state. As Escape
 * means something different in the game, in the options and while a key is awaited, the tests
 * depend on the order of these steps.
 */
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Menu;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.Menu;

namespace Overrun.Game.Tests.Gameplay;

/// <summary>The town's pause panel and its options, worked with the pointer and the keyboard.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("overrun-pause-").FullName;
    private readonly HeadlessHost host;
    private readonly PauseMenu pause;

    public PauseTests()
    {
        // A fixed seed keeps the level's random choices the same from run to run.
        host = new HeadlessHost(seed: 3, preferencesPath: Path.Combine(folder, "preferences.json"));
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        host.Step(2);
        // Kept for the whole test, which holds as long as the level stays loaded; the test that
        // leaves for the menu does not use it after that.
        pause = host.Engine.Find("PauseMenu")!.GetComponent<PauseMenu>()!;
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private void Tap(Key key)
    {
        var keyboard = host.Engine.Module<InputDevices>().Keyboard;
        keyboard.Press(key);
        host.Step();
        keyboard.Release(key);
        host.Step();
    }

    private void Click(Button button) => Pointer.Click(host, button);

    /// <summary>
    /// Reads each page's own active flag, in page order, whether or not the panel around it is
    /// shown.
    /// </summary>
    private bool[] PagesShown => pause.optionPages.Select(p => p.ActiveSelf).ToArray();

    [Fact]
    public void PausingLetsGoOfThePlayersInputAndResumingTakesItBack()
    {
        // Assert.All passes on an empty collection, so without this check the assertions on the
        // paused components could pass while proving nothing.
        Assert.NotEmpty(pause.pausedComponents);
        Tap(Key.Escape);
        Assert.All(pause.pausedComponents, c => Assert.False(c.Enabled));
        Assert.True(pause.overlay.ActiveSelf);
        Assert.True(host.Engine.Platform.CursorVisible);

        Click(pause.resumeButton);
        Assert.False(pause.isPaused);
        Assert.All(pause.pausedComponents, c => Assert.True(c.Enabled));
        Assert.False(pause.overlay.ActiveSelf);
        Assert.Equal(CursorLockMode.Locked, host.Engine.Platform.CursorLock);
        Assert.False(host.Engine.Platform.CursorVisible);

        // The first tap pauses and the second resumes, so the state afterwards must be the same as
        // after the resume button.
        Tap(Key.Escape); // and again: Escape resumes as the button does
        Tap(Key.Escape);
        Assert.False(pause.isPaused);
        Assert.All(pause.pausedComponents, c => Assert.True(c.Enabled));
        Assert.False(pause.overlay.ActiveSelf);
    }

    [Fact]
    public void TheOptionsShowOnePageAtATimeAndEveryBackLeadsToThePausePanel()
    {
        Tap(Key.Escape);
        Click(pause.optionsButton);
        Assert.True(pause.optionsPanel.ActiveSelf);
        Assert.False(pause.pausePanel.ActiveSelf);
        Assert.Equal([true, false, false, false], PagesShown);
        Click(pause.pageButtons[1]);
        Assert.Equal([false, true, false, false], PagesShown);
        Click(pause.pageButtons[2]);
        Assert.Equal([false, false, true, false], PagesShown);
        Click(pause.pageButtons[3]);
        Assert.Equal([false, false, false, true], PagesShown);
        Click(pause.pageButtons[0]);
        Assert.Equal([true, false, false, false], PagesShown);

        Assert.Equal(5, pause.optionsBackButtons.Length); // the list's and each page's
        // Back button 0 belongs to the list and button i to page i - 1, so button 3 is tried from
        // page 2. The first pass starts with the options still open from the steps above; later
        // passes start from the pause panel that the last Back led to.
        for (int i = 0; i < pause.optionsBackButtons.Length; i++)
        {
            Click(pause.optionsButton);
            if (i > 0) Click(pause.pageButtons[i - 1]);
            Click(pause.optionsBackButtons[i]);
            Assert.False(pause.optionsPanel.ActiveSelf);
            Assert.True(pause.pausePanel.ActiveSelf);
        }
        Click(pause.optionsButton);
        Tap(Key.Escape); // Escape steps back out of the options, not out of the pause
        Assert.True(pause.pausePanel.ActiveSelf);
        Assert.True(pause.isPaused);
    }

    [Fact]
    public void EscapeWhileAKeyIsAwaitedCancelsTheRebindingOnly()
    {
        Tap(Key.Escape);
        Click(pause.optionsButton);
        Click(pause.pageButtons[1]);
        var rebinder = pause.rebinder!;
        // Row 4 is bound to the space bar, as the path checked below shows, so an unchanged path
        // proves that Escape was not taken as the new key.
        Click(rebinder.rowButtons[4]);
        Assert.Equal(4, rebinder.waitingRow);
        Tap(Key.Escape);
        Assert.Equal(-1, rebinder.waitingRow);
        Assert.Equal("<Keyboard>/space", rebinder.PathOf(4));
        // The same Escape must not also close the options: it is used up by the waiting row.
        Assert.True(pause.optionsPanel.ActiveSelf);
    }

    [Fact]
    public void QuitKeepsTheRunAndEndsTheGame()
    {
        Tap(Key.Escape);
        Click(pause.quitButton);
        // Headless, quitting only raises this flag, so the test can go on to look at the disk.
        Assert.True(host.Engine.Platform.QuitRequested);
        // The save lies in the same folder as the preferences file.
        Assert.True(File.Exists(Path.Combine(folder, "save1.json")));
    }

    [Fact]
    public void MainMenuLeavesForTheMenuWithTheCursorFree()
    {
        Tap(Key.Escape);
        Click(pause.menuButton);
        // One more frame lets the requested scene change take place before the active scene is
        // read.
        host.Step();
        Assert.Equal(MainMenuScene.Name, host.Engine.Scenes.Active.Name);
        Assert.Equal(CursorLockMode.None, host.Engine.Platform.CursorLock);
        // Time must run at normal speed again, or the menu would inherit the scale of the paused
        // level.
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }
}
