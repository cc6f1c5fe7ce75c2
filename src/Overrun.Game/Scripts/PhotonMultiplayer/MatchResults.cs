using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;
using Overrun.Net;
using Overrun.Net.Client;

namespace MultiplayerPhoton;

/// <summary>
/// The end of a match: the winner, the best player and the final scoreboard; after a few seconds
/// the choice of playing again in the same room or going back to the lobby (which comes by itself
/// if the player chooses nothing). A rematch starts when the room's managing client asks for it,
/// by setting both scores back to 0; the others who chose it wait for that.
/// </summary>
public class MatchResults : NetworkBehaviour
{
    /// <summary>Seconds the results stand alone before the choice shows.</summary>
    public const float ChoiceDelay = 3f;
    /// <summary>Seconds after the end at which a player who chose nothing goes back to the lobby.</summary>
    public const float AutoLeaveSeconds = 30f;

    /// <summary>The match manager's game-over panel, and its winner line, which the manager fills.</summary>
    public SceneObject panel = null!;
    public Label textWinner = null!;
    public Label textBest = null!;
    public Label textStatus = null!;
    public Scoreboard board = null!;
    public Button buttonRematch = null!;
    public Button buttonLobby = null!;
    public PlayersSpawner spawner = null!;

    private double shownAt = -1;
    /// <summary>Every player of the match as last seen since the end: one who leaves stays on the final board.</summary>
    private readonly Dictionary<int, ScoreLine> finalLines = new();
    private bool rematchAsked, rematchSent;
    private int shownLeft = -1;

    /// <summary>Whether the player asked to play again and waits for the room to start.</summary>
    public bool WaitsForRematch => rematchAsked;

    protected override void OnStart()
    {
        buttonRematch.Clicked += AskRematch;
        buttonLobby.Clicked += () => spawner.LeaveRoom();
    }

    public void Show(string winner)
    {
        shownAt = Engine.Time.GameTime;
        rematchAsked = rematchSent = false;
        shownLeft = -1;
        finalLines.Clear();
        TakeLines();
        textStatus.Text = "";
        buttonRematch.SceneObject.SetActive(false);
        buttonLobby.SceneObject.SetActive(false);
        panel.SetActive(true);
        foreach (var s in spawner.Soldiers().Where(s => s.IsMine)) SoldierInput.Set(s, false);
        Engine.Platform.CursorLock = CursorLockMode.None;
        Engine.Platform.CursorVisible = true;
        Engine.Find(DeathScreen.ObjectName)?.GetComponent<DeathScreen>()?.panel.SetActive(false);
    }

    public void Hide()
    {
        shownAt = -1;
        panel.SetActive(false);
        Engine.Platform.CursorLock = CursorLockMode.Locked;
        Engine.Platform.CursorVisible = false;
    }

    /// <summary>This player wants to play again: the managing client starts the new match, the others wait for it.</summary>
    public void AskRematch()
    {
        rematchAsked = true;
        buttonRematch.Interactable = false;
        textStatus.Text = "Waiting for the room to start again…";
    }

    protected override void OnUpdate()
    {
        if (shownAt < 0) return;
        double since = Engine.Time.GameTime - shownAt;
        // The last kill's counts may come a moment after the end; those who left keep their line.
        TakeLines();
        if (since >= ChoiceDelay && !buttonLobby.SceneObject.ActiveSelf)
        {
            buttonRematch.SceneObject.SetActive(true);
            buttonRematch.Interactable = !rematchAsked;
            buttonLobby.SceneObject.SetActive(true);
        }
        var client = Network.Client;
        if (rematchAsked && !rematchSent && client.InRoom && client.CurrentRoom!.Manager?.IsLocal == true)
        {
            rematchSent = true;
            client.SetRoomProperties(new PropertyTable { { MovementStateManager.TeamAKey, 0 }, { MovementStateManager.TeamBKey, 0 } });
        }
        int left = (int)Math.Ceiling(AutoLeaveSeconds - since);
        if (left <= 0)
        {
            shownAt = -1;
            spawner.LeaveRoom();
            return;
        }
        if (!rematchAsked && since >= ChoiceDelay && left != shownLeft)
        {
            shownLeft = left;
            textStatus.Text = $"Back to the lobby in {left} s";
        }
    }

    /// <summary>Takes in the room's players as they are now, and shows the final board and the best player from all taken so far.</summary>
    private void TakeLines()
    {
        bool changed = false;
        foreach (var player in Network.Client.CurrentRoom?.Players.Values ?? Enumerable.Empty<NetPlayer>())
            if (ScoreLine.Of(player) is { } line && (!finalLines.TryGetValue(line.Actor, out var old) || old != line))
            {
                finalLines[line.Actor] = line;
                changed = true;
            }
        if (!changed && textBest.Text.Length > 0) return;
        board.Show(finalLines.Values);
        textBest.Text = BestPlayer();
    }

    /// <summary>"Best player: Ann, 7 kills, 2 deaths": the most kills, then the fewest deaths.</summary>
    private string BestPlayer()
    {
        var best = finalLines.Values.OrderByDescending(l => l.Kills).ThenBy(l => l.Deaths).ThenBy(l => l.Actor).FirstOrDefault();
        if (best is null || best.Kills == 0) return "";
        return $"Best player: {best.Name}, {best.Kills} kill{(best.Kills == 1 ? "" : "s")}, {best.Deaths} death{(best.Deaths == 1 ? "" : "s")}";
    }
}
