using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Scripts;

namespace MultiplayerPhoton;

/// <summary>
/// The menu on Escape in the match: the level's pause panel and option pages, but the match goes
/// on behind it (only the local soldier lets go of its controls), and leaving asks first.
/// </summary>
public class MatchMenu : Component
{
    public PauseMenu pause = null!;
    public PlayersSpawner spawner = null!;
    /// <summary>"Leave the match?", in place of the pause panel once leaving was chosen.</summary>
    public SceneObject confirmPanel = null!;
    public Button confirmLeave = null!;
    public Button cancelLeave = null!;

    protected override void OnStart()
    {
        pause.stopsTime = false;
        pause.leaveAction = AskToLeave;
        confirmLeave.Clicked += () =>
        {
            confirmPanel.SetActive(false);
            spawner.LeaveRoom();
        };
        cancelLeave.Clicked += CancelLeaving;
        confirmPanel.SetActive(false);
    }

    public void AskToLeave()
    {
        pause.pausePanel.SetActive(false);
        confirmPanel.SetActive(true);
    }

    public void CancelLeaving()
    {
        confirmPanel.SetActive(false);
        pause.pausePanel.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!pause.isPaused && confirmPanel.ActiveSelf) confirmPanel.SetActive(false);
        bool controls = !pause.isPaused && !spawner.IsOver;
        foreach (var own in spawner.Soldiers().Where(s => s.IsMine))
            if (own.Enabled != controls) SoldierInput.Set(own, controls);
        if (spawner.IsOver && !pause.isPaused && Engine.Platform.CursorLock != CursorLockMode.None)
        {
            // The results are worked with the pointer.
            Engine.Platform.CursorLock = CursorLockMode.None;
            Engine.Platform.CursorVisible = true;
        }
    }
}
