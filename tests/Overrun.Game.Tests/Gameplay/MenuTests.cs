/*
 * Drives the main menu, the options pages, key rebinding and the pause menu through the same
 * controls a player would use, and checks their effect on the running game and on saved
 * preferences. Each test has its own temporary folder, because xUnit creates the class anew for
 * each one, and Dispose deletes it. Menu opens the main menu on the preferences file in that
 * folder. A restart is played out by disposing the first host and building a second on the same
 * file, in that order. Tests of the pause menu load the level directly.
 */
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Menu;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.Menu;

namespace Overrun.Game.Tests.Gameplay;

public sealed class MenuTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("overrun-menu-").FullName;
    private string Prefs => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The one step lets the menu's start-up code run. The host is handed to the caller, who
    /// disposes it wherever the saved file is to be read afterwards.
    /// </summary>
    private (HeadlessHost host, MainMenuController menu) Menu(int seed = 0)
    {
        var host = new HeadlessHost(seed, preferencesPath: Prefs);
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(MainMenuScene.Name);
        host.Step();
        return (host, host.Engine.Find("Menu")!.GetComponent<MainMenuController>()!);
    }

    [Fact]
    public void AnInstantLoadFillsTheBarInFiftyFourFramesThenTheLevelTakesOver()
    {
        var (host, menu) = Menu();
        var levelIndex = host.Engine.Scenes.IndexOf("Practice");
        menu.newGame(levelIndex);
        Assert.True(menu.LoaderUI.ActiveSelf);
        // The first value is taken before any step, since newGame already moves the bar once.
        // Entry i therefore holds (i + 1) / 60, and entry 29 is one half.
        var values = new List<float> { menu.progressSlider.Value };
        // The cap of 100 values ends the loop if the bar gets stuck, so the test fails and does
        // not hang.
        while (menu.progressSlider.Value < 1f && values.Count < 100) { host.Step(); values.Add(menu.progressSlider.Value); }
        Assert.Equal(1f / 60f, values[0], 4);
        Assert.Equal(30f / 60f, values[29], 3); // rising by 1/60 a frame
        // The 54th value would be 54 / 60 = 0.9, and there the bar jumps to full instead.
        Assert.InRange(values.Count, 54, 55);    // about 0.9 s, as float sums of 1/60 land on 0.9 or just below
        Assert.Equal("Practice", host.Engine.Scenes.Active.Name); // activated at the end of the frame the bar filled
    }

    [Fact]
    public void PanelOperationsShowOnePageAndPlayTheirAnimation()
    {
        var (host, menu) = Menu();
        menu.openOptions_Game();
        menu.openOptions_Gfx();
        // Opening the second page must also hide the first, so all four pages are compared
        // together.
        Assert.Equal((false, false, true, false), (menu.GamePanel.ActiveSelf, menu.ControlsPanel.ActiveSelf, menu.GfxPanel.ActiveSelf, menu.LoadGamePanel.ActiveSelf));
        // Pages animate on layer 1 and the button column on layer 0, so each is asked for
        // separately. No frame has passed: the state changes within the call.
        Assert.Equal(MainMenuController.PagesOn, menu.anim.CurrentStateName(1));
        menu.openStartGameOptions();
        Assert.True(menu.StartGameOptionsPanel.ActiveSelf);
        Assert.False(menu.MainOptionsPanel.ActiveSelf);
        Assert.Equal(MainMenuController.ButtonsOn, menu.anim.CurrentStateName(0));
        menu.back_options();
        Assert.Equal(MainMenuController.ButtonsOff, menu.anim.CurrentStateName(0));
        Assert.True(menu.StartGameOptionsPanel.ActiveSelf); // the back operations change no visibility
        // A second of running time brings out errors that only show while the animations play.
        host.StepSeconds(1f);
        Assert.Empty(host.MemoryLog.ErrorLines);
    }

    [Fact]
    public void StartingTheMenuWritesTheQuickSaveSlotEveryTime()
    {
        var prefs = new Preferences(Prefs, new Log());
        // A value is saved beforehand, so the test shows that start-up overwrites an existing
        // entry and not just fills a missing one.
        prefs.SetInt(MainMenuController.QuickSaveSlotKey, 42);
        prefs.Save();
        var (host, menu) = Menu();
        host.Step();
        host.Engine.Dispose();
        // Read through a new Preferences object, so the value has to come from the file and not
        // from the memory of the closed host.
        Assert.Equal(menu.quickSaveSlotID, new Preferences(Prefs, new Log()).GetInt(MainMenuController.QuickSaveSlotKey));
    }

    [Fact]
    public void OptionsSurviveARestartAndReachTheLevel()
    {
        var (host, _) = Menu();
        var pages = host.Engine.Scenes.Active.AllObjects().Select(o => o.GetComponent<OptionsPages>()).OfType<OptionsPages>().Single();
        pages.sensitivity.Value = 2.5f;
        pages.invertLook.IsOn = true;
        pages.fieldOfView.Value = 75f;
        pages.shadows.IsOn = false;
        // The shadow option reaches the platform by the end of this frame.
        host.Step();
        Assert.False(host.Engine.Platform.Shadows);
        // Closing the first host before the second opens makes the file the only way for the
        // options to pass between them.
        host.Engine.Dispose();

        var (again, _) = Menu();
        var settings = new GameSettings(again.Engine.Preferences);
        Assert.Equal((2.5f, true, 75f, false), (settings.LookSensitivity, settings.InvertLook, settings.FieldOfView, settings.Shadows));
        again.Engine.Scenes.LoadScene("Level");
        // LoadScene does not swap the scene on the spot as LoadImmediately does, so frames must
        // run before the player can be found.
        again.Step(2);
        var aim = again.Engine.Find("Player")!.GetComponent<Overrun.Game.Scripts.AimStates.AimStateManager>()!;
        Assert.Equal(2.5f, aim.sensitivity);
        Assert.True(aim.invertLook);
    }

    [Fact]
    public void ARebindingTakesEffectInTheNextLevel()
    {
        var (host, menu) = Menu();
        menu.openOptions_Controls();
        host.StepSeconds(0.5f);
        var rebinder = host.Engine.Scenes.Active.AllObjects().Select(o => o.GetComponent<KeyRebinder>()).OfType<KeyRebinder>().Single();
        // The row is looked up by its action, so reordering the rows does not break the test.
        int jumpRow = Array.FindIndex(KeyRebinder.Rows, r => r.Action == "Jump");
        // After the click the row waits for a key, and the next one pressed becomes its binding.
        rebinder.rowButtons[jumpRow].Click();
        var keyboard = host.Engine.Module<InputDevices>().Keyboard;
        keyboard.Press(Key.J);
        host.Step();
        keyboard.Release(Key.J);
        // J must be seen up before it is pressed again below, where it has to count as the jump
        // and not as the choice of key.
        host.Step();
        Assert.Equal("<Keyboard>/j", rebinder.PathOf(jumpRow));
        Assert.Equal("J", rebinder.rowButtons[jumpRow].Text);

        // Created after the rebinding, as a newly loaded level would do, so it has to pick the new
        // key up from the start.
        var controls = new MobileControls(host.Engine);
        controls.Enable();
        keyboard.Press(Key.J);
        host.Step();
        Assert.True(controls.PlayerMain.Jump.IsPressed());
        keyboard.Release(Key.J);
        host.Step();

        // A wrapper that was already alive takes a later rebinding at once.
        rebinder.rowButtons[jumpRow].Click();
        keyboard.Press(Key.K);
        host.Step();
        keyboard.Release(Key.K);
        host.Step();
        // The first press of K was spent on choosing the binding. This second one must reach the
        // jump through the controls object enabled earlier.
        keyboard.Press(Key.K);
        host.Step();
        Assert.True(controls.PlayerMain.Jump.IsPressed());
    }

    [Fact]
    public void PausingStopsTimeAndTheZombiesAndResumingLocksTheCursorAgain()
    {
        using var host = new HeadlessHost(seed: 5);
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately("Level");
        // One second of play sets the zombies moving before the pause.
        host.Step(60);
        var zombie = host.Engine.Scenes.Active.AllObjects().Select(o => o.GetComponent<Zombie>()).OfType<Zombie>().First();
        var pause = host.Engine.Find("PauseMenu")!.GetComponent<PauseMenu>()!;
        var keyboard = host.Engine.Module<InputDevices>().Keyboard;
        keyboard.Press(Key.Escape);
        host.Step();
        keyboard.Release(Key.Escape);
        Assert.True(pause.isPaused);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.Equal(CursorLockMode.None, host.Engine.Platform.CursorLock);
        var before = zombie.Transform.Position;
        double time = host.Engine.Time.GameTime;
        // The host goes on stepping during the pause; only game time stands still, so position and
        // time must match exactly.
        host.Step(60);
        Assert.Equal(before, zombie.Transform.Position);
        Assert.Equal(time, host.Engine.Time.GameTime);

        // The click acts at once, so time scale and cursor lock are read without a step in
        // between.
        pause.resumeButton.Click();
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.Equal(CursorLockMode.Locked, host.Engine.Platform.CursorLock);
        host.Step(30);
        // The same zombie moves again within half a second, which shows that the pause was what
        // held it still.
        Assert.NotEqual(before, zombie.Transform.Position);
    }

    [Fact]
    public void OptionsChangedWhilePausedApplyToTheRunningLevelAtOnce()
    {
        using var host = new HeadlessHost(preferencesPath: Prefs);
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately("Level");
        host.Step(2);
        // The options pages sit on the same object as the pause menu, so they can be reached
        // without opening it.
        var pages = host.Engine.Find("PauseMenu")!.GetComponent<OptionsPages>()!;
        var aim = host.Engine.Find("Player")!.GetComponent<Overrun.Game.Scripts.AimStates.AimStateManager>()!;
        pages.sensitivity.Value = 0.5f;
        pages.invertLook.IsOn = true;
        // No frame is stepped after the change, so setting the control must itself carry the value
        // to the aiming script.
        Assert.Equal(0.5f, aim.sensitivity);
        Assert.True(aim.invertLook);
    }
}
