using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Net;
using Overrun.Net.Client;

namespace MultiplayerPhoton;

/// <summary>
/// The match manager of each client: shows the team scores and the time left kept in the room's
/// properties, spawns the local player's character at a free spot of its team out of the
/// opponents' sight, and again a few seconds after each death, declares game over when the room
/// says the match is over (or a team reaches the kill limit, or the time runs out) and shows the
/// results, from which the player plays again in the same room or goes back to the lobby. No
/// client is in charge: each decides from the same room properties. When the connection drops it
/// says "Reconnecting…" until the client is back in its place, then spawns a new character; if the
/// client gives up, the lobby comes back and says why.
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
    public const string SpawnCall = nameof(SpawnPlayer);
    public const float LeaveDelay = 5f;
    public const string ReconnectingText = "Reconnecting…";
    public const string TimeLimitKey = TeamMatch.TimeLimitKey, TimeLeftKey = TeamMatch.TimeLeftKey, MatchOverKey = TeamMatch.MatchOverKey, ModeKey = TeamMatch.ModeKey, TeamMatchMode = TeamMatch.ModeName;
    public const string Draw = "Draw";
    public static readonly Color TeamAPanel = new(0f, 78f / 255f, 120f / 255f, 0.9f);
    public static readonly Color TeamBPanel = new(120f / 255f, 70f / 255f, 0f, 0.9f);
    public static readonly Color DrawPanel = new(0.3f, 0.3f, 0.32f, 0.9f);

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
    /// <summary>Shows the time left of a match with a time limit, when set.</summary>
    public Label? textTimeLeft;
    /// <summary>Seconds from a death to the next character.</summary>
    public float respawnSeconds = 4f;
    /// <summary>Seconds a new character takes no damage, unless its player fires first.</summary>
    public float protectionSeconds = 3f;
    /// <summary>What a new character may not come in inside of, what it stands on, and what hides a spawn point from an opponent.</summary>
    public LayerMask solidMask;
    public LayerMask groundMask;
    public LayerMask sightMask;
    /// <summary>The results on the game-over panel, when set; without them game over leaves the room after <see cref="LeaveDelay"/>.</summary>
    public MatchResults? results;
    /// <summary>Follows a team mate's soldier while the local one is dead, when set.</summary>
    public Spectator? spectator;

    /// <summary>Whether the match of this room is over and its results are up.</summary>
    public bool IsOver { get; private set; }

    /// <summary>The winner of the last match that ended here: "TeamA", "TeamB" or <see cref="Draw"/>.</summary>
    public string Winner { get; private set; } = "";

    /// <summary>Game time at which the next character comes, while one is awaited after a death; else negative.</summary>
    public double RespawnAt { get; private set; } = -1;

    private static readonly string TeamAKey = nameof(RoomStatistics.TeamA_Kills);
    private static readonly string TeamBKey = nameof(RoomStatistics.TeamB_Kills);
    private static readonly string MaxKillsKey = nameof(RoomStatistics.MaxKills);

    private SpawnPicker picker = null!;
    private int shownTimeLeft = int.MinValue;

    protected override void OnCreate() => picker = new SpawnPicker(Engine.Module<Overrun.Engine.Physics.PhysicsWorld>(), Engine.Random)
    {
        Solid = solidMask,
        Ground = groundMask,
        SightBlockers = sightMask,
    };

    /// <summary>Whether the room is a co-op room: one side against the horde, no scores, no respawns; its run keeps its own end.</summary>
    public bool IsCoop { get; private set; }

    protected override void OnStart()
    {
        var client = Network.Client;
        IsCoop = Coop.CoopRoom.IsCoop(client);
        if (client.InRoom && !IsCoop)
        {
            var properties = client.CurrentRoom!.Properties;
            maxKills = properties.GetInt(MaxKillsKey, maxKills);
            ShowScores(properties.GetInt(TeamAKey), properties.GetInt(TeamBKey));
            int limit = properties.GetInt(TimeLimitKey);
            if (textKillLimit is not null) textKillLimit.Text = $"FIRST TO {maxKills}" + (limit > 0 ? "  ·  " + Clock(limit) : "");
            ShowTimeLeft(properties);
            // A match that ended as this player came in shows its results, and no character joins it.
            if (properties[MatchOverKey] is true || (maxKills > 0 && Math.Max(properties.GetInt(TeamAKey), properties.GetInt(TeamBKey)) >= maxKills))
            {
                Decide(properties.GetInt(TeamAKey), properties.GetInt(TeamBKey), properties);
                return;
            }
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
        if (!IsOver) SpawnPlayer();
    }

    public void SpawnPlayer()
    {
        CancelCalls(SpawnCall);
        RespawnAt = -1;
        var client = Network.Client;
        if (!client.InRoom || IsOver) return;
        if (client.LocalPlayer.GetTeam() is not { } team)
        {
            Engine.Log.Info("The local player has no team: no character is spawned.");
            return;
        }
        aimCamera.SetActive(true);
        fullCamera.SetActive(true);
        var points = team.Code == 1 || IsCoop ? spawnPointsHome : spawnPointsAway;
        if (points.Length == 0)
        {
            Engine.Log.Error($"No spawn points for team {team}: no character is spawned.");
            return;
        }
        var soldiers = new List<Vector3>();
        var opponents = new List<Vector3>();
        foreach (var s in Soldiers())
        {
            soldiers.Add(s.Transform.Position);
            if (!IsCoop && OwnerTeam(s) is { } code && code != team.Code) opponents.Add(s.Transform.Position);
        }
        if (picker.Pick(points, soldiers, opponents) is not { } spot)
        {
            Engine.Log.Error($"No free spot near the spawn points of team {team}: no character is spawned.");
            return;
        }
        Network.Instantiate(character.Name, spot.Position, spot.Rotation);
    }

    /// <summary>Puts the local <paramref name="soldier"/>, fallen out of the town, back on a free spot of its team; false when there is none.</summary>
    public bool PlaceBack(MovementStateManager soldier)
    {
        if (Network.Client.LocalPlayer.GetTeam() is not { } team) return false;
        var points = team.Code == 1 || IsCoop ? spawnPointsHome : spawnPointsAway;
        var others = Soldiers().Where(s => s != soldier).ToList();
        var opponents = others.Where(s => OwnerTeam(s) is { } code && code != team.Code).Select(s => s.Transform.Position).ToList();
        if (picker.Pick(points, others.Select(s => s.Transform.Position).ToList(), opponents) is not { } spot) return false;
        Engine.Log.Info($"The soldier fell out of the town at {soldier.Transform.Position.Y:0} m; it is put back at a spawn point.");
        soldier.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
        return true;
    }

    /// <summary>The local character died: the next one comes after <see cref="respawnSeconds"/>, and meanwhile the view shows the killer, then a team mate.</summary>
    public void RespawnLater(string? killerID)
    {
        if (IsOver) return;
        CancelCalls(SpawnCall);
        RespawnAt = Engine.Time.GameTime + respawnSeconds;
        CallLater(SpawnCall, respawnSeconds);
        spectator?.Begin(killerID);
    }

    /// <summary>Every living character of the match, this client's and the copies of the others'.</summary>
    public IEnumerable<MovementStateManager> Soldiers()
    {
        foreach (var o in Engine.Scenes.Active.RootObjects)
            if (!o.IsDestroyed && o.GetComponent<MovementStateManager>() is { } s && !s.IsDown) yield return s;
    }

    /// <summary>The team code of the player who owns <paramref name="soldier"/>; null when unknown.</summary>
    public int? OwnerTeam(MovementStateManager soldier)
    {
        var client = Network.Client;
        if (soldier.View is not { } view) return null;
        var owner = view.OwnerActor == client.LocalPlayer.ActorNumber ? client.LocalPlayer : client.CurrentRoom?.GetPlayer(view.OwnerActor);
        return owner?.GetTeam()?.Code;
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
        if (IsCoop) return;
        var room = Network.Client.CurrentRoom?.Properties;
        ShowTimeLeft(room ?? changed);
        // The time left changes every second on its own; only a change of the scores, of the
        // match's end or the time running out decides anything.
        bool timeUp = changed.ContainsKey(TimeLeftKey) && changed.GetInt(TimeLeftKey) <= 0;
        if (!changed.ContainsKey(TeamAKey) && !changed.ContainsKey(TeamBKey) && !changed.ContainsKey(MatchOverKey) && !timeUp) return;
        // Every score write carries the whole table; a change without a count keeps the count
        // this client already holds rather than showing 0.
        int a = changed.ContainsKey(TeamAKey) ? changed.GetInt(TeamAKey) : room?.GetInt(TeamAKey) ?? 0;
        int b = changed.ContainsKey(TeamBKey) ? changed.GetInt(TeamBKey) : room?.GetInt(TeamBKey) ?? 0;
        Engine.Log.Info($"set custom props invoked A: {a}  B: {b}");
        ShowScores(a, b);
        Decide(a, b, room ?? changed);
    }

    /// <summary>The per-object stream hook of networked components; the match manager sends and receives nothing.</summary>
    protected override void OnStreamState(NetworkStream stream) { }

    /// <summary>
    /// Ends the match when the room says it is over, a team reached the kill limit or the time ran
    /// out; starts the next one when the room's scores went back to 0 after an end (a rematch).
    /// </summary>
    private void Decide(int a, int b, PropertyTable properties)
    {
        bool serverOver = properties[MatchOverKey] is true;
        bool timeUp = properties.GetInt(TimeLimitKey) > 0 && properties.ContainsKey(TimeLeftKey) && properties.GetInt(TimeLeftKey) <= 0;
        if (IsOver)
        {
            if (!serverOver && a == 0 && b == 0) Rematch();
            return;
        }
        if (a >= maxKills) GameOver("TeamA");
        else if (b >= maxKills) GameOver("TeamB");
        else if (serverOver || timeUp) GameOver(a > b ? "TeamA" : b > a ? "TeamB" : Draw);
    }

    private void GameOver(string winnerTeam)
    {
        IsOver = true;
        Winner = winnerTeam;
        CancelCalls(SpawnCall);
        RespawnAt = -1;
        spectator?.End();
        if (panelGameOver.GetComponent<Image>() is { } image) image.Color = winnerTeam == "TeamA" ? TeamAPanel : winnerTeam == "TeamB" ? TeamBPanel : DrawPanel;
        textWinner.Text = winnerTeam == Draw ? "Draw" : winnerTeam + " Wins!";
        panelGameOver.SetActive(true);
        if (results is not null) results.Show(winnerTeam);
        else CallLater(LeaveRoomCall, LeaveDelay);
    }

    /// <summary>The room's scores are back at 0 after the end: a new match starts for everyone still here, from new characters and counts.</summary>
    private void Rematch()
    {
        IsOver = false;
        Winner = "";
        Engine.Log.Info("A new match starts in this room.");
        results?.Hide();
        panelGameOver.SetActive(false);
        Engine.Find(MovementStateManager.MyStatsName)?.GetComponent<MyStats>()?.ResetCounts();
        foreach (var s in Soldiers().Where(s => s.IsMine).ToList()) Network.Destroy(s.SceneObject);
        SpawnPlayer();
    }

    private void ShowTimeLeft(PropertyTable properties)
    {
        if (textTimeLeft is null) return;
        int left = properties.GetInt(TimeLimitKey) > 0 && properties.ContainsKey(TimeLeftKey) ? Math.Max(0, properties.GetInt(TimeLeftKey)) : -1;
        if (left == shownTimeLeft) return;
        shownTimeLeft = left;
        textTimeLeft.SceneObject.SetActive(left >= 0);
        if (left >= 0) textTimeLeft.Text = Clock(left);
    }

    /// <summary>Seconds as minutes and seconds, "4:05".</summary>
    public static string Clock(int seconds) => $"{seconds / 60}:{seconds % 60:00}";

    private void ShowScores(int a, int b)
    {
        textTeamA_Kills.Text = a.ToString(System.Globalization.CultureInfo.InvariantCulture);
        textTeamB_Kills.Text = b.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
