using System.Globalization;
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.Bots;
using Overrun.Game.Scripts.Survival;
using Overrun.Net;
using Overrun.Net.Client;
using Overrun.Net.Protocol;

namespace MultiplayerPhoton;

/// <summary>
/// The lobby of the online match: the player types a name and connects, picks a team, sees the
/// live list of rooms, and creates a room with a kill limit, a time limit and a player limit or
/// joins a listed one; or presses quick match, which does all of that at once. The team choice
/// shows how many play in each team and a join steers the player to the smaller team of the room.
/// Entering a room loads the match scene; leaving one loads the lobby again, which then asks for a
/// team anew. A room that could not be made or joined brings back the panel it was asked from, saying why.
/// </summary>
public class LobbyManager : NetworkBehaviour
{
    public const string LobbyScene = "PhotonLobby";
    public const string MatchScene = "LevelMultiplayer";
    public const string PlayerNameKey = "PlayerName";
    public const string TeamAColour = "#004E78", TeamBColour = "#784600";

    public SceneObject teamsPanel = null!;
    public Button joinServerButton = null!;
    public SceneObject serverConnectPanel = null!;
    public InputField eTxtPlayerName = null!;
    public Label txtPlayerName = null!;
    public InputField eTxtRoomrName = null!;
    /// <summary>Kept with the lobby for designers; nothing reads or writes it.</summary>
    public Label txtRoomName = null!;
    public Label txtRoomNameJoining = null!;
    public SceneObject roomsListPanel = null!;
    public SceneObject roomCreatePanel = null!;
    public SceneObject roomJoiningPanel = null!;
    public Template roomItemPrefab = null!;
    public Transform roomItemsContainer = null!;
    public Dropdown dropDownMaxKills = null!;
    public int maxKills = 5;
    public List<RoomListItem> listRoomObjects = new();

    /// <summary>Names the server the lobby connects to, on the server-connect panel.</summary>
    public Label? txtServer;
    /// <summary>Says what the connection is doing, or why it failed, on the server-connect panel.</summary>
    public Label? txtConnectStatus;
    /// <summary>Says why a room could not be created or joined, on the joining panel.</summary>
    public Label? txtJoinStatus;
    /// <summary>Shown in place of the rows while the list is empty.</summary>
    public SceneObject? emptyListHint;
    /// <summary>The choice of server on the server-connect panel; without it the lobby connects where the settings point.</summary>
    public ServerBrowser? serverBrowser;
    /// <summary>The scene the back button returns to.</summary>
    public string backScene = "MainMenu";
    /// <summary>Time-limit choices in minutes ("None" for none), and the room's limit in seconds, when set.</summary>
    public Dropdown? dropDownTimeLimit;
    public int timeLimit = 600;
    /// <summary>Player-limit choices, and the room's limit, when set.</summary>
    public Dropdown? dropDownMaxPlayers;
    public int maxPlayers = 8;
    /// <summary>Says why a room could not be made, on the creation panel; and why one could not be joined, on the list.</summary>
    public Label? txtCreateStatus;
    public Label? txtListStatus;
    /// <summary>Whether a join moves the player to the room's smaller team; bots, whose team was chosen for them, keep theirs.</summary>
    public bool steerToSmallerTeam = true;
    /// <summary>How many play in each team, under the team buttons.</summary>
    public Label? txtTeamACount;
    public Label? txtTeamBCount;
    /// <summary>The room's mode (team match or co-op survival) and, for co-op, its difficulty, when set.</summary>
    public Dropdown? dropDownMode;
    public Dropdown? dropDownDifficulty;
    /// <summary>What the creation panel shows only for a team match, and only for co-op.</summary>
    public SceneObject[] teamMatchOnly = [];
    public SceneObject[] coopOnly = [];
    /// <summary>The caption over the first bot count: bots of team A, or of the party.</summary>
    public Label? txtBotsCaption;
    /// <summary>The first bot count: up to four bots of team A, or up to three beside a co-op room's creator.</summary>
    public Dropdown? dropDownBots;
    /// <summary>Whether the next room made here is a co-op room, and at which difficulty.</summary>
    public bool coop;
    public Difficulty difficulty = Difficulty.Normal;

    public static readonly string[] Modes = ["Team match", "Co-op survival"];
    public static readonly string[] CoopPlayerLimits = ["1", "2", "3", "4"];
    private string[] teamMatchPlayerLimits = [];

    /// <summary>Seconds after entering the lobby that quick match waits for the room list.</summary>
    public const float QuickMatchListWait = 1.2f;
    public const string QuickMatchRoomPrefix = "Quick match";

    /// <summary>Seconds to wait before asking again to enter the lobby after the server refused it.</summary>
    public const float LobbyRetryDelay = 1.1f;

    /// <summary>A room asked for and then cancelled: when it is entered after all, it is left at once.</summary>
    private bool joinCancelled;

    /// <summary>Quick match was asked for and goes on once the lobby and its list are there.</summary>
    private bool quickMatch;

    /// <summary>The last listing of every room in the list, by name.</summary>
    private readonly Dictionary<string, RoomListing> listings = new(StringComparer.Ordinal);

    /// <summary>Whether a room creation (not a join) was the last request, so that its failure brings back the creation panel.</summary>
    private bool creating;

    /// <summary>The rooms of the list as last heard of.</summary>
    public IReadOnlyDictionary<string, RoomListing> Listings => listings;

    protected override void OnStart()
    {
        Engine.Platform.CursorLock = CursorLockMode.Confined;
        Engine.Platform.CursorVisible = true;
        Network.SyncSceneWithRoom = false; // every client loads the match for itself on entering a room
        eTxtPlayerName.Text = Engine.Preferences.GetString(PlayerNameKey, "");
        dropDownMaxKills.ValueChanged += onDropDownMaxKillsSet;
        if (dropDownTimeLimit is not null) dropDownTimeLimit.ValueChanged += OnTimeLimitSet;
        if (dropDownMaxPlayers is not null) dropDownMaxPlayers.ValueChanged += OnMaxPlayersSet;
        if (dropDownMode is not null) dropDownMode.ValueChanged += i => SetMode(i == 1);
        if (dropDownDifficulty is not null)
        {
            dropDownDifficulty.SetOptions(DifficultyTuning.Names);
            dropDownDifficulty.SetValueWithoutNotify((int)difficulty);
            dropDownDifficulty.ValueChanged += i => difficulty = (Difficulty)Math.Clamp(i, 0, DifficultyTuning.Names.Length - 1);
        }
        SetMode(coop);
        if (serverBrowser is not null) serverBrowser.ChoiceChanged += OnServerChosen;
        ShowServer();
        if (eTxtPlayerName.Text.Length == 0) eTxtPlayerName.Focus();
        // A lobby reached because the connection was lost says why.
        if (!Network.Client.IsConnected && Network.LastDisconnect is { } lost) SetStatus(txtConnectStatus, Describe(lost.Cause, lost.Detail));
    }

    // ---- Operations of the lobby's buttons ----

    public void ConnectToServer()
    {
        string name = eTxtPlayerName.Text;
        if (string.IsNullOrEmpty(name)) return;
        Engine.Preferences.SetString(PlayerNameKey, name);
        if (serverBrowser is not null && !serverBrowser.UseChosenServer(out string problem))
        {
            SetStatus(txtConnectStatus, problem);
            return;
        }
        joinServerButton.Interactable = false;
        Network.Client.NickName = name;
        // One command gives a working online mode on one machine: the game hosts the room service
        // itself when its settings point here and nothing serves there yet.
        if (serverBrowser is not { IsChosenServerAnswering: true }) Network.StartEmbeddedServerIfNeeded();
        ShowServer();
        SetStatus(txtConnectStatus, "Connecting…");
        if (Network.Connect()) return;
        // Already connected (the lobby was loaded while online): carry on as if it had just connected.
        if (Network.Client.IsReady) OnConnected();
    }

    public void SetTeam(int teamCode)
    {
        if (teamCode < 0 || teamCode >= PlayerTeams.Available.Count)
        {
            Engine.Log.Error($"SetTeam({teamCode}): there is no team at that index.");
            return;
        }
        var client = Network.Client;
        string colour = teamCode == 0 ? TeamAColour : TeamBColour;
        txtPlayerName.Text = "<color=" + colour + ">" + client.NickName + "</color>";
        Engine.Log.Info("Available teams  " + client.LocalPlayer.GetTeam());
        var team = PlayerTeams.Available[teamCode];
        if (client.LocalPlayer.GetTeam() is not null) client.SwitchTeam(team);
        else client.JoinTeam(team);
        Engine.Log.Info("Available teams  " + client.LocalPlayer.GetTeam());
        teamsPanel.SetActive(false);
        roomsListPanel.SetActive(true);
        SetStatus(txtListStatus, "");
    }

    /// <summary>
    /// One button to a match: connects when needed, then joins the fullest room that is open,
    /// running and not full, in its smaller team; or, when there is none, creates a room with the
    /// usual limits.
    /// </summary>
    public void QuickMatch()
    {
        quickMatch = true;
        var client = Network.Client;
        if (client.InLobby) QuickMatchNow();
        else if (!client.IsReady) ConnectToServer();
        else client.JoinLobby();
        if (!client.IsConnected && client.State != ClientState.Connecting) quickMatch = false; // no name yet, or no server chosen
    }

    /// <summary>The room quick match joins: the fullest that takes a player now; null when there is none.</summary>
    public RoomListing? QuickMatchRoom() => listings.Values
        .Where(l => l.IsOpen && !Coop.CoopRoom.IsCoop(l.Properties) && l.Properties[PlayersSpawner.MatchOverKey] is not true && (l.MaxPlayers == 0 || l.PlayerCount < l.MaxPlayers))
        .OrderByDescending(l => l.PlayerCount)
        .ThenBy(l => l.Name, StringComparer.Ordinal)
        .FirstOrDefault();

    private void QuickMatchNow()
    {
        if (!quickMatch) return;
        quickMatch = false;
        var client = Network.Client;
        if (!client.InLobby) return;
        if (QuickMatchRoom() is { } room)
        {
            var (a, b) = TeamCounts(room);
            SetTeam(b < a ? 1 : 0);
            if (listRoomObjects.FirstOrDefault(r => r.roomName == room.Name) is { } row) row.JoinRoom(room.Name, roomsListPanel, roomJoiningPanel);
            return;
        }
        SetTeam(0);
        eTxtRoomrName.Text = $"{QuickMatchRoomPrefix} {client.RoomsInUse + 1}";
        CreateRoom();
    }

    /// <summary>A row's join is on its way: its failure brings back the list, and the player may be steered to the smaller team.</summary>
    public void BeforeJoin(RoomListing? room)
    {
        creating = false;
        SetStatus(txtJoinStatus, "");
        SetStatus(txtListStatus, "");
        // A co-op room has one side: no one is steered anywhere.
        if (steerToSmallerTeam && !Coop.CoopRoom.IsCoop(room?.Properties)) SteerToSmallerTeam(room);
    }

    /// <summary>Before a join: a player whose team has more players in the room than the other plays for the other instead, and is told so.</summary>
    public void SteerToSmallerTeam(RoomListing? room)
    {
        var client = Network.Client;
        if (room is null || client.LocalPlayer.GetTeam() is not { } mine) return;
        var (a, b) = TeamCounts(room);
        int own = mine.Code == 1 ? a : b, other = mine.Code == 1 ? b : a;
        if (own <= other) return;
        var smaller = PlayerTeams.Available[mine.Code == 1 ? 1 : 0];
        client.SwitchTeam(smaller);
        txtPlayerName.Text = "<color=" + (smaller.Code == 1 ? TeamAColour : TeamBColour) + ">" + client.NickName + "</color>";
        SetStatus(txtJoinStatus, $"Team {smaller.Name} has fewer players in this room: you play for team {smaller.Name}.");
    }

    /// <summary>The players of each team in a listed room (0 and 0 when its listing does not count them).</summary>
    public static (int A, int B) TeamCounts(RoomListing room) =>
        (room.Properties.GetInt(RoomListing.TeamCountKeyA), room.Properties.GetInt(RoomListing.TeamCountKeyB));

    public void ReselectTeam()
    {
        Network.Client.LeaveTeam();
        teamsPanel.SetActive(true);
        roomsListPanel.SetActive(false);
    }

    public void ToggleRoomCreationPanel()
    {
        ProposeRoomName();
        roomCreatePanel.SetActive(!roomCreatePanel.ActiveSelf);
        roomsListPanel.SetActive(!roomsListPanel.ActiveSelf);
    }

    public void onDropDownMaxKillsSet(int i)
    {
        var options = dropDownMaxKills.Options;
        if (i < 0 || i >= options.Count || !int.TryParse(options[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int limit))
        {
            Engine.Log.Error($"The kill-limit option {i} is not a whole number; the limit stays {maxKills}.");
            return;
        }
        maxKills = limit;
    }

    /// <summary>The time limit chosen by its option's text: minutes, or no limit for text that is not a number.</summary>
    public void OnTimeLimitSet(int i)
    {
        if (dropDownTimeLimit is not { } dropdown || i < 0 || i >= dropdown.Options.Count) return;
        timeLimit = int.TryParse(dropdown.Options[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int minutes) ? minutes * 60 : 0;
    }

    public void OnMaxPlayersSet(int i)
    {
        if (dropDownMaxPlayers is { } dropdown && i >= 0 && i < dropdown.Options.Count && int.TryParse(dropdown.Options[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int limit))
            maxPlayers = limit;
    }

    /// <summary>
    /// Makes the next room a co-op room (1 to 4 players, a difficulty) or a team match: the creation
    /// panel shows the choices of that mode only, and the player limit keeps within the mode's.
    /// </summary>
    public void SetMode(bool coopRoom)
    {
        coop = coopRoom;
        dropDownMode?.SetValueWithoutNotify(coop ? 1 : 0);
        foreach (var o in teamMatchOnly) o.SetActive(!coop);
        foreach (var o in coopOnly) o.SetActive(coop);
        if (txtBotsCaption is not null) txtBotsCaption.Text = coop ? "Bots in the party" : "Bots for team A";
        dropDownBots?.SetOptions(coop ? RoomBots.Counts[..Coop.CoopRoom.MaxParty] : RoomBots.Counts);
        if (dropDownMaxPlayers is not { } players) return;
        if (teamMatchPlayerLimits.Length == 0) teamMatchPlayerLimits = players.Options.ToArray();
        var options = coop ? CoopPlayerLimits : teamMatchPlayerLimits;
        if (players.Options.SequenceEqual(options)) return;
        players.SetOptions(options);
        int at = Array.IndexOf(options, (coop ? Math.Min(maxPlayers, Coop.CoopRoom.MaxParty) : 8).ToString(CultureInfo.InvariantCulture));
        if (at < 0) at = options.Length - 1;
        players.SetValueWithoutNotify(at);
        OnMaxPlayersSet(at);
    }

    public void CreateRoom()
    {
        string name = eTxtRoomrName.Text;
        if (string.IsNullOrEmpty(name)) return;
        Engine.Log.Info("result : " + maxKills);
        var options = coop ? CoopOptions() : new RoomOptions
        {
            IsVisible = true,
            IsOpen = true,
            MaxPlayers = maxPlayers,
            PlayerTimeToLiveMs = 15_000, // a dropped player's place waits out its 10 s of reconnecting, with the server's 5 s to notice the loss
            EmptyRoomTimeToLiveMs = 0,
            CleanUpOnLeave = true,
            // The hits and kill reports of the match name players by user id, and each client must be
            // able to check that a hit names the player who sent it, so the room shows the ids.
            PublishUserIds = true,
            EchoPropertyChanges = true,
            // What a room's row says: the scores, the limits, the mode, and whether the match is over.
            LobbyListedProperties = ListedKeys,
            CustomProperties = new PropertyTable
            {
                { nameof(PlayersSpawner.RoomStatistics.TeamA_Kills), 0 },
                { nameof(PlayersSpawner.RoomStatistics.TeamB_Kills), 0 },
                { nameof(PlayersSpawner.RoomStatistics.MaxKills), maxKills },
                { TeamMatch.TimeLimitKey, timeLimit },
                // The server keeps the scores, the limit and the clock of a room made as a team match.
                { TeamMatch.ModeKey, TeamMatch.ModeName },
            },
        };
        bool asked = Network.Client.CreateRoom(name, options);
        creating = true;
        SetStatus(txtCreateStatus, "");
        roomCreatePanel.SetActive(false);
        roomJoiningPanel.SetActive(true);
        txtRoomNameJoining.Text = "Joining: " + name;
        SetStatus(txtJoinStatus, "");
        if (!asked) OnRoomCreateFailed(ErrorCode.InvalidOperation, "The room cannot be created now: " + NotReadyReason());
    }

    /// <summary>A co-op room: at most four players, the difficulty and the mode in its row; no team scores or limits.</summary>
    private RoomOptions CoopOptions() => new()
    {
        IsVisible = true,
        IsOpen = true,
        MaxPlayers = Math.Clamp(maxPlayers, 1, Coop.CoopRoom.MaxParty),
        PlayerTimeToLiveMs = 15_000,
        EmptyRoomTimeToLiveMs = 0,
        CleanUpOnLeave = true,
        PublishUserIds = true,
        EchoPropertyChanges = true,
        LobbyListedProperties = ListedKeys,
        CustomProperties = new PropertyTable
        {
            { TeamMatch.ModeKey, Coop.CoopRoom.ModeName },
            { Coop.CoopRoom.DifficultyKey, difficulty.ToString() },
        },
    };

    public void CancelRoomJoining()
    {
        var client = Network.Client;
        creating = false;
        if (client.InRoom) client.LeaveRoom(becomeInactive: true);
        else if (client.State == ClientState.Joining) joinCancelled = true;
        roomJoiningPanel.SetActive(false);
        roomsListPanel.SetActive(true);
        roomItemsContainer.SceneObject.SetActive(true);
    }

    public void ExitGame() => Engine.Platform.Quit();

    /// <summary>Goes offline and back to the main menu.</summary>
    public void BackToMenu()
    {
        Network.Client.Disconnect();
        Engine.Scenes.LoadScene(backScene);
    }

    // ---- Networking callbacks ----

    protected override void OnConnected()
    {
        serverConnectPanel.SetActive(false);
        Engine.Log.Info("I'm connected to the server!");
        Network.Client.JoinLobby();
    }

    protected override void OnDisconnected(DisconnectCause cause, string detail)
    {
        // Whatever the lobby showed belongs to the lost connection: back to the start, saying why.
        teamsPanel.SetActive(false);
        roomsListPanel.SetActive(false);
        roomCreatePanel.SetActive(false);
        roomJoiningPanel.SetActive(false);
        serverConnectPanel.SetActive(true);
        joinServerButton.Interactable = true;
        joinCancelled = false;
        quickMatch = false;
        listings.Clear();
        SetStatus(txtConnectStatus, Describe(cause, detail));
        // The next visit of the lobby sends the whole list again; rows kept from now could be stale.
        foreach (var row in listRoomObjects) row.SceneObject.Destroy();
        listRoomObjects.Clear();
        emptyListHint?.SetActive(true);
    }

    protected override void OnOperationFailed(MessageType request, short returnCode, string message)
    {
        // The server lets a client enter the lobby only so often; back from a short match, try again shortly.
        if (request == MessageType.JoinLobby && Network.Client.IsReady && !Network.Client.InLobby) CallLater(nameof(JoinLobbyAgain), LobbyRetryDelay);
    }

    protected override void OnLobbyEntered()
    {
        roomsListPanel.SetActive(true);
        ProposeRoomName();
        teamsPanel.SetActive(true);
        roomsListPanel.SetActive(false);
        ShowTeamCounts();
        if (quickMatch) CallLater(nameof(QuickMatchNow), QuickMatchListWait);
    }

    protected override void OnRoomEntered()
    {
        if (joinCancelled)
        {
            joinCancelled = false;
            Engine.Log.Info($"Leaving the room \"{Network.Client.CurrentRoom!.Name}\": joining it was cancelled.");
            Network.Client.LeaveRoom(becomeInactive: true);
            return;
        }
        Network.LoadScene(MatchScene);
    }

    protected override void OnRoomLeft()
    {
        Network.Client.LeaveTeam();
        Network.LoadScene(LobbyScene);
    }

    protected override void OnRoomCreateFailed(short returnCode, string message) => CreateOrJoinFailed(message);

    protected override void OnRoomJoinFailed(short returnCode, string message) => CreateOrJoinFailed(message);

    protected override void OnRoomListChanged(IReadOnlyList<RoomListing> rooms)
    {
        foreach (var entry in rooms)
        {
            int at = listRoomObjects.FindIndex(r => string.Equals(r.roomName, entry.Name, StringComparison.Ordinal));
            if (entry.IsRemoved)
            {
                listings.Remove(entry.Name);
                if (at < 0) continue;
                listRoomObjects[at].SceneObject.Destroy();
                listRoomObjects.RemoveAt(at);
                continue;
            }
            listings[entry.Name] = entry;
            // A room already listed follows its listing: the counts, the score and the state change while the list is shown.
            if (at >= 0)
            {
                listRoomObjects[at].Show(entry);
                continue;
            }
            var row = Engine.Instantiate(roomItemPrefab, Vector3.Zero, Quaternion.Identity, roomItemsContainer);
            if (row.GetComponent<RoomListItem>() is not { } item) continue;
            item.lobby = this;
            item.Initialize(entry.Name, entry.PlayerCount, entry.MaxPlayers, roomsListPanel, roomJoiningPanel);
            item.Show(entry);
            listRoomObjects.Add(item);
        }
        emptyListHint?.SetActive(listRoomObjects.Count == 0);
        ShowTeamCounts();
    }

    protected override void OnPlayerEntered(NetPlayer player) => Engine.Log.Info("Player entered: " + player);

    protected override void OnPlayerLeft(NetPlayer player) => Engine.Log.Info("Player left: " + player);

    // ---- Helpers ----

    /// <summary>Run by a delayed call after the server refused to let the client into the lobby yet.</summary>
    private void JoinLobbyAgain()
    {
        if (Network.Client.IsReady && !Network.Client.InLobby) Network.Client.JoinLobby();
    }

    /// <summary>
    /// The room could not be made or joined: the panel it was asked from comes back saying why (a
    /// taken name on the creation panel with the name to change; a full or ended room on the list).
    /// </summary>
    private void CreateOrJoinFailed(string message)
    {
        joinCancelled = false;
        Engine.Log.Info("Join room failed" + message);
        roomItemsContainer.SceneObject.SetActive(true);
        SetStatus(txtJoinStatus, message);
        if (!roomJoiningPanel.ActiveSelf) return;
        roomJoiningPanel.SetActive(false);
        if (creating)
        {
            roomCreatePanel.SetActive(true);
            SetStatus(txtCreateStatus, message);
        }
        else
        {
            roomsListPanel.SetActive(true);
            SetStatus(txtListStatus, message);
        }
    }

    /// <summary>The keys of a match room that its row in the lobby shows.</summary>
    public static readonly string[] ListedKeys =
    [
        nameof(PlayersSpawner.RoomStatistics.TeamA_Kills), nameof(PlayersSpawner.RoomStatistics.TeamB_Kills), nameof(PlayersSpawner.RoomStatistics.MaxKills),
        PlayersSpawner.TimeLimitKey, PlayersSpawner.ModeKey, PlayersSpawner.MatchOverKey, Coop.CoopRoom.DifficultyKey,
    ];

    /// <summary>Under each team button: how many play in that team in the listed rooms, and which has fewer.</summary>
    private void ShowTeamCounts()
    {
        if (txtTeamACount is null || txtTeamBCount is null) return;
        int a = 0, b = 0;
        foreach (var l in listings.Values)
        {
            var (la, lb) = TeamCounts(l);
            a += la;
            b += lb;
        }
        txtTeamACount.Text = Playing(a) + (a < b ? "  ·  fewer players" : "");
        txtTeamBCount.Text = Playing(b) + (b < a ? "  ·  fewer players" : "");
    }

    private static string Playing(int n) => n == 1 ? "1 player" : $"{n} players";

    private void ProposeRoomName() => eTxtRoomrName.Text = $"Room {Network.Client.RoomsInUse + 1}";

    /// <summary>Another server was chosen: the panel names it, and a problem with the one before no longer applies.</summary>
    private void OnServerChosen(bool byPlayer)
    {
        ShowServer();
        if (byPlayer) SetStatus(txtConnectStatus, "");
    }

    private void ShowServer()
    {
        if (txtServer is null) return;
        var s = Network.Settings;
        string address = serverBrowser?.ChosenText ?? $"{s.Address}:{s.Port}";
        bool hosted = Network.EmbeddedServer is not null && (serverBrowser?.IsThisMachineChosen ?? true);
        txtServer.Text = $"Room server {address}" + (hosted ? " (hosted by this game)" : "");
    }

    /// <summary>Why the connection ended, naming the server it was to: the room's own server when the player was handed over to one.</summary>
    private string Describe(DisconnectCause cause, string detail) =>
        ConnectionProblem.Describe(cause, detail, Network.Client.HandedOverTo is { } to ? Network.Settings with { Address = to.Address, Port = to.Port } : Network.Settings);

    private string NotReadyReason() => Network.Client.State switch
    {
        ClientState.Disconnected or ClientState.Connecting => "the client is not connected.",
        ClientState.Joining => "another room is being entered.",
        _ => "the client is busy.",
    };

    private static void SetStatus(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
