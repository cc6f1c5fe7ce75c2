/*
 * Plays the town level on a headless host and checks that its pause, options and end-of-run panels
 * can be worked from one device alone. xUnit builds a new instance for each test case, so the
 * constructor gives every case a freshly loaded level in play, and Dispose clears it away. Input
 * goes through Hands, whose taps run the host for three frames, while Crosses checks the focus
 * order and Works checks what a control does. These helpers act on whatever panel is showing, so
 * the order of taps matters: dropping one leaves the later checks looking at a different panel.
 */
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.MovementStates;
using static Overrun.Game.Tests.Menus.PanelWalk;

namespace Overrun.Game.Tests.Menus;

/// <summary>The town's pause and end-of-run panels crossed by one device, and what they must hide.</summary>
public sealed class LevelPanelsNavigationTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each case, so that options changed by one case are not read back by
    /// the next. The initializer runs before the constructor body, which needs the path.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("overrun-level-nav-").FullName;
    private readonly HeadlessHost host;
    private readonly PauseMenu pause;
    private readonly SceneObject hud;

    public LevelPanelsNavigationTests()
    {
        host = new HeadlessHost(seed: 3, preferencesPath: Path.Combine(folder, "preferences.json"));
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        host.Step(2);
        pause = host.Engine.Find("PauseMenu")!.GetComponent<PauseMenu>()!;
        hud = host.Engine.Find("HUD")!;
    }

    public void Dispose()
    {
        // The host goes first, because its preferences file lies in the folder deleted next.
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// These names are in focus order, and Crosses compares that order exactly, so reordering the
    /// panel's buttons means changing this list too.
    /// </summary>
    private static readonly string[] PausePanel = ["Resume", "Options", "MainMenu", "Quit"];
    private static readonly string[] OptionsList = ["Game", "Controls", "Graphics", "Sound", "Back"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePauseAndItsOptionsAreCrossedAndWorkedByOneDevice(bool gamepad)
    {
        var hands = new Hands(host, gamepad);
        Assert.Empty(hands.Ui.FocusOrder()); // in play nothing takes the focus
        hands.Tap(Key.Escape, GamepadButton.Start);
        Assert.True(pause.isPaused);
        Assert.Equal("Resume", hands.Focus);
        Crosses(host, hands, PausePanel);

        // Crosses ends with the focus where it began, here on Resume, so one step down lands on
        // Options.
        hands.Down();
        hands.Press(); // Options
        host.Step();
        Assert.Equal("Game", hands.Focus);
        // Back appears twice because the list of pages stays in the focus order beside the open
        // page, and both have a Back of their own.
        Crosses(host, hands, [.. OptionsList, "Sensitivity", "AimingSensitivity", "InvertLook", "FieldOfView", "StickLookSpeed", "StickDeadZone", "StickResponse", "Vibration", "Difficulty", "Back"]);
        // InvertLook is worked only once, so it must start off for the assert below to hold.
        Works(host, hands, "InvertLook", "Sensitivity", "StickResponse");
        Assert.True(host.Engine.Find("Player")!.GetComponent<Overrun.Game.Scripts.AimStates.AimStateManager>()!.invertLook); // applied to the soldier at once

        if (gamepad)
        {
            int Shown() => Array.FindIndex(pause.optionPages, p => p.ActiveSelf);
            // The walk starts on page 0: right shows 1, the first left shows 0 again, and the
            // second left shows Length - 1.
            hands.Tap(GamepadButton.RightShoulder);
            Assert.Equal(1, Shown());
            hands.Tap(GamepadButton.LeftShoulder);
            hands.Tap(GamepadButton.LeftShoulder); // from the first page round to the last
            Assert.Equal(pause.optionPages.Length - 1, Shown());
        }
        // One press leaves the options from whichever page shows: the last one for the gamepad,
        // the Game page for the keyboard.
        hands.Back(); // out of the options, back where they were opened from
        host.Step();
        Assert.True(pause.pausePanel.ActiveSelf);
        Assert.Equal("Options", hands.Focus);
        hands.Back();
        Assert.False(pause.isPaused);
        Assert.True(hud.ActiveSelf);
        Assert.Empty(hands.Ui.FocusOrder());
    }

    [Fact]
    public void StartResumesFromAnywhereInThePauseAndTheEastButtonDoesNotPause()
    {
        var hands = new Hands(host, gamepad: true);
        hands.Tap(GamepadButton.East); // the soldier's crouch in play
        Assert.False(pause.isPaused);
        hands.Tap(GamepadButton.Start);
        hands.Down();
        hands.Press(); // Options
        // Start closes the whole pause from inside the options, where Back would need two presses.
        hands.Tap(GamepadButton.Start);
        Assert.False(pause.isPaused);
    }

    [Fact]
    public void ThePauseHidesTheHudThatShowedThroughItsPanels()
    {
        Assert.True(hud.ActiveInHierarchy);
        pause.Pause();
        pause.OpenOptions();
        host.Step();
        Assert.False(hud.ActiveInHierarchy); // the zombie count stood under the options' top
        pause.Resume();
        Assert.True(hud.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheEndOfARunIsSeenWithFireHeldAndItsButtonsWorkedByOneDevice(bool gamepad)
    {
        var hands = new Hands(host, gamepad);
        var devices = host.Engine.Module<InputDevices>();
        var rifle = host.Engine.Find("Player")!.GetComponentInChildren<Rifle>()!;
        rifle.currentBullets = 0;
        rifle.magazines = 0;
        host.Step(2);
        var hint = host.Engine.Find("EmptyHintPanel")!;
        Assert.True(hint.ActiveInHierarchy); // out of ammunition: the hint shows

        // Firing as the soldier falls: the held button must not press the panel that comes up under it.
        devices.Mouse.MoveTo(new System.Numerics.Vector2(host.Engine.Platform.ScreenWidth / 2f, host.Engine.Platform.ScreenHeight / 2f));
        devices.Mouse.Press(MouseButton.Left);
        devices.Gamepad.SetTriggers(0f, 1f);
        devices.Keyboard.Press(Key.F);
        host.Engine.Find("Player")!.GetComponent<MovementStateManager>()!.InflictDamage(1000);
        host.StepSeconds(2.5f);
        var end = host.Engine.Find("LevelEnd")!.GetComponent<LevelEnd>()!;
        Assert.True(end.isOver);
        devices.Mouse.Release(MouseButton.Left);
        devices.Gamepad.SetTriggers(0f, 0f);
        devices.Keyboard.Release(Key.F);
        host.Step(3);
        // Still being in the town shows that neither the held inputs nor their release pressed
        // MainMenu, which changes the scene as the end of this test shows.
        Assert.Equal(LevelScene.Name, host.Engine.Scenes.Active.Name);
        Assert.True(end.overlay.ActiveSelf);
        Assert.False(hint.ActiveInHierarchy); // nor does the hint show through the panel

        Assert.Equal("Retry", hands.Focus);
        Crosses(host, hands, "Retry", "MainMenu");
        hands.Right();
        Works(host, hands, "MainMenu");
        host.Step(2);
        Assert.Equal("MainMenu", host.Engine.Scenes.Active.Name);
    }
}
