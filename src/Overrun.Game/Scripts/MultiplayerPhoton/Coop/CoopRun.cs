using System.Globalization;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.HighScores;
using Overrun.Game.Scripts.Survival;
using Overrun.Net;

namespace MultiplayerPhoton.Coop;

/// <summary>
/// A co-op run: the kills of each player, and its end once every soldier of the room is down. The
/// game that runs the horde decides the end and sends the one score every game shows: the waves
/// survived, the time, each player's kills and the party's points, which go in the co-op table of
/// the party's size; from there the players go back to the lobby.
/// </summary>
public class CoopRun : Component
{
    public Horde horde = null!;
    public Difficulty difficulty = Difficulty.Normal;
    public SceneObject panel = null!;
    public Label heading = null!;
    public Label summary = null!;
    /// <summary>One line per player of the party, with his kills.</summary>
    public Label[] playerLines = [];
    public SceneObject newBest = null!;
    public Label tableHeading = null!;
    public HighScoreTableView table = null!;
    public Button lobbyButton = null!;
    /// <summary>The HUD hidden behind the score, when set.</summary>
    public SceneObject? hud;
    /// <summary>The local player's kill counter on the HUD, when set.</summary>
    public MyStats? stats;
    /// <summary>What the local soldier shows of reviving and of being down, when set.</summary>
    public Label? reviveLabel;
    public SceneObject? downNotice;

    public const string ObjectName = "CoopRun";
    public const string FallenHeading = "THE TOWN HAS FALLEN";

    private readonly Dictionary<int, int> kills = new();

    /// <summary>Kills by actor number, as this game has counted them.</summary>
    public IReadOnlyDictionary<int, int> Kills => kills;

    public bool IsOver { get; private set; }

    /// <summary>Game time at which the run began, on this game's clock.</summary>
    public double StartedAt { get; set; }

    /// <summary>The score of the finished run, as every game shows it.</summary>
    public (int Waves, float Seconds, int Score, IReadOnlyList<(string Name, int Kills)> Players)? Result { get; private set; }

    /// <summary>Where the run's score went in its table, from 0; −1 when it did not make it.</summary>
    public int Place { get; private set; } = -1;

    public NetworkClientModule Network => Engine.Module<NetworkClientModule>();

    protected override void OnCreate()
    {
        StartedAt = Engine.Time.GameTime;
        lobbyButton.Clicked += LeaveToLobby;
    }

    public void CountKill(int actor)
    {
        kills[actor] = kills.GetValueOrDefault(actor) + 1;
        if (actor == Network.Client.LocalPlayer.ActorNumber) stats?.UpdateKills();
    }

    /// <summary>On the horde's game: ends the run when every player of the room has a soldier and every soldier is down.</summary>
    public void CheckEnd()
    {
        if (IsOver) return;
        var soldiers = horde.Soldiers();
        var client = Network.Client;
        int players = client.InRoom ? client.CurrentRoom!.PlayerCount : 1;
        if (soldiers.Count == 0 || soldiers.Count < players || soldiers.Any(s => !s.IsDown)) return;
        var killTable = new PropertyTable();
        var names = new PropertyTable();
        foreach (var s in soldiers)
        {
            int actor = s.View?.OwnerActor ?? 0;
            string key = actor.ToString(CultureInfo.InvariantCulture);
            killTable[key] = kills.GetValueOrDefault(actor);
            names[key] = client.CurrentRoom?.GetPlayer(actor)?.NickName ?? client.NickName;
        }
        Engine.Log.Info($"Every soldier of the room is down: {string.Join(", ", soldiers.Select(s => $"{names[(s.View?.OwnerActor ?? 0).ToString(CultureInfo.InvariantCulture)]} {(s.IsDown ? "down" : "standing")}"))}.");
        horde.EndRun(killTable, names);
        // The lobby shows the room's run as over, and no one joins a town that has fallen.
        if (client.InRoom) client.SetRoomProperties(new PropertyTable { { TeamMatch.MatchOverKey, true } });
    }

    /// <summary>The run is over with the horde's game's count: the score panel shows it and the party's table takes it.</summary>
    public void Finish(int waves, float seconds, PropertyTable killTable, PropertyTable names)
    {
        if (IsOver) return;
        IsOver = true;
        var players = new List<(string Name, int Kills)>();
        foreach (var (key, value) in killTable)
            players.Add((names[key] as string ?? key, value is int k ? Math.Max(0, k) : 0));
        players.Sort((a, b) => b.Kills.CompareTo(a.Kills));
        int total = players.Sum(p => p.Kills);
        int score = RunScore.Survival(waves, total, seconds, 1);
        Result = (waves, seconds, score, players);
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Co-op run over: {waves} waves survived in {seconds:0} s, {total} kills ({string.Join(", ", players.Select(p => $"{p.Name} {p.Kills}"))}), score {score}."));

        int party = Math.Clamp(players.Count, 1, CoopRoom.MaxParty);
        string tableKey = HighScoreFile.CoopKey(party, difficulty);
        var file = HighScoreFile.For(Engine);
        string partyName = string.Join(", ", players.Select(p => p.Name));
        var date = Engine.Platform.Today().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        Place = file.Add(tableKey, new HighScore(partyName, score, date));

        heading.Text = FallenHeading;
        summary.Text = string.Create(CultureInfo.InvariantCulture, $"WAVES SURVIVED {waves}   ·   TIME {LevelEnd.Clock(seconds)}   ·   SCORE {score:N0}");
        for (int i = 0; i < playerLines.Length; i++)
            playerLines[i].Text = i < players.Count ? $"{players[i].Name}   {players[i].Kills} kills" : "";
        newBest.SetActive(Place == 0);
        tableHeading.Text = $"BEST SCORES · CO-OP · {party} {(party == 1 ? "PLAYER" : "PLAYERS")} · {DifficultyTuning.Names[(int)difficulty].ToUpperInvariant()}";
        table.Show(file.Table(tableKey), Place, file.Problem);
        hud?.SetActive(false);
        panel.SetActive(true);
        Engine.Platform.CursorLock = CursorLockMode.None;
        Engine.Platform.CursorVisible = true;
    }

    private void LeaveToLobby()
    {
        var spawner = Engine.Find(MovementStateManager.SpawnerName)?.GetComponent<PlayersSpawner>();
        if (spawner is not null) spawner.LeaveRoom();
        else Network.LoadScene(LobbyManager.LobbyScene);
    }
}
