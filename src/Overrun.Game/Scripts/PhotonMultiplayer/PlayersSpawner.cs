using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Net;
using Overrun.Net.Client;

namespace MultiplayerPhoton;

/// <summary>
/// The match manager of each client: shows the team scores kept in the room's properties, spawns
/// the local player's character at a spawn point of its team, declares game over when a team
/// reaches the kill limit, and leaves the room on Escape or 5 s after game over, which brings the
/// lobby back. No client is in charge: each decides from the same room properties. When the
/// connection drops it says "Reconnecting…" until the client is back in its place, then spawns a
/// new character; if the client gives up, the lobby comes back and says why.
/// </summary>
public class PlayersSpawner : NetworkBehaviour
{
    public enum RoomStatistics
    {
        TeamA_Kills = 0,
        TeamB_Kills = 1,
        MaxKills = 2,
    }

    public const string LeaveRoomCall = nameof(LeaveRoom);
    public const float LeaveDelay = 5f;
    public const string ReconnectingText = "Reconnecting…";
    public static readonly Color TeamAPanel = new(0f, 78f / 255f, 120f / 255f, 0.9f);
    public static readonly Color TeamBPanel = new(120f / 255f, 70f / 255f, 0f, 0.9f);

    public Template character = null!;
    public Transform[] spawnPointsHome = [];
    public Transform[] spawnPointsAway = [];
    public SceneObject aimCamera = null!;
    public SceneObject fullCamera = null!;
    public SceneObject panelGameOver = null!;
    public Label textTeamA_Kills = null!;
    public Label textTeamB_Kills = null!;
    public Label textWinner = null!;
    /// <summary>Kept with the match for designers; nothing here reads it.</summary>
    public Color awayUniform;
    public int maxKills;
    /// <summary>Shows the room's kill limit, when set.</summary>
    public Label? textKillLimit;
    /// <summary>Shown while a dropped connection comes back, when set.</summary>
    public Label? textReconnecting;

    private Keyboard keyboard = null!;

    private static readonly string TeamAKey = nameof(RoomStatistics.TeamA_Kills);
    private static readonly string TeamBKey = nameof(RoomStatistics.TeamB_Kills);
    private static readonly string MaxKillsKey = nameof(RoomStatistics.MaxKills);

    protected override void OnCreate() => keyboard = Engine.Module<InputDevices>().Keyboard;

    protected override void OnStart()
    {
        var client = Network.Client;
        if (client.InRoom)
        {
            var properties = client.CurrentRoom!.Properties;
            maxKills = properties.GetInt(MaxKillsKey, maxKills);
            ShowScores(properties.GetInt(TeamAKey), properties.GetInt(TeamBKey));
            if (textKillLimit is not null) textKillLimit.Text = $"FIRST TO {maxKills}";
        }
        SpawnPlayer();
    }

    protected override void OnReconnecting(DisconnectCause cause, string detail)
    {
        Engine.Log.Info($"The connection dropped ({cause}); reconnecting.");
        textReconnecting?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Back in the room: every character from before is gone, the others' come back as for a late
    /// joiner, and this client's comes anew at a spawn point. The scores may have moved meanwhile,
    /// up to the limit.
    /// </summary>
    protected override void OnReconnected()
    {
        textReconnecting?.SceneObject.SetActive(false);
        Engine.Log.Info("Back in the match.");
        OnRoomPropertiesChanged(Network.Client.CurrentRoom!.Properties);
        Engine.Find(MovementStateManager.MyStatsName)?.GetComponent<MyStats>()?.ShareCounts();
        SpawnPlayer();
    }

    protected override void OnUpdate()
    {
        if (keyboard.WasPressedThisFrame(Key.Escape)) LeaveRoom();
    }

    public void SpawnPlayer()
    {
        var client = Network.Client;
        if (!client.InRoom) return;
        if (client.LocalPlayer.GetTeam() is not { } team)
        {
            Engine.Log.Info("The local player has no team: no character is spawned.");
            return;
        }
        aimCamera.SetActive(true);
        fullCamera.SetActive(true);
        var points = team.Code == 1 ? spawnPointsHome : spawnPointsAway;
        if (points.Length == 0)
        {
            Engine.Log.Error($"No spawn points for team {team}: no character is spawned.");
            return;
        }
        var point = points[Engine.Random.Range(0, points.Length)];
        Network.Instantiate(character.Name, point.Position, point.Rotation);
    }

    public void LeaveRoom()
    {
        var client = Network.Client;
        client.LeaveTeam();
        // Without a room (the connection was lost, or the scene was started on its own) there is
        // nothing to leave: go back to the lobby at once. Leaving on purpose gives the place up, so
        // that the character goes from the others at once; only a dropped connection keeps it.
        if (!client.LeaveRoom(becomeInactive: false) && client.State != ClientState.Leaving) Network.LoadScene(LobbyManager.LobbyScene);
    }

    protected override void OnRoomLeft() => Network.LoadScene(LobbyManager.LobbyScene);

    protected override void OnDisconnected(DisconnectCause cause, string detail) => Network.LoadScene(LobbyManager.LobbyScene);

    protected override void OnRoomPropertiesChanged(PropertyTable changed)
    {
        // Every score write carries the whole table; a change without a count keeps the count
        // this client already holds rather than showing 0.
        var room = Network.Client.CurrentRoom?.Properties;
        int a = changed.ContainsKey(TeamAKey) ? changed.GetInt(TeamAKey) : room?.GetInt(TeamAKey) ?? 0;
        int b = changed.ContainsKey(TeamBKey) ? changed.GetInt(TeamBKey) : room?.GetInt(TeamBKey) ?? 0;
        Engine.Log.Info($"set custom props invoked A: {a}  B: {b}");
        ShowScores(a, b);
        if (a >= maxKills) GameOver("TeamA");
        else if (b >= maxKills) GameOver("TeamB");
    }

    /// <summary>The per-object stream hook of networked components; the match manager sends and receives nothing.</summary>
    protected override void OnStreamState(NetworkStream stream) { }

    private void GameOver(string winnerTeam)
    {
        if (panelGameOver.GetComponent<Image>() is { } image) image.Color = winnerTeam == "TeamA" ? TeamAPanel : TeamBPanel;
        panelGameOver.SetActive(true);
        textWinner.Text = winnerTeam + " Wins!";
        CallLater(LeaveRoomCall, LeaveDelay);
    }

    private void ShowScores(int a, int b)
    {
        textTeamA_Kills.Text = a.ToString(System.Globalization.CultureInfo.InvariantCulture);
        textTeamB_Kills.Text = b.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
