/*
 * Walks the main menu on a headless host, once by keyboard and once by gamepad, opening its panels
 * and working their controls. Menu builds the host, loads the scene and returns the Hands that
 * send the input; Slide then lets an opened or closed panel settle before the focus is read.
 * Crosses compares the whole focus order, including the columns that stay beside an open page, and
 * Works checks the effect of single controls. The long test is one continuous walk, so each part
 * starts from the focus and panels left by the part before it.
 */
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Menu;
using Overrun.Game.Scripts.Menu;
using static Overrun.Game.Tests.Menus.PanelWalk;

namespace Overrun.Game.Tests.Menus;

/// <summary>The main menu crossed by the keyboard alone and by a gamepad alone: every panel, every control.</summary>
public sealed class MainMenuNavigationTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("overrun-menu-nav-").FullName;
    /// <summary>
    /// Set by Menu, or by the test itself when something must be prepared before the scene loads.
    /// Dispose uses it, so each test has to set it.
    /// </summary>
    private HeadlessHost host = null!;

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private Hands Menu(bool gamepad)
    {
        host = new HeadlessHost(preferencesPath: Path.Combine(folder, "preferences.json"));
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(MainMenuScene.Name);
        host.Step(2);
        return new Hands(host, gamepad);
    }

    /// <summary>
    /// Names in focus order, ending with the page's own Back. The tests cut that last name off with
    /// [..^1] when they work the controls, since Back would close something instead of changing a
    /// value.
    /// </summary>
    private static readonly string[] GamePage = ["Sensitivity", "AimingSensitivity", "InvertLook", "FieldOfView", "StickLookSpeed", "StickDeadZone", "StickResponse", "Vibration", "Difficulty", "Back"];
    private static readonly string[] GraphicsPage = ["WindowSize", "Fullscreen", "VSync", "Shadows", "Quality", "Brightness", "Back"];
    private static readonly string[] OptionsList = ["Game", "Controls", "Graphics", "Sound", "ContinueLoad", "Back"];
    /// <summary>
    /// This column stays in the focus order while panels are open beside it, so the expected lists
    /// of opened panels begin with it.
    /// </summary>
    private static readonly string[] Column = ["Play", "Options", "HighScores", "Quit"];

    /// <summary>
    /// Runs half a second of game time, for the panel's movement to end and the focus to arrive.
    /// </summary>
    private void Slide() => host.StepSeconds(0.5f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryPanelIsCrossedAndEveryControlWorkedByOneDevice(bool gamepad)
    {
        var hands = Menu(gamepad);
        Assert.Equal("Play", hands.Focus); // Continue is greyed out without a saved run
        Crosses(host, hands, Column);

        hands.Press();
        Slide();
        Assert.Equal("Difficulty", hands.Focus); // the panel that opened has the focus
        Crosses(host, hands, [.. Column, "Difficulty", "Town", "Survival", "Practice", "Online", "Back"]);
        hands.Back();
        Slide();
        Assert.Equal("Play", hands.Focus); // and gives it back where it was opened from

        hands.Down();
        Assert.Equal("Options", hands.Focus);
        hands.Press();
        Slide();
        Assert.Equal("Game", hands.Focus);
        Crosses(host, hands, [.. Column, .. OptionsList]);

        hands.Press();
        Slide();
        Assert.Equal("Sensitivity", hands.Focus);
        // Back is expected twice here, once from the list of pages and once from the open page.
        Crosses(host, hands, [.. Column, .. OptionsList, .. GamePage]);
        Works(host, hands, GamePage[..^1]);
        hands.Back();
        Slide();
        Assert.Equal("Game", hands.Focus);

        hands.Down();
        hands.Press(); // Controls
        Slide();
        Assert.Equal("Key0", hands.Focus);
        // The names are built from the rebinder's own table, Key0 up to Key(Length - 1), so a row
        // added there is expected here as well.
        string[] rows = Enumerable.Range(0, KeyRebinder.Rows.Length).Select(i => "Key" + i).ToArray();
        Crosses(host, hands, [.. Column, .. OptionsList, .. rows, "ResetKeys", "Back"]);
        var rebinder = host.Engine.Find("Menu")!.GetComponent<KeyRebinder>()!;
        hands.Ui.Focus(rebinder.rowButtons[4]); // Jump
        hands.Press();
        Assert.Equal(4, rebinder.waitingRow);
        hands.Tap(Key.J, GamepadButton.North); // the next key or button is the row's, not a move of the focus
        Assert.Equal(gamepad ? "<Gamepad>/buttonNorth" : "<Keyboard>/j", rebinder.PathOf(4));
        Assert.Same(rebinder.rowButtons[4], hands.Ui.Focused);
        Works(host, hands, "ResetKeys");
        // Row 4 returns to the space key in both cases, so the reset also replaces a gamepad
        // button bound to the row.
        Assert.Equal("<Keyboard>/space", rebinder.PathOf(4));

        // There is no Back before this: the list of pages can still be focused while Controls is
        // open, and choosing Graphics replaces that page, so the Key rows are gone from the next
        // expected order.
        hands.Ui.Focus(hands.Ui.FocusOrder().First(s => s.SceneObject.Name == "Graphics"));
        hands.Press();
        Slide();
        Assert.Equal("WindowSize", hands.Focus);
        Crosses(host, hands, [.. Column, .. OptionsList, .. GraphicsPage]);
        Works(host, hands, GraphicsPage[..^1]);
        hands.Back();
        Slide();
        Assert.Equal("Graphics", hands.Focus);

        hands.Ui.Focus(hands.Ui.FocusOrder().First(s => s.SceneObject.Name == "ContinueLoad"));
        hands.Press(); // Continue / Load: its Continue is greyed out, only Back takes the focus
        Slide();
        Assert.Equal("Back", hands.Focus);
        // The page adds only its own Back, the second of the two in this order and the one that
        // has the focus.
        Crosses(host, hands, [.. Column, .. OptionsList, "Back"]);

        hands.Back(); // out of the page
        Slide();
        hands.Back(); // out of the options
        Slide();
        Assert.Equal("Options", hands.Focus);
        Assert.Equal(Column, Order(hands));
        // Quit is worked last because it asks the platform to quit, and the walk needs nothing
        // from the menu after that.
        Works(host, hands, "Quit");
        Assert.True(host.Engine.Platform.QuitRequested);
        Assert.Empty(host.MemoryLog.ErrorLines);
    }

    /// <summary>
    /// Three cases cover three ways out and both devices, without pairing every button with each
    /// device.
    /// </summary>
    [Theory]
    [InlineData(false, "Town")]
    [InlineData(true, "Practice")]
    [InlineData(false, "Online")]
    public void TheWaysOutOfTheMenuArePressedLikeTheRest(bool gamepad, string button)
    {
        var hands = Menu(gamepad);
        hands.Press(); // Play
        Slide();
        Works(host, hands, button);
        Assert.True(host.Engine.Find("Menu")!.GetComponent<MainMenuController>()!.LoaderUI.ActiveSelf);
        Assert.Empty(hands.Ui.FocusOrder()); // the loading screen covers the menu: nothing is pressed twice
    }

    [Fact]
    public void TheShoulderButtonsStepThroughTheOptionPages()
    {
        var hands = Menu(gamepad: true);
        hands.Down();
        hands.Press(); // Options
        Slide();
        var menu = host.Engine.Find("Menu")!.GetComponent<MainMenuController>()!;
        // Only the list of pages is open at first, so this press opens the first page, Game. The
        // next right goes to Controls, the first left back to Game, and the second left round to
        // the load page.
        hands.Tap(GamepadButton.RightShoulder);
        Slide();
        Assert.True(menu.GamePanel.ActiveInHierarchy);
        hands.Tap(GamepadButton.RightShoulder);
        Assert.Equal((false, true), (menu.GamePanel.ActiveSelf, menu.ControlsPanel.ActiveSelf));
        hands.Tap(GamepadButton.LeftShoulder);
        hands.Tap(GamepadButton.LeftShoulder); // from the first page round to the last
        Assert.True(menu.LoadGamePanel.ActiveSelf);
        Assert.False(menu.GamePanel.ActiveSelf);
    }

    [Fact]
    public void WithASavedRunContinueIsTheFirstControlOfTheMainMenu()
    {
        // The host is built here and not by Menu, because Menu loads the scene at once and the
        // slot and the saved run must exist before that.
        host = new HeadlessHost(preferencesPath: Path.Combine(folder, "preferences.json"));
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Preferences.SetInt(MainMenuController.QuickSaveSlotKey, 1); // the menu's slot
        // Save reports whether it succeeded, so a failed write stops the test here and not later
        // as a missing Continue.
        Assert.True(Overrun.Game.Scripts.Save.RunSaveFile.For(host.Engine).Save(new Overrun.Game.Scripts.Save.SavedRun { Player = new Overrun.Game.Scripts.Save.SavedPlayer { Health = 80, Magazine = 12, Reserve = 30 } }));
        host.Engine.Scenes.LoadImmediately(MainMenuScene.Name);
        host.Step(2);
        var hands = new Hands(host, gamepad: false);
        Assert.Equal("Continue", hands.Focus);
        Assert.Equal(["Continue", .. Column], Order(hands));
        Works(host, hands, "Continue");
        Assert.True(host.Engine.Find("Menu")!.GetComponent<MainMenuController>()!.LoaderUI.ActiveSelf); // on to the saved run
    }
}
