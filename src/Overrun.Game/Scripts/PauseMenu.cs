using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.Menu;

namespace Overrun.Game.Scripts;

/// <summary>
/// Escape (or the gamepad's Start) pauses the level: game time stops (and with it every zombie,
/// timer and animation), the player's controls let go, the HUD steps aside, the cursor is freed and
/// the pause panel offers resume, options, the main menu and quit; leaving by either keeps the run
/// for Continue. Escape or the east button goes back a step (out of the options, then out of the
/// pause); Start, or Resume, carries on where it stopped.
/// </summary>
public class PauseMenu : Component
{
    /// <summary>The dimmed layer over the level that holds the two panels.</summary>
    public SceneObject overlay = null!;
    public SceneObject pausePanel = null!;
    public SceneObject optionsPanel = null!;
    public Button resumeButton = null!;
    public Button optionsButton = null!;
    public Button menuButton = null!;
    public Button quitButton = null!;
    /// <summary>The option pages; the options show one of them at a time, beside the list of their buttons.</summary>
    public SceneObject[] optionPages = [];
    /// <summary>One button per page in <see cref="optionPages"/>, in the same order.</summary>
    public Button[] pageButtons = [];
    public Button[] optionsBackButtons = [];
    /// <summary>The controls page's rebinder: while it waits for a key, Escape is its cancel, not the pause's back.</summary>
    public KeyRebinder? rebinder;
    /// <summary>Components that read the player's input; they are switched off while paused.</summary>
    public Component[] pausedComponents = [];
    /// <summary>What the pause hides while it is up (the HUD, which would show through its panels).</summary>
    public SceneObject[] hiddenWhilePaused = [];
    public string menuScene = "MainMenu";
    public bool isPaused;
    /// <summary>The run kept for Continue when the player leaves for the menu or quits; null where there is none to keep.</summary>
    public LevelRun? run;
    /// <summary>Whether pausing stops game time; an online match goes on for everyone else, so its menu does not.</summary>
    public bool stopsTime = true;
    /// <summary>What the menu button does in place of going to the main menu, when set (the match asks first, then leaves its room).</summary>
    public Action? leaveAction;

    private InputSystem input = null!;
    private UIEventSystem ui = null!;
    private Gamepad pad = null!;
    private CursorLockMode cursorBefore;

    protected override void OnCreate()
    {
        input = Engine.Module<InputSystem>();
        ui = Engine.Module<UIEventSystem>();
        pad = Engine.Module<InputDevices>().Gamepad;
    }

    protected override void OnStart()
    {
        resumeButton.Clicked += Resume;
        optionsButton.Clicked += OpenOptions;
        for (int i = 0; i < pageButtons.Length && i < optionPages.Length; i++)
        {
            var page = optionPages[i];
            pageButtons[i].Clicked += () => ShowPage(page);
        }
        foreach (var back in optionsBackButtons) back.Clicked += CloseOptions;
        menuButton.Clicked += () =>
        {
            if (leaveAction is not null) leaveAction();
            else LeaveToMenu();
        };
        quitButton.Clicked += () => { run?.Save(); Engine.Platform.Quit(); };
        overlay.SetActive(false);
        optionsPanel.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (rebinder is not null && rebinder.TookEscape) return;
        bool start = pad.WasPressedThisFrame(GamepadButton.Start);
        if (!isPaused)
        {
            // The east button is the soldier's crouch in play: only Escape and Start pause.
            if (start || input.GetKeyDown(Key.Escape) && !ui.IsTyping) Pause();
            return;
        }
        if (start) Resume();
        else if (!ui.WasBackPressed) return;
        else if (optionsPanel.ActiveSelf) CloseOptions();
        else Resume();
    }

    protected override void OnDestroy()
    {
        if (isPaused && stopsTime) Engine.Time.TimeScale = 1;
    }

    public void Pause()
    {
        if (isPaused) return;
        isPaused = true;
        if (stopsTime) Engine.Time.TimeScale = 0;
        foreach (var c in pausedComponents) if (Component.IsAlive(c)) c.Enabled = false;
        cursorBefore = Engine.Platform.CursorLock;
        Engine.Platform.CursorLock = CursorLockMode.None;
        Engine.Platform.CursorVisible = true;
        overlay.SetActive(true);
        pausePanel.SetActive(true);
        optionsPanel.SetActive(false);
        foreach (var hidden in hiddenWhilePaused) hidden.SetActive(false);
    }

    /// <summary>The options in place of the pause panel, opened at their first page.</summary>
    public void OpenOptions()
    {
        optionsPanel.SetActive(true);
        pausePanel.SetActive(false);
        if (optionPages.Length > 0) ShowPage(optionPages[0]);
    }

    public void CloseOptions()
    {
        optionsPanel.SetActive(false);
        pausePanel.SetActive(true);
    }

    private void ShowPage(SceneObject page)
    {
        foreach (var p in optionPages) p.SetActive(p == page);
    }

    /// <summary>Back to the main menu. Time runs again, but the cursor stays free: the menu is worked with the pointer.</summary>
    public void LeaveToMenu()
    {
        run?.Save();
        isPaused = false;
        Engine.Time.TimeScale = 1;
        Engine.Platform.CursorLock = CursorLockMode.None;
        Engine.Platform.CursorVisible = true;
        Engine.Scenes.LoadScene(menuScene);
    }

    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        if (stopsTime) Engine.Time.TimeScale = 1;
        foreach (var c in pausedComponents) if (Component.IsAlive(c)) c.Enabled = true;
        Engine.Platform.CursorLock = cursorBefore;
        Engine.Platform.CursorVisible = cursorBefore != CursorLockMode.Locked;
        overlay.SetActive(false);
        foreach (var hidden in hiddenWhilePaused) hidden.SetActive(true);
    }
}
