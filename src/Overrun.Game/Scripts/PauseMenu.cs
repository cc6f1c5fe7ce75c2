using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts;

/// <summary>
/// Escape pauses the level: game time stops (and with it every zombie, timer and animation), the
/// player's controls let go, the cursor is freed and the pause panel offers resume, options, the
/// main menu and quit; leaving by either keeps the run for Continue. Escape again, or Resume,
/// carries on where it stopped.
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
    public Button[] optionsBackButtons = [];
    /// <summary>Components that read the player's input; they are switched off while paused.</summary>
    public Component[] pausedComponents = [];
    public string menuScene = "MainMenu";
    public bool isPaused;
    /// <summary>The run kept for Continue when the player leaves for the menu or quits; null where there is none to keep.</summary>
    public LevelRun? run;

    private InputSystem input = null!;
    private CursorLockMode cursorBefore;

    protected override void OnCreate() => input = Engine.Module<InputSystem>();

    protected override void OnStart()
    {
        resumeButton.Clicked += Resume;
        optionsButton.Clicked += () => { optionsPanel.SetActive(true); pausePanel.SetActive(false); };
        foreach (var back in optionsBackButtons) back.Clicked += () => { optionsPanel.SetActive(false); pausePanel.SetActive(true); };
        menuButton.Clicked += LeaveToMenu;
        quitButton.Clicked += () => { run?.Save(); Engine.Platform.Quit(); };
        overlay.SetActive(false);
        optionsPanel.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!input.GetKeyDown(Key.Escape) || Engine.Module<UIEventSystem>().IsTyping) return;
        if (!isPaused) Pause();
        else if (optionsPanel.ActiveSelf) { optionsPanel.SetActive(false); pausePanel.SetActive(true); }
        else Resume();
    }

    protected override void OnDestroy()
    {
        if (isPaused) Engine.Time.TimeScale = 1;
    }

    public void Pause()
    {
        if (isPaused) return;
        isPaused = true;
        Engine.Time.TimeScale = 0;
        foreach (var c in pausedComponents) if (Component.IsAlive(c)) c.Enabled = false;
        cursorBefore = Engine.Platform.CursorLock;
        Engine.Platform.CursorLock = CursorLockMode.None;
        Engine.Platform.CursorVisible = true;
        overlay.SetActive(true);
        pausePanel.SetActive(true);
        optionsPanel.SetActive(false);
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
        Engine.Time.TimeScale = 1;
        foreach (var c in pausedComponents) if (Component.IsAlive(c)) c.Enabled = true;
        Engine.Platform.CursorLock = cursorBefore;
        Engine.Platform.CursorVisible = cursorBefore != CursorLockMode.Locked;
        overlay.SetActive(false);
    }
}
