using System.Globalization;
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;
using Overrun.Net;
using Overrun.Net.Client;
using Overrun.Net.Protocol;

namespace MultiplayerPhoton;

/// <summary>
/// The lobby of the online match: the player types a name and connects, picks a team, sees the
/// live list of rooms, and creates a room with a kill limit or joins a listed one. Entering a room
/// loads the match scene; leaving one loads the lobby again, which then asks for a team anew.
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

    /// <summary>Seconds to wait before asking again to enter the lobby after the server refused it.</summary>
    public const float LobbyRetryDelay = 1.1f;

    /// <summary>A room asked for and then cancelled: when it is entered after all, it is left at once.</summary>
    private bool joinCancelled;

    protected override void OnStart()
    {
        Engine.Platform.CursorLock = CursorLockMode.Confined;
        Engine.Platform.CursorVisible = true;
        Network.SyncSceneWithRoom = false; // every client loads the match for itself on entering a room
        eTxtPlayerName.Text = Engine.Preferences.GetString(PlayerNameKey, "");
        dropDownMaxKills.ValueChanged += onDropDownMaxKillsSet;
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
    }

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

    public void CreateRoom()
    {
        string name = eTxtRoomrName.Text;
        if (string.IsNullOrEmpty(name)) return;
        Engine.Log.Info("result : " + maxKills);
        var options = new RoomOptions
        {
            IsVisible = true,
            IsOpen = true,
            MaxPlayers = 0,
            PlayerTimeToLiveMs = 15_000, // a dropped player's place waits out its 10 s of reconnecting, with the server's 5 s to notice the loss
            EmptyRoomTimeToLiveMs = 0,
            CleanUpOnLeave = true,
            // The hits and kill reports of the match name players by user id, and each client must be
            // able to check that a hit names the player who sent it, so the room shows the ids.
            PublishUserIds = true,
            EchoPropertyChanges = true,
            CustomProperties = new PropertyTable
            {
                { nameof(PlayersSpawner.RoomStatistics.TeamA_Kills), 0 },
                { nameof(PlayersSpawner.RoomStatistics.TeamB_Kills), 0 },
                { nameof(PlayersSpawner.RoomStatistics.MaxKills), maxKills },
                // The server keeps the scores, the limit and the clock of a room made as a team match.
                { TeamMatch.ModeKey, TeamMatch.ModeName },
            },
        };
        bool asked = Network.Client.CreateRoom(name, options);
        roomCreatePanel.SetActive(false);
        roomJoiningPanel.SetActive(true);
        txtRoomNameJoining.Text = "Joining: " + name;
        SetStatus(txtJoinStatus, "");
        if (!asked) OnRoomCreateFailed(ErrorCode.InvalidOperation, "The room cannot be created now: " + NotReadyReason());
    }

    public void CancelRoomJoining()
    {
        var client = Network.Client;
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
                if (at < 0) continue;
                listRoomObjects[at].SceneObject.Destroy();
                listRoomObjects.RemoveAt(at);
                continue;
            }
            if (at >= 0) continue;
            var row = Engine.Instantiate(roomItemPrefab, Vector3.Zero, Quaternion.Identity, roomItemsContainer);
            if (row.GetComponent<RoomListItem>() is not { } item) continue;
            item.Initialize(entry.Name, entry.PlayerCount, entry.MaxPlayers, roomsListPanel, roomJoiningPanel);
            listRoomObjects.Add(item);
        }
        emptyListHint?.SetActive(listRoomObjects.Count == 0);
    }

    protected override void OnPlayerEntered(NetPlayer player) => Engine.Log.Info("Player entered: " + player);

    protected override void OnPlayerLeft(NetPlayer player) => Engine.Log.Info("Player left: " + player);

    // ---- Helpers ----

    /// <summary>Run by a delayed call after the server refused to let the client into the lobby yet.</summary>
    private void JoinLobbyAgain()
    {
        if (Network.Client.IsReady && !Network.Client.InLobby) Network.Client.JoinLobby();
    }

    private void CreateOrJoinFailed(string message)
    {
        joinCancelled = false;
        Engine.Log.Info("Join room failed" + message);
        roomItemsContainer.SceneObject.SetActive(true);
        SetStatus(txtJoinStatus, message);
    }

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
